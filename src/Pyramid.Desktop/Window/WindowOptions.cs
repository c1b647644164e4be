namespace Pyramid.Desktop.Window;

/// <summary>How the window opens: a size, or fullscreen, or what the player had last time.</summary>
public sealed record WindowOptions(int? Width, int? Height, bool? Fullscreen, string Title = "Pyramid", bool Hidden = false, bool VSync = true);
