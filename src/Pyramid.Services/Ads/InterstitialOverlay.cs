/*
 * Builds a full-window advertisement from UI widgets and manages it until it is closed. Open
 * creates the objects and passes them to the private constructor, which subscribes to the button
 * and to the world's frame event. OnFrameStepped enables the button when its time comes, and Close
 * undoes the subscriptions, destroys the objects and tells the caller through onClosed.
 */
using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.UI;

namespace Pyramid.Services.Ads;

/// <summary>The interstitial on screen: a full-window canvas above everything, and its close button.</summary>
internal sealed class InterstitialOverlay
{
    public const string RootName = "Interstitial";

    private readonly World world;
    private readonly Action onClosed;
    private readonly Button close;
    private readonly Text closeLabel;
    /// <summary>
    /// A moment on world.Clock.TimeExact, not a duration: opened at 12 with a delay of 5, it holds
    /// 17.
    /// </summary>
    private readonly double closableAt;

    private InterstitialOverlay(World world, GameObject root, Button close, Text closeLabel, double closableAt, Action onClosed)
    {
        this.world = world;
        Root = root;
        this.close = close;
        this.closeLabel = closeLabel;
        this.closableAt = closableAt;
        this.onClosed = onClosed;
        // Both subscriptions are undone in Close; without that the world's event would keep
        // calling a closed overlay.
        close.Clicked += Close;
        world.FrameStepped += OnFrameStepped;
    }

    public GameObject Root { get; }

    public bool IsOpen { get; private set; } = true;

    public static InterstitialOverlay Open(World world, float closableAfterSeconds, Action onClosed)
    {
        var root = world.CreateObject(RootName);
        root.AddComponent<Canvas>().sortOrder = 2000;

        var backdrop = Widget(world, root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        backdrop.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.85f);

        // Both anchors are at the centre, so the offsets alone set the size: 720 by 440.
        var card = Widget(world, root, "Advert", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-360f, -220f), new Vector2(360f, 220f));
        var cardImage = card.AddComponent<Image>();
        cardImage.color = new Color(0.16f, 0.12f, 0.3f, 1f);
        cardImage.cornerRadius = 12f;

        var title = Widget(world, card, "Title", Vector2.Zero, new Vector2(1f, 0f), new Vector2(24f, 24f), new Vector2(-24f, 84f));
        var titleText = title.AddComponent<Text>();
        titleText.text = "Advertisement";
        titleText.fontSize = 34f;
        titleText.bold = true;

        var body = Widget(world, card, "Body", Vector2.Zero, Vector2.One, new Vector2(24f, 100f), new Vector2(-24f, -100f));
        var bodyText = body.AddComponent<Text>();
        bodyText.text = "More puzzles wait beyond the sands. This is a test advertisement.";
        bodyText.fontSize = 24f;

        var button = Widget(world, card, "CloseButton", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-90f, -76f), new Vector2(90f, -24f));
        button.AddComponent<Image>().cornerRadius = 8f;
        var close = button.AddComponent<Button>();
        // Also serves as the "not yet closable" flag that OnFrameStepped tests.
        close.interactable = false;
        var label = Widget(world, button, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var labelText = label.AddComponent<Text>();
        labelText.text = "Wait…";
        labelText.fontSize = 24f;

        // Kept across loads: a level exit shows the advertisement and loads the next level in the same frame.
        world.DontDestroyOnLoad(root);
        return new InterstitialOverlay(world, root, close, labelText, world.Clock.TimeExact + closableAfterSeconds, onClosed);
    }

    /// <summary>Closes the interstitial (the close button does this once it can be pressed).</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        // Cleared first so that a second call, even one made from onClosed, returns at once and
        // the callback runs only once. The callback comes last, when this overlay has already let
        // go of its events.
        IsOpen = false;
        close.interactable = false;
        close.Clicked -= Close;
        world.FrameStepped -= OnFrameStepped;
        world.Destroy(Root);
        onClosed();
    }

    private void OnFrameStepped(World stepped)
    {
        // The first test makes this happen once; later frames skip it.
        if (!close.interactable && world.Clock.TimeExact >= closableAt)
        {
            close.interactable = true;
            closeLabel.text = "Close";
        }
    }

    private static GameObject Widget(World world, GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        UIWidget.Create(world, parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
}
