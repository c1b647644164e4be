using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>
/// The interface as it stands for one frame: every shown widget in drawing order (canvases by sort order,
/// each parent before its children) with its place in screen pixels. The window draws from it and the
/// pointer hits against it, so what is clicked is what was drawn; nothing here needs a window.
/// </summary>
public sealed class UIFrameLayout
{
    private readonly List<Canvas> canvases = [];
    private readonly List<UIPlacedWidget> widgets = [];
    private bool mirrored;

    /// <summary>The screen size of the last layout, in logical pixels.</summary>
    public Vector2 Screen { get; private set; } = new(1280f, 720f);

    public int Count => widgets.Count;

    public UIPlacedWidget this[int index] => widgets[index];

    /// <summary>Buttons a player can press on screen now.</summary>
    public int InteractableCount { get; private set; }

    /// <summary>Scroll bars on show now.</summary>
    public int ScrollBarCount { get; private set; }

    /// <summary>Sizes fitted panels and hint columns to what they show, then places every shown widget for a screen of that size.</summary>
    public void Build(World world, ITextMetrics metrics, Vector2 screenPixels)
    {
        UIStack.ApplyAll(world, metrics, screenPixels);
        Screen = screenPixels;
        widgets.Clear();
        UILayout.CollectCanvases(world, canvases);
        foreach (var canvas in canvases)
        {
            var root = UILayout.CanvasRect(canvas, screenPixels, out var scale);
            if (!(scale > 0f))
            {
                continue;
            }

            mirrored = UILayout.Mirrored(canvas);
            Place(canvas.GameObject, root, scale, isCanvas: true);
        }

        var interactable = 0;
        var bars = 0;
        foreach (var widget in widgets)
        {
            if (widget.Button is { interactable: true })
            {
                interactable++;
            }

            if (widget.ScrollBar is not null)
            {
                bars++;
            }
        }

        InteractableCount = interactable;
        ScrollBarCount = bars;
    }

    /// <summary>True when the button was laid out in the last frame (on show, not folded away).</summary>
    public bool Contains(Button button)
    {
        foreach (var widget in widgets)
        {
            if (widget.Button == button)
            {
                return true;
            }
        }

        return false;
    }

    private void Place(GameObject go, Rect parent, float scale, bool isCanvas)
    {
        if (!go.ActiveSelf || go.IsDestroyed || UIStack.IsFoldedAway(go))
        {
            return;
        }

        var rect = parent;
        var uiRect = go.GetComponent<UIRect>();
        if (uiRect is not null && !isCanvas)
        {
            rect = UILayout.Grown(uiRect.Layout(parent, mirrored), go.Transform);
        }

        Panel? panel = null;
        Image? image = null;
        Button? button = null;
        ScrollBar? bar = null;
        Text? label = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Panel p when p.Enabled:
                    panel = p;
                    break;
                case Image im when im.Enabled:
                    image = im;
                    break;
                case Button b when b.Enabled:
                    button = b;
                    break;
                case ScrollBar s when s.Enabled:
                    bar = s;
                    break;
                case Text t when t.Enabled:
                    label = t;
                    break;
            }
        }

        if (panel is not null || image is not null || button is not null || bar is not null || label is not null)
        {
            var pixels = new Rect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
            widgets.Add(new UIPlacedWidget(pixels, scale, panel, image, button, bar, label));
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Place(children[i].GameObject, rect, scale, isCanvas: false);
        }
    }
}
