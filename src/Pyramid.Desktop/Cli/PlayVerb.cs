/*
 * Checks the command line before anything opens, then has a worker make the runtime while the
 * window opens on this thread. Reading the opening's Runtime joins the two, after which the
 * session takes the text layer and runs the loaded scene. Disposal goes in reverse, session,
 * window, opening, so the runtime's stores close after both their users.
 */
using Pyramid.Desktop.Window;
using Pyramid.Engine.Scenes;
using Pyramid.Kit;
using Pyramid.Services.Platform;

namespace Pyramid.Desktop.Cli;

/// <summary>`pyramid [play] [--scene NAME] [--windowed WxH | --fullscreen] [--data-dir DIR]`: the game in its window.</summary>
public static class PlayVerb
{
    public static int Run(Options options)
    {
        options.Allow("scene", "windowed", "fullscreen", "data-dir", "verbose");
        if (options.Has("windowed") && options.Has("fullscreen"))
        {
            throw new UsageException("--windowed and --fullscreen exclude each other");
        }

        var size = options.GetSize("windowed");
        if (options.Has("windowed") && size is null)
        {
            throw new UsageException("--windowed needs a size, such as 1280x720");
        }

        if (options.Get("scene") is { } named)
        {
            GameRuntime.RequireScene(named);
        }

        var data = options.GetFolder("data-dir");
        var verbose = options.Has("verbose");
        var scene = options.Get("scene") ?? GameSession.FirstScene(new SceneLibrary(GameRuntime.ScenesFolder));
        using var start = StartWithoutCollections.Begin();
        using var opening = RuntimeOpening.Start(worldMade => new GameRuntime(data, echoLog: verbose, logToFile: true, worldMade: worldMade), scene);
        using var window = new GameWindow(opening.WindowOwner);
        // The third value is true for --fullscreen, false for --windowed 1280x720, and null with
        // neither, leaving the mode unforced.
        window.Open(new WindowOptions(size?.Width, size?.Height, options.Has("fullscreen") ? true : size is not null ? false : null));
        var runtime = opening.Runtime;
        // Must follow the runtime's making, since PlatformSetup has installed a LoggingUrlOpener
        // that this replaces.
        runtime.World.AddService<IUrlOpener>(new SystemUrlOpener(runtime.Log));
        using var session = new GameSession(runtime, window, withSound: true, opening.TakeText());
        try
        {
            runtime.World.Scenes.LoadNow(scene);
        }
        catch (SceneLoadException ex)
        {
            System.Console.Error.WriteLine($"error: {ex.Message}");
            return 1;
        }

        // End is handed over as a callback, not called here.
        session.Run(firstFrameShown: start.End);
        return 0;
    }
}
