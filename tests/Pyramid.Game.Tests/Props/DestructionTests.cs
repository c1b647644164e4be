/*
 * Tests the breakable wall against a scene built from text: a trigger volume over three kinematic
 * chunks, with an audio source and a hidden dust object. Tests load a variant of the scene, fire
 * the volume through PropsConsole, then read the chunk bodies, the dust and the one-shot count.
 * Chunks start kinematic and without gravity, so a change in either flag shows that the wall
 * broke.
 */
using Pyramid.Engine.Audio;
using Pyramid.Engine.Physics;

namespace Pyramid.Game.Tests.Props;

public sealed class DestructionTests
{
    private static string WallScene(string chunks = "[./A, ./B, ./C]", string enabled = "true") => $$"""
        object Floor { position: 0 -0.5 0; BoxCollider { size: 20 1 20 } }
        object Wall {
            BoxCollider { isTrigger: true; size: 3 3 2; center: 0 1.5 0 }
            AudioSource { }
            Destruction { enabled: {{enabled}}; chunks: {{chunks}}; dustFX: ./Dust; audioClip: WallBreak }
            object A { position: 0 0.5 0; Rigidbody { isKinematic: true; useGravity: false }; BoxCollider { size: 0.9 0.9 0.4 } }
            object B { position: 0 1.5 0; Rigidbody { isKinematic: true; useGravity: false }; BoxCollider { size: 0.9 0.9 0.4 } }
            object C { position: 0 2.5 0; Rigidbody { isKinematic: true; useGravity: false }; BoxCollider { size: 0.9 0.9 0.4 } }
            object Dust { active: false }
        }
        """;

    [Fact]
    public void The_player_breaks_it_three_chunks_start_the_clip_three_times_and_they_fall()
    {
        using var host = new GameTestHost();
        host.LoadText(WallScene());
        var source = host.Get<AudioSource>("Wall");

        PropsConsole.Run(host, "enter Wall");
        Assert.True(host.Get("Wall/Dust").ActiveSelf);
        Assert.Equal(3, source.OneShotCount);
        Assert.Equal("WallBreak", source.LastClip?.Name);
        foreach (var name in new[] { "A", "B", "C" })
        {
            var chunk = host.Get<Rigidbody>("Wall/" + name);
            Assert.False(chunk.isKinematic);
            Assert.True(chunk.useGravity);
        }

        // C falls from 2.5 onto a floor whose top is at 0. With a height of 0.9 its centre rests
        // near 0.45; had it come to rest on A and B it would be near 2.25 and out of range.
        host.Advance(1.5f);
        var top = host.Get("Wall/C").Transform.Position.Y;
        Assert.InRange(top, 0.4f, 0.6f);

        // Never disarmed: a later entry of the player does it all again.
        PropsConsole.Run(host, "enter Wall");
        Assert.Equal(6, source.OneShotCount);
    }

    [Fact]
    public void A_switched_off_component_still_breaks_but_its_chunks_get_no_gravity()
    {
        using var host = new GameTestHost();
        host.LoadText(WallScene(enabled: "false"));
        PropsConsole.Run(host, "enter Wall");
        var chunk = host.Get<Rigidbody>("Wall/C");
        Assert.False(chunk.isKinematic);
        Assert.False(chunk.useGravity);
        Assert.Equal(3, host.Get<AudioSource>("Wall").OneShotCount);

        // No longer kinematic but without gravity, C has nothing to move it, so it must still hang
        // at its starting height.
        host.Advance(1f);
        Assert.Equal(2.5f, host.Get("Wall/C").Transform.Position.Y, 3);
    }

    /// <summary>
    /// Each row spoils one condition: the first has chunks but the wrong tag, the second the right
    /// tag but no chunks.
    /// </summary>
    [Theory]
    [InlineData("[./A, ./B, ./C]", "Rock")]
    [InlineData("[]", "Player")]
    public void A_body_that_is_not_the_player_or_a_wall_without_chunks_gives_neither_dust_nor_sound(string chunks, string tag)
    {
        using var host = new GameTestHost();
        host.LoadText(WallScene(chunks));
        PropsConsole.Run(host, $"enter Wall {tag}");
        Assert.False(host.Get("Wall/Dust").ActiveSelf);
        Assert.Equal(0, host.Get<AudioSource>("Wall").OneShotCount);
        Assert.True(host.Get<Rigidbody>("Wall/A").isKinematic);
    }
}
