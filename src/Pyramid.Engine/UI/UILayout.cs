using System.Numerics;
using Pyramid.Engine.Core;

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
        scale = canvas.ScaleFor(width, height);
        return new Rect(0f, 0f, width / scale, height / scale);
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
        var units = Layout(widget.Transform, canvas.Transform, root);
        pixels = new Rect(units.X * scale, units.Y * scale, units.Width * scale, units.Height * scale);
        return true;
    }

    private static Rect Layout(Transform node, Transform canvas, Rect root)
    {
        if (node == canvas || node.Parent is null)
        {
            return root;
        }

        var parent = Layout(node.Parent, canvas, root);
        var rect = node.GameObject.GetComponent<UIRect>();
        return rect is null ? parent : Grown(rect.Layout(parent), node);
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
}
