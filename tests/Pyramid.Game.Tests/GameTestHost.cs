using System.Reflection;
using Pyramid.Engine.Core;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Hosting;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.Platform;
using Pyramid.Engine.Scenes;
using Pyramid.Game.Levels;
using Pyramid.Game.Platform;
using Pyramid.Services.Ads;
using Pyramid.Services.Loading;
using Pyramid.Services.Persistence;

namespace Pyramid.Game.Tests;

/// <summary>
/// A headless game for tests: a fresh progress store in a temporary folder, the shipped scenes, and
/// stand-ins for the ad service and the loading screen that record what the game asked of them, all in
/// the world's services with the world made the game's current one. The level controller's program-wide
/// marks outlive a host, as they outlive a visit of a level: a test that starts a fresh run of the program
/// clears them with <see cref="ResetProgramWideMarks"/>.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    private readonly string dataFolder;

    public GameTestHost(int seed = 1)
    {
        ComponentRegistry.Register(typeof(Pyramid.Game.Levels.LevelLogic).Assembly);
        ComponentRegistry.Register(typeof(Pyramid.Kit.Control.GameController).Assembly);
        dataFolder = Path.Combine(Path.GetTempPath(), "pyramid-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        Log = new Log();
        Store = new SqliteProgressStore(dataFolder, Log);
        World = new World(Log, seed);
        World.Scenes.Library = new SceneLibrary(Path.Combine(AppContext.BaseDirectory, "scenes"));
        World.AddService<IProgressStore>(Store);
        Ads = new RecordingAds();
        Loader = new RecordingSceneLoader(World);
        World.AddService<IAdService>(Ads);
        World.AddService<IAdConsent>(Ads);
        World.AddService<ISceneLoader>(Loader);
        GameWorld.Use(World);
        Host = new HeadlessHost(World);
    }

    public Log Log { get; }

    public SqliteProgressStore Store { get; }

    public World World { get; }

    public HeadlessHost Host { get; }

    public RecordingAds Ads { get; }

    public RecordingSceneLoader Loader { get; }

    /// <summary>Loads a shipped scene directly: creation, then start-up.</summary>
    public void Load(string sceneName) => World.Scenes.LoadNow(sceneName);

    /// <summary>Loads a scene written in the test.</summary>
    public void LoadText(string sceneText, string sceneName = "Fixture") =>
        World.Scenes.LoadDocumentNow(SceneLibrary.ParseText(sceneName + ".scene", sceneText), sceneName);

    public GameObject Get(string path) => World.FindByPath(path) ?? throw new InvalidOperationException($"no object '{path}'");

    public T Get<T>(string path)
        where T : class => Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    public void Call(string path, string component, string operation, string? argument = null)
    {
        var target = Get(path);
        var c = target.Components.FirstOrDefault(x => x.KindName == component) ?? throw new InvalidOperationException($"'{path}' has no {component}");
        var error = World.Call(c, operation, argument);
        if (error is not null)
        {
            throw new InvalidOperationException(error);
        }
    }

    /// <summary>Runs an operation as its delayed call reaches it (private ones too), without stepping a frame.</summary>
    public void RunDelayed(string path, string component, string operation)
    {
        var c = Get(path).Components.FirstOrDefault(x => x.KindName == component) ?? throw new InvalidOperationException($"'{path}' has no {component}");
        if (!OperationTable.For(c.GetType()).TryGet(operation, out var op))
        {
            throw new InvalidOperationException($"'{component}' has no operation '{operation}'");
        }

        World.Run(c, op, null);
    }

    public void Advance(float seconds) => Host.Advance(seconds);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Clears the marks the level controller keeps for the whole run of the program (its static flags and
    /// flag arrays), as a new start of the program has them; found by reflection so a mark added later is
    /// cleared too.
    /// </summary>
    public static void ResetProgramWideMarks()
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var field in typeof(LevelLogic).GetFields(statics))
        {
            if (field.IsLiteral || field.IsInitOnly)
            {
                continue;
            }

            if (field.FieldType == typeof(bool))
            {
                field.SetValue(null, false);
            }
            else if (field.GetValue(null) is bool[] marks)
            {
                Array.Clear(marks);
            }
        }
    }

    public bool Flag(string key) => ((IProgressStore)Store).IsTrue(key);

    public void Dispose()
    {
        Store.Dispose();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public sealed class RecordingAds : IAdService
    {
        public bool Ready { get; set; }

        public int Shown { get; private set; }

        public bool? ConsentAnswer { get; set; }

        public int InitializeCalls { get; private set; }

        public bool IsInitialized => InitializeCalls > 0;

        public List<(BannerPosition Position, BannerType Type)> Banners { get; } = [];

        public int BannerHides { get; private set; }

        public bool DebugEnabled { get; set; }

        public List<string> ScreenLines { get; } = [];

        public IReadOnlyList<AdNetworkEntry> BannerAdvertisers { get; } = [];

        public IReadOnlyList<AdNetworkEntry> InterstitialAdvertisers { get; } = [];

        public IReadOnlyList<AdNetworkEntry> RewardedAdvertisers { get; } = [];

        /// <summary>The recorded consent answer, null before one.</summary>
        public bool? Consent
        {
            get => ConsentAnswer;
            set => ConsentAnswer = value;
        }

        /// <summary>What the game asked of the service, in order.</summary>
        public List<string> Calls { get; } = [];

        public bool HasConsentAnswer() => ConsentAnswer is not null;

        public void SetConsent(bool consent)
        {
            ConsentAnswer = consent;
            Calls.Add(consent ? "SetConsent(true)" : "SetConsent(false)");
        }

        public void Initialize()
        {
            InitializeCalls++;
            Calls.Add("Initialize");
        }

        public void ShowBanner(BannerPosition position, BannerType type)
        {
            Banners.Add((position, type));
            Calls.Add("ShowBanner");
        }

        public void HideBanner() => BannerHides++;

        public bool InterstitialReady() => Ready;

        public void ShowInterstitial(Action<string>? closed = null)
        {
            Shown++;
            closed?.Invoke("Recording");
        }

        public bool RewardedReady() => Ready;

        public void ShowRewarded(Action<bool, string>? complete = null)
        {
            Shown++;
            complete?.Invoke(true, "Recording");
        }

        public void ScreenLog(string text) => ScreenLines.Add(text);
    }

    /// <summary>Records the request and loads the scene at the end of the frame, as the real loader ends up doing.</summary>
    public sealed class RecordingSceneLoader(World world) : ISceneLoader
    {
        public List<string> Requests { get; } = [];

        public void LoadWithLoadingScreen(string sceneName)
        {
            Requests.Add(sceneName);
            world.Scenes.LoadScene(sceneName);
        }
    }
}
