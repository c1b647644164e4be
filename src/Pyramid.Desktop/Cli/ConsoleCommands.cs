using Pyramid.Engine.Console;
using Pyramid.Game.Platform;
using Pyramid.Kit;
using Pyramid.Services.Ads;

namespace Pyramid.Desktop.Cli;

/// <summary>Console commands that need more than the engine: the kit's player commands, the game's snapshots, the ads, the screen's texts.</summary>
public static class ConsoleCommands
{
    public static void AddTo(GameConsole console, GameRuntime runtime)
    {
        KitConsoleCommands.AddTo(console, runtime.World);
        SnapshotConsoleCommands.AddTo(console, runtime.World);
        if (runtime.World.GetService<SimulatedAdService>() is { } ads)
        {
            AdsConsoleCommands.AddTo(console, ads);
        }
        TextsCommand.AddTo(console, runtime.World);
    }
}
