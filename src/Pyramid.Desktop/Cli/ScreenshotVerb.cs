using Pyramid.Desktop.Window;
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Engine.Scenes;
using Pyramid.Kit;
using Raylib_cs;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// `pyramid screenshot --scene NAME --out FILE.png [--seconds S] [--size WxH] [--render-scale PERCENT] [--console SCRIPT] [--data-dir DIR]`:
/// loads the scene in a window, runs the console script, lets S seconds of game time pass, and writes the
/// frame drawn into a render texture of the given size.
/// </summary>
public static class ScreenshotVerb
{
    /// <summary>Ten minutes of game time: enough for any scene, and the capture never runs away.</summary>
    public const float MaxSeconds = 600f;

    public static int Run(Options options)
    {
        options.Allow("scene", "out", "seconds", "size", "render-scale", "console", "data-dir", "verbose");
        var scene = options.Require("scene");
        var output = options.Require("out");
        var folder = Path.GetDirectoryName(Path.GetFullPath(output))!;
        if (!output.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Directory.Exists(output))
        {
            throw new UsageException($"--out takes a .png file, not '{output}'");
        }

        if (!Directory.Exists(folder))
        {
            throw new UsageException($"--out: there is no folder '{folder}'");
        }

        var seconds = options.GetFloat("seconds", 2f, MaxSeconds);
        var (width, height) = options.GetSize("size") ?? (1280, 720);
        var scale = options.Get("render-scale");
        var percent = 100;
        if (scale is not null && (!int.TryParse(scale, System.Globalization.CultureInfo.InvariantCulture, out percent) || percent is < 25 or > 100))
        {
            throw new UsageException($"--render-scale takes a percentage from 25 to 100, not '{scale}'");
        }

        var script = options.GetExistingFile("console");
        GameRuntime.RequireScene(scene);
        var data = options.GetFolder("data-dir");
        var verbose = options.Has("verbose");
        using var start = StartWithoutCollections.Begin();
        using var opening = RuntimeOpening.Start(worldMade => new GameRuntime(data, echoLog: verbose, worldMade: worldMade), scene);
        using var window = new GameWindow(opening.WindowOwner);
        window.Open(new WindowOptions(width, height, false, "Pyramid screenshot"));
        var runtime = opening.Runtime;
        using var session = new GameSession(runtime, window, withSound: false, opening.TakeText());
        // A picture of one frame has no frame times to go by: full scale unless asked.
        session.Scaler.Setting = percent;
        return Capture(runtime, session, scene, output, seconds, width, height, script, System.Console.Out, System.Console.Error);
    }

    public static int Capture(GameRuntime runtime, GameSession session, string scene, string output, float seconds, int width, int height, string? script, TextWriter stdout, TextWriter stderr)
    {
        var world = runtime.World;
        world.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        try
        {
            world.Scenes.LoadNow(scene);
        }
        catch (SceneLoadException ex)
        {
            stderr.WriteLine($"error: {ex.Message}");
            return 1;
        }

        if (script is not null)
        {
            var console = new ConsoleOutput(stdout.WriteLine);
            var number = 0;
            foreach (var line in File.ReadLines(script))
            {
                number++;
                try
                {
                    session.Console.Execute(line, console);
                }
                catch (Exception ex) when (ex is ConsoleException or SceneLoadException)
                {
                    stderr.WriteLine($"error: {script}: line {number}: {ex.Message}");
                    return 1;
                }
            }
        }

        var frames = (int)Math.Ceiling((seconds / World.FixedStep) - 1e-4);
        for (var i = 0; i < frames; i++)
        {
            world.Step();
            if (i % 30 == 0)
            {
                // Keep the window answering its display while the game time runs.
                Raylib.PollInputEvents();
            }
        }

        // The focus settles as the window's first frame of input would settle it.
        Engine.UI.UINavigator.For(world).Refresh(new System.Numerics.Vector2(width, height));
        session.SaveScreenshot(output, width, height);
        stdout.WriteLine($"screenshot: {output}");
        stdout.WriteLine($"scene: {world.ActiveScene.Name}");
        stdout.WriteLine($"time: {GameConsole.Format(world.Clock.Time)}");
        var stats = session.Renderer.Stats;
        stdout.WriteLine($"drawn: {stats.DrawCalls} draws, {stats.Triangles} triangles, {stats.Lights} lights, {stats.Particles} particles, {stats.Culled} culled");
        return 0;
    }
}
