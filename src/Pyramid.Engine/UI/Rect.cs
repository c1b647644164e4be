/*
 * Holds a rectangle as its top-left corner and size, with a hit test and scaling about the centre.
 */
namespace Pyramid.Engine.UI;

/// <summary>A screen rectangle; y grows downward.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    /// <summary>
    /// Left and top edges are inside, right and bottom outside, so rectangles side by side do not
    /// share a point.
    /// </summary>
    public bool Contains(float x, float y) => x >= X && x < Right && y >= Y && y < Bottom;

    public Rect Scaled(float factor)
    {
        // X 10 and Width 100 at factor 0.5 give X 35 and Width 50.
        var w = Width * factor;
        var h = Height * factor;
        return new Rect(X + ((Width - w) / 2f), Y + ((Height - h) / 2f), w, h);
    }
}
