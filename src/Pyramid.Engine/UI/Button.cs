using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>A pressable widget; pressing runs its bound operations in order.</summary>
public sealed class Button : Component
{
    public bool interactable = true;

    public List<EventBinding> onClick = [];

    public Color normalColor = new(0.42f, 0.3f, 0.14f, 0.95f);

    public Color highlightColor = new(0.6f, 0.45f, 0.2f, 1f);

    public Color pressedColor = new(0.3f, 0.2f, 0.1f, 1f);

    public Color disabledColor = new(0.25f, 0.22f, 0.2f, 0.6f);

    public bool IsFocused => World.GetService<UIFocus>()?.Focused == this;

    /// <summary>Code may listen too (the front end's screens do).</summary>
    public event Action? Clicked;

    /// <summary>Runs the bindings, as a click does; nothing when not interactable or not shown.</summary>
    public bool Press()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        foreach (var binding in onClick)
        {
            binding.Invoke();
        }

        Clicked?.Invoke();
        return true;
    }
}
