/*
 * Keeps a scroll position within 0 to 1 and, on a real change, invokes the bindings before the
 * event.
 */
using Pyramid.Engine.Core;

namespace Pyramid.Engine.UI;

/// <summary>A scroll position from 0 to 1 with the visible share as <see cref="size"/>.</summary>
public sealed class ScrollBar : Component
{
    private float value;

    public float size = 0.2f;

    public bool interactable = true;

    public List<EventBinding> onValueChanged = [];

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set
        {
            var clamped = MathUtil.Clamp01(value);
            // Dragging past the end, 1.2 then 1.3, clamps to 1 twice and notifies once.
            if (clamped == this.value)
            {
                return;
            }

            // Stored first, so listeners reading Value get the new position.
            this.value = clamped;
            foreach (var binding in onValueChanged)
            {
                binding.Invoke();
            }

            ValueChanged?.Invoke(clamped);
        }
    }
}
