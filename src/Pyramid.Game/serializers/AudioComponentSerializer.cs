/*
 * Saves and loads the enabled state and hide flags of an AudioBehaviour, and publishes itself in
 * Instance for AudioComponentArraySerializer, which needs it constructed beforehand.
 */
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Services.Serialization;

namespace Pyramid.Game.Serializers;

/// <summary>The state every audio component shares, sources and the listener alike, under its two keys.</summary>
[SerializedKeys("enabled", "hideFlags")]
public sealed class AudioComponentSerializer : ComponentSerializerBase
{
    public static AudioComponentSerializer? Instance;

    public AudioComponentSerializer()
        : base(typeof(AudioBehaviour))
    {
        Instance = this;
    }

    public override void WriteComponent(object obj, PropertyWriter writer)
    {
        var c = Expect<AudioBehaviour>(obj);
        writer.Write("enabled", c.Enabled, ValueSerializers.Boolean);
        // Written untyped, so the reading side takes it with ReadUntyped and a cast; the two have
        // to change together.
        writer.WriteUntyped("hideFlags", c.HideFlags);
    }

    public override void ReadComponent<T>(PropertyReader reader, object obj)
    {
        var c = Expect<AudioBehaviour>(obj);
        using var keys = reader.PropertyNames();
        while (keys.MoveNext())
        {
            switch (keys.Current)
            {
                case "enabled":
                    c.Enabled = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "hideFlags":
                    // Needs a non-null result, because unboxing null to an enum throws.
                    c.HideFlags = (HideFlags)reader.ReadUntyped(typeof(HideFlags))!;
                    break;
                default:
                    // Keys other than these two are passed over: a "volume" in the data would be
                    // skipped and leave the component unchanged.
                    reader.Skip();
                    break;
            }
        }
    }
}
