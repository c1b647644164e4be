/*
 * Tests the traps that fire from a trigger volume: Trap_script, which sets a named animator
 * trigger and plays a one-shot on each edge, and the arrow and gate traps, which switch on a
 * disabled animator and play the source's own clip. Most tests build a small scene from text and
 * send bodies through with PropsConsole; the last lets a crate fall through three volumes instead.
 * OneShotCount and PlayCount are separate counters, so each kind of trap is checked with the one
 * it uses.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Diagnostics;
using Pyramid.Game.Props;

namespace Pyramid.Game.Tests.Props;

public sealed class TrapTests
{
    /// <summary>
    /// The names go in as raw scene text, so the word null gives a null name while a quoted value
    /// gives a string.
    /// </summary>
    private static string TrapScene(string enter, string exit) => $$"""
        object Trap {
            BoxCollider { isTrigger: true; size: 2 2 2 }
            AudioSource { }
            Animator { }
            Trap_script { audioClip: SpikeTrap; onTriggerEnterParameterName: {{enter}}; onTriggerExitParameterName: {{exit}} }
        }
        """;

    /// <summary>
    /// The first two values are written into the scene and the last two are what the test expects.
    /// For "null" and "Down" the entry leaves the count at 0 and the exit brings it to 1.
    /// </summary>
    [Theory]
    [InlineData("Up", "Down", "Up", "Down")]
    [InlineData("null", "Down", null, "Down")]
    [InlineData("Up", "null", "Up", null)]
    [InlineData("\"\"", "null", "", null)]
    public void Each_edge_sets_its_trigger_and_plays_the_clip_only_a_null_name_stays_silent(string enterText, string exitText, string? enterName, string? exitName)
    {
        using var host = new GameTestHost();
        host.LoadText(TrapScene(enterText, exitText));
        var animator = host.Get<Animator>("Trap");
        var source = host.Get<AudioSource>("Trap");

        // A body that is not the player fires it too.
        PropsConsole.Run(host, "enter Trap Rock");
        Assert.Equal(enterName is null ? 0 : 1, source.OneShotCount);
        if (enterName is not null)
        {
            Assert.True(animator.IsTriggerSet(enterName));
            Assert.Equal("SpikeTrap", source.LastClip?.Name);
        }

        PropsConsole.Run(host, "leave Trap Rock");
        // The counter runs on from the entry, so the expected number is the sum of both edges.
        Assert.Equal((enterName is null ? 0 : 1) + (exitName is null ? 0 : 1), source.OneShotCount);
        if (exitName is not null)
        {
            Assert.True(animator.IsTriggerSet(exitName));
        }
    }

    [Fact]
    public void Nothing_disarms_it_every_passage_fires_again()
    {
        using var host = new GameTestHost();
        host.LoadText(TrapScene("Up", "Down"));
        // Three entries and two exits make five one-shots, the last of them from a body that is
        // not the player.
        PropsConsole.Run(host, "enter Trap\nleave Trap\nenter Trap\nleave Trap\nenter Trap Rock");
        Assert.Equal(5, host.Get<AudioSource>("Trap").OneShotCount);
    }

    [Fact]
    public void Start_takes_the_own_controller_only_when_none_is_set()
    {
        using var host = new GameTestHost();
        host.LoadText("""
            object Blades { Animator { } }
            object Own { BoxCollider { isTrigger: true }; AudioSource { }; Animator { }; Trap_script { onTriggerEnterParameterName: Go } }
            object Given { BoxCollider { isTrigger: true }; AudioSource { }; Animator { }; Trap_script { animator: Blades; onTriggerEnterParameterName: Go } }
            """);
        // The scene leaves the field unset for Own, so the value found here was filled in during
        // the load.
        Assert.Same(host.Get<Animator>("Own"), host.Get<Trap_script>("Own").animator);
        Assert.Same(host.Get<Animator>("Blades"), host.Get<Trap_script>("Given").animator);

        PropsConsole.Run(host, "enter Given");
        Assert.True(host.Get<Animator>("Blades").IsTriggerSet("Go"));
        // Given has an animator of its own as well, and it must stay untouched once another one is
        // assigned.
        Assert.False(host.Get<Animator>("Given").IsTriggerSet("Go"));
    }

    [Fact]
    public void Without_any_controller_it_says_so_once_as_an_error_and_the_game_goes_on()
    {
        using var host = new GameTestHost();
        var errors = new List<string>();
        // The sink has to be in place before the scene loads, because the error is written during
        // loading.
        host.Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        });
        host.LoadText("""
            object Hall { object Trap { BoxCollider { isTrigger: true }; AudioSource { }; Trap_script { audioClip: SpikeTrap; onTriggerEnterParameterName: Up } } }
            """);
        Assert.Equal(["No animator component on this script! (Hall/Trap)"], errors);

        // A name and a clip are set for the entry, yet without a controller the trap makes no
        // sound and does not repeat the error.
        PropsConsole.Run(host, "enter Hall/Trap\nleave Hall/Trap\nstep 5");
        Assert.Single(errors);
        Assert.Equal(0, host.Get<AudioSource>("Hall/Trap").OneShotCount);
    }

    [Theory]
    [InlineData("Arrows_trap", "ArrowWhoosh", true)]
    [InlineData("Stone_gate_trap", "StoneGateSlam", false)]
    public void Arrows_fire_on_entering_the_gate_on_leaving_and_the_sound_comes_back_each_passage(string kind, string clip, bool onEnter)
    {
        using var host = new GameTestHost();
        // The animator starts disabled, and being enabled is the sign that the trap has fired.
        host.LoadText($$"""
            object Trap { BoxCollider { isTrigger: true }; AudioSource { clip: {{clip}} }; Animator { enabled: false }; {{kind}} { animator: . } }
            """);
        var animator = host.Get<Animator>("Trap");
        var source = host.Get<AudioSource>("Trap");
        var firing = onEnter ? "enter" : "leave";
        var other = onEnter ? "leave" : "enter";

        // The other edge goes first, while nothing has fired yet, to show that it does nothing by
        // itself.
        PropsConsole.Run(host, $"{other} Trap Rock");
        Assert.False(animator.Enabled);
        Assert.Equal(0, source.PlayCount);

        PropsConsole.Run(host, $"{firing} Trap Rock");
        Assert.True(animator.Enabled);
        Assert.Equal(1, source.PlayCount);

        // The animator is already on, so only the sound can show the second firing. The other edge
        // adds none, which leaves the count at 2.
        PropsConsole.Run(host, $"{firing} Trap\n{other} Trap");
        Assert.True(animator.Enabled);
        Assert.Equal(2, source.PlayCount);
    }

    [Fact]
    public void A_falling_crate_fires_the_trap_but_not_the_breakable_wall_or_the_torch_volume()
    {
        using var host = new GameTestHost();
        // The volumes lie one below another at 0, -4 and -8, in the crate's path. The chunk sits
        // at X 5, out of its way.
        host.LoadText("""
            object Crate { position: 0 4 0; Rigidbody { }; BoxCollider { size: 0.5 0.5 0.5 } }
            object Trap { BoxCollider { isTrigger: true; size: 2 1 2 }; AudioSource { }; Animator { }; Trap_script { audioClip: SpikeTrap; onTriggerEnterParameterName: In; onTriggerExitParameterName: Out } }
            object Wall {
                position: 0 -4 0
                BoxCollider { isTrigger: true; size: 2 1 2 }
                AudioSource { }
                Destruction { chunks: [./Chunk]; dustFX: ./Dust; audioClip: WallBreak }
                object Chunk { position: 5 0 0; Rigidbody { isKinematic: true }; BoxCollider { } }
                object Dust { active: false }
            }
            object Doorway { position: 0 -8 0; BoxCollider { isTrigger: true; size: 2 1 2 }; CollidingObject { } }
            """);
        host.Advance(2f);

        // Below -10 the crate has left even the lowest volume, whose bottom is at -8.5, so each of
        // them has seen both an entry and an exit.
        Assert.True(host.Get("Crate").Transform.Position.Y < -10f);
        var trap = host.Get<Animator>("Trap");
        Assert.True(trap.IsTriggerSet("In"));
        Assert.True(trap.IsTriggerSet("Out"));
        // One sound is for the entry and one for the exit.
        Assert.Equal(2, host.Get<AudioSource>("Trap").OneShotCount);
        Assert.Equal(0, host.Get<AudioSource>("Wall").OneShotCount);
        Assert.False(host.Get("Wall/Dust").ActiveSelf);
        Assert.True(host.Get("Doorway").ActiveSelf);
    }
}
