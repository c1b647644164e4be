using Pyramid.Desktop.Diagnostics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Localization;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.Scenes;
using Pyramid.Game.Platform;
using Pyramid.Services.Localization;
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

    private readonly LogFile? logFile;

    /// <param name="echoLog">Every log line to standard error (the verbs' --verbose).</param>
    /// <param name="logToFile">The log goes to the player's state folder, and the terminal shows its warnings and errors
    /// (all of it with <paramref name="echoLog"/>).</param>
    /// <param name="worldMade">Called with the world and its scenes as soon as they exist, while the stores are still
    /// opening (a start builds its first scene from there while the rest is made).</param>
    public GameRuntime(string? dataDirectory, bool echoLog, int? randomSeed = null, bool logToFile = false, Action<World>? worldMade = null)
    {
        DataFolder = Pyramid.Engine.Persistence.DataFolder.Resolve(dataDirectory);
        ConfigFolder = ResolveConfigFolder(dataDirectory, DataFolder);
        CacheFolder = ResolveCache(dataDirectory, DataFolder);
        TextureCacheFolder = Path.Combine(CacheFolder, "textures");
        Log = new Log();
        if (echoLog)
        {
            Log.AddSink(static (level, text) => System.Console.Error.WriteLine(level == LogLevel.Info ? text : $"{level}: {text}"));
        }
        else if (logToFile)
        {
            Log.AddSink(static (level, text) =>
            {
                if (level != LogLevel.Info)
                {
                    System.Console.Error.WriteLine($"{level}: {text}");
                }
            });
        }

        if (logToFile)
        {
            logFile = LogFile.Open(LogFile.Folder(), out var problem);
            if (logFile is not null)
            {
                Log.AddSink(logFile.Write);
            }
            else
            {
                Log.Warning($"No log file in {LogFile.Folder()}: {problem}");
            }
        }

        // The first SQLite connection of a process takes longer than all the rest of this (the library
        // readies itself), so the stores open on a worker while the world is made, one after the other so
        // the log keeps one order.
        var progressOpening = Task.Run(() => new SqliteProgressStore(DataFolder, Log));
        var preferencesOpening = progressOpening.ContinueWith(_ => new SqlitePreferences(DataFolder, Log), TaskScheduler.Default);
        try
        {
            RegisterComponentKinds();
            ComponentSerialization.Start();
            GameVersion.Use(ProgramVersion.Text);
            World = new World(Log, randomSeed);
            World.Scenes.Library = new SceneLibrary(ScenesFolder);
            worldMade?.Invoke(World);
            progress = progressOpening.GetAwaiter().GetResult();
            preferences = preferencesOpening.GetAwaiter().GetResult();
            World.AddService<IProgressStore>(progress);
            World.AddService<IPreferences>(preferences);
            Localization = new LocalizationService(LocaleFolder, Log, preferences);
            Localization.Start(StartLanguage);
            World.AddService<ILocalization>(Localization);
        }
        catch
        {
            CloseWhenOpened(progressOpening, preferencesOpening);
            logFile?.Dispose();
            throw;
        }

        PlatformSetup.Install(this);
        SaveTrouble = new SaveTrouble(DataFolder, Log, progress, preferences);
    }

    // After a failure part way through: waits for the stores still opening and closes those that opened.
    private static void CloseWhenOpened(Task<SqliteProgressStore> progress, Task<SqlitePreferences> preferences)
    {
        try
        {
            Task.WaitAll(progress, preferences);
        }
        catch (AggregateException)
        {
            // The failure that matters is the one being thrown.
        }

        if (progress.IsCompletedSuccessfully)
        {
            progress.Result.Dispose();
        }

        if (preferences.IsCompletedSuccessfully)
        {
            preferences.Result.Dispose();
        }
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

    /// <summary>The translation tables, one gettext file per language.</summary>
    public static string LocaleFolder => Path.Combine(AppContext.BaseDirectory, "locale");

    /// <summary>The language every verb starts in when --language names one; null for the kept or the system's.</summary>
    public static string? StartLanguage { get; set; }

    public LocalizationService Localization { get; }

    public string DataFolder { get; }

    /// <summary>Where the player's own settings files are read: $XDG_CONFIG_HOME/pyramid, else ~/.config/pyramid; the data folder under --data-dir.</summary>
    public string ConfigFolder { get; }
    /// <summary>Files the game can make again (the level pictures, the painted textures): $XDG_CACHE_HOME/pyramid, else ~/.cache/pyramid; inside the data folder when one is given.</summary>
    public string CacheFolder { get; }
    /// <summary>Where painted textures are kept between starts: textures in the cache folder.</summary>
    public string TextureCacheFolder { get; }

    public Log Log { get; }

    public World World { get; }

    public IProgressStore Progress => progress;

    public IPreferences Preferences => preferences;

    private static string ResolveConfigFolder(string? dataDirectory, string dataFolder)
    {
        // A run with its own data folder (tests, tries) reads no player's settings either.
        if (!string.IsNullOrEmpty(dataDirectory))
        {
            return dataFolder;
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "pyramid")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "pyramid");
    }

    private static string ResolveCache(string? dataDirectory, string dataFolder)
    {
        if (!string.IsNullOrEmpty(dataDirectory))
        {
            return Path.Combine(dataFolder, "cache");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "pyramid");
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "pyramid");
    }

    private static readonly object RegisterGate = new();

    /// <summary>Makes the kit's and the game's component kinds known to scene files; a caller on another thread meanwhile waits until they all are.</summary>
    public static void RegisterComponentKinds()
    {
        lock (RegisterGate)
        {
            ComponentRegistry.Register(typeof(Pyramid.Kit.Control.GameController).Assembly);
            ComponentRegistry.Register(typeof(Pyramid.Game.Platform.ProgressStore).Assembly);
        }
    }

    /// <summary>Where the log is written, or null when it goes nowhere on disk.</summary>
    public string? LogPath => logFile?.Path;

    public void Dispose()
    {
        progress.Dispose();
        preferences.Dispose();
        logFile?.Dispose();
    }
}
