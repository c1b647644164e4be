using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>Which button has keyboard and gamepad focus; moved by direction to the nearest button.</summary>
public sealed class UIFocus
{
    public Button? Focused { get; set; }

    /// <summary>The world's focus, made and kept there on first use.</summary>
    public static UIFocus Of(World world)
    {
        var focus = world.GetService<UIFocus>();
        if (focus is null)
        {
            focus = new UIFocus();
            world.AddService(focus);
        }

        return focus;
    }
}
