using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Window;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using Pyramid.Kit;
using Pyramid.Services.Persistence;
using Raylib_cs;

namespace Pyramid.Desktop.Bench;

/// <summary>
/// `pyramid bench`: every performance goal of the game in one run, each figure beside its baseline
/// measured in the same run. Start times are whole child processes of this program; frames, memory and
/// allocation are measured in one window; loads headless and behind the loading screen; saves against
/// a bare SQLite loop. The short form runs a little of each, judges nothing, and is what the tests run.
/// </summary>
public sealed class BenchRunner
{
    /// <summary>
    /// About 16.67 ms, the time one frame has at 60 a second; a median frame of 8 ms scores 0.48
    /// against it.
    /// </summary>
    private const double FrameBudgetMs = 1000.0 / 60.0;
    private const double TwoFramesMs = 2 * 1000.0 / 60.0;

    private readonly bool quick;
    private readonly string data;
    private readonly BenchReport report;

    public BenchRunner(bool quick, string dataFolder, TextWriter output)
    {
        this.quick = quick;
        data = dataFolder;
        report = new BenchReport(output) { JudgeGoals = !quick };
    }

    public BenchReport Report => report;

    /// <summary>
    /// GameSplash has to stay first: Load slices it off with Levels[1..], and its short form takes
    /// Levels[1..3], which is EgyptLevel1 and EgyptLevel2.
    /// </summary>
    public static readonly string[] Levels =
    [
        "GameSplash", "EgyptLevel1", "EgyptLevel2", "EgyptLevel3", "EgyptLevel4", "EgyptLevel5",
        "EgyptLevel6", "EgyptLevel7", "EgyptLevel8", "EgyptLevel9", "EgyptLevel10",
    ];

    /// <summary>
    /// The result is 0 whether or not the goals are met; a missed goal shows in the printed lines
    /// and the summary. A child process that fails ends the run with an exception instead.
    /// </summary>
    public int Run()
    {
        Start();
        Load();
        Saves();
        InWindow();
        System.Console.Out.WriteLine(report.Summary());
        return 0;
    }

    // ----- Start: exec to the first frame written, against the bare window -----

    private void Start()
    {
        var runs = quick ? 1 : 5;
        var shots = Path.Combine(data, "shots");
        Directory.CreateDirectory(shots);
        var childData = Path.Combine(data, "start");
        var bare = new[] { "bench", "--baseline-window", Path.Combine(shots, "bare.png"), "--size", "1280x720" };

        // The first start paints and caches the textures; the figures are of the starts after it.
        var (cold, coldPeak) = Child(["screenshot", "--scene", "EgyptLevel1", "--seconds", "0", "--out", Path.Combine(shots, "cold.png"), "--data-dir", childData]);
        // This run's time is thrown away, so the first start of the bare window stays out of the
        // baseline just as the cold start stays out of the game's figures.
        _ = Child(bare);
        foreach (var (scene, name, goal) in new[] { ("GameSplash", "start first screen", 1.5), ("EgyptLevel1", "start level 1", 2.0) })
        {
            var game = new List<double>();
            var baseline = new List<double>();
            var ratios = new List<double>();
            long gamePeak = 0, barePeak = 0;
            // Game and bare window take turns, so each ratio compares two starts made moments
            // apart under much the same load.
            for (var i = 0; i < runs; i++)
            {
                var (g, gp) = Child(["screenshot", "--scene", scene, "--seconds", "0", "--out", Path.Combine(shots, scene + ".png"), "--data-dir", childData]);
                var (b, bp) = Child(bare);
                game.Add(g);
                baseline.Add(b);
                ratios.Add(g / b);
                gamePeak = Math.Max(gamePeak, gp);
                barePeak = Math.Max(barePeak, bp);
            }

            // The median of the paired ratios, not the ratio of the two medians printed beside it,
            // so the two can differ slightly. With a goal of 2.0, a ratio of 1.5 scores 0.75.
            var ratio = BenchReport.Median(ratios);
            report.Add(new BenchLine(
                name,
                F($"{BenchReport.Median(game):0.000} s, {gamePeak / 1024.0:0} MB peak"),
                F($"bare window one frame {BenchReport.Median(baseline):0.000} s, {barePeak / 1024.0:0} MB peak"),
                ratio,
                F($"<= {goal:0.0}x"),
                ratio / goal));
        }

        // The null score keeps this line out of the judged count and out of the worst figure in
        // the summary.
        report.Add(new BenchLine("start level 1, textures not yet cached", F($"{cold:0.000} s, {coldPeak / 1024.0:0} MB peak"), "-", double.NaN, "none", null));
    }

    /// <summary>
    /// Runs this same program with other arguments and waits for it to end. The seconds span the
    /// whole life of the process, from its launch to its exit, and the peak is what the child
    /// itself writes to standard error. A nonzero exit code throws with the child's error text.
    /// </summary>
    private static (double Seconds, long PeakKb) Child(string[] arguments)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.FileName = self;
            // Under the dotnet host the program is its dll beside the host's arguments; a single-file build has none.
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(BenchRunner).Assembly.GetName().Name + ".dll"));
        }
        else
        {
            info.FileName = self;
        }

        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        // Asks the child to print its peak resident memory as it ends; the loop below looks for
        // that line by its prefix.
        info.Environment[ProcessMemory.ReportVariable] = "1";
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + self);
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang both processes once the child filled the
        // pipe nobody was reading.
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        var stderr = errors.Result;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"'{string.Join(' ', arguments)}' failed ({process.ExitCode}): {stderr.Trim()}");
        }

        // Stays 0 when the child prints no peak line.
        long peak = 0;
        foreach (var line in stderr.Split('\n'))
        {
            if (line.StartsWith(ProcessMemory.ReportPrefix, StringComparison.Ordinal))
            {
                peak = long.Parse(line[ProcessMemory.ReportPrefix.Length..].Trim(), CultureInfo.InvariantCulture);
            }
        }

        return (seconds, peak);
    }

    // ----- Load: headless, warm (the second load of a level in one process) -----

    private void Load()
    {
        using var runtime = new GameRuntime(Path.Combine(data, "load"), echoLog: false);
        var world = runtime.World;
        var levels = quick ? Levels[1..3] : Levels[1..];
        var worst = 0.0;
        var worstName = "";
        foreach (var level in levels)
        {
            // The first load of a level is left untimed, so what it caches in this process is
            // there for the timed loads that follow.
            world.Scenes.LoadNow(level);
            world.Step();
            var times = new List<double>();
            for (var i = 0; i < (quick ? 1 : 3); i++)
            {
                var start = Stopwatch.GetTimestamp();
                world.Scenes.LoadNow(level);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                world.Step();
            }

            var ms = BenchReport.Median(times);
            // Each level is represented by its median of three loads, and the slowest level alone
            // is reported. A worst median of 20 ms against 33.3 ms scores 0.6.
            if (ms > worst)
            {
                worst = ms;
                worstName = level;
            }
        }

        report.Add(new BenchLine("load headless warm, slowest level", F($"{worst:0.0} ms ({worstName})"), F($"two frames {TwoFramesMs:0.0} ms"), worst / TwoFramesMs, "<= 1.0x", worst / TwoFramesMs));
    }

    // ----- Saves: the progress store against a bare insert loop -----

    private void Saves()
    {
        var count = quick ? 100 : 1000;
        var folder = Path.Combine(data, "saves");
        var log = new Engine.Diagnostics.Log();
        var game = new List<double>(count);
        var bare = new List<double>(count);
        using (var store = new SqliteProgressStore(folder, log))
        using (var baseline = new BareSqlite(Path.Combine(data, "bare-saves")))
        {
            // In turn, so both see the same disk and the same load on the machine.
            for (var i = 0; i < count; i++)
            {
                // The names go round BenchFlag0 to BenchFlag49, so from the 51st save on both
                // stores write over known keys instead of growing.
                var name = "BenchFlag" + (i % 50);
                var start = Stopwatch.GetTimestamp();
                store.SaveBool(true, name);
                game.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                bare.Add(baseline.Insert(name));
            }
        }

        // The 99th percentile shows the slow saves a median would hide. Of 1000 sorted times it is
        // the one at index 989, so the ten slowest are let pass.
        var g = BenchReport.Percentile(game, 0.99);
        var b = BenchReport.Percentile(bare, 0.99);
        // The ratio is divided by the 1.5 the goal allows: 3.0 ms against 2.4 ms is a ratio of
        // 1.25 and scores 0.83.
        report.Add(new BenchLine(F($"durable save p99 ({count} saves)"), F($"{g:0.00} ms"), F($"bare SQLite WAL+FULL insert {b:0.00} ms"), g / b, "<= 1.5x", g / b / 1.5));
    }

    // ----- In one window: frames of every level, allocation, memory, the loading screen -----

    private void InWindow()
    {
        var (width, height) = quick ? (640, 360) : (1920, 1080);
        using var runtime = new GameRuntime(Path.Combine(data, "window"), echoLog: false);
        var settings = KitSettings.For(runtime.World);
        settings.RenderScale = 0;
        using var window = new GameWindow(runtime.Preferences, settings);
        window.Open(new WindowOptions(width, height, false, "Pyramid bench", VSync: false));
        using var session = new GameSession(runtime, window, withSound: false);
        session.Renderer.BuildBudget = GameSession.BuildSlice;
        var world = runtime.World;
        var frames = quick ? 60 : 300;

        foreach (var scene in quick ? ["GameSplash", "EgyptLevel1", "EgyptLevel10"] : Levels)
        {
            world.Scenes.LoadNow(scene);
            var game = Frames(session, window, quick ? 30 : 120, frames, out _);
            var bare = BareBaselines.DrawLoop(session.Renderer, MovingCubes(world, session), frames);
            var g = BenchReport.Median(game);
            var b = BenchReport.Median(bare);
            report.Add(new BenchLine(
                F($"frame {width}x{height} {scene}"),
                F($"{g:0.00} ms ({1000 / g:0} fps, 3D at {session.Scaler.Scale * 100:0} %)"),
                F($"bare draw loop {b:0.00} ms"),
                g / b,
                ">= 60 fps",
                g / FrameBudgetMs));
        }

        Allocation(session, window);
        LoadingScreen(session, window);
        Memory(session, window, "memory level 10", static (_, _) => { }, "EgyptLevel10");
        var cycle = Levels.Concat(["Tomb"]).ToArray();
        Memory(session, window, "memory cycling every scene", (w, second) => w.Scenes.LoadNow(cycle[second % cycle.Length]), cycle[0]);
    }

    private void Allocation(GameSession session, GameWindow window)
    {
        var world = session.Renderer.World;
        world.Scenes.LoadNow("EgyptLevel10");
        // These frames let the level settle; their allocation is discarded so that it does not
        // count as steady.
        _ = Frames(session, window, 120, 1, out _);
        var frames = quick ? 120 : 1200;
        _ = Frames(session, window, 0, frames, out var bytes);
        var barePer = BareAllocation(session, world);
        var perFrame = bytes / (double)frames;
        // Zero bytes scores 0 and anything above it scores over 1, so a single allocated byte
        // misses the goal; 300 bytes a frame scores 1.5. A bare loop that allocates nothing cannot
        // be divided by, so the ratio is then 1 or infinity.
        report.Add(new BenchLine(
            "allocated per steady frame, level 10",
            F($"{perFrame:0.0} bytes"),
            F($"bare draw loop {barePer:0.0} bytes"),
            barePer > 0 ? perFrame / barePer : perFrame > 0 ? double.PositiveInfinity : 1.0,
            "0 bytes",
            perFrame <= 0 ? 0 : 1 + (perFrame / 600.0)));
    }

    private double BareAllocation(GameSession session, World world)
    {
        var frames = quick ? 60 : 300;
        _ = BareBaselines.DrawLoop(session.Renderer, MovingCubes(world, session), frames, out var allocated);
        return allocated / (double)frames;
    }

    private void LoadingScreen(GameSession session, GameWindow window)
    {
        var world = session.Renderer.World;
        world.Scenes.LoadNow("EgyptLevel1");
        var pacer = new FramePacer(60);
        _ = Frames(session, window, 30, 1, out _, pacer);
        var longest = 0.0;
        var frames = 0;
        var targets = quick ? new[] { "EgyptLevel2" } : ["EgyptLevel2", "EgyptLevel5", "EgyptLevel10", "EgyptLevel1"];
        foreach (var target in targets)
        {
            Pyramid.Game.Platform.SceneLoader.LoadWithLoadingScreen(target);
            var guard = 0;
            while ((world.ActiveScene.Name != target || world.Scenes.Loading is not null || world.Find(Services.Loading.LoadingScreenSceneLoader.ScreenName) is not null) && guard++ < 1200)
            {
                longest = Math.Max(longest, Frame(session, window, pacer));
                frames++;
            }

            // The first frames of the new scene are part of the change.
            foreach (var t in Frames(session, window, 0, 5, out _, pacer))
            {
                longest = Math.Max(longest, t);
            }
        }

        // The bare loop paced as Raylib paces it, so its frames are whole frames too.
        Raylib.SetTargetFPS(60);
        var bare = BareBaselines.DrawLoop(session.Renderer, [], Math.Max(10, frames)).Max();
        report.Add(new BenchLine("longest frame behind the loading screen", F($"{longest:0.0} ms ({frames} frames, {targets.Length} loads)"), F($"bare draw loop longest {bare:0.0} ms"), longest / bare, "<= 50 ms", longest / 50.0));
        Raylib.SetTargetFPS(0);
    }

    // A sample a second, fitted through the mean of each minute: the C heap is trimmed once a minute, and
    // a round of the twelve scenes (each holding its own amount) comes five times in a minute, so each mean
    // holds every part of both patterns once and only a change from minute to minute is left.
    private void Memory(GameSession session, GameWindow window, string name, Action<World, int> eachSecond, string first)
    {
        var seconds = quick ? 10 : 300;
        var period = quick ? 1 : 60;
        var world = session.Renderer.World;
        world.Scenes.LoadNow(first);
        var pacer = new FramePacer(60);
        // The first minute settles (caches fill, the heap finds its size); the rate is of the four after it.
        // Resident memory wanders a megabyte either way from second to second: over a minute or two, that
        // wander alone could read as the most growth the goal allows.
        // Nothing in this loop allocates but the game itself: the runtime only collects when its budget
        // fills, so anything allocated here would show as growth until then.
        var mark = quick ? seconds / 2 : 60;
        long atMark = 0;
        long allocatedAtMark = 0;
        var samples = new List<(double Minute, double Megabytes)>(seconds + 1);
        var clock = Stopwatch.StartNew();
        var second = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            _ = Frame(session, window, pacer);
            if ((int)clock.Elapsed.TotalSeconds > second)
            {
                second = (int)clock.Elapsed.TotalSeconds;
                eachSecond(world, second);
                if (second >= mark)
                {
                    var resident = ProcessMemory.ResidentKb();
                    if (atMark == 0)
                    {
                        atMark = resident;
                        allocatedAtMark = GC.GetTotalAllocatedBytes();
                    }

                    samples.Add((second / 60.0, resident / 1024.0));
                }
            }
        }

        var end = ProcessMemory.ResidentKb();
        var allocated = (GC.GetTotalAllocatedBytes() - allocatedAtMark) / 1024.0;
        // Fitted through every minute's mean, so one step of the heap near either end does not make the rate.
        var fitted = BenchReport.RoundMeans(samples, period);
        var perMinute = fitted.Count >= 2 ? BenchReport.Slope(fitted) : 0;
        var hourPercent = atMark > 0 ? perMinute * 59 * 1024 / atMark * 100 : 0;
        report.Add(new BenchLine(
            name,
            F($"{atMark / 1024.0:0} MB at {mark} s, {end / 1024.0:0} MB at {seconds} s: {perMinute:+0.0;-0.0} MB a minute fitted over {samples.Count} samples{(period > 1 ? F($" as {fitted.Count} minutes") : "")}, {hourPercent:+0.0;-0.0} % over an hour at that rate; {allocated:0} KB allocated meanwhile"),
            "flat",
            double.NaN,
            "< 5 % an hour",
            Math.Max(0, hourPercent) / 5.0));
    }

    // Frames as the window's loop makes them (see Frame), the warm ones left out of the times.
    private static List<double> Frames(GameSession session, GameWindow window, int warm, int count, out long allocated, FramePacer? pacer = null)
    {
        var times = new List<double>(count);
        allocated = 0;
        for (var i = 0; i < warm + count; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var last = Frame(session, window, pacer);
            if (i >= warm)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                times.Add(last);
            }
        }

        return times;
    }

    // A frame as the window's loop makes it: a step, the drawing, the scaler told the frame's work;
    // with a pacer, the wait to the next frame's slot (left out of the time, as the window leaves it out).
    // Allocates nothing, so what the memory figures see is the game's own.
    private static double Frame(GameSession session, GameWindow window, FramePacer? pacer)
    {
        var start = Stopwatch.GetTimestamp();
        pacer?.Begin();
        session.Renderer.World.Step();
        Raylib.BeginDrawing();
        session.DrawFrame(window.Width, window.Height);
        Raylib.EndDrawing();
        var last = pacer?.End() ?? Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        session.Scaler.Frame(last);
        return last;
    }

    /// <summary>
    /// Gathers a matrix for each enabled renderer under the active scene's roots that the batcher
    /// has not merged.
    /// </summary>
    private static List<Matrix4x4> MovingCubes(World world, GameSession session)
    {
        var cubes = new List<Matrix4x4>();
        foreach (var root in world.ActiveScene.Roots)
        {
            Walk(root, cubes, session);
        }

        return cubes;
    }

    private static void Walk(GameObject go, List<Matrix4x4> into, GameSession session)
    {
        // An inactive object hides its whole subtree, so its children are not visited.
        if (!go.ActiveSelf)
        {
            return;
        }

        foreach (var c in go.Components)
        {
            if (c is Renderer { Enabled: true } r && !session.Renderer.Batcher.IsMerged(r))
            {
                // Numerics applies these left to right: size, offset, the object's place in the
                // world, then a flip of z. A centre with offset (0, 0.5, 0) on an unrotated,
                // unscaled object at (3, 0, 4) ends at (3, 0.5, -4). The transpose moves the
                // translation into the last column, where Raylib expects it.
                var m = Matrix4x4.CreateScale(r.size) * Matrix4x4.CreateTranslation(r.offset) * r.Transform.WorldMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
                into.Add(Matrix4x4.Transpose(m));
            }
        }

        foreach (var child in go.Transform.Children)
        {
            Walk(child.GameObject, into, session);
        }
    }

    /// <summary>
    /// Formats with a decimal point whatever the system's culture, to match the lines BenchReport
    /// prints.
    /// </summary>
    private static string F(FormattableString text) => FormattableString.Invariant(text);
}
