using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;
using Pyramid.Engine.Platform;
using Pyramid.Engine.Scenes;
using Pyramid.Engine.UI;

namespace Pyramid.Services.Loading;

/// <summary>
/// Loads a scene in the background behind a loading screen. The screen is made of the engine's UI
/// objects, kept across the load; its bar follows the load's progress every frame. The old scene keeps
/// running until the new one is ready, and the screen goes once the new scene has replaced it.
/// </summary>
public sealed class LoadingScreenSceneLoader : ISceneLoader
{
    [Localized]
    private const string LoadingLabel = "Loading…";

    public const string ScreenName = "LoadingScreen";

    private readonly World world;
    private SceneLoadOperation? operation;
    private GameObject? screen;
    private Image? fill;

    /// <param name="minimumSeconds">Seconds (unscaled, so an advert over the game does not hold it) the screen stays up at least, so it never just flickers.</param>
    public LoadingScreenSceneLoader(World world, float minimumSeconds = 0.5f)
    {
        this.world = world;
        MinimumSeconds = minimumSeconds;
        world.FrameStepped += OnFrameStepped;
    }

    public float MinimumSeconds { get; }

    /// <summary>The load in progress, or null.</summary>
    public SceneLoadOperation? Current => IsLoading ? operation : null;

    public bool IsLoading => operation is { IsDone: false } && world.Scenes.Loading == operation;

    /// <summary>The screen's objects while it is up (for the console and tests).</summary>
    public GameObject? Screen => screen is { IsDestroyed: false } ? screen : null;

    public void LoadWithLoadingScreen(string sceneName)
    {
        if (IsLoading)
        {
            // One level change at a time: an exit and a countdown can both fire in one frame.
            world.Log.Warning($"Already loading '{operation!.SceneName}'; '{sceneName}' is not loaded.");
            return;
        }

        var op = world.Scenes.LoadSceneAsync(sceneName);
        if (op.IsDone)
        {
            // Not in the scene list; the engine has logged it and the current scene goes on.
            return;
        }

        // Unscaled: a level load behind an advert goes on while the advert pauses the game.
        op.ActivateNotBefore = world.Clock.UnscaledTimeExact + MinimumSeconds;
        operation = op;
        ShowScreen();
    }

    private void OnFrameStepped(World stepped)
    {
        if (screen is null || operation is null)
        {
            return;
        }

        var done = operation.IsDone;
        var superseded = !done && world.Scenes.Loading != operation;
        if (done && operation.Error is null)
        {
            fill!.fillAmount = 1f;
        }
        else if (!done)
        {
            fill!.fillAmount = MathF.Max(fill.fillAmount, operation.Progress);
        }

        if (done || superseded)
        {
            // Requested after this frame's clean-up, so the frame that shows the new scene still has the full bar.
            world.Destroy(screen);
            screen = null;
            fill = null;
            operation = null;
        }
    }

    private void ShowScreen()
    {
        if (screen is { IsDestroyed: false })
        {
            world.Destroy(screen);
        }

        var root = world.CreateObject(ScreenName);
        root.AddComponent<Canvas>().sortOrder = 1000;

        var backdrop = Widget(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().color = new Color(0.05f, 0.035f, 0.025f, 1f);

        var label = Widget(root, "LoadingText", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300f, -90f), new Vector2(300f, -40f));
        var text = label.AddComponent<Text>();
        text.text = LoadingLabel;
        text.fontSize = 36f;
        text.color = new Color(0.93f, 0.8f, 0.5f, 1f);

        var bar = Widget(root, "ProgressBar", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300f, -12f), new Vector2(300f, 12f));
        var frame = bar.AddComponent<Image>();
        frame.color = new Color(0.2f, 0.15f, 0.1f, 1f);
        frame.cornerRadius = 6f;

        var fillObject = Widget(bar, "Fill", Vector2.Zero, Vector2.One, new Vector2(3f, 3f), new Vector2(-3f, -3f));
        fill = fillObject.AddComponent<Image>();
        fill.color = new Color(0.85f, 0.65f, 0.25f, 1f);
        fill.cornerRadius = 4f;
        fill.fillAmount = 0f;

        world.DontDestroyOnLoad(root);
        screen = root;
    }

    private GameObject Widget(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        UIWidget.Create(world, parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
}
