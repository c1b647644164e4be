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

    /// <summary>
    /// The bit mask of the lights a box is lit by: of those whose reach touches it, the
    /// <see cref="LightingShader.MaxLightsPerDraw"/> that light it most.
    /// </summary>
    public int MaskFor(Vector3 min, Vector3 max)
    {
        const int keep = LightingShader.MaxLightsPerDraw;
        Span<float> strength = stackalloc float[keep];
        Span<int> chosen = stackalloc int[keep];
        var count = 0;
        for (var i = 0; i < Count; i++)
        {
            ref readonly var light = ref lights[i];
            var closest = Vector3.Clamp(light.Position, min, max);
            var d2 = Vector3.DistanceSquared(closest, light.Position);
            var r2 = light.Range * light.Range;
            if (d2 >= r2)
            {
                continue;
            }

            var s = MathF.Max(light.Color.X, MathF.Max(light.Color.Y, light.Color.Z)) * (1f - (d2 / r2));
            if (count == keep && s <= strength[keep - 1])
            {
                continue;
            }

            var slot = count < keep ? count++ : keep - 1;
            while (slot > 0 && strength[slot - 1] < s)
            {
                strength[slot] = strength[slot - 1];
                chosen[slot] = chosen[slot - 1];
                slot--;
            }

            strength[slot] = s;
            chosen[slot] = i;
        }

        var mask = 0;
        for (var k = 0; k < count; k++)
        {
            mask |= 1 << chosen[k];
        }

        return mask;
    }
}
