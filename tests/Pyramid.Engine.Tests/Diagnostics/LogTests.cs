/*
 * Writes numbered lines from parallel workers and then counts them in the log and in a sink.
 */
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Engine.Tests.Diagnostics;

/// <summary>The log keeps every line whole when workers write to it at once.</summary>
public sealed class LogTests
{
    [Fact]
    public void Lines_written_from_several_threads_at_once_are_all_kept_and_all_reach_the_sinks()
    {
        const int Threads = 8;
        const int Lines = 2000;
        // Sized for exactly the lines written, so none is dropped for lack of room.
        var log = new Log(Threads * Lines);
        var sunk = 0;
        // This increment is not atomic, so the total is only reliable if the log calls its sinks
        // one at a time.
        log.AddSink((_, _) => sunk++);

        Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
        {
            for (var i = 0; i < Lines; i++)
            {
                log.Info($"{t}:{i}");
            }
        });

        Assert.Equal(Threads * Lines, log.Count);
        Assert.Equal(Threads * Lines, sunk);
        Assert.Equal(Threads * Lines, log.Last(Threads * Lines).Distinct().Count());
    }
}
