namespace Pyramid.Services.Platform;

/// <summary>
/// The game's way out (a world service): a screen asks, and the window ends its loop after the frame, so the
/// program closes its stores as it does when the window is closed. Headless runs only record and log it.
/// </summary>
public sealed class QuitRequest
{
    public bool Requested { get; private set; }

    public void Request() => Requested = true;
}
