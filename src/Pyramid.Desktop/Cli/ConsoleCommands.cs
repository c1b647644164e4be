using Pyramid.Engine.Console;

namespace Pyramid.Desktop.Cli;

/// <summary>Console commands that need more than the engine (the kit's player commands join here).</summary>
public static class ConsoleCommands
{
    public static void AddTo(GameConsole console, GameRuntime runtime)
    {
        _ = console;
        _ = runtime;
    }
}
