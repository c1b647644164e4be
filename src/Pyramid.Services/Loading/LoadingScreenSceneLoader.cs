using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;
using Pyramid.Engine.Scenes;
using Pyramid.Engine.UI;

namespace Pyramid.Services.Loading;

/// <summary>
/// Loads a scene in the background behind a loading screen. The screen is made of the engine's UI
/// objects, kept across the load; its bar follows the load's progress every frame. The old scene keeps
/// running until the new one is ready, and the screen goes once the new scene has replaced it. A caption set
/// just before (a level cleared, the next one named) heads the next screen. The first level's screen shows the
/// controls and stays up long enough to read them, unless the player presses on.
/// </summary>
public sealed class LoadingScreenSceneLoader : ISceneLoader
{
    [Localized]
    private const string LoadingLabel = "Loading…";

    public const string ScreenName = "LoadingScreen";

    /// <summary>The scene whose loading screen teaches the controls, and the prefab it shows them with.</summary>
    public const string ControlsScene = "EgyptLevel1";
    public const string ControlsPrefab = "ControlsSheet";

    /// <summary>Game time the first level's screen stays up, so the controls can be read.</summary>
    public const float ControlsSeconds = 8f;

    private readonly World world;
    private SceneLoadOperation? operation;
    private GameObject? screen;
    private Image? fill;
    private Text? hint;
    private string? captionTitle;
    private string? captionDetail;
    private bool holding;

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

        operation = op;
        var controls = ShowScreen(sceneName == ControlsScene);
        holding = controls;
        // Unscaled: a level load behind an advert goes on while the advert pauses the game.
        op.ActivateNotBefore = world.Clock.UnscaledTimeExact + (controls ? ControlsSeconds : MinimumSeconds);
        captionTitle = null;
        captionDetail = null;
    }

    public void SetCaption(string title, string detail)
    {
        captionTitle = title;
        captionDetail = detail;
    }

    private void OnFrameStepped(World stepped)
    {
        if (screen is null || operation is null)
        {
            return;
        }

        if (holding && !operation.IsDone && PressedOn(world))
        {
            // The player has read enough: on as soon as the level is ready.
            holding = false;
            operation.ActivateNotBefore = world.Clock.UnscaledTimeExact;
            if (hint is not null)
            {
                hint.text = "";
            }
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
            hint = null;
            operation = null;
            holding = false;
        }
    }

    private static bool PressedOn(World world) =>
        world.Input.WasPressed(Engine.Input.InputAction.Submit) || world.Input.WasPressed(Engine.Input.InputAction.Use)
        || world.Input.WasPressed(Engine.Input.InputAction.Jump);

    /// <summary>Builds the screen; true when it shows the controls.</summary>
    private bool ShowScreen(bool controls)
    {
        if (screen is { IsDestroyed: false })
        {
            world.Destroy(screen);
        }

        var root = world.CreateObject(ScreenName);
        root.AddComponent<Canvas>().sortOrder = 1000;

        var backdrop = Widget(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().color = new Color(0.05f, 0.035f, 0.025f, 1f);

        // With the controls to show, the bar moves up to make room for them below.
        var middle = controls ? -170f : 0f;
        if (captionTitle is not null)
        {
            var title = Widget(root, "CaptionTitle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, middle - 200f), new Vector2(400f, middle - 140f));
            var titleText = title.AddComponent<Text>();
            titleText.text = captionTitle;

            // The exit put the caption together in the player's language already.
            titleText.localize = false;
            titleText.fontSize = 48f;
            titleText.bold = true;
            titleText.color = new Color(1f, 0.82f, 0.45f, 1f);
            var detail = Widget(root, "CaptionDetail", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-400f, middle - 135f), new Vector2(400f, middle - 95f));
            var detailText = detail.AddComponent<Text>();
            detailText.text = captionDetail ?? "";
            detailText.localize = false;
            detailText.fontSize = 26f;
            detailText.color = new Color(0.93f, 0.85f, 0.7f, 1f);
        }

        var label = Widget(root, "LoadingText", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300f, middle - 90f), new Vector2(300f, middle - 40f));
        var text = label.AddComponent<Text>();
        text.text = LoadingLabel;
        text.fontSize = 36f;
        text.color = new Color(0.93f, 0.8f, 0.5f, 1f);

        var bar = Widget(root, "ProgressBar", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-300f, middle - 12f), new Vector2(300f, middle + 12f));
        var frame = bar.AddComponent<Image>();
        frame.color = new Color(0.2f, 0.15f, 0.1f, 1f);
        frame.cornerRadius = 6f;

        var fillObject = Widget(bar, "Fill", Vector2.Zero, Vector2.One, new Vector2(3f, 3f), new Vector2(-3f, -3f));
        fill = fillObject.AddComponent<Image>();
        fill.color = new Color(0.85f, 0.65f, 0.25f, 1f);
        fill.cornerRadius = 4f;
        fill.fillAmount = 0f;

        hint = null;
        if (controls)
        {
            var holder = Widget(root, "Controls", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-350f, middle + 40f), new Vector2(350f, middle + 410f));
            try
            {
                world.Scenes.Instantiate(ControlsPrefab, "Sheet", holder);
            }
            catch (Exception ex) when (ex is SceneLoadException or InvalidOperationException)
            {
                world.Log.Warning($"Loading screen: no controls to show ({ex.Message}).");
                controls = false;
            }
        }

        if (controls)
        {
            var go = Widget(root, "PressOn", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-350f, middle + 415f), new Vector2(350f, middle + 450f));
            hint = go.AddComponent<Text>();
            hint.text = "Press Enter, E or Space to begin";
            hint.fontSize = 20f;
            hint.color = new Color(0.8f, 0.72f, 0.58f, 1f);
        }

        world.DontDestroyOnLoad(root);
        screen = root;
        return controls;
    }

    private GameObject Widget(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        UIWidget.Create(world, parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
}
