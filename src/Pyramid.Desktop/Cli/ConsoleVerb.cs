/*
 * Checks its options, builds a runtime and a headless host around its world, then feeds the host a
 * script or standard input. The exit code is 0 when the script runs through successfully, and 1
 * when it does not or the scene fails to load.
 */
using Pyramid.Engine.Hosting;
using Pyramid.Engine.Scenes;

namespace Pyramid.Desktop.Cli;

/// <summary>`pyramid console [--script FILE] [--scene NAME] [--data-dir DIR] [--seed N] [--verbose]`: the console on the headless host.</summary>
public static class ConsoleVerb
{
    public static int Run(Options options)
    {
        options.Allow("script", "data-dir", "seed", "scene", "verbose");
        var script = options.GetExistingFile("script");
        var seed = options.GetInt("seed");
        var scene = options.Get("scene");
        // An unknown scene name is refused here, before the runtime opens any store.
        if (scene is not null)
        {
            GameRuntime.RequireScene(scene);
        }

        using var runtime = new GameRuntime(options.GetFolder("data-dir"), echoLog: options.Has("verbose"), randomSeed: seed);
        var host = new HeadlessHost(runtime.World);
        // The commands go in before the script runs, so its first line can already use them.
        ConsoleCommands.AddTo(host.Console, runtime);
        if (scene is not null)
        {
            try
            {
                runtime.World.Scenes.LoadNow(scene);
            }
            catch (SceneLoadException ex)
            {
                System.Console.Error.WriteLine($"error: scene '{scene}' does not load: {ex.Errors[0]}");
                return 1;
            }
        }

        using var input = script is not null ? new StreamReader(script) : System.Console.In;
        return host.RunScript(input, System.Console.Out, System.Console.Error) ? 0 : 1;
    }
}
