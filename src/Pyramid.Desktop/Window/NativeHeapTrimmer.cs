using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pyramid.Desktop.Window;

/// <summary>
/// Hands the memory the C heap holds free back to the system, after each scene has been built and once
/// a minute. The driver and the engine free what they allocate, but glibc keeps freed memory for reuse,
/// and what a load or a change of the 3D scale frees seldom fits what comes next: left alone, resident
/// memory crept up by a megabyte a minute while cycling scenes and never came down, although nothing was
/// held. The trimming runs on a thread of its own, so no frame waits for it; asking for it allocates
/// nothing. Where the C library has no such call (not glibc), it does nothing.
/// </summary>
public sealed class NativeHeapTrimmer : IDisposable
{
    /// <summary>The longest the heap goes untrimmed while the game runs.</summary>
    public static readonly TimeSpan Every = TimeSpan.FromMinutes(1);

    private readonly Func<bool> trim;
    // A semaphore rather than an event: an event's first Set on a thread allocates.
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread worker;
    private readonly long everyTicks;
    private long lastAt;
    private int scenesSeen;
    private int trims;
    private long lastTicks;
    private volatile bool stopping;

    public NativeHeapTrimmer()
        : this(GlibcHeap.Trim, Every)
    {
    }

    /// <param name="trim">Trims the heap; false when it cannot (then it is not asked again).</param>
    public NativeHeapTrimmer(Func<bool> trim, TimeSpan every)
    {
        this.trim = trim;
        everyTicks = (long)(every.TotalSeconds * Stopwatch.Frequency);
        lastAt = Stopwatch.GetTimestamp();
        worker = new Thread(Work) { IsBackground = true, Name = "C heap trim" };
        worker.Start();
    }

    /// <summary>Trims done so far.</summary>
    public int Trims => Volatile.Read(ref trims);

    /// <summary>How long the last trim took, milliseconds.</summary>
    public double LastMilliseconds => Volatile.Read(ref lastTicks) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Once a frame: <paramref name="scenesBuilt"/> is how many scenes the renderer has finished building.</summary>
    public void AfterFrame(int scenesBuilt)
    {
        var now = Stopwatch.GetTimestamp();
        if (scenesBuilt == scenesSeen && now - lastAt < everyTicks)
        {
            return;
        }

        scenesSeen = scenesBuilt;
        lastAt = now;
        if (wake.CurrentCount == 0)
        {
            wake.Release();
        }
    }

    private void Work()
    {
        while (true)
        {
            wake.Wait();
            if (stopping)
            {
                return;
            }

            var start = Stopwatch.GetTimestamp();
            if (!trim())
            {
                return;
            }

            Volatile.Write(ref lastTicks, Stopwatch.GetTimestamp() - start);
            Interlocked.Increment(ref trims);
        }
    }

    public void Dispose()
    {
        stopping = true;
        wake.Release();
        worker.Join();
        wake.Dispose();
    }

    private static class GlibcHeap
    {
        private static bool unavailable = !OperatingSystem.IsLinux();

        public static bool Trim()
        {
            if (unavailable)
            {
                return false;
            }

            try
            {
                _ = MallocTrim(0);
                return true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                unavailable = true;
                return false;
            }
        }

        [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
        private static extern int MallocTrim(nuint pad);
    }
}
