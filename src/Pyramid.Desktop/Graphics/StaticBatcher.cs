using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Merges scenery that never moves (objects marked static) into a few meshes per material and per
/// patch of floor, once per scene load. It still follows the engine: each frame it checks that every
/// merged renderer is shown, unmoved and unchanged, and rebuilds only the patches where one is not.
/// </summary>
public sealed class StaticBatcher : IDisposable
{
    /// <summary>Side of a patch, metres: small enough to cull, large enough to keep draw calls few.</summary>
    public const float CellSize = 16f;

    private readonly MaterialLibrary materials;
    private readonly Dictionary<Renderer, int> entryOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> entries = [];
    private readonly List<Chunk> chunks = [];
    private readonly Dictionary<(int Material, int X, int Z), int> chunkOf = [];
    private readonly MeshData scratch = new();
    private int frame;

    public StaticBatcher(MaterialLibrary materials)
    {
        this.materials = materials;
    }

    public IReadOnlyList<Chunk> Chunks => chunks;

    public int MergedRenderers => entries.Count;

    /// <summary>Patches rebuilt since the scene loaded (because merged scenery changed).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Collects every static renderer of the world (shown or not) and merges them.</summary>
    public void Build(World world)
    {
        Clear();
        foreach (var root in world.ActiveScene.Roots)
        {
            Collect(root);
        }

        foreach (var chunk in chunks)
        {
            Rebuild(chunk);
        }

        Rebuilds = 0;
    }

    private void Collect(GameObject go)
    {
        if (go.IsStatic)
        {
            foreach (var c in go.Components)
            {
                if (c is Renderer r)
                {
                    var material = materials.Get(r.material);
                    var center = Bounds(r).Center;
                    var key = (material.Index, (int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize));
                    if (!chunkOf.TryGetValue(key, out var chunkIndex))
                    {
                        chunkIndex = chunks.Count;
                        chunkOf[key] = chunkIndex;
                        chunks.Add(new Chunk(material));
                    }

                    entryOf[r] = entries.Count;
                    chunks[chunkIndex].Members.Add(entries.Count);
                    entries.Add(new Entry { Renderer = r, Chunk = chunkIndex });
                }
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject);
        }
    }

    public void BeginFrame() => frame++;

    /// <summary>True when the renderer is drawn as part of merged scenery; the caller skips it then.</summary>
    public bool Visit(Renderer renderer)
    {
        if (!entryOf.TryGetValue(renderer, out var index))
        {
            return false;
        }

        var entry = entries[index];
        entry.SeenFrame = frame;
        entries[index] = entry;
        return true;
    }

    /// <summary>Rebuilds the patches whose members were hidden, shown, moved or changed this frame.</summary>
    public void EndFrame()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var shown = e.SeenFrame == frame && e.Renderer.Enabled;
            if (shown != e.Included || (shown && !e.Matches()))
            {
                chunks[e.Chunk].Dirty = true;
            }
        }

        for (var i = 0; i < chunks.Count; i++)
        {
            if (chunks[i].Dirty)
            {
                Rebuild(chunks[i]);
                Rebuilds++;
            }
        }
    }

    private void Rebuild(Chunk chunk)
    {
        chunk.Unload();
        scratch.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var index in chunk.Members)
        {
            var e = entries[index];
            var r = e.Renderer;
            e.Included = r.IsActiveAndEnabled;
            e.Remember();
            entries[index] = e;
            if (!e.Included)
            {
                continue;
            }

            var shape = ShapeBuilder.Build(r.mesh, r.size, r.tiling, r.meshName);
            if (scratch.VertexCount + shape.VertexCount > MeshData.MaxVertices)
            {
                chunk.Add(GpuMesh.Upload(scratch));
                scratch.Clear();
            }

            Append(shape, r, scratch);
            var b = Bounds(r);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }

        if (scratch.VertexCount > 0)
        {
            chunk.Add(GpuMesh.Upload(scratch));
        }

        chunk.Min = min;
        chunk.Max = max;
        chunk.Dirty = false;
    }

    private static void Append(MeshData shape, Renderer r, MeshData into)
    {
        var world = Matrix4x4.CreateTranslation(r.offset) * r.Transform.WorldMatrix;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var color = GpuMesh.Pack(r.color);
        var worldMapped = shape.PlanarFaces && r.tiling > 0f;
        var first = into.VertexCount;
        for (var i = 0; i < shape.VertexCount; i++)
        {
            var p = Vector3.Transform(shape.Positions[i], world);
            var n = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
            var t4 = shape.Tangents[i];
            var t = Vector3.TransformNormal(new Vector3(t4.X, t4.Y, t4.Z), world);
            t = t.LengthSquared() > 0f ? Vector3.Normalize(t) : Vector3.UnitX;
            var uv = shape.Uvs[i];
            if (worldMapped)
            {
                // Mapped by world position: neighbouring blocks continue one another's masonry.
                var b = Vector3.Cross(n, t) * t4.W;
                uv = new Vector2(Vector3.Dot(p, t) * r.tiling, Vector3.Dot(p, b) * r.tiling);
            }

            into.AddVertex(p, n, uv, new Vector4(t, t4.W), color, r.emission);
        }

        for (var i = 0; i < shape.Indices.Count; i++)
        {
            into.Indices.Add(first + shape.Indices[i]);
        }
    }

    public static Engine.Physics.Bounds Bounds(Renderer r) =>
        Engine.Physics.Bounds.Transform(r.offset, r.size, r.Transform.WorldMatrix);

    public void Clear()
    {
        foreach (var chunk in chunks)
        {
            chunk.Unload();
        }

        chunks.Clear();
        chunkOf.Clear();
        entries.Clear();
        entryOf.Clear();
    }

    public void Dispose() => Clear();

    private struct Entry
    {
        public Renderer Renderer;
        public int Chunk;
        public int SeenFrame;
        public bool Included;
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

        public readonly bool Matches() =>
            version == Renderer.Transform.Version && color == Renderer.color && emission == Renderer.emission &&
            ReferenceEquals(material, Renderer.material) && mesh == Renderer.mesh && size == Renderer.size &&
            offset == Renderer.offset && tiling == Renderer.tiling;
    }

    /// <summary>One material's merged scenery in one patch.</summary>
    public sealed class Chunk
    {
        private readonly List<Mesh> meshes = [];

        public Chunk(SurfaceMaterial material)
        {
            Material = material;
        }

        public SurfaceMaterial Material { get; }

        public List<int> Members { get; } = [];

        public IReadOnlyList<Mesh> Meshes => meshes;

        public Vector3 Min { get; set; }

        public Vector3 Max { get; set; }

        public bool Dirty { get; set; }

        public void Add(Mesh mesh) => meshes.Add(mesh);

        public void Unload()
        {
            foreach (var mesh in meshes)
            {
                Raylib.UnloadMesh(mesh);
            }

            meshes.Clear();
        }
    }
}
