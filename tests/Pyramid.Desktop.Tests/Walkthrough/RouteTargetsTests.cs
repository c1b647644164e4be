/*
 * Checks the walkthrough routes against the levels they name, without playing them. The theory
 * takes its level numbers from LevelRoutes.All, loads each route's scene into a fresh runtime and
 * looks up the paths of its steps, checks and exit. Misses are gathered in a list, so one run can
 * report several broken names. The runtime closes when the test method returns, before xUnit calls
 * Dispose to delete its folder.
 */
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Walkthrough;
using Pyramid.Kit.Interaction;

namespace Pyramid.Desktop.Tests.Walkthrough;

/// <summary>
/// Every route names objects of its level; a rename in the level would leave the bot walking to nothing.
/// These load each level and look each name up, which is much quicker to read than a failed walkthrough.
/// </summary>
[Collection("Walkthrough")]
public sealed class RouteTargetsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pyramid-route-test-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var route in LevelRoutes.All)
        {
            data.Add(route.Number);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_name_of_the_route_is_in_its_level(int level)
    {
        var route = LevelRoutes.For(level)!;
        using var runtime = new GameRuntime(folder, echoLog: false);
        runtime.World.Scenes.LoadNow(route.Scene);

        var missing = new List<string>();
        foreach (var step in route.Steps)
        {
            // A step may leave either path empty; an empty one is skipped, not reported.
            foreach (var path in new[] { step.Target, step.Watch })
            {
                if (path.Length > 0 && runtime.World.FindByPath(path) is null)
                {
                    missing.Add($"{step}: no {path}");
                }
            }

            // The Interactable may sit on the target or below it, and may be inactive at load. A
            // target that does not exist also ends up null here, so it is listed twice.
            if (step.Kind == StepKind.Use && runtime.World.FindByPath(step.Target)?.GetComponentInChildren<Interactable>(includeInactive: true) is null)
            {
                missing.Add($"{step}: nothing usable");
            }
        }

        foreach (var check in route.Checks)
        {
            // The target of a Flag check is not looked up as an object.
            if (check.Kind != CheckKind.Flag && runtime.World.FindByPath(check.Target) is null)
            {
                missing.Add($"check {check}: no {check.Target}");
            }
        }

        Assert.True(runtime.World.FindByPath(route.ExitName) is not null, $"no exit {route.ExitName}");
        Assert.Empty(missing);
    }

    [Fact]
    public void Routes_cover_the_levels_in_order() =>
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], LevelRoutes.All.Select(r => r.Number));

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
