using Pyramid.Services.Serialization;

namespace Pyramid.Game.Serializers;

/// <summary>Arrays of audio components, element by element through <see cref="AudioComponentSerializer"/>.</summary>
public sealed class AudioComponentArraySerializer : ArraySerializerBase
{
    public static AudioComponentArraySerializer? Instance;

    public AudioComponentArraySerializer()
        : base(typeof(Pyramid.Engine.Audio.AudioBehaviour[]), AudioComponentSerializer.Instance)
    {
        Instance = this;
    }
}
