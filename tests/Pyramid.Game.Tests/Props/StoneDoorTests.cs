/*
 * Tests the large stone door, which opens when a body enters its volume and closes for good when
 * the body leaves. A crate tagged Rock is moved by hand in and out of the volume, so the events
 * come from the physics step. Closing disables the collider, and the last part of the test relies
 * on that.
 */
using System.Numerics;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Physics;

namespace Pyramid.Game.Tests.Props;

public sealed class StoneDoorTests
{
    private const string Scene = """
        object Door {
            BoxCollider { isTrigger: true; size: 3 3 5; center: 0 1.5 0 }
            AudioSource { }
            Large_door_demo { animator: .; doorClip: DoorRumble }
            Animator {
                states: [
                    { name: StoneDoorInsideOpen; tracks: [{ path: Slab; property: Position; keys: [0 0 0 0, 1 0 3 0] }] },
                    { name: StoneDoorInsideClose; tracks: [{ path: Slab; property: Position; keys: [0 0 3 0, 0.5 0 0 0] }] }
                ]
            }
            object Slab { }
        }
        object Crate { tag: Rock; position: 0 0 -10; Body { }; BoxCollider { size: 0.5 1.8 0.5; center: 0 0.9 0 } }
        """;

    /// <summary>
    /// Asks for as many lines as the log holds, so the whole log is searched. The door writes this
    /// text for the crate as well.
    /// </summary>
    private static int EnterLines(GameTestHost host) => host.Log.Last(host.Log.Count).Count(l => l == "Player Enter");

    [Fact]
    public void Any_body_opens_it_leaving_closes_it_for_good_and_a_second_entry_does_nothing()
    {
        using var host = new GameTestHost();
        host.LoadText(Scene);
        var animator = host.Get<Animator>("Door");
        var source = host.Get<AudioSource>("Door");
        var crate = host.Get("Crate");

        crate.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.True(animator.IsInState("StoneDoorInsideOpen"));
        Assert.Equal(1, source.OneShotCount);
        Assert.Equal("DoorRumble", source.LastClip?.Name);
        Assert.Equal(1, EnterLines(host));
        // The opening track takes one second, so the slab has reached its end height of 3.
        host.Advance(1.2f);
        Assert.Equal(3f, host.Get("Door/Slab").Transform.LocalPosition.Y, 3);

        crate.Transform.Position = new Vector3(0, 0, 10);
        host.Step();
        Assert.True(animator.IsInState("StoneDoorInsideClose"));
        Assert.Equal(2, source.OneShotCount);
        Assert.False(host.Get<BoxCollider>("Door").Enabled);

        // The crate stands in the doorway again and the console tries as well; with the collider
        // off, neither may change state, sound or log.
        crate.Transform.Position = Vector3.Zero;
        host.Advance(1f);
        var output = PropsConsole.Run(host, "enter Door\nleave Door");
        Assert.Contains("volume switched off", output, StringComparison.Ordinal);
        Assert.True(animator.IsInState("StoneDoorInsideClose"));
        Assert.Equal(0f, host.Get("Door/Slab").Transform.LocalPosition.Y, 3);
        Assert.Equal(2, source.OneShotCount);
        Assert.Equal(1, EnterLines(host));
    }
}
