/*
 * Saves and loads a ClipAnimation under eight string keys. WriteComponent emits them in a fixed
 * sequence; ReadComponent loops over the keys found in the data and assigns the matching property,
 * leaving those without a key untouched. The constructor sets Instance, which
 * ClipAnimationArraySerializer passes to its base as the element serializer, so this one has to be
 * built before it.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Physics;
using Pyramid.Services.Serialization;

namespace Pyramid.Game.Serializers;

/// <summary>The state of a clip animation component under its eight keys.</summary>
[SerializedKeys("clip", "playAutomatically", "wrapMode", "animatePhysics", "cullingType", "localBounds", "enabled", "hideFlags")]
public sealed class ClipAnimationSerializer : ComponentSerializerBase
{
    public static ClipAnimationSerializer? Instance;

    public ClipAnimationSerializer()
        : base(typeof(ClipAnimation))
    {
        Instance = this;
    }

    public override void WriteComponent(object obj, PropertyWriter writer)
    {
        var c = Expect<ClipAnimation>(obj);
        // The clip is written as a reference, unlike the plain values below, and is read back
        // untyped as an AnimState.
        writer.WriteReference("clip", c.Clip);
        writer.Write("playAutomatically", c.PlayAutomatically, ValueSerializers.Boolean);
        writer.Write("wrapMode", c.WrapMode, ValueSerializers.Enumeration);
        writer.Write("animatePhysics", c.AnimatePhysics, ValueSerializers.Boolean);
        writer.WriteUntyped("cullingType", c.CullingType);
        writer.Write("localBounds", c.LocalBounds, ValueSerializers.Bounds);
        writer.Write("enabled", c.Enabled, ValueSerializers.Boolean);
        writer.Write("hideFlags", c.HideFlags, ValueSerializers.Enumeration);
    }

    /// <summary>
    /// Works on the component passed in and does not use T. Data with only "clip" and "enabled"
    /// changes those two properties and keeps the other six.
    /// </summary>
    public override void ReadComponent<T>(PropertyReader reader, object obj)
    {
        var c = Expect<ClipAnimation>(obj);
        using var keys = reader.PropertyNames();
        while (keys.MoveNext())
        {
            switch (keys.Current)
            {
                case "clip":
                    // Null is accepted here: a clip stored as null clears the one the component
                    // had.
                    c.Clip = (AnimState?)reader.ReadUntyped(typeof(AnimState));
                    break;
                case "playAutomatically":
                    c.PlayAutomatically = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "wrapMode":
                    c.WrapMode = reader.Read<WrapMode>(ValueSerializers.Enumeration);
                    break;
                case "animatePhysics":
                    c.AnimatePhysics = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "cullingType":
                    // Unlike the clip, this must not be null, since the cast unboxes to an enum.
                    c.CullingType = (AnimationCullingType)reader.ReadUntyped(typeof(AnimationCullingType))!;
                    break;
                case "localBounds":
                    c.LocalBounds = reader.Read<Bounds>(ValueSerializers.Bounds);
                    break;
                case "enabled":
                    c.Enabled = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "hideFlags":
                    c.HideFlags = reader.Read<Pyramid.Engine.Core.HideFlags>(ValueSerializers.Enumeration);
                    break;
                default:
                    // An unknown key has its value skipped, so the loop can carry on with the keys
                    // it knows.
                    reader.Skip();
                    break;
            }
        }
    }
}
