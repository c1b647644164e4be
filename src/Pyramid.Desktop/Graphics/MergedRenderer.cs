using System.Numerics;
using Pyramid.Engine.Rendering;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// A renderer merged into the scenery: the patches it lies in, and the state it was merged with, which
/// <see cref="StaticBatcher"/> compares every frame to find what moved, hid or changed.
/// </summary>
internal struct MergedRenderer
{
    public Renderer Renderer;
    public List<int> Chunks;
    public MeshData? Shape;
    public int SeenFrame;
    public bool Included;
    public bool Settled;
    public bool Evicted;
    public int Changes;
    private int version;
    private Pyramid.Engine.Core.Color color;
    private float emission;
    private string material;
    private MeshShape mesh;
    private Vector3 size;
    private Vector3 offset;
    private float tiling;

    public void Remember()
    {
        version = Renderer.Transform.Version;
        color = Renderer.color;
        emission = Renderer.emission;
        material = Renderer.material;
        mesh = Renderer.mesh;
        size = Renderer.size;
        offset = Renderer.offset;
        tiling = Renderer.tiling;
    }

    public readonly bool Moved() => version != Renderer.Transform.Version;

    public readonly bool MaterialChanged() => material is not null && material != Renderer.material;

    public readonly bool Matches() =>
        version == Renderer.Transform.Version && color == Renderer.color && emission == Renderer.emission &&
        ReferenceEquals(material, Renderer.material) && mesh == Renderer.mesh && size == Renderer.size &&
        offset == Renderer.offset && tiling == Renderer.tiling;
}
