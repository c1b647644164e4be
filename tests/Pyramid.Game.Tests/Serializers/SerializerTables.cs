/*
 * Lists, for five component serializers, the keys expected in their data, the kind of value under
 * each key and the route by which it is applied. The tables hold only data: nothing here runs a
 * serializer or checks a key, so a reader has to walk the rows. The arrays are created once and
 * shared by all readers in the process, and although the fields are readonly their elements can
 * still be overwritten, so treat them as constants.
 */
namespace Pyramid.Game.Tests.Serializers;

/// <summary>The keys of the five serializers as the design lays them down: value kind and where each is applied.</summary>
internal static class SerializerTables
{
    /// <summary>
    /// A kind groups values by shape, not by exact type: wrapMode and cullingType are both Enum,
    /// and the row does not say which enum.
    /// </summary>
    public enum Kind
    {
        Bool,
        Float,
        Int,
        UInt,
        Text,
        Vector3,
        Vector4,
        Quaternion,
        Box,
        Enum,
        Reference,
        ReferenceArray,
    }

    /// <summary>
    /// Tells apart keys that look alike: bodyPosition and bodyPositionInternal are both Vector3,
    /// but the first is a Property row and the second an Internal one.
    /// </summary>
    public enum Applied
    {
        Property,
        Field,
        Internal,
    }

    /// <summary>
    /// The route defaults to Property, so a row names it only when it differs: new("speed",
    /// Kind.Float) is a property, while a field must say Applied.Field or it is silently listed as
    /// a property.
    /// </summary>
    public sealed record Row(string Key, Kind Kind, Applied Applied = Applied.Property);

    /// <summary>
    /// The one table with a Box value, under localBounds.
    /// </summary>
    public static readonly Row[] ClipAnimation =
    [
        new("clip", Kind.Reference), new("playAutomatically", Kind.Bool), new("wrapMode", Kind.Enum),
        new("animatePhysics", Kind.Bool), new("cullingType", Kind.Enum), new("localBounds", Kind.Box),
        new("enabled", Kind.Bool), new("hideFlags", Kind.Enum),
    ];

    /// <summary>
    /// The one table with Quaternion values; rootRotation, bodyRotation and bodyRotationInternal
    /// carry them.
    /// </summary>
    public static readonly Row[] AnimationController =
    [
        new("rootPosition", Kind.Vector3), new("rootRotation", Kind.Quaternion), new("applyRootMotion", Kind.Bool),
        new("updateMode", Kind.Enum), new("allowConstantClipSamplingOptimization", Kind.Bool, Applied.Internal),
        new("bodyPosition", Kind.Vector3), new("bodyPositionInternal", Kind.Vector3, Applied.Internal),
        new("bodyRotation", Kind.Quaternion), new("bodyRotationInternal", Kind.Quaternion, Applied.Internal),
        new("stabilizeFeet", Kind.Bool), new("feetPivotActive", Kind.Float), new("speed", Kind.Float),
        new("cullingMode", Kind.Enum), new("playbackTime", Kind.Float), new("recorderStartTime", Kind.Float),
        new("recorderStopTime", Kind.Float), new("layersAffectMassCenter", Kind.Bool), new("logWarnings", Kind.Bool),
        new("fireEvents", Kind.Bool), new("keepAnimatorControllerStateOnDisable", Kind.Bool), new("enabled", Kind.Bool),
        new("hideFlags", Kind.Enum),
    ];

    /// <summary>
    /// These two keys recur in the four other tables, so a change to how either is handled concerns
    /// all five.
    /// </summary>
    public static readonly Row[] AudioComponent = [new("enabled", Kind.Bool), new("hideFlags", Kind.Enum)];

    /// <summary>
    /// Mixes two routes: the first three keys are written to fields, the last three through
    /// properties.
    /// </summary>
    public static readonly Row[] ListenerBypassAudio =
    [
        new("targetSources", Kind.ReferenceArray, Applied.Field), new("ignoreListenerVolume", Kind.Bool, Applied.Field),
        new("ignoreListenerPause", Kind.Bool, Applied.Field), new("useGUILayout", Kind.Bool), new("enabled", Kind.Bool),
        new("hideFlags", Kind.Enum),
    ];

    /// <summary>
    /// Singular and plural material keys differ in kind: material and sharedMaterial hold one
    /// Reference, materials and sharedMaterials a ReferenceArray. Text and UInt occur in this table
    /// only, for sortingLayerName and renderingLayerMask.
    /// </summary>
    public static readonly Row[] ParticleRenderer =
    [
        new("mesh", Kind.Reference), new("alignment", Kind.Enum), new("renderMode", Kind.Enum), new("sortMode", Kind.Enum),
        new("lengthScale", Kind.Float), new("velocityScale", Kind.Float), new("cameraVelocityScale", Kind.Float),
        new("normalDirection", Kind.Float), new("shadowBias", Kind.Float), new("sortingFudge", Kind.Float),
        new("minParticleSize", Kind.Float), new("maxParticleSize", Kind.Float), new("pivot", Kind.Vector3),
        new("flip", Kind.Vector3), new("maskInteraction", Kind.Enum), new("trailMaterial", Kind.Reference),
        new("enableGPUInstancing", Kind.Bool), new("allowRoll", Kind.Bool), new("editorEnabled", Kind.Bool, Applied.Internal),
        new("enabled", Kind.Bool), new("shadowCastingMode", Kind.Enum), new("receiveShadows", Kind.Bool),
        new("motionVectorGenerationMode", Kind.Enum), new("lightProbeUsage", Kind.Enum), new("reflectionProbeUsage", Kind.Enum),
        new("renderingLayerMask", Kind.UInt), new("rendererPriority", Kind.Int), new("sortingLayerName", Kind.Text),
        new("sortingLayerID", Kind.Int), new("sortingOrder", Kind.Int), new("sortingGroupID", Kind.Int, Applied.Internal),
        new("sortingGroupOrder", Kind.Int, Applied.Internal), new("allowOcclusionWhenDynamic", Kind.Bool),
        new("staticBatchRootTransform", Kind.Reference, Applied.Internal), new("lightProbeProxyVolumeOverride", Kind.Reference),
        new("probeAnchor", Kind.Reference), new("lightmapIndex", Kind.Int), new("realtimeLightmapIndex", Kind.Int),
        new("lightmapScaleOffset", Kind.Vector4), new("realtimeLightmapScaleOffset", Kind.Vector4),
        new("materials", Kind.ReferenceArray), new("material", Kind.Reference), new("sharedMaterial", Kind.Reference),
        new("sharedMaterials", Kind.ReferenceArray), new("hideFlags", Kind.Enum),
    ];
}
