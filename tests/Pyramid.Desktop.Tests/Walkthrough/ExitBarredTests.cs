using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Walkthrough;
using Xunit.Abstractions;

namespace Pyramid.Desktop.Tests.Walkthrough;

/// <summary>
/// Each level's exit is reachable only by solving it: the bot walks its route through every chamber but
/// uses nothing, and must be stopped by a closed door or gate before the exit.
/// </summary>
[Collection("Walkthrough")]
public sealed class ExitBarredTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pyramid-barred-test-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [MemberData(nameof(RouteTargetsTests.Levels), MemberType = typeof(RouteTargetsTests))]
    public void WalkingWithoutUsingAnythingNeverReachesTheExit(int level)
    {
        var route = LevelRoutes.For(level)!;
        var walkOnly = route with { Steps = [.. route.Steps.Where(s => s.Kind is not (StepKind.Use or StepKind.WaitOpen))] };
        using var runtime = new GameRuntime(folder, echoLog: false, randomSeed: 1);

        var outcome = new WalkthroughRunner(runtime.World, runtime.Progress, trace: null).Play(walkOnly);
        output.WriteLine(outcome.ToString());

        Assert.False(outcome.Ok);
        Assert.Contains("stuck", outcome.Failure);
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
