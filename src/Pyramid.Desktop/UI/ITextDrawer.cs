using Raylib_cs;

namespace Pyramid.Desktop.UI;

/// <summary>How the interface draws a line of text; sizes in pixels of the target.</summary>
public interface ITextDrawer
{
    /// <summary>The advance width of one line.</summary>
    float Measure(string text, int pixelSize, bool bold);

    /// <summary>Draws one line with its pen starting at <paramref name="x"/> on the baseline <paramref name="baseline"/>.</summary>
    void Draw(string text, float x, float baseline, int pixelSize, bool bold, Color tint);
}
