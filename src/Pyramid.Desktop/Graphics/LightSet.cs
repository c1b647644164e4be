using System.Numerics;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// The lights of one frame: every candidate is offered, and the <see cref="LightingShader.MaxLights"/>
/// that matter most to the eye are kept (nearest, counting their reach). Fixed storage, no allocation.
/// </summary>
public sealed class LightSet
{
    private readonly FrameLight[] lights = new FrameLight[LightingShader.MaxLights];

    public int Count { get; private set; }

    /// <summary>Lights offered this frame, kept or not.</summary>
    public int Offered { get; private set; }

    public ref readonly FrameLight this[int index] => ref lights[index];

    public void Clear()
    {
        Count = 0;
        Offered = 0;
    }

    public void Offer(Vector3 position, Vector3 color, float range, Vector3 eye)
    {
        Offered++;
        var score = Vector3.Distance(position, eye) - range;
        var slot = Count;
        if (Count == lights.Length)
        {
            if (score >= lights[Count - 1].Score)
            {
                return;
            }

            slot = Count - 1;
        }
        else
        {
            Count++;
        }

        // Insertion keeps the array sorted by score, best first.
        while (slot > 0 && lights[slot - 1].Score > score)
        {
            lights[slot] = lights[slot - 1];
            slot--;
        }

        lights[slot] = new FrameLight { Position = position, Color = color, Range = range, Score = score };
    }

    /// <summary>The bit mask of lights whose reach touches a box.</summary>
    public int MaskFor(Vector3 min, Vector3 max)
    {
        var mask = 0;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var light = ref lights[i];
            var closest = Vector3.Clamp(light.Position, min, max);
            if (Vector3.DistanceSquared(closest, light.Position) < light.Range * light.Range)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }
}
