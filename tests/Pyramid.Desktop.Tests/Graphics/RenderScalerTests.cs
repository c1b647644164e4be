using Pyramid.Desktop.Graphics;

namespace Pyramid.Desktop.Tests.Graphics;

/// <summary>Auto's frame-time budget: down when frames keep running long, back up only when it fits.</summary>
public sealed class RenderScalerTests
{
    private static void Run(RenderScaler scaler, int frames, double ms)
    {
        for (var i = 0; i < frames; i++)
        {
            scaler.Frame(ms);
        }
    }

    [Fact]
    public void Frames_within_the_budget_keep_full_scale_and_a_lone_hitch_changes_nothing()
    {
        var scaler = new RenderScaler();
        Run(scaler, 100, 12);
        scaler.Frame(400);
        Run(scaler, 5, 17.9);
        Run(scaler, 100, 12);

        Assert.Equal(1f, scaler.Scale);
        Assert.Equal(0, scaler.Changes);
    }

    [Fact]
    public void Steady_long_frames_step_down_one_step_at_a_time_to_the_smallest()
    {
        var scaler = new RenderScaler();
        Run(scaler, RenderScaler.Window, 18);
        Assert.Equal(RenderScaler.Steps[1], scaler.Scale);

        Run(scaler, RenderScaler.Window * 10, 40);
        Assert.Equal(RenderScaler.Steps[^1], scaler.Scale);
    }

    [Fact]
    public void After_a_quiet_spell_it_tries_one_step_up_and_waits_longer_each_time_that_fails()
    {
        var scaler = new RenderScaler();
        Run(scaler, RenderScaler.Window, 18);
        Run(scaler, 299, 14);
        Assert.Equal(RenderScaler.Steps[1], scaler.Scale);
        scaler.Frame(14);
        Assert.Equal(1f, scaler.Scale);

        // Full scale runs long again: straight back, then twice the wait before the next try.
        Run(scaler, RenderScaler.Window, 18);
        Assert.Equal(RenderScaler.Steps[1], scaler.Scale);
        Run(scaler, 599, 14);
        Assert.Equal(RenderScaler.Steps[1], scaler.Scale);
        scaler.Frame(14);
        Assert.Equal(1f, scaler.Scale);

        // A try that holds stays.
        Run(scaler, 1000, 14);
        Assert.Equal(1f, scaler.Scale);
    }

    [Theory]
    // Work that only just fits leaves no room for a slower frame: one step smaller.
    [InlineData(RenderScaler.Headroom, 16.0, 0.85f)]
    [InlineData(RenderScaler.Headroom, 14.5, 1f)]
    // Where the time includes waiting for the display, a frame that fits fills the budget.
    [InlineData(RenderScaler.DisplayWaitSlack, 16.9, 1f)]
    [InlineData(RenderScaler.DisplayWaitSlack, 18.0, 0.85f)]
    public void A_frame_runs_long_past_its_share_of_the_budget(double lateAt, double ms, float scale)
    {
        var scaler = new RenderScaler { LateAt = lateAt };
        Run(scaler, RenderScaler.Window, ms);
        Assert.Equal(scale, scaler.Scale);
    }

    [Fact]
    public void A_step_that_fits_only_for_a_while_counts_as_a_failed_try_until_it_holds_half_a_minute()
    {
        var scaler = new RenderScaler();
        Run(scaler, RenderScaler.Window, 18);
        Run(scaler, 300, 14);
        Assert.Equal(1f, scaler.Scale);

        // Ten seconds at full scale, then the machine gets busy: down (once two thirds of the last half
        // second ran long), and the next try waits twice as long.
        Run(scaler, 600, 14);
        Run(scaler, RenderScaler.Window * 2 / 3, 18);
        Assert.Equal(RenderScaler.Steps[1], scaler.Scale);
        Run(scaler, 599, 14);
        Assert.Equal(RenderScaler.Steps[1], scaler.Scale);
        scaler.Frame(14);
        Assert.Equal(1f, scaler.Scale);

        // This try holds past its trial: the next one comes after the first wait again.
        Run(scaler, RenderScaler.TrialFrames, 14);
        Run(scaler, RenderScaler.Window * 2 / 3, 18);
        Assert.Equal(RenderScaler.Steps[1], scaler.Scale);
        Run(scaler, 300, 14);
        Assert.Equal(1f, scaler.Scale);
        Assert.Equal(6, scaler.Changes);
    }

    [Theory]
    [InlineData(100, 1f)]
    [InlineData(75, 0.75f)]
    [InlineData(50, 0.5f)]
    public void A_fixed_setting_ignores_frame_times(int setting, float scale)
    {
        var scaler = new RenderScaler { Setting = setting };
        Run(scaler, 500, 50);
        Assert.Equal(scale, scaler.Scale);
    }
}
