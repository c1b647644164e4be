using Pyramid.Services.Serialization;

namespace Pyramid.Game.Serializers;

/// <summary>Arrays of particle renderers, element by element through <see cref="ParticleRendererSerializer"/>.</summary>
public sealed class ParticleRendererArraySerializer : ArraySerializerBase
{
    public static ParticleRendererArraySerializer? Instance;

    public ParticleRendererArraySerializer()
        : base(typeof(Pyramid.Engine.Rendering.ParticleSystemRenderer[]), ParticleRendererSerializer.Instance)
    {
        Instance = this;
    }
}
