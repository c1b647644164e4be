using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Rendering;

/// <summary>
/// How the particles of the emitter beside it are drawn: switched off, nothing is drawn; the render mode
/// turns quads to the view, flat on the floor, upright, or stretches them along their flight; sizes are
/// held between the smallest and largest share of the distance to the eye; the pivot shifts each quad in
/// particle sizes. Every emitter gets one when it is attached. The settings of shadows, probes, light
/// maps and sorting mean nothing to this engine's drawing and only hold their value.
/// </summary>
public sealed class ParticleSystemRenderer : Component
{
    private static readonly MaterialAsset DefaultMaterial = MaterialAsset.Get("particle");

    private MaterialAsset?[] materials = [DefaultMaterial];

    public MeshAsset? Mesh { get; set; }

    public ParticleAlignment Alignment { get; set; }

    public ParticleRenderMode RenderMode { get; set; }

    public ParticleSortMode SortMode { get; set; }

    /// <summary>For <see cref="ParticleRenderMode.Stretch"/>: length as a multiple of the width.</summary>
    public float LengthScale { get; set; } = 2f;

    /// <summary>For <see cref="ParticleRenderMode.Stretch"/>: extra length per metre a second of speed.</summary>
    public float VelocityScale { get; set; }

    public float CameraVelocityScale { get; set; }

    public float NormalDirection { get; set; } = 1f;

    public float ShadowBias { get; set; }

    public float SortingFudge { get; set; }

    /// <summary>Smallest size of a particle as a share of its distance to the eye.</summary>
    public float MinParticleSize { get; set; }

    /// <summary>Largest size of a particle as a share of its distance to the eye.</summary>
    public float MaxParticleSize { get; set; } = 0.5f;

    /// <summary>Shift of each quad from its particle, in particle sizes (x right, y up, z toward the eye).</summary>
    public Vector3 Pivot { get; set; }

    public Vector3 Flip { get; set; }

    public SpriteMaskInteraction MaskInteraction { get; set; }

    public MaterialAsset? TrailMaterial { get; set; }

    public bool EnableGPUInstancing { get; set; } = true;

    public bool AllowRoll { get; set; } = true;

    public ShadowCastingMode ShadowCastingMode { get; set; }

    public bool ReceiveShadows { get; set; }

    public MotionVectorGenerationMode MotionVectorGenerationMode { get; set; } = MotionVectorGenerationMode.Object;

    public LightProbeUsage LightProbeUsage { get; set; }

    public ReflectionProbeUsage ReflectionProbeUsage { get; set; }

    public uint RenderingLayerMask { get; set; } = 1u;

    public int RendererPriority { get; set; }

    public string SortingLayerName { get; set; } = "Default";

    public int SortingLayerID { get; set; }

    public int SortingOrder { get; set; }

    public bool AllowOcclusionWhenDynamic { get; set; } = true;

    public GameObject? LightProbeProxyVolumeOverride { get; set; }

    public Transform? ProbeAnchor { get; set; }

    public int LightmapIndex { get; set; } = -1;

    public int RealtimeLightmapIndex { get; set; } = -1;

    public Vector4 LightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    public Vector4 RealtimeLightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);

    /// <summary>The materials, first the one the particles are drawn in. Setting copies the array.</summary>
    public MaterialAsset?[] Materials
    {
        get => (MaterialAsset?[])materials.Clone();
        set => materials = value is null ? [] : (MaterialAsset?[])value.Clone();
    }

    /// <summary>The first material; setting it replaces the first (or makes the list of one).</summary>
    public MaterialAsset? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
            {
                materials = [value];
            }
            else
            {
                materials[0] = value;
            }
        }
    }

    /// <summary>This engine does not copy materials per renderer: the shared ones are the same list.</summary>
    public MaterialAsset? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    public MaterialAsset?[] SharedMaterials
    {
        get => Materials;
        set => Materials = value;
    }

    private bool EditorEnabled { get; set; } = true;

    private int SortingGroupID { get; set; } = -1;

    private int SortingGroupOrder { get; set; }

    private Transform? StaticBatchRootTransform { get; set; }
}
