/*
 * Drives FramePacer at 50 frames a second, a slot of 20 ms, through a clock and a wait that the
 * test supplies. No real time passes, so the busy times and waits can be compared as numbers.
 */
using System.Diagnostics;
using Pyramid.Desktop.Window;

namespace Pyramid.Desktop.Tests.Window;

/// <summary>The window's own frame pacing, on a clock the test moves.</summary>
public sealed class FramePacerTests
{
    /// <summary>
    /// Now counts Stopwatch ticks. Wait has to move it as well as record the wait, or the next
    /// frame would begin as if no time had been spent waiting.
    /// </summary>
    private sealed class Clock
    {
        public long Now = 1_000;
        public readonly List<double> Waits = [];

        public void Work(double ms) => Now += (long)(ms * Stopwatch.Frequency / 1000.0);

        public void Wait(double seconds)
        {
            Waits.Add(seconds * 1000.0);
            Now += (long)(seconds * Stopwatch.Frequency);
        }
    }

    [Fact]
    public void A_frame_reports_its_own_work_and_waits_out_the_rest_of_its_slot()
    {
        var clock = new Clock();
        var pacer = new FramePacer(50, () => clock.Now, clock.Wait);
        var busy = new List<double>();
        foreach (var ms in new[] { 5.0, 12.0, 19.5 })
        {
            pacer.Begin();
            clock.Work(ms);
            busy.Add(pacer.End());
        }

        // Each wait is 20 ms less the work: 20 - 12 = 8. Rounding hides the fractions of a tick
        // lost in the casts.
        Assert.Equal([5.0, 12.0, 19.5], busy.Select(b => Math.Round(b, 3)));
        Assert.Equal([15.0, 8.0, 0.5], clock.Waits.Select(w => Math.Round(w, 3)));
    }

    [Fact]
    public void After_a_long_frame_the_beat_starts_again_instead_of_rushing_the_next_frames()
    {
        var clock = new Clock();
        var pacer = new FramePacer(50, () => clock.Now, clock.Wait);
        // The first frame ends at 70 ms. On a fixed beat the next two would be due at 40 and 60 ms
        // but end at 75 and 80, so neither would wait.
        foreach (var ms in new[] { 70.0, 5.0, 5.0 })
        {
            pacer.Begin();
            clock.Work(ms);
            _ = pacer.End();
        }

        // No wait after the long frame; each short one after it still fills a whole 20 ms slot.
        Assert.Equal([15.0, 15.0], clock.Waits.Select(w => Math.Round(w, 3)));
    }
}
