using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle: anchors from 0 to 1 (0,0 the top left) plus
/// offsets in canvas units, so any window size works.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin;

    public Vector2 anchorMax = Vector2.One;

    public Vector2 offsetMin;

    public Vector2 offsetMax;

    /// <summary>Drawn size multiplier around the centre (cards that grow in focus).</summary>
    public float scale = 1f;

    /// <summary>Takes the mirror place while the language runs right to left; off for what points a way (arrows).</summary>
    public bool mirror = true;

    /// <summary>The rectangle inside a parent rectangle, in canvas units.</summary>
    /// <param name="mirrored">Right to left: the widget takes the mirror place inside its parent.</param>
    public Rect Layout(Rect parent, bool mirrored)
    {
        var placed = Layout(parent);
        return mirrored && mirror ? new Rect((2f * parent.X) + parent.Width - placed.X - placed.Width, placed.Y, placed.Width, placed.Height) : placed;
    }

    public Rect Layout(Rect parent)
    {
        var min = new Vector2(parent.X + (anchorMin.X * parent.Width) + offsetMin.X, parent.Y + (anchorMin.Y * parent.Height) + offsetMin.Y);
        var max = new Vector2(parent.X + (anchorMax.X * parent.Width) + offsetMax.X, parent.Y + (anchorMax.Y * parent.Height) + offsetMax.Y);
        var rect = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return scale == 1f ? rect : rect.Scaled(scale);
    }
}
