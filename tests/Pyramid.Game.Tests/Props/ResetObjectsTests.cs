/*
 * Tests the delayed reset that lowers the spikes and hides their hurt object four seconds after
 * InvokingObject receives the name Spike. The tests call the operation directly and move time
 * forward in steps that fall just before and just after the due moment. Pending looks into the
 * scheduler, to tell a call that was not scheduled from one that is still waiting.
 */
using Pyramid.Engine.Animation;
using Pyramid.Game.Props;

namespace Pyramid.Game.Tests.Props;

public sealed class ResetObjectsTests
{
    private const string Scene = """
        object Reset {
            ResetObjects { spikeObjects: ./Spikes/Hurt; spikeAnimator: ./Spikes }
            object Spikes {
                Animator {
                    defaultState: Spikes_up
                    states: [{ name: Spikes_up }, { name: Spikes_move_down; tracks: [{ path: Teeth; property: Position; keys: [0 0 0 0, 1 0 -1 0] }] }]
                }
                object Teeth { }
                object Hurt { }
            }
        }
        """;

    /// <summary>
    /// Counts by owner and operation name, so calls scheduled by other components do not disturb
    /// the number.
    /// </summary>
    private static int Pending(GameTestHost host)
    {
        var owner = host.Get<ResetObjects>("Reset");
        return host.World.Scheduler.Pending.Count(c => c.Owner == owner && c.Operation.Name == "ResetSpike");
    }

    [Fact]
    public void Four_seconds_after_spike_the_spikes_go_down_and_hide()
    {
        using var host = new GameTestHost();
        host.LoadText(Scene);
        host.Call("Reset", "ResetObjects", "InvokingObject", "Spike");

        host.Advance(3.9f);
        Assert.True(host.Get("Reset/Spikes/Hurt").ActiveSelf);
        Assert.True(host.Get<Animator>("Reset/Spikes").IsInState("Spikes_up"));

        // This brings the total to 4.1 seconds; together the two checks place the reset between
        // 3.9 and 4.1.
        host.Advance(0.2f);
        Assert.False(host.Get("Reset/Spikes/Hurt").ActiveSelf);
        Assert.True(host.Get<Animator>("Reset/Spikes").IsInState("Spikes_move_down"));
        // The downward track lasts one second and ends at Y -1, so 1.1 seconds see it finished.
        host.Advance(1.1f);
        Assert.Equal(-1f, host.Get("Reset/Spikes/Teeth").Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The name is compared exactly: a change of case, a plural or a leading space is enough for
    /// nothing to be scheduled.
    /// </summary>
    [Theory]
    [InlineData("spike")]
    [InlineData("SPIKE")]
    [InlineData("Spikes")]
    [InlineData(" Spike")]
    [InlineData("")]
    public void Any_other_name_does_nothing(string name)
    {
        using var host = new GameTestHost();
        host.LoadText(Scene);
        host.Call("Reset", "ResetObjects", "InvokingObject", name);
        Assert.Equal(0, Pending(host));
        host.Advance(5f);
        Assert.True(host.Get("Reset/Spikes/Hurt").ActiveSelf);
    }

    [Fact]
    public void Calls_within_four_seconds_each_schedule_their_own_reset()
    {
        using var host = new GameTestHost();
        host.LoadText(Scene);
        host.Call("Reset", "ResetObjects", "InvokingObject", "Spike");
        host.Advance(1f);
        host.Call("Reset", "ResetObjects", "InvokingObject", "Spike");
        Assert.Equal(2, Pending(host));

        // The calls came at 0 and 1 second, so their resets are due at 4 and 5. At 4.1 one is
        // left, and at 5.1 none.
        host.Advance(3.1f);
        Assert.Equal(1, Pending(host));
        Assert.False(host.Get("Reset/Spikes/Hurt").ActiveSelf);

        // Shown again in between, the second reset hides it once more.
        host.Get("Reset/Spikes/Hurt").SetActive(true);
        host.Advance(1f);
        Assert.Equal(0, Pending(host));
        Assert.False(host.Get("Reset/Spikes/Hurt").ActiveSelf);
    }
}
