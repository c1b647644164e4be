/*
 * Plays short position clips on a child object and compares its height with the value worked out
 * from the keys. The first two tests use a ClipAnimation, which starts its default clip by itself
 * unless told not to; the last uses an Animator and sets its playback time directly.
 */
using Pyramid.Engine.Animation;

namespace Pyramid.Engine.Tests.Animation;

/// <summary>The clip animation player's wrap modes, and the controller settings that act in this engine.</summary>
public sealed class ClipAnimationTests
{
    private const string Lift = """
        object Lift {
            ClipAnimation { defaultClip: Rise; clips: [{ name: Rise; tracks: [{ path: Cage; property: Position; keys: [0 0 0 0, 1 0 2 0] }] }] }
            object Cage { }
        }
        """;

    /// <summary>
    /// The clip rises 2 units in 1 s. At 1.25 s, Loop is 0.25 s into its second pass, at height
    /// 0.5, while PingPong is on its way back at 0.75 s, at height 1.5. The other modes hold the
    /// last key, but only ClampForever still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Default, 1.5f, 2f, false)]
    [InlineData(WrapMode.Once, 1.5f, 2f, false)]
    [InlineData(WrapMode.ClampForever, 1.5f, 2f, true)]
    [InlineData(WrapMode.Loop, 1.25f, 0.5f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 1.5f, true)]
    public void The_clip_plays_on_by_itself_and_wraps_as_its_mode_says(WrapMode mode, float seconds, float height, bool stillPlaying)
    {
        var host = TestWorld.Load(Lift);
        var clip = host.Get("Lift").GetComponent<ClipAnimation>()!;
        clip.WrapMode = mode;

        host.Advance(seconds);

        Assert.Equal(height, host.Get("Lift/Cage").Transform.LocalPosition.Y, 2);
        Assert.Equal(stillPlaying, clip.IsPlaying);
    }

    [Fact]
    public void Without_play_automatically_nothing_moves_until_played()
    {
        // The replaced text must match the Lift scene exactly, or the clip would start by itself.
        var host = TestWorld.Load(Lift.Replace("defaultClip: Rise;", "defaultClip: Rise; playAutomatically: false;", StringComparison.Ordinal));
        var clip = host.Get("Lift").GetComponent<ClipAnimation>()!;
        host.Advance(0.5f);
        Assert.Equal(0f, host.Get("Lift/Cage").Transform.LocalPosition.Y);

        clip.Play("Rise");
        host.Advance(0.5f);

        Assert.Equal(1f, host.Get("Lift/Cage").Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void Playback_time_moves_the_state_and_a_kept_state_survives_switching_off_and_on()
    {
        var host = TestWorld.Load("""
            object Door {
                Animator { defaultState: Open; states: [{ name: Open; tracks: [{ path: Leaf; property: Position; keys: [0 0 0 0, 2 0 4 0] }] }] }
                object Leaf { }
            }
            """);
        var animator = host.Get("Door").GetComponent<Animator>()!;
        var leaf = host.Get("Door/Leaf").Transform;

        animator.PlaybackTime = 1f;
        // Setting the time poses the leaf at once, with no step: 1 s into a 2 s rise to 4 is
        // height 2.
        Assert.Equal(2f, leaf.LocalPosition.Y, 3);
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal(0f, animator.PlaybackTime);

        animator.PlaybackTime = 1.5f;
        animator.KeepAnimatorControllerStateOnDisable = true;
        animator.Enabled = false;
        animator.Enabled = true;
        // With the state kept, the time stays at 1.5 s instead of going back to zero, and the
        // height is 4 × 1.5 / 2 = 3.
        Assert.Equal(1.5f, animator.PlaybackTime);
        Assert.Equal(3f, leaf.LocalPosition.Y, 3);
    }
}
