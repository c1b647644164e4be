using Pyramid.Engine.Core;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.Scenes;
using Pyramid.Game.Platform;
using Pyramid.Services.Persistence;

namespace Pyramid.Desktop.Cli;

/// <summary>
/// The composition root shared by every verb: the data folder, the durable stores, the world with
/// the shipped scenes, and the game's platform facades.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private readonly SqliteProgressStore progress;
    private readonly SqlitePreferences preferences;

    public GameRuntime(string? dataDirectory, bool echoLog, int? randomSeed = null)
    {
        RegisterComponentKinds();
        DataFolder = Pyramid.Engine.Persistence.DataFolder.Resolve(dataDirectory);
        Log = new Log();
        if (echoLog)
        {
            Log.AddSink(static (level, text) => System.Console.Error.WriteLine(level == LogLevel.Info ? text : $"{level}: {text}"));
        }

        progress = new SqliteProgressStore(DataFolder, Log);
        preferences = new SqlitePreferences(DataFolder, Log);
        World = new World(Log, randomSeed);
        World.Scenes.Library = new SceneLibrary(ScenesFolder);
        World.AddService<IProgressStore>(progress);
        World.AddService<IPreferences>(preferences);
        ProgressStore.Use(progress);
        PlatformSetup.Install(this);
        SaveTrouble = new SaveTrouble(DataFolder, Log, progress, preferences);
    }

    /// <summary>Whether saves reach the disk, for the player's notice and the console.</summary>
    public SaveTrouble SaveTrouble { get; }

    /// <summary>Refuses a scene name the shipped scenes do not hold, naming the ones they do; before any file is opened.</summary>
    public static void RequireScene(string scene)
    {
        var library = new SceneLibrary(ScenesFolder);
        if (!library.Contains(scene))
        {
            throw new UsageException($"unknown scene '{scene}' (scenes: {string.Join(", ", library.SceneNames)})");
        }
    }

    public static string ScenesFolder => Path.Combine(AppContext.BaseDirectory, "scenes");

    public string DataFolder { get; }

    public Log Log { get; }

    public World World { get; }

    public IProgressStore Progress => progress;

    public IPreferences Preferences => preferences;

    public static void RegisterComponentKinds()
    {
        ComponentRegistry.Register(typeof(Pyramid.Kit.Control.GameController).Assembly);
        ComponentRegistry.Register(typeof(Pyramid.Game.Platform.ProgressStore).Assembly);
    }

    public void Dispose()
    {
        progress.Dispose();
        preferences.Dispose();
    }
}
