namespace Pyramid.Desktop.Input;

/// <summary>A mouse button's edges since the last frame: whether it went down, and whether it came up.</summary>
public readonly record struct MouseClicks(bool Pressed, bool Released);
