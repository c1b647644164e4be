using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Rendering;

/// <summary>Fire, dust or sparkles; simulated by the renderer from the game clock.</summary>
public sealed class ParticleEmitter : Component
{
    public ParticleKind kind = ParticleKind.Fire;

    /// <summary>Particles per second.</summary>
    public float rate = 30f;

    /// <summary>Seconds a particle lives.</summary>
    public float lifetime = 0.8f;

    public float spread = 0.15f;

    public float particleSize = 0.12f;

    public Vector3 velocity = new(0f, 1.2f, 0f);

    public Color color = new(1f, 0.55f, 0.15f);

    /// <summary>How its particles are drawn: the object's particle renderer, made with the emitter.</summary>
    public ParticleSystemRenderer Renderer { get; private set; } = null!;

    protected internal override void OnAttached()
    {
        Renderer = GameObject.GetComponent<ParticleSystemRenderer>() ?? GameObject.AddComponent<ParticleSystemRenderer>();
    }
}
