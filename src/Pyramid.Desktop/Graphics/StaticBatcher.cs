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
    private readonly List<MergedRenderer> entries = [];
    private readonly List<MergedPatch> chunks = [];
    private readonly Dictionary<(int Material, int X, int Y, int Z), int> chunkOf = [];
    private readonly PatchMesher mesher = new();
    private readonly List<(Renderer Renderer, bool Settled)> toRegister = [];
    private int registerAt;
    private int rebuildAt;
    private int frame;

    public StaticBatcher(MaterialLibrary materials)
    {
        this.materials = materials;
    }

    public IReadOnlyList<MergedPatch> Chunks => chunks;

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
            // A batch is shaped and registered in one go, so no frame comes between a shape and the state it remembers.
            var count = Math.Min(budget is null ? toRegister.Count : ShapeBatch, toRegister.Count - registerAt);
            var shapes = Shape(registerAt, count);
            for (var i = 0; i < count; i++)
            {
                if (shapes[i] is { } shape)
                {
                    var (renderer, settled) = toRegister[registerAt + i];
                    Register(renderer, settled, shape);
                }
            }

            registerAt += count;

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

    /// <summary>Renderers shaped at once in a build with a time budget; one without shapes all at once.</summary>
    private const int ShapeBatch = 128;

    // Shaping is most of a merge's time and each renderer's shape is its own, so a batch is made on every
    // core at once. The world matrices are read here first: they are worked out when first asked for, and
    // that cache is no place for two threads.
    // A destroyed renderer is left out: its shape stays null.
    private MeshData?[] Shape(int first, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _ = toRegister[first + i].Renderer.Transform.WorldMatrix;
        }

        var shapes = new MeshData?[count];
        Parallel.For(0, count, i =>
        {
            var renderer = toRegister[first + i].Renderer;
            if (!renderer.GameObject.IsDestroyed)
            {
                shapes[i] = PatchMesher.WorldShape(renderer);
            }
        });

        return shapes;
    }

    // A renderer joins every patch that one of its triangles falls in.
    private void Register(Renderer r, bool settled, MeshData shape)
    {
        var material = materials.Get(r.material);
        var index = entries.Count;
        var entry = new MergedRenderer { Renderer = r, Chunks = [], Settled = settled, Shape = shape };
        entry.Remember();
        // A shape's triangles mostly come in long runs in one patch: the patch is looked up when the run changes.
        var last = (Material: -1, X: 0, Y: 0, Z: 0);
        for (var t = 0; t < shape.Indices.Count; t += 3)
        {
            var key = PatchMesher.CellOf(shape, t, material.Index);
            if (key == last)
            {
                continue;
            }

            last = key;
            if (!chunkOf.TryGetValue(key, out var chunkIndex))
            {
                chunkIndex = chunks.Count;
                chunkOf[key] = chunkIndex;
                chunks.Add(new MergedPatch(material, key));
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

    private void Rebuild(MergedPatch chunk)
    {
        chunk.Unload();
        mesher.Begin();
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
            if (e.Included)
            {
                mesher.Add(kept ?? PatchMesher.WorldShape(r), chunk);
            }
        }

        mesher.Finish(chunk);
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


}
