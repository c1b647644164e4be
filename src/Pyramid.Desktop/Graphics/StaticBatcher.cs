using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Merges scenery into a few meshes per material and per patch of space (long walls and floors are cut
/// so each piece joins the patch it lies in), once per scene load: objects marked static, and the
/// others that nothing can move (no animator or rigid body above them) for as long as they keep still. It still follows the engine: each frame it checks that every
/// merged renderer is shown, unmoved and unchanged, and rebuilds only the patches where one is not.
/// A patch's triangles are laid out by the way they face, so a frame sends only those turned toward
/// the eye (<see cref="MergedPiece"/>).
/// </summary>
public sealed class StaticBatcher : IDisposable
{
    /// <summary>Side of a patch, metres: small enough to cull, large enough to keep draw calls few.</summary>
    public const float CellSize = 24f;

    /// <summary>Facings 0 to 5 are the axis directions of <see cref="Axes"/>; this one is every other triangle.</summary>
    public const int AxisFacings = 6;

    /// <summary>The direction each axis facing looks along.</summary>
    public static readonly Vector3[] Axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    private readonly MaterialLibrary materials;
    private readonly Dictionary<Renderer, int> entryOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> entries = [];
    private readonly List<Chunk> chunks = [];
    private readonly Dictionary<(int Material, int X, int Y, int Z), int> chunkOf = [];
    private readonly Dictionary<int, int> remap = [];
    private readonly MeshData scratch = new();
    private readonly MeshData gathered = new();
    private readonly List<Triangle> triangles = [];
    private readonly List<MergedPiece.Facing> pieceFacings = [];
    private readonly List<float> planes = [];
    private readonly List<(Renderer Renderer, bool Settled)> toRegister = [];
    private int registerAt;
    private int rebuildAt;
    private int frame;

    public StaticBatcher(MaterialLibrary materials)
    {
        this.materials = materials;
    }

    public IReadOnlyList<Chunk> Chunks => chunks;

    public int MergedRenderers => entries.Count;

    /// <summary>Patches rebuilt since the scene loaded (because merged scenery changed).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Renderers merged while still that moved or kept changing, and are drawn on their own since.</summary>
    public int Evictions { get; private set; }

    /// <summary>Collects every static renderer of the world (shown or not) and merges them.</summary>
    public void Build(World world)
    {
        BeginBuild(world);
        _ = ContinueBuild(null);
    }

    /// <summary>True from <see cref="BeginBuild"/> until <see cref="ContinueBuild"/> has merged everything.</summary>
    public bool IsBuilding { get; private set; }

    /// <summary>Starts a build that <see cref="ContinueBuild"/> carries out a slice at a time.</summary>
    public void BeginBuild(World world)
    {
        Clear();
        toRegister.Clear();
        var roots = world.ActiveScene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i]);
        }

        registerAt = 0;
        rebuildAt = 0;
        IsBuilding = true;
    }

    /// <summary>
    /// Merges until done or until <paramref name="budget"/> has passed (null: until done); true when done.
    /// A slice ends between two renderers or two patches, so the game can step and draw in between.
    /// </summary>
    public bool ContinueBuild(TimeSpan? budget)
    {
        if (!IsBuilding)
        {
            return true;
        }

        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool Spent() => budget is { } b && System.Diagnostics.Stopwatch.GetElapsedTime(start) >= b;
        while (registerAt < toRegister.Count)
        {
            var (renderer, settled) = toRegister[registerAt++];
            if (!renderer.GameObject.IsDestroyed)
            {
                Register(renderer, settled);
            }

            if (Spent())
            {
                return false;
            }
        }

        while (rebuildAt < chunks.Count)
        {
            Rebuild(chunks[rebuildAt++]);
            if (Spent() && rebuildAt < chunks.Count)
            {
                return false;
            }
        }

        // The shapes were kept only so that a renderer in several patches is shaped once.
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.Shape = null;
            entries[i] = e;
        }

        toRegister.Clear();
        IsBuilding = false;
        Rebuilds = 0;
        Evictions = 0;
        return true;
    }

    // Objects marked static are merged for good; others are merged while they keep still, unless
    // something can move them (an animator or a rigid body above them, or an interface).
    private void Collect(GameObject go, bool movable = false)
    {
        movable |= go.GetComponent<Engine.Animation.Animator>() is not null || go.GetComponent<Engine.Physics.Rigidbody>() is not null ||
            go.GetComponent<Engine.UI.Canvas>() is not null;
        if (go.IsStatic || !movable)
        {
            foreach (var c in go.Components)
            {
                if (c is Renderer r)
                {
                    toRegister.Add((r, !go.IsStatic));
                }
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject, movable);
        }
    }

    // A renderer joins every patch that one of its triangles falls in.
    private void Register(Renderer r, bool settled)
    {
        var material = materials.Get(r.material);
        var index = entries.Count;
        var shape = WorldShape(r);
        var entry = new Entry { Renderer = r, Chunks = [], Settled = settled, Shape = shape };
        entry.Remember();
        for (var t = 0; t < shape.Indices.Count; t += 3)
        {
            var key = CellOf(shape, t, material.Index);
            if (!chunkOf.TryGetValue(key, out var chunkIndex))
            {
                chunkIndex = chunks.Count;
                chunkOf[key] = chunkIndex;
                chunks.Add(new Chunk(material, key));
            }

            if (!entry.Chunks.Contains(chunkIndex))
            {
                entry.Chunks.Add(chunkIndex);
                chunks[chunkIndex].Members.Add(index);
            }
        }

        entryOf[r] = index;
        entries.Add(entry);
    }

    /// <summary>True while the renderer is drawn as part of merged scenery.</summary>
    public bool IsMerged(Renderer renderer) => entryOf.ContainsKey(renderer);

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
        if (IsBuilding)
        {
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Evicted)
            {
                continue;
            }

            var shown = e.SeenFrame == frame && e.Renderer.Enabled;
            if (shown != e.Included || (shown && !e.Matches()))
            {
                foreach (var c in e.Chunks)
                {
                    chunks[c].Dirty = true;
                }

                // Something that was merged only because it kept still and now moves, or keeps changing,
                // is drawn on its own from now on.
                e.Changes++;
                // A patch has one material: a renderer that changed its own leaves the patch for good.
                if ((e.Settled && (e.Moved() || e.Changes > 3)) || e.MaterialChanged())
                {
                    e.Evicted = true;
                    entryOf.Remove(e.Renderer);
                    Evictions++;
                }

                entries[i] = e;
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
        gathered.Clear();
        triangles.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Span<int> corners = stackalloc int[3];
        foreach (var index in chunk.Members)
        {
            var e = entries[index];
            var r = e.Renderer;
            // While a build is under way, the shape made at registering (whose triangles chose the patches)
            // with the state it was made from: what changed since is found by the next frame's check.
            var kept = e.Shape;
            e.Included = !e.Evicted && r.IsActiveAndEnabled;
            if (kept is null)
            {
                e.Remember();
            }

            entries[index] = e;
            if (!e.Included)
            {
                continue;
            }

            var shape = kept ?? WorldShape(r);
            remap.Clear();
            for (var t = 0; t < shape.Indices.Count; t += 3)
            {
                if (CellOf(shape, t, chunk.Material.Index) != chunk.Key)
                {
                    continue;
                }

                for (var k = 0; k < 3; k++)
                {
                    var v = shape.Indices[t + k];
                    if (!remap.TryGetValue(v, out var at))
                    {
                        at = gathered.AddVertex(shape.Positions[v], shape.Normals[v], shape.Uvs[v], shape.Tangents[v], shape.Colors[v], shape.Emission[v]);
                        remap[v] = at;
                        min = Vector3.Min(min, shape.Positions[v]);
                        max = Vector3.Max(max, shape.Positions[v]);
                    }

                    corners[k] = at;
                }

                var (facing, plane) = FacingOf(gathered, corners[0], corners[1], corners[2]);
                triangles.Add(new Triangle(corners[0], corners[1], corners[2], facing, plane));
            }
        }

        // Laid out by facing, and within a facing by plane, so that the faces turned toward any eye
        // are one run of the index buffer from its start.
        triangles.Sort(static (a, b) => a.Facing != b.Facing ? a.Facing.CompareTo(b.Facing) : a.Plane.CompareTo(b.Plane));
        EmitPieces(chunk);
        chunk.Min = min;
        chunk.Max = max;
        chunk.Dirty = false;
    }

    private void EmitPieces(Chunk chunk)
    {
        scratch.Clear();
        remap.Clear();
        pieceFacings.Clear();
        planes.Clear();
        var facing = -1;
        var facingStart = 0;

        void CloseFacing()
        {
            if (facing >= 0 && scratch.Indices.Count > facingStart)
            {
                var count = (scratch.Indices.Count - facingStart) / 3;
                pieceFacings.Add(new MergedPiece.Facing(facing, facingStart, count, facing < AxisFacings ? [.. planes] : null));
            }

            planes.Clear();
            facingStart = scratch.Indices.Count;
        }

        void Upload()
        {
            CloseFacing();
            if (scratch.VertexCount > 0)
            {
                chunk.Add(new MergedPiece(GpuMesh.Upload(scratch), [.. pieceFacings]));
            }

            scratch.Clear();
            remap.Clear();
            pieceFacings.Clear();
            facingStart = 0;
        }

        foreach (var t in triangles)
        {
            if (scratch.VertexCount + 3 > MeshData.MaxVertices)
            {
                Upload();
            }

            if (t.Facing != facing)
            {
                CloseFacing();
                facing = t.Facing;
            }

            scratch.Indices.Add(Take(t.A));
            scratch.Indices.Add(Take(t.B));
            scratch.Indices.Add(Take(t.C));
            planes.Add(t.Plane);
        }

        Upload();
    }

    private int Take(int v)
    {
        if (!remap.TryGetValue(v, out var at))
        {
            at = scratch.AddVertex(gathered.Positions[v], gathered.Normals[v], gathered.Uvs[v], gathered.Tangents[v], gathered.Colors[v], gathered.Emission[v]);
            remap[v] = at;
        }

        return at;
    }

    /// <summary>
    /// Which of the six axis directions a flat triangle faces, with its plane's offset along it, or
    /// <see cref="AxisFacings"/> for anything else (curved or slanted), which is always drawn whole.
    /// </summary>
    private static (int Facing, float Plane) FacingOf(MeshData mesh, int a, int b, int c)
    {
        var pa = mesh.Positions[a];
        var wound = Vector3.Cross(mesh.Positions[b] - pa, mesh.Positions[c] - pa);
        if (wound.LengthSquared() < 1e-12f)
        {
            return (AxisFacings, 0f);
        }

        wound = Vector3.Normalize(wound);
        for (var f = 0; f < AxisFacings; f++)
        {
            var axis = Axes[f];
            if (Vector3.Dot(wound, axis) > 0.9999f && Vector3.Dot(mesh.Normals[a], axis) > 0.9999f &&
                Vector3.Dot(mesh.Normals[b], axis) > 0.9999f && Vector3.Dot(mesh.Normals[c], axis) > 0.9999f)
            {
                // The lowest corner, so a face is never taken as turned away while any part of it is not.
                var plane = MathF.Min(Vector3.Dot(pa, axis), MathF.Min(Vector3.Dot(mesh.Positions[b], axis), Vector3.Dot(mesh.Positions[c], axis)));
                return (f, plane);
            }
        }

        return (AxisFacings, 0f);
    }

    /// <summary>The renderer's shape in world space, flat faces cut into pieces, coloured and mapped for merging.</summary>
    private static MeshData WorldShape(Renderer r)
    {
        var shape = ShapeBuilder.Build(r.mesh, r.size, r.tiling, r.meshName);
        var world = Matrix4x4.CreateTranslation(r.offset) * r.Transform.WorldMatrix;
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var color = GpuMesh.Pack(r.color);
        var worldMapped = shape.PlanarFaces && r.tiling > 0f;
        var merged = new MeshData();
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

            merged.AddVertex(p, n, uv, new Vector4(t, t4.W), color, r.emission);
        }

        merged.Indices.AddRange(shape.Indices);
        return merged;
    }

    private static (int Material, int X, int Y, int Z) CellOf(MeshData shape, int firstIndex, int material)
    {
        var c = (shape.Positions[shape.Indices[firstIndex]] + shape.Positions[shape.Indices[firstIndex + 1]] + shape.Positions[shape.Indices[firstIndex + 2]]) / 3f;
        return (material, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Y / CellSize), (int)MathF.Floor(c.Z / CellSize));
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
        toRegister.Clear();
        IsBuilding = false;
    }

    public void Dispose() => Clear();

    private struct Entry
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

    private readonly record struct Triangle(int A, int B, int C, int Facing, float Plane);

    /// <summary>One material's merged scenery in one patch.</summary>
    public sealed class Chunk
    {
        private readonly List<MergedPiece> pieces = [];

        public Chunk(SurfaceMaterial material, (int Material, int X, int Y, int Z) key)
        {
            Material = material;
            Key = key;
        }

        public SurfaceMaterial Material { get; }

        public (int Material, int X, int Y, int Z) Key { get; }

        public List<int> Members { get; } = [];

        public IReadOnlyList<MergedPiece> Pieces => pieces;

        public Vector3 Min { get; set; }

        public Vector3 Max { get; set; }

        public bool Dirty { get; set; }

        public void Add(MergedPiece piece) => pieces.Add(piece);

        public void Unload()
        {
            foreach (var piece in pieces)
            {
                Raylib.UnloadMesh(piece.Mesh);
            }

            pieces.Clear();
        }
    }
}
