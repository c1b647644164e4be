using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Localization;

namespace Pyramid.Engine.UI;

/// <summary>
/// Where widgets land on the screen. A canvas covers the whole window at the scale
/// <see cref="Canvas.ScaleFor"/> gives, so anchors reach the window's edges at any size; each
/// <see cref="UIRect"/> then places itself inside its parent's rectangle. Drawing and hit tests share this rule.
/// </summary>
public static class UILayout
{
    /// <summary>The canvas's own rectangle in canvas units, and its scale to pixels.</summary>
    public static Rect CanvasRect(Canvas canvas, Vector2 screenPixels, out float scale)
    {
        var width = screenPixels.X > 0f ? screenPixels.X : canvas.referenceWidth;
        var height = screenPixels.Y > 0f ? screenPixels.Y : canvas.referenceHeight;
        var area = canvas.World.GetService<UISafeArea>();
        var top = area is null ? 0f : Math.Clamp(area.Top, 0f, height / 2f);
        var usable = area is null ? height : MathF.Max(1f, height - top - Math.Clamp(area.Bottom, 0f, height / 2f));
        scale = canvas.ScaleFor(width, usable);
        return new Rect(0f, top / scale, width / scale, usable / scale);
    }

    /// <summary>
    /// The widget's rectangle in window pixels; false when no canvas lies above it. Objects without a
    /// <see cref="UIRect"/> take their parent's rectangle.
    /// </summary>
    public static bool TryGetScreenRect(GameObject widget, Vector2 screenPixels, out Rect pixels)
    {
        var canvas = widget.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            pixels = default;
            return false;
        }

        var root = CanvasRect(canvas, screenPixels, out var scale);
        var mirrored = Mirrored(canvas);
        var units = Layout(widget.Transform, canvas.Transform, root, mirrored);
        pixels = new Rect(units.X * scale, units.Y * scale, units.Width * scale, units.Height * scale);
        return true;
    }

    /// <summary>True while the canvas lays out right to left.</summary>
    public static bool Mirrored(Canvas canvas) =>
        canvas.mirrorRightToLeft && canvas.World.GetService<ILocalization>()?.RightToLeft == true;

    private static Rect Layout(Transform node, Transform canvas, Rect root, bool mirrored)
    {
        if (node == canvas || node.Parent is null)
        {
            return root;
        }

        var parent = Layout(node.Parent, canvas, root, mirrored);
        var rect = node.GameObject.GetComponent<UIRect>();
        // Right to left, each widget takes the mirror place inside its parent: what stood on the left
        // edge stands on the right one.
        return rect is null ? parent : Grown(rect.Layout(parent, mirrored), node);
    }

    /// <summary>A widget's local scale grows or shrinks its rectangle about the centre (the level cards).</summary>
    public static Rect Grown(Rect rect, Transform node)
    {
        var grow = node.LocalScale;
        if (grow.X == 1f && grow.Y == 1f)
        {
            return rect;
        }

        var w = rect.Width * grow.X;
        var h = rect.Height * grow.Y;
        return new Rect(rect.X + ((rect.Width - w) / 2f), rect.Y + ((rect.Height - h) / 2f), w, h);
    }

    /// <summary>
    /// Every enabled canvas on show (none looked for inside another), in drawing order: by sort order, equal
    /// orders in hierarchy order. The window draws them so and the navigation takes the topmost from them.
    /// </summary>
    public static void CollectCanvases(World world, List<Canvas> into)
    {
        into.Clear();
        var roots = world.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            CollectCanvases(roots[i], into);
        }

        var kept = world.PersistentRoots;
        for (var i = 0; i < kept.Count; i++)
        {
            CollectCanvases(kept[i], into);
        }
    }

    private static void CollectCanvases(GameObject go, List<Canvas> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }

        if (go.GetComponent<Canvas>() is { Enabled: true } canvas)
        {
            var at = into.Count;
            while (at > 0 && into[at - 1].sortOrder > canvas.sortOrder)
            {
                at--;
            }

            into.Insert(at, canvas);
            return;
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectCanvases(children[i].GameObject, into);
        }
    }
}
