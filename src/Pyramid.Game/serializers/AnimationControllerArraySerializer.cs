using Pyramid.Services.Serialization;

namespace Pyramid.Game.Serializers;

/// <summary>Arrays of animation controllers, element by element through <see cref="AnimationControllerSerializer"/>.</summary>
public sealed class AnimationControllerArraySerializer : ArraySerializerBase
{
    public static AnimationControllerArraySerializer? Instance;

    public AnimationControllerArraySerializer()
        : base(typeof(Pyramid.Engine.Animation.Animator[]), AnimationControllerSerializer.Instance)
    {
        Instance = this;
    }
}
