namespace Pyramid.Engine.UI;

/// <summary>
/// Strips at the top and bottom of the window, in window pixels, that the interface is laid out clear
/// of (a banner advertisement stands there). A world service; without it the whole window is used.
/// </summary>
public sealed class UISafeArea
{
    public float Top { get; set; }

    public float Bottom { get; set; }
}
