/*
 * Saves and loads a ListenerBypassAudio, with its list of target sources and its switches, under
 * string keys. The writer emits six keys in a fixed sequence, and the reader assigns whichever of
 * them the data holds. The constructor sets Instance, which ListenerBypassAudioArraySerializer
 * reads when it is built, so this serializer has to exist first.
 */
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Kit.UI;
using Pyramid.Services.Serialization;

namespace Pyramid.Game.Serializers;

/// <summary>
/// The state of the touch rig's listener-bypass audio component: six keys written, and "runInEditMode"
/// recognised but passed over.
/// </summary>
[SerializedKeys("targetSources", "ignoreListenerVolume", "ignoreListenerPause", "useGUILayout", "runInEditMode", "enabled", "hideFlags")]
public sealed class ListenerBypassAudioSerializer : ComponentSerializerBase
{
    public static ListenerBypassAudioSerializer? Instance;

    public ListenerBypassAudioSerializer()
        : base(typeof(ListenerBypassAudio))
    {
        Instance = this;
    }

    public override void WriteComponent(object obj, PropertyWriter writer)
    {
        var c = Expect<ListenerBypassAudio>(obj);
        // The whole list goes out untyped, so the reader has to name the exact list type to get it
        // back.
        writer.WriteUntyped("targetSources", c.targetSources);
        writer.Write("ignoreListenerVolume", c.ignoreListenerVolume, ValueSerializers.Boolean);
        writer.Write("ignoreListenerPause", c.ignoreListenerPause, ValueSerializers.Boolean);
        writer.Write("useGUILayout", c.UseGUILayout, ValueSerializers.Boolean);
        writer.Write("enabled", c.Enabled, ValueSerializers.Boolean);
        writer.Write("hideFlags", c.HideFlags, ValueSerializers.Enumeration);
    }

    /// <summary>
    /// Updates the given component in place, without using T; a property whose key is missing keeps
    /// its present value.
    /// </summary>
    public override void ReadComponent<T>(PropertyReader reader, object obj)
    {
        var c = Expect<ListenerBypassAudio>(obj);
        using var keys = reader.PropertyNames();
        while (keys.MoveNext())
        {
            switch (keys.Current)
            {
                case "targetSources":
                    // A stored null becomes an empty list, so reading this key never leaves the
                    // field null. Without the key, the component keeps the list it had.
                    c.targetSources = (List<AudioSource>?)reader.ReadUntyped(typeof(List<AudioSource>)) ?? [];
                    break;
                case "ignoreListenerVolume":
                    c.ignoreListenerVolume = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "ignoreListenerPause":
                    c.ignoreListenerPause = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "useGUILayout":
                    c.UseGUILayout = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "runInEditMode":
                    // Same effect as the default branch: the value is dropped and the component is
                    // not touched.
                    reader.Skip();
                    break;
                case "enabled":
                    c.Enabled = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "hideFlags":
                    c.HideFlags = reader.Read<HideFlags>(ValueSerializers.Enumeration);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
    }
}
