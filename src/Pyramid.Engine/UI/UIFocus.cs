namespace Pyramid.Engine.UI;

/// <summary>Which button has keyboard and gamepad focus; moved by direction to the nearest button.</summary>
public sealed class UIFocus
{
    public Button? Focused { get; set; }
}
