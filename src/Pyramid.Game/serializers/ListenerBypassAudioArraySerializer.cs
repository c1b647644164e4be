using Pyramid.Services.Serialization;

namespace Pyramid.Game.Serializers;

/// <summary>Arrays of the touch rig's listener-bypass audio components, element by element through <see cref="ListenerBypassAudioSerializer"/>.</summary>
public sealed class ListenerBypassAudioArraySerializer : ArraySerializerBase
{
    public static ListenerBypassAudioArraySerializer? Instance;

    public ListenerBypassAudioArraySerializer()
        : base(typeof(Pyramid.Kit.UI.ListenerBypassAudio[]), ListenerBypassAudioSerializer.Instance)
    {
        Instance = this;
    }
}
