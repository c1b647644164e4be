using BenchmarkDotNet.Running;
using Pyramid.Benchmarks.Engine;

namespace Pyramid.Benchmarks;

public static class Program
{
    /// <summary>
    /// `dotnet run -c Release -- --quick` prints the frame cost and bytes allocated per frame at once;
    /// `-- --snapshot [SCENE] [ROUNDS]` writes and reads a snapshot of a level's component state (level 10 by default);
    /// `-- --render [SCENE] [FRAMES] [WxH] [--turn] [--game-only] [--scale=PERCENT]` compares a level's frame in a window with a bare Raylib loop;
    /// `-- --soak SCENE SECONDS [WxH]` prints the process's memory every ten seconds of play;
    /// any other arguments go to BenchmarkDotNet.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--soak")
        {
            return Rendering.SoakProbe.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "--render")
        {
            return Rendering.FrameCostBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "--snapshot")
        {
            return Serialization.SnapshotBench.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "--quick")
        {
            foreach (var n in new[] { 1_000, 10_000 })
            {
                var world = BenchScene.Build(n);
                for (var i = 0; i < 300; i++)
                {
                    world.Step();
                }

                const int frames = 600;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var clock = System.Diagnostics.Stopwatch.StartNew();
                for (var i = 0; i < frames; i++)
                {
                    world.Step();
                }

                clock.Stop();
                var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
                System.Console.WriteLine($"objects: {n}  frame: {clock.Elapsed.TotalMilliseconds / frames:0.000} ms  allocated per frame: {bytes:0} bytes");
            }

            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
