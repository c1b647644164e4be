using System.Globalization;
using Pyramid.Desktop.Walkthrough;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// `pyramid walkthrough [--levels 1-10] [--data-dir DIR] [--seed N] [--verbose]`: the bot plays the levels
/// (every level it has a route for, unless named) in order from a fresh store, headless, and prints one
/// line per level; the exit code is non-zero when any level fails. The seed is fixed unless given, so two
/// runs play the same game.
/// </summary>
public static class WalkthroughVerb
{
    public static int Run(Options options)
    {
        options.Allow("levels", "data-dir", "seed", "verbose", "from-launch");
        var levels = options.Get("levels");
        var numbers = levels is null ? LevelRoutes.All.Select(r => r.Number).ToList() : ParseLevels(levels);
        var seed = options.GetInt("seed") ?? 1;

        var routes = new List<LevelRoute>();
        foreach (var n in numbers)
        {
            routes.Add(LevelRoutes.For(n) ?? throw new UsageException($"the walkthrough has no route for level {n}"));
        }

        var given = options.GetFolder("data-dir");
        var folder = given ?? Path.Combine(Path.GetTempPath(), "pyramid-walkthrough-" + Guid.NewGuid().ToString("N"));
        try
        {
            return options.Has("from-launch")
                ? PlayFromLaunch(folder, routes, seed, options.Has("verbose"))
                : Play(folder, routes, seed, options.Has("verbose"));
        }
        finally
        {
            if (given is null)
            {
                TryDelete(folder);
            }
        }
    }

    private static int Play(string folder, IReadOnlyList<LevelRoute> routes, int seed, bool verbose)
    {
        using var runtime = new GameRuntime(folder, echoLog: verbose, randomSeed: seed);

        // The walkthrough is a first play: progress left in the folder would solve things for it.
        if (runtime.Progress.Entries().Count > 0)
        {
            System.Console.Error.WriteLine($"error: {runtime.DataFolder} already holds progress; the walkthrough needs a fresh store");
            return 2;
        }

        // As after the splash screen: the adverts are started, so exits and respawns show them and the bot closes them.
        runtime.World.GetService<Services.Ads.IAdService>()?.Initialize();
        var runner = new WalkthroughRunner(runtime.World, runtime.Progress, verbose ? System.Console.Error : null);
        var failed = 0;
        foreach (var route in routes)
        {
            LevelOutcome outcome;
            try
            {
                outcome = runner.Play(route);
            }
            catch (Exception ex) when (ex is Engine.Scenes.SceneLoadException or InvalidOperationException)
            {
                outcome = new LevelOutcome(route.Scene, 0, route.ObjectiveFlags.Count, 0, ex.Message);
            }

            System.Console.WriteLine(outcome);
            if (!outcome.Ok)
            {
                failed++;
            }
        }

        return failed == 0 ? 0 : 1;
    }

    private static int PlayFromLaunch(string folder, IReadOnlyList<LevelRoute> routes, int seed, bool verbose)
    {
        using var runtime = new GameRuntime(folder, echoLog: verbose, randomSeed: seed);
        if (runtime.Progress.Entries().Count > 0 || runtime.Preferences.HasKey(Game.Frontend.ConsentPrompt.AnsweredKey))
        {
            System.Console.Error.WriteLine($"error: {runtime.DataFolder} was played before; the walkthrough from launch needs a first launch");
            return 2;
        }

        for (var i = 0; i < routes.Count; i++)
        {
            if (routes[i].Number != i + 1)
            {
                throw new UsageException("--from-launch plays the levels from the first in order, as their cards open (--levels 1-N)");
            }
        }

        var walk = new LaunchWalkthrough(runtime.World, runtime.Progress, System.Console.Out, verbose ? System.Console.Error : null);
        return walk.Run(routes, Window.GameSession.FirstScene(runtime)) == 0 ? 0 : 1;
    }

    /// <summary>"1-5", "3", "1,3,5" or "2-3,5": level numbers in the order given, each once.</summary>
    public static IReadOnlyList<int> ParseLevels(string text)
    {
        var numbers = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var range = part.Split('-', StringSplitOptions.TrimEntries);
            if (range.Length is < 1 or > 2 || !TryLevel(range[0], out var first) || !TryLevel(range[^1], out var last) || last < first)
            {
                throw new UsageException($"--levels takes level numbers such as 1-5 or 1,3, not '{text}'");
            }

            for (var n = first; n <= last; n++)
            {
                if (!numbers.Contains(n))
                {
                    numbers.Add(n);
                }
            }
        }

        if (numbers.Count == 0)
        {
            throw new UsageException("--levels names no level");
        }

        return numbers;
    }

    private static bool TryLevel(string text, out int number) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number is >= 1 and <= 10;

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
