using BenchmarkDotNet.Attributes;
using Pyramid.Engine.Core;

namespace Pyramid.Benchmarks.Engine;

/// <summary>One frame step of the engine on scenes of 1,000 and 10,000 objects, with allocations.</summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private World world = null!;

    [Params(1_000, 10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = BenchScene.Build(Objects);

        // Reach steady state: starts done, lists grown.
        for (var i = 0; i < 120; i++)
        {
            world.Step();
        }
    }

    [Benchmark]
    public void Step() => world.Step();
}
