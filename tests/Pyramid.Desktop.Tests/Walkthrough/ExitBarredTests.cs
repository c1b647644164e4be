using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Walkthrough;
using Xunit.Abstractions;

namespace Pyramid.Desktop.Tests.Walkthrough;

/// <summary>
/// Each level with something to use reaches its exit only through it: the bot walks its route through
/// every chamber but uses nothing, and must be stopped before the exit by a closed door or gate, or by a
/// trap left armed. (Level 6 is a run against the clock with nothing to use.)
/// </summary>
[Collection("Walkthrough")]
public sealed class ExitBarredTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pyramid-barred-test-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> LevelsWithSomethingToUse()
    {
        var data = new TheoryData<int>();
        foreach (var route in LevelRoutes.All.Where(r => r.Steps.Any(s => s.Kind == StepKind.Use)))
        {
            data.Add(route.Number);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithSomethingToUse))]
    public void Walking_without_using_anything_never_reaches_the_exit(int level)
    {
        var route = LevelRoutes.For(level)!;
        var walkOnly = route with { Steps = [.. route.Steps.Where(s => s.Kind is not (StepKind.Use or StepKind.WaitOpen))] };
        using var runtime = new GameRuntime(folder, echoLog: false, randomSeed: 1);

        var outcome = new WalkthroughRunner(runtime.World, runtime.Progress, trace: null).Play(walkOnly);
        output.WriteLine(outcome.ToString());

        Assert.False(outcome.Ok);
        Assert.Matches("stuck|died", outcome.Failure);
        Assert.False(runtime.Progress.Exists(route.ClearFlag));
        Assert.Equal(0, outcome.Solved);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
