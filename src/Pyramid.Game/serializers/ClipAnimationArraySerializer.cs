using Pyramid.Services.Serialization;

namespace Pyramid.Game.Serializers;

/// <summary>Arrays of clip animation components, element by element through <see cref="ClipAnimationSerializer"/>.</summary>
public sealed class ClipAnimationArraySerializer : ArraySerializerBase
{
    public static ClipAnimationArraySerializer? Instance;

    public ClipAnimationArraySerializer()
        : base(typeof(Pyramid.Engine.Animation.ClipAnimation[]), ClipAnimationSerializer.Instance)
    {
        Instance = this;
    }
}
