using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>The root of a screen-space interface, laid out at a reference size and scaled to the window.</summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 1280f;

    public float referenceHeight = 720f;

    /// <summary>Canvases with a higher order are drawn above and take input first.</summary>
    public int sortOrder;

    /// <summary>Lays the screen out mirrored while the language is written right to left.</summary>
    public bool mirrorRightToLeft = true;

    /// <summary>Scale from canvas units to pixels for a window, keeping the reference aspect inside it.</summary>
    public float ScaleFor(float screenWidth, float screenHeight) =>
        MathF.Min(screenWidth / referenceWidth, screenHeight / referenceHeight);
}
