/*
 * Drives NativeHeapTrimmer through AfterFrame, mostly with a counting fake in place of the C
 * library's call. A changed number or an elapsed period asks for a trim, which runs on another
 * thread, so the tests wait for the fake's signal before they read its results.
 */
using Pyramid.Desktop.Window;

namespace Pyramid.Desktop.Tests.Window;

/// <summary>The C heap is trimmed on a thread of its own after each scene is built and once a while, and asking allocates nothing.</summary>
public sealed class NativeHeapTrimmerTests
{
    private sealed class CountingTrim
    {
        private readonly SemaphoreSlim done = new(0);
        private int count;

        public int Count => Volatile.Read(ref count);

        public int? ThreadId { get; private set; }

        public bool Available { get; set; } = true;

        public bool Trim()
        {
            // The thread id and the count are set before the release, so a waiter that wakes sees
            // both.
            ThreadId = Environment.CurrentManagedThreadId;
            Interlocked.Increment(ref count);
            done.Release();
            return Available;
        }

        public void WaitFor(int trims)
        {
            // A permit may be left from an earlier trim whose count was already seen, so each wake
            // checks the count again instead of trusting the permit.
            while (Count < trims)
            {
                Assert.True(done.Wait(TimeSpan.FromSeconds(10)), $"no trim {trims}");
            }
        }
    }

    [Fact]
    public void Each_scene_built_is_trimmed_after_once_on_another_thread_and_other_frames_ask_nothing()
    {
        var fake = new CountingTrim();
        // With a period of an hour, no timed trim falls due and only a new number can ask.
        using (var trimmer = new NativeHeapTrimmer(fake.Trim, TimeSpan.FromHours(1)))
        {
            // Asking allocates nothing, the first frame that asks included (the game's steady frames are held to that).
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                trimmer.AfterFrame(0);
            }

            trimmer.AfterFrame(1);
            // This counter covers the calling thread alone, so what the trimming thread allocates
            // does not show.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            fake.WaitFor(1);
            Assert.NotEqual(Environment.CurrentManagedThreadId, fake.ThreadId);
            // The repeated 1 asks for nothing and the 2 asks once more, giving the final count of
            // 2.
            trimmer.AfterFrame(1);
            trimmer.AfterFrame(2);
            fake.WaitFor(2);
        }

        Assert.Equal(2, fake.Count);
    }

    [Fact]
    public void A_long_spell_in_one_scene_is_trimmed_each_time_it_comes_round()
    {
        var fake = new CountingTrim();
        using var trimmer = new NativeHeapTrimmer(fake.Trim, TimeSpan.FromMilliseconds(20));
        // Sleeping 30 ms outlasts the 20 ms period, so a trim is due though the number stays 0.
        Thread.Sleep(30);
        trimmer.AfterFrame(0);
        fake.WaitFor(1);
        Thread.Sleep(30);
        trimmer.AfterFrame(0);
        fake.WaitFor(2);
    }

    [Fact]
    public void A_library_without_the_call_is_asked_once_and_then_left_alone()
    {
        var fake = new CountingTrim { Available = false };
        using (var trimmer = new NativeHeapTrimmer(fake.Trim, TimeSpan.FromHours(1)))
        {
            trimmer.AfterFrame(1);
            fake.WaitFor(1);
            trimmer.AfterFrame(2);
            trimmer.AfterFrame(3);
            // The fake was called once but returned false, and Trims leaves such a call out.
            Assert.Equal(0, trimmer.Trims);
        }

        Assert.Equal(1, fake.Count);
    }

    [Fact]
    public void The_real_heap_is_trimmed_where_the_c_library_is_glibc()
    {
        // Where this path is missing, the test passes without checking anything.
        if (!File.Exists("/lib/x86_64-linux-gnu/libc.so.6"))
        {
            return;
        }

        using var trimmer = new NativeHeapTrimmer();
        trimmer.AfterFrame(1);
        // A timeout is not reported here; the assert below then fails with Trims still at 0.
        _ = SpinWait.SpinUntil(() => trimmer.Trims > 0, TimeSpan.FromSeconds(10));
        Assert.Equal(1, trimmer.Trims);
    }
}
