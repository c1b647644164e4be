/*
 * Measures how long component snapshots of a loaded level take to write and read, and what they
 * allocate. Run loads the scene, steps it, takes one reference snapshot, warms up both directions
 * and then times each round. Writes reuse one memory stream, while reads all take the same
 * reference bytes and go back into the same world. The game's data folder is a temporary one that
 * is removed at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Pyramid.Desktop.Cli;
using Pyramid.Game.Platform;
using Pyramid.Services.Serialization;

namespace Pyramid.Benchmarks.Serialization;

/// <summary>
/// `--snapshot [SCENE] [ROUNDS]`: writes and reads a snapshot of a level's component state (level 10 by
/// default) in memory, ROUNDS times after a warm-up, and prints its size, the median time of each and
/// the bytes allocated per round.
/// </summary>
public static class SnapshotBench
{
    public static int Run(string[] options)
    {
        var scene = options.Length > 0 ? options[0] : "EgyptLevel10";
        // At least one round is needed: the median and the averages have no value for zero.
        var rounds = options.Length > 1 ? int.Parse(options[1], CultureInfo.InvariantCulture) : 200;
        var data = Path.Combine(Path.GetTempPath(), "pyramid-snapshot-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new GameRuntime(data, echoLog: false);
            var world = runtime.World;
            world.Scenes.LoadNow(scene);
            for (var i = 0; i < 120; i++)
            {
                world.Step();
            }

            var registry = ComponentSerialization.Registry;
            using var buffer = new MemoryStream();
            // This first write supplies both the component count for the report and the bytes that
            // each later read uses.
            var components = ComponentSnapshot.Write(buffer, world, registry);
            var bytes = buffer.ToArray();
            // Untimed rounds, so that compiling the code and growing the buffer stay out of the
            // figures.
            for (var i = 0; i < 20; i++)
            {
                Write(buffer, world, registry);
                ComponentSnapshot.Read(bytes, "bench", world, registry);
            }

            var writes = new double[rounds];
            var reads = new double[rounds];
            var writeAllocated = 0L;
            var readAllocated = 0L;
            for (var i = 0; i < rounds; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                Write(buffer, world, registry);
                // The time is taken before the allocation counter is read, so reading the counter
                // is not timed.
                writes[i] = clock.Elapsed.TotalMilliseconds;
                var middle = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                ComponentSnapshot.Read(bytes, "bench", world, registry);
                reads[i] = clock.Elapsed.TotalMilliseconds;
                var after = GC.GetAllocatedBytesForCurrentThread();
                writeAllocated += middle - before;
                readAllocated += after - middle;
            }

            Console.WriteLine($"scene: {scene}");
            Console.WriteLine($"components: {components}");
            Console.WriteLine($"size: {bytes.Length} bytes");
            // The average is a whole-number division, so a fraction of a byte is dropped.
            Console.WriteLine($"write: {Median(writes):0.000} ms median, {writeAllocated / rounds} bytes allocated");
            Console.WriteLine($"read: {Median(reads):0.000} ms median, {readAllocated / rounds} bytes allocated");
            Console.WriteLine($"rounds: {rounds}");
            return 0;
        }
        finally
        {
            // The runtime is already disposed here, as its `using` scope ends with the try block.
            // A folder that is missing or still in use raises an IOException, which is swallowed
            // so that cleaning up does not hide the benchmark's result.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Write(MemoryStream buffer, Pyramid.Engine.Core.World world, SerializerRegistry registry)
    {
        // Empties the stream and moves its position back to 0 but keeps its capacity, so a
        // repeated write need not grow it again.
        buffer.SetLength(0);
        ComponentSnapshot.Write(buffer, world, registry);
    }

    private static double Median(double[] values)
    {
        // Sorts a copy, leaving the caller's samples in the order they were measured.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // With an even count this is the upper of the two middle values: 200 samples give index
        // 100, the 101st smallest.
        return sorted[sorted.Length / 2];
    }
}
