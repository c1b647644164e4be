using System.Diagnostics;
using Raylib_cs;

namespace Pyramid.Desktop.Window;

/// <summary>
/// Paces the window's loop to the display's rate. The loop does it itself rather than leave it to
/// Raylib, so that the time a frame's own work took is known apart from the wait after it: the 3D
/// scale's budget is judged by that. Frames start on a steady beat; after a long frame the beat starts
/// again from then, so the frames behind it do not rush to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Func<long> clock;
    private readonly Action<double> wait;
    private readonly long period;
    private long started;
    private long next;
    private bool beating;

    /// <param name="clock">Now, in <see cref="Stopwatch"/> ticks (a test's own clock).</param>
    /// <param name="wait">Waits so many seconds (a test's own clock moves instead).</param>
    public FramePacer(int framesPerSecond, Func<long>? clock = null, Action<double>? wait = null)
    {
        this.clock = clock ?? Stopwatch.GetTimestamp;
        this.wait = wait ?? Raylib.WaitTime;
        period = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
    }

    /// <summary>Marks the start of a frame's work.</summary>
    public void Begin() => started = clock();

    /// <summary>Returns how long the frame's work took, in milliseconds, then waits for the frame's slot to end.</summary>
    public double End()
    {
        var now = clock();
        var busy = (now - started) * 1000.0 / Stopwatch.Frequency;
        next = (beating ? next : started) + period;
        beating = true;
        if (next > now)
        {
            wait((next - now) / (double)Stopwatch.Frequency);
        }
        else
        {
            next = now;
        }

        return busy;
    }
}
