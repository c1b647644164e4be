/*
 * Carries a ParticleSystemRenderer to and from keyed properties. WriteComponent puts out its keys
 * in a fixed order, whatever the values; ReadComponent walks the names found in the stored data,
 * in the order they stand there, and fills an existing renderer through a switch on the name. A
 * key's text stands in the attribute list, in the write call and in the case label, and the three
 * must agree, as must the way the value is written and read. The constructor publishes the object
 * through a static field from which the array serializer takes its element serializer, so this one
 * has to be constructed first.
 */
using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using Pyramid.Services.Serialization;

namespace Pyramid.Game.Serializers;

/// <summary>
/// The state of a particle renderer under its 45 keys; the four internal ones go through the library's
/// reach into non-public properties. "materials", "material", "sharedMaterial" and "sharedMaterials"
/// touch the same list, so the one stored last decides.
/// </summary>
[SerializedKeys(
    "mesh", "alignment", "renderMode", "sortMode", "lengthScale", "velocityScale", "cameraVelocityScale",
    "normalDirection", "shadowBias", "sortingFudge", "minParticleSize", "maxParticleSize", "pivot", "flip",
    "maskInteraction", "trailMaterial", "enableGPUInstancing", "allowRoll", "editorEnabled", "enabled",
    "shadowCastingMode", "receiveShadows", "motionVectorGenerationMode", "lightProbeUsage",
    "reflectionProbeUsage", "renderingLayerMask", "rendererPriority", "sortingLayerName", "sortingLayerID",
    "sortingOrder", "sortingGroupID", "sortingGroupOrder", "allowOcclusionWhenDynamic",
    "staticBatchRootTransform", "lightProbeProxyVolumeOverride", "probeAnchor", "lightmapIndex",
    "realtimeLightmapIndex", "lightmapScaleOffset", "realtimeLightmapScaleOffset", "materials", "material",
    "sharedMaterial", "sharedMaterials", "hideFlags")]
public sealed class ParticleRendererSerializer : ComponentSerializerBase
{
    /// <summary>
    /// Null until the constructor has run. ParticleRendererArraySerializer reads it once, while it
    /// is being constructed, so a later assignment does not reach an array serializer that already
    /// exists.
    /// </summary>
    public static ParticleRendererSerializer? Instance;

    public ParticleRendererSerializer()
        : base(typeof(ParticleSystemRenderer))
    {
        Instance = this;
    }

    /// <summary>
    /// No value is compared with a default or left out, so a null reference is still handed to the
    /// writer under its key. The order of the calls matters on loading, because ReadComponent
    /// applies values in stored order.
    /// </summary>
    public override void WriteComponent(object obj, PropertyWriter writer)
    {
        var c = Expect<ParticleSystemRenderer>(obj);
        writer.WriteReference("mesh", c.Mesh);
        // The untyped calls pass no value serializer, so their cases in ReadComponent must name
        // the enum type themselves. Changing one of these enum properties to a typed write means
        // changing its case as well.
        writer.WriteUntyped("alignment", c.Alignment);
        writer.WriteUntyped("renderMode", c.RenderMode);
        writer.WriteUntyped("sortMode", c.SortMode);
        writer.Write("lengthScale", c.LengthScale, ValueSerializers.Single);
        writer.Write("velocityScale", c.VelocityScale, ValueSerializers.Single);
        writer.Write("cameraVelocityScale", c.CameraVelocityScale, ValueSerializers.Single);
        writer.Write("normalDirection", c.NormalDirection, ValueSerializers.Single);
        writer.Write("shadowBias", c.ShadowBias, ValueSerializers.Single);
        writer.Write("sortingFudge", c.SortingFudge, ValueSerializers.Single);
        writer.Write("minParticleSize", c.MinParticleSize, ValueSerializers.Single);
        writer.Write("maxParticleSize", c.MaxParticleSize, ValueSerializers.Single);
        writer.Write("pivot", c.Pivot, ValueSerializers.Vector3);
        writer.Write("flip", c.Flip, ValueSerializers.Vector3);
        writer.WriteUntyped("maskInteraction", c.MaskInteraction);
        writer.WriteReference("trailMaterial", c.TrailMaterial);
        writer.Write("enableGPUInstancing", c.EnableGPUInstancing, ValueSerializers.Boolean);
        writer.Write("allowRoll", c.AllowRoll, ValueSerializers.Boolean);
        // The component goes in instead of a value: the property is not public, so the writer has
        // to find it by this name. A changed key alone would break that lookup.
        writer.WriteInternal("editorEnabled", c);
        writer.Write("enabled", c.Enabled, ValueSerializers.Boolean);
        writer.Write("shadowCastingMode", c.ShadowCastingMode, ValueSerializers.Enumeration);
        writer.Write("receiveShadows", c.ReceiveShadows, ValueSerializers.Boolean);
        writer.Write("motionVectorGenerationMode", c.MotionVectorGenerationMode, ValueSerializers.Enumeration);
        writer.Write("lightProbeUsage", c.LightProbeUsage, ValueSerializers.Enumeration);
        writer.Write("reflectionProbeUsage", c.ReflectionProbeUsage, ValueSerializers.Enumeration);
        writer.Write("renderingLayerMask", c.RenderingLayerMask, ValueSerializers.UInt32);
        writer.Write("rendererPriority", c.RendererPriority, ValueSerializers.Int32);
        writer.Write("sortingLayerName", c.SortingLayerName, ValueSerializers.String);
        writer.Write("sortingLayerID", c.SortingLayerID, ValueSerializers.Int32);
        writer.Write("sortingOrder", c.SortingOrder, ValueSerializers.Int32);
        writer.WriteInternal("sortingGroupID", c);
        writer.WriteInternal("sortingGroupOrder", c);
        writer.Write("allowOcclusionWhenDynamic", c.AllowOcclusionWhenDynamic, ValueSerializers.Boolean);
        // The reference form, because the value is a Transform, another object, and not a plain
        // number like the two sorting group properties.
        writer.WriteInternalReference("staticBatchRootTransform", c);
        writer.WriteReference("lightProbeProxyVolumeOverride", c.LightProbeProxyVolumeOverride);
        writer.WriteReference("probeAnchor", c.ProbeAnchor);
        writer.Write("lightmapIndex", c.LightmapIndex, ValueSerializers.Int32);
        writer.Write("realtimeLightmapIndex", c.RealtimeLightmapIndex, ValueSerializers.Int32);
        writer.Write("lightmapScaleOffset", c.LightmapScaleOffset, ValueSerializers.Vector4);
        writer.Write("realtimeLightmapScaleOffset", c.RealtimeLightmapScaleOffset, ValueSerializers.Vector4);
        // The order of the four material calls decides which one wins on a reload: sharedMaterials
        // goes out last, so its list is assigned over what the other three set. Moving one of them
        // can change the materials a renderer ends up with.
        writer.Write("materials", c.Materials, ValueSerializers.ReferenceArray);
        writer.WriteReference("material", c.Material);
        writer.WriteReference("sharedMaterial", c.SharedMaterial);
        writer.Write("sharedMaterials", c.SharedMaterials, ValueSerializers.ReferenceArray);
        writer.Write("hideFlags", c.HideFlags, ValueSerializers.Enumeration);
    }

    /// <summary>
    /// Fills the given renderer in place. A key missing from the data leaves its property as it
    /// was, so a reused renderer keeps its old value there; a key that occurs twice is applied
    /// twice and the later value stays. T plays no part in the body, where the type comes from
    /// Expect.
    /// </summary>
    public override void ReadComponent<T>(PropertyReader reader, object obj)
    {
        var c = Expect<ParticleSystemRenderer>(obj);
        // Disposed when the method ends, also when a read throws half way; properties assigned
        // before the exception stay assigned.
        using var keys = reader.PropertyNames();
        // Each pass has to take one value off the reader, by a read or by Skip, so that the next
        // MoveNext finds a name and not a left-over value.
        while (keys.MoveNext())
        {
            switch (keys.Current)
            {
                case "mesh":
                    c.Mesh = reader.Read<MeshAsset?>(ValueSerializers.Reference);
                    break;
                case "alignment":
                    // ReadUntyped hands back an object, so the enum type is passed in and the
                    // result is cast. The exclamation mark only quiets the compiler: a null result
                    // would make the cast throw a NullReferenceException and end this load.
                    c.Alignment = (ParticleAlignment)reader.ReadUntyped(typeof(ParticleAlignment))!;
                    break;
                case "renderMode":
                    c.RenderMode = (ParticleRenderMode)reader.ReadUntyped(typeof(ParticleRenderMode))!;
                    break;
                case "sortMode":
                    c.SortMode = (ParticleSortMode)reader.ReadUntyped(typeof(ParticleSortMode))!;
                    break;
                case "lengthScale":
                    c.LengthScale = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "velocityScale":
                    c.VelocityScale = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "cameraVelocityScale":
                    c.CameraVelocityScale = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "normalDirection":
                    c.NormalDirection = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "shadowBias":
                    c.ShadowBias = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "sortingFudge":
                    c.SortingFudge = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "minParticleSize":
                    c.MinParticleSize = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "maxParticleSize":
                    c.MaxParticleSize = reader.Read<float>(ValueSerializers.Single);
                    break;
                case "pivot":
                    c.Pivot = reader.Read<Vector3>(ValueSerializers.Vector3);
                    break;
                case "flip":
                    c.Flip = reader.Read<Vector3>(ValueSerializers.Vector3);
                    break;
                case "maskInteraction":
                    c.MaskInteraction = (SpriteMaskInteraction)reader.ReadUntyped(typeof(SpriteMaskInteraction))!;
                    break;
                case "trailMaterial":
                    c.TrailMaterial = reader.Read<MaterialAsset?>(ValueSerializers.Reference);
                    break;
                case "enableGPUInstancing":
                    c.EnableGPUInstancing = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "allowRoll":
                    c.AllowRoll = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "editorEnabled":
                    // The value goes to the property by name with no cast in between, so the
                    // typeof argument is the one place where this case states the type. It has to
                    // match the property's own type.
                    reader.SetInternalProperty("editorEnabled", reader.ReadUntyped(typeof(bool)), c);
                    break;
                case "enabled":
                    c.Enabled = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "shadowCastingMode":
                    // Unlike the untyped enums above, this one goes through the Enumeration
                    // serializer with the enum as type argument, so the result needs no cast. The
                    // write side uses the same serializer.
                    c.ShadowCastingMode = reader.Read<ShadowCastingMode>(ValueSerializers.Enumeration);
                    break;
                case "receiveShadows":
                    c.ReceiveShadows = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "motionVectorGenerationMode":
                    c.MotionVectorGenerationMode = reader.Read<MotionVectorGenerationMode>(ValueSerializers.Enumeration);
                    break;
                case "lightProbeUsage":
                    c.LightProbeUsage = reader.Read<LightProbeUsage>(ValueSerializers.Enumeration);
                    break;
                case "reflectionProbeUsage":
                    c.ReflectionProbeUsage = reader.Read<ReflectionProbeUsage>(ValueSerializers.Enumeration);
                    break;
                case "renderingLayerMask":
                    // Unsigned on both sides, so a mask with its top bit set, 0x80000000 or more,
                    // still fits; a signed 32-bit value ends at 0x7FFFFFFF.
                    c.RenderingLayerMask = reader.Read<uint>(ValueSerializers.UInt32);
                    break;
                case "rendererPriority":
                    c.RendererPriority = reader.Read<int>(ValueSerializers.Int32);
                    break;
                case "sortingLayerName":
                    c.SortingLayerName = reader.Read<string>(ValueSerializers.String);
                    break;
                case "sortingLayerID":
                    c.SortingLayerID = reader.Read<int>(ValueSerializers.Int32);
                    break;
                case "sortingOrder":
                    c.SortingOrder = reader.Read<int>(ValueSerializers.Int32);
                    break;
                case "sortingGroupID":
                    reader.SetInternalProperty("sortingGroupID", reader.ReadUntyped(typeof(int)), c);
                    break;
                case "sortingGroupOrder":
                    reader.SetInternalProperty("sortingGroupOrder", reader.ReadUntyped(typeof(int)), c);
                    break;
                case "allowOcclusionWhenDynamic":
                    c.AllowOcclusionWhenDynamic = reader.Read<bool>(ValueSerializers.Boolean);
                    break;
                case "staticBatchRootTransform":
                    reader.SetInternalProperty("staticBatchRootTransform", reader.ReadUntyped(typeof(Transform)), c);
                    break;
                case "lightProbeProxyVolumeOverride":
                    c.LightProbeProxyVolumeOverride = reader.Read<GameObject?>(ValueSerializers.Reference);
                    break;
                case "probeAnchor":
                    c.ProbeAnchor = reader.Read<Transform?>(ValueSerializers.Reference);
                    break;
                case "lightmapIndex":
                    c.LightmapIndex = reader.Read<int>(ValueSerializers.Int32);
                    break;
                case "realtimeLightmapIndex":
                    c.RealtimeLightmapIndex = reader.Read<int>(ValueSerializers.Int32);
                    break;
                case "lightmapScaleOffset":
                    c.LightmapScaleOffset = reader.Read<Vector4>(ValueSerializers.Vector4);
                    break;
                case "realtimeLightmapScaleOffset":
                    c.RealtimeLightmapScaleOffset = reader.Read<Vector4>(ValueSerializers.Vector4);
                    break;
                case "materials":
                    // A null array becomes an empty one, so the setter does not receive null. Null
                    // elements are left in place: two entries with the first one null stay two
                    // entries, and the second keeps index 1.
                    c.Materials = reader.Read<MaterialAsset?[]>(ValueSerializers.ReferenceArray) ?? [];
                    break;
                case "material":
                    c.Material = reader.Read<MaterialAsset?>(ValueSerializers.Reference);
                    break;
                case "sharedMaterial":
                    c.SharedMaterial = reader.Read<MaterialAsset?>(ValueSerializers.Reference);
                    break;
                case "sharedMaterials":
                    // Last of the four material keys in data written by WriteComponent, so this
                    // array replaces what the earlier cases left. A null array turns into an empty
                    // one here too, and that replaces the list just the same.
                    c.SharedMaterials = reader.Read<MaterialAsset?[]>(ValueSerializers.ReferenceArray) ?? [];
                    break;
                case "hideFlags":
                    c.HideFlags = reader.Read<HideFlags>(ValueSerializers.Enumeration);
                    break;
                default:
                    // Steps over the value of a name the switch does not know, so data with extra
                    // keys still loads and the loop stays in step with the names.
                    reader.Skip();
                    break;
            }
        }
    }
}
