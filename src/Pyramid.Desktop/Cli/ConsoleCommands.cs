using Pyramid.Engine.Console;
using Pyramid.Game.Platform;
using Pyramid.Kit;

namespace Pyramid.Desktop.Cli;

/// <summary>Console commands that need more than the engine: the kit's player commands and the game's snapshots.</summary>
public static class ConsoleCommands
{
    public static void AddTo(GameConsole console, GameRuntime runtime)
    {
        KitConsoleCommands.AddTo(console, runtime.World);
        SnapshotConsoleCommands.AddTo(console, runtime.World);
    }
}
