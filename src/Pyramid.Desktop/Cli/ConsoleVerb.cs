using Pyramid.Engine.Hosting;

namespace Pyramid.Desktop.Cli;

/// <summary>`pyramid console [--script FILE]`: the console on the headless host.</summary>
public static class ConsoleVerb
{
    public static int Run(Options options)
    {
        options.Allow("script", "data-dir", "seed", "scene", "verbose");
        using var runtime = new GameRuntime(options.Get("data-dir"), echoLog: options.Has("verbose"),
            randomSeed: options.Get("seed") is { } seed ? int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture) : null);
        var host = new HeadlessHost(runtime.World);
        ConsoleCommands.AddTo(host.Console, runtime);
        if (options.Get("scene") is { } scene)
        {
            runtime.World.Scenes.LoadNow(scene);
        }

        using var input = options.Get("script") is { } path ? new StreamReader(path) : System.Console.In;
        return host.RunScript(input, System.Console.Out, System.Console.Error) ? 0 : 1;
    }
}
