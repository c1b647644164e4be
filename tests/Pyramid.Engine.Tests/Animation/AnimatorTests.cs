/*
 * Drives an Animator from a scene written as text, covering clip timing, triggers, following
 * states, the enabled switch, speed and calls by name. Each test loads its own copy of the Pillar
 * scene, moves time on through the host and then reads the transform or the current state. The
 * controller is disabled in the scene text, so a test has to enable it before a clip can move
 * anything.
 */
using Pyramid.Engine.Animation;

namespace Pyramid.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Each key is a time followed by its values: the turn clip goes from 0 to 90 degrees in 0.7 s,
    /// and Open lasts 0.5 s before it hands on to Idle.
    /// </summary>
    private const string Pillar = """
        object Pillar {
            Animator {
                enabled: false
                defaultState: Idle
                states: [
                    { name: Idle; tracks: [{ property: Rotation; keys: [0 0 0 0] }] },
                    { name: "SwordPillar0-90Angle"; tracks: [{ property: Rotation; keys: [0 0 0 0, 0.7 0 90 0] }] },
                    { name: Open; next: Idle; tracks: [{ path: Leaf; property: Position; keys: [0 0 0 0, 0.5 0 3 0] },
                                                      { path: Leaf; property: Active; keys: [0 1, 0.5 0] }] }
                ]
                transitions: [{ from: "*"; trigger: Turn; to: "SwordPillar0-90Angle" }]
            }
            object Leaf { }
        }
        """;

    [Fact]
    public void A_clip_ends_exactly_on_its_last_key()
    {
        var host = TestWorld.Load(Pillar);
        var pillar = host.Get("Pillar");
        var animator = pillar.GetComponent<Animator>()!;
        animator.Enabled = true;
        animator.Play("SwordPillar0-90Angle");
        // Half of the 0.7 s clip gives about 45 degrees; the wide range leaves room for time
        // moving in whole frames.
        host.Advance(0.35f);
        Assert.InRange(pillar.Transform.LocalEulerAngles.Y, 30f, 60f);
        host.Advance(1f);
        Assert.Equal(90f, pillar.Transform.LocalEulerAngles.Y);
        Assert.Equal(90f, pillar.Transform.EulerAngles.Y);
        Assert.Equal("SwordPillar0-90Angle", animator.CurrentStateName);
    }

    [Fact]
    public void Switching_on_runs_the_default_state_triggers_move_and_next_states_follow()
    {
        var host = TestWorld.Load(Pillar);
        var animator = host.Get("Pillar").GetComponent<Animator>()!;
        Assert.Equal("", animator.CurrentStateName);
        animator.Enabled = true;
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Turn");
        host.Step();
        Assert.Equal("SwordPillar0-90Angle", animator.CurrentStateName);

        animator.Play("Open");
        // Runs past the 0.5 s end of Open, so its last keys must be applied before Idle takes
        // over. Idle has no track for Leaf and leaves it as it is.
        host.Advance(0.6f);
        Assert.False(host.Get("Leaf").ActiveSelf);
        Assert.Equal(3f, host.Get("Leaf").Transform.LocalPosition.Y);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_disabled_controller_does_not_advance_and_speed_scales_time()
    {
        var host = TestWorld.Load(Pillar);
        var pillar = host.Get("Pillar");
        var animator = pillar.GetComponent<Animator>()!;
        animator.Play("SwordPillar0-90Angle");
        host.Advance(1f);
        Assert.Equal(0f, pillar.Transform.LocalEulerAngles.Y);

        animator.Enabled = true;
        animator.Speed = 5f;
        animator.Play("SwordPillar0-90Angle");
        // At speed 5, 0.15 s of game time is 0.75 s of clip time, just past the last key at 0.7 s.
        host.Advance(0.15f);
        Assert.Equal(90f, pillar.Transform.LocalEulerAngles.Y);
    }

    [Fact]
    public void Play_can_be_called_by_name_as_a_binding_or_the_console_does()
    {
        var host = TestWorld.Load(Pillar);
        var animator = host.Get("Pillar").GetComponent<Animator>()!;
        animator.Enabled = true;
        Assert.Null(host.World.Call(animator, "Play", "SwordPillar0-90Angle"));
        host.Advance(1f);
        Assert.Equal(90f, host.Get("Pillar").Transform.LocalEulerAngles.Y);
    }
}
