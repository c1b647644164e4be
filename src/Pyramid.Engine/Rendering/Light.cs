using Pyramid.Engine.Core;

namespace Pyramid.Engine.Rendering;

/// <summary>A point light: torches, fires, glowing relics.</summary>
public sealed class Light : Component
{
    public Color color = new(1f, 0.72f, 0.4f);

    /// <summary>Metres at which the light has faded out.</summary>
    public float range = 8f;

    public float intensity = 1f;

    /// <summary>How much the light flickers, 0 (steady) to 1.</summary>
    public float flicker;
}
