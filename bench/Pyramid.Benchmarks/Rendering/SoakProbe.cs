/*
 * Steps and draws one scene in a real window until the wall clock passes the requested time,
 * printing memory figures along the way. The runtime, window and session are built in that order,
 * since each needs the one before, and the `using` declarations dispose them in reverse.
 */
using System.Diagnostics;
using Pyramid.Desktop.Bench;
using Pyramid.Desktop.Cli;
using Pyramid.Desktop.Window;
using Pyramid.Kit;
using Raylib_cs;

namespace Pyramid.Benchmarks.Rendering;

/// <summary>`--soak SCENE SECONDS [WxH]`: plays a scene in a window at 60 fps and prints what the process holds every ten seconds.</summary>
public static class SoakProbe
{
    public static int Run(string[] args)
    {
        // SCENE and SECONDS are both required; only the window size has a default.
        var scene = args[0];
        var seconds = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        var size = (args.Length > 2 ? args[2] : "1280x720").Split('x');
        var data = Path.Combine(Path.GetTempPath(), "pyramid-soak-" + Environment.ProcessId);
        using var runtime = new GameRuntime(data, echoLog: false);
        using var window = new GameWindow(runtime.Preferences, KitSettings.For(runtime.World));
        window.Open(new WindowOptions(int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture), false, "soak", VSync: false));
        Raylib.SetTargetFPS(60);
        using var session = new GameSession(runtime, window, withSound: false);
        runtime.World.Scenes.LoadNow(scene);
        var clock = Stopwatch.StartNew();
        var next = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            runtime.World.Step();
            Raylib.BeginDrawing();
            session.DrawFrame(window.Width, window.Height);
            Raylib.EndDrawing();
            // As next starts at 0, the first line comes after the first frame. At most one line is
            // printed per frame, and t shows the scheduled mark, not the clock's exact time.
            if (clock.Elapsed.TotalSeconds >= next)
            {
                // GetTotalMemory(false) reads the heap without forcing a collection first, and
                // objects counts the scene's roots, not their children.
                System.Console.WriteLine($"t {next,4} s  rss {ProcessMemory.ResidentKb() / 1024.0,6:0.0} MB  gc heap {GC.GetTotalMemory(false) / 1048576.0,6:0.0} MB  committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0,6:0.0} MB  scene {runtime.World.ActiveScene.Name}  objects {runtime.World.ActiveScene.Roots.Count}");
                next += 10;
            }
        }

        return 0;
    }
}
