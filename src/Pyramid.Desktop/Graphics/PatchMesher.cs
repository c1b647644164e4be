using System.Numerics;
using Pyramid.Engine.Rendering;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Makes one patch's meshes from the world-space shapes of its members: gathers the triangles that fall
/// in the patch, lays them out by the way they face and by plane (so the faces turned toward any eye are
/// one run from the start of a facing), and uploads them in pieces small enough for 16-bit indices.
/// Its lists are kept from patch to patch.
/// </summary>
internal sealed class PatchMesher
{
    private readonly MeshData gathered = new();
    private readonly MeshData scratch = new();
    private readonly Dictionary<int, int> remap = [];
    private readonly List<Triangle> triangles = [];
    private readonly List<MergedPiece.Facing> pieceFacings = [];
    private readonly List<float> planes = [];
    private Vector3 min;
    private Vector3 max;

    /// <summary>Starts the next patch.</summary>
    public void Begin()
    {
        gathered.Clear();
        triangles.Clear();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
    }

    /// <summary>Takes the triangles of <paramref name="shape"/> that lie in <paramref name="chunk"/>.</summary>
    public void Add(MeshData shape, MergedPatch chunk)
    {
        Span<int> corners = stackalloc int[3];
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

    /// <summary>Uploads what was taken since <see cref="Begin"/> as the patch's pieces.</summary>
    public void Finish(MergedPatch chunk)
    {
        // Laid out by facing, and within a facing by plane, so that the faces turned toward any eye
        // are one run of the index buffer from its start.
        triangles.Sort(static (a, b) => a.Facing != b.Facing ? a.Facing.CompareTo(b.Facing) : a.Plane.CompareTo(b.Plane));
        EmitPieces(chunk);
        chunk.Min = min;
        chunk.Max = max;
        chunk.Dirty = false;
    }

    /// <summary>The patch a triangle falls in: its material and the cell its centre lies in.</summary>
    public static (int Material, int X, int Y, int Z) CellOf(MeshData shape, int firstIndex, int material)
    {
        var c = (shape.Positions[shape.Indices[firstIndex]] + shape.Positions[shape.Indices[firstIndex + 1]] + shape.Positions[shape.Indices[firstIndex + 2]]) / 3f;
        return (material, (int)MathF.Floor(c.X / StaticBatcher.CellSize), (int)MathF.Floor(c.Y / StaticBatcher.CellSize), (int)MathF.Floor(c.Z / StaticBatcher.CellSize));
    }

    /// <summary>The renderer's shape in world space, flat faces cut into pieces, coloured and mapped for merging.</summary>
    public static MeshData WorldShape(Renderer r)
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

    private void EmitPieces(MergedPatch chunk)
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
                pieceFacings.Add(new MergedPiece.Facing(facing, facingStart, count, facing < StaticBatcher.AxisFacings ? [.. planes] : null));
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
    /// <see cref="StaticBatcher.AxisFacings"/> for anything else (curved or slanted), which is always drawn whole.
    /// </summary>
    private static (int Facing, float Plane) FacingOf(MeshData mesh, int a, int b, int c)
    {
        var pa = mesh.Positions[a];
        var wound = Vector3.Cross(mesh.Positions[b] - pa, mesh.Positions[c] - pa);
        if (wound.LengthSquared() < 1e-12f)
        {
            return (StaticBatcher.AxisFacings, 0f);
        }

        wound = Vector3.Normalize(wound);
        for (var f = 0; f < StaticBatcher.AxisFacings; f++)
        {
            var axis = StaticBatcher.Axes[f];
            if (Vector3.Dot(wound, axis) > 0.9999f && Vector3.Dot(mesh.Normals[a], axis) > 0.9999f &&
                Vector3.Dot(mesh.Normals[b], axis) > 0.9999f && Vector3.Dot(mesh.Normals[c], axis) > 0.9999f)
            {
                // The lowest corner, so a face is never taken as turned away while any part of it is not.
                var plane = MathF.Min(Vector3.Dot(pa, axis), MathF.Min(Vector3.Dot(mesh.Positions[b], axis), Vector3.Dot(mesh.Positions[c], axis)));
                return (f, plane);
            }
        }

        return (StaticBatcher.AxisFacings, 0f);
    }

    private readonly record struct Triangle(int A, int B, int C, int Facing, float Plane);
}
