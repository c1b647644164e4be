using Raylib_cs;

namespace Pyramid.Desktop.Input;

/// <summary>Mouse clicks counted outside Raylib, where the platform reports every press and release.</summary>
public interface IClickSource
{
    /// <summary>Complete clicks (down, then up) of the button since the last call; reading resets the count.</summary>
    int TakeClicks(MouseButton button);
}
