/*
 * Gathers several groups of commands onto one console, all bound to the world and stores of the
 * runtime passed in, which must therefore outlive the console's use.
 */
using Pyramid.Engine.Console;
using Pyramid.Engine.Persistence;
using Pyramid.Game.Platform;
using Pyramid.Kit;
using Pyramid.Services.Ads;

namespace Pyramid.Desktop.Cli;

/// <summary>Console commands that need more than the engine: the kit's player commands, the game's snapshots, the ads, the screen's texts, the stores' state.</summary>
public static class ConsoleCommands
{
    public static void AddTo(GameConsole console, GameRuntime runtime)
    {
        KitConsoleCommands.AddTo(console, runtime.World);
        SnapshotConsoleCommands.AddTo(console, runtime.World);
        // The ad commands are added just when the world already holds the simulated service, so it
        // has to be registered before this call.
        if (runtime.World.GetService<SimulatedAdService>() is { } ads)
        {
            AdsConsoleCommands.AddTo(console, ads);
        }
        TextsCommand.AddTo(console, runtime.World);
        console.Add("saves", "saves", "whether saves reach the disk: each store's file, failed saves and why", (_, o) =>
        {
            // Polls first, so that the notice read on the next line reflects the stores' state at
            // the time of the command.
            runtime.SaveTrouble.Poll();
            o.Pair("saves", runtime.SaveTrouble.Notice is null ? "ok" : "failing");
            foreach (var (name, store) in new[] { ("progress", (ISaveStatus)runtime.Progress), ("preferences", (ISaveStatus)runtime.Preferences) })
            {
                o.Pair(name, $"{store.DatabasePath} failed={store.FailedWrites}");
                if (store.SaveProblem is { } problem)
                {
                    o.Pair("problem", problem);
                }
            }
        });
    }
}
