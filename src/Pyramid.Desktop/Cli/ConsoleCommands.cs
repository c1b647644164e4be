using Pyramid.Engine.Console;
using Pyramid.Kit;

namespace Pyramid.Desktop.Cli;

/// <summary>Console commands that need more than the engine: the kit's player commands and the screen's texts.</summary>
public static class ConsoleCommands
{
    public static void AddTo(GameConsole console, GameRuntime runtime)
    {
        KitConsoleCommands.AddTo(console, runtime.World);
        TextsCommand.AddTo(console, runtime.World);
    }
}
