/*
 * Saves and loads an Animator property by property under string keys. WriteComponent emits the
 * keys in a fixed sequence, while ReadComponent follows whatever keys the data holds, so their
 * order is free and missing ones are tolerated. Three properties go through the writer's and
 * reader's internal-property calls instead of plain member access. The constructor publishes the
 * object in Instance, which AnimationControllerArraySerializer hands to its base when it is built,
 * so this serializer has to be constructed first.
 */
using System.Numerics;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Core;
using Pyramid.Services.Serialization;

namespace Pyramid.Game.Serializers;

/// <summary>The state of an animation controller under its 22 keys.</summary>
[SerializedKeys(
    "rootPosition", "rootRotation", "applyRootMotion", "updateMode", "allowConstantClipSamplingOptimization",
    "bodyPosition", "bodyPositionInternal", "bodyRotation", "bodyRotationInternal", "stabilizeFeet",
    "feetPivotActive", "speed", "cullingMode", "playbackTime", "recorderStartTime", "recorderStopTime",
    "layersAffectMassCenter", "logWarnings", "fireEvents", "keepAnimatorControllerStateOnDisable", "enabled", "hideFlags")]
public sealed class AnimationControllerSerializer : ComponentSerializerBase
{
    /// <summary>
    /// Null until a serializer has been constructed; constructing another one replaces it.
    /// </summary>
    public static AnimationControllerSerializer? Instance;

    public AnimationControllerSerializer()
        : base(typeof(Animator))
    {
        Instance = this;
    }

    /// <summary>
    /// A key has to be spelled the same here, in the SerializedKeys list and in the switch of
    /// ReadComponent. One written here without a case there would be skipped on load, and its
    /// property would keep its old value.
    /// </summary>
    public override void WriteComponent(object obj, PropertyWriter writer)
    {
        var c = Expect<Animator>(obj);
        writer.Write("rootPosition", c.RootPosition, ValueSerializers.Vector3);
        writer.Write("rootRotation", c.RootRotation, ValueSerializers.Quaternion);
        writer.Write("applyRootMotion", c.ApplyRootMotion, ValueSerializers.Boolean);
        // The untyped write is paired with ReadUntyped and a cast on the reading side; change both
        // together.
        writer.WriteUntyped("updateMode", c.UpdateMode);
        // The internal writes take the key and the component instead of a value, so the property
        // is not read in this method.
        writer.WriteInternal("allowConstantClipSamplingOptimization", c);
        writer.Write("bodyPosition", c.BodyPosition, ValueSerializers.Vector3);
        writer.WriteInternal("bodyPositionInternal", c);
        writer.Write("bodyRotation", c.BodyRotation, ValueSerializers.Quaternion);
        writer.WriteInternal("bodyRotationInternal", c);
        writer.Write("stabilizeFeet", c.StabilizeFeet, ValueSerializers.Boolean);
        writer.Write("feetPivotActive", c.FeetPivotActive, ValueSerializers.Single);
        // The speed is saved as it stands at this moment: an animator that GameSavingPrefs has set
        // to 5 is saved with 5.
        writer.Write("speed", c.Speed, ValueSerializers.Single);
        writer.WriteUntyped("cullingMode", c.CullingMode);
        writer.Write("playbackTime", c.PlaybackTime, ValueSerializers.Single);
        writer.Write("recorderStartTime", c.RecorderStartTime, ValueSerializers.Single);
        writer.Write("recorderStopTime", c.RecorderStopTime, ValueSerializers.Single);
        writer.Write("layersAffectMassCenter", c.LayersAffectMassCenter, ValueSerializers.Boolean);
        writer.Write("logWarnings", c.LogWarnings, ValueSerializers.Boolean);
        writer.Write("fireEvents", c.FireEvents, ValueSerializers.Boolean);
        writer.Write("keepAnimatorControllerStateOnDisable", c.KeepAnimatorControllerStateOnDisable, ValueSerializers.Boolean);
        writer.Write("enabled", c.Enabled, ValueSerializers.Boolean);
        // Unlike the two mode enums above, this one goes through the Enumeration serializer, and
        // the reader uses the same one.
        writer.Write("hideFlags", c.HideFlags, ValueSerializers.Enumeration);
    }

    /// <summary>
    /// Fills the component it is given and creates none; T plays no part in the body. Data holding
    /// only "speed" = 5 and an unknown key sets Speed to 5, skips the unknown value and leaves the
    /// other properties as they were.
    /// </summary>
    public override void ReadComponent<T>(PropertyReader reader, object obj)
    {
        var c = Expect<Animator>(obj);
        // The using declaration disposes the key enumerator on every way out, including an
        // exception from a read.
        using var keys = reader.PropertyNames();
        while (keys.MoveNext())
        {
            // String cases match exactly, so "Speed" would fall to the default branch. Each branch
            // handles the value of the current key before the loop moves on to the next.
            switch (keys.Current)
            {
                case "rootPosition":
                    c.RootPosition = reader.Read<Vector3>(ValueSerializers.Vector3);
                    break;
                case "rootRotation":
                    c.RootRotation = reader.Read<Quaternion>(ValueSerializers.Quaternion);
                    break;
                case "applyRootMotion":
                    c.ApplyRootMotion = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "updateMode":
                    // The null-forgiving mark does nothing at run time: this needs a non-null
                    // result, since unboxing null to an enum throws.
                    c.UpdateMode = (AnimatorUpdateMode)reader.ReadUntyped(typeof(AnimatorUpdateMode))!;
                    break;
                case "allowConstantClipSamplingOptimization":
                    // The untyped result is handed over without a cast, so the type named here has
                    // to suit the property.
                    reader.SetInternalProperty("allowConstantClipSamplingOptimization", reader.ReadUntyped(typeof(bool)), c);
                    break;
                case "bodyPosition":
                    c.BodyPosition = reader.Read<Vector3>(ValueSerializers.Vector3);
                    break;
                case "bodyPositionInternal":
                    // Separate from "bodyPosition": both keys are written and read on their own,
                    // and they are applied in the order the data holds them.
                    reader.SetInternalProperty("bodyPositionInternal", reader.ReadUntyped(typeof(Vector3)), c);
                    break;
                case "bodyRotation":
                    c.BodyRotation = reader.Read<Quaternion>(ValueSerializers.Quaternion);
                    break;
                case "bodyRotationInternal":
                    reader.SetInternalProperty("bodyRotationInternal", reader.ReadUntyped(typeof(Quaternion)), c);
                    break;
                case "stabilizeFeet":
                    c.StabilizeFeet = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "feetPivotActive":
                    c.FeetPivotActive = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "speed":
                    c.Speed = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "cullingMode":
                    c.CullingMode = (AnimatorCullingMode)reader.ReadUntyped(typeof(AnimatorCullingMode))!;
                    break;
                case "playbackTime":
                    c.PlaybackTime = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "recorderStartTime":
                    c.RecorderStartTime = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "recorderStopTime":
                    c.RecorderStopTime = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "layersAffectMassCenter":
                    c.LayersAffectMassCenter = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "logWarnings":
                    c.LogWarnings = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "fireEvents":
                    c.FireEvents = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "keepAnimatorControllerStateOnDisable":
                    c.KeepAnimatorControllerStateOnDisable = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "enabled":
                    // Applied as soon as its key turns up, not held back until the rest of the
                    // state is loaded.
                    c.Enabled = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "hideFlags":
                    c.HideFlags = reader.Read<HideFlags>(ValueSerializers.Enumeration);
                    break;
                default:
                    // Passes over the value of an unknown key, so that data with extra keys still
                    // loads.
                    reader.Skip();
                    break;
            }
        }
    }
}
