using System.Numerics;
using Pyramid.Engine.Rendering;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Builds the engine's shapes around the origin at a given size. Texture coordinates run in metres
/// times the tiling (repeats per metre), or 0..1 per face when the tiling is zero; on walls the v axis
/// points down, so masonry rows stay level.
/// </summary>
public static class ShapeBuilder
{
    /// <summary>Longest edge of a flat piece, metres: the lamps are summed per vertex, so pools of light need vertices.</summary>
    public const float LightingSegment = 1.25f;

    private const int MaxSegments = 20;

    /// <param name="maxFaceSegment">Flat faces are cut into pieces at most this long (merged scenery, so each
    /// piece lands in its own patch); 0 keeps every face whole.</param>
    public static MeshData Build(MeshShape shape, Vector3 size, float tiling, string meshName = "", float maxFaceSegment = LightingSegment)
    {
        var mesh = new MeshData();
        size = Vector3.Max(size, new Vector3(0.0001f));
        switch (shape)
        {
            case MeshShape.Box:
                AddBox(mesh, Vector3.Zero, size, tiling, maxFaceSegment);
                mesh.PlanarFaces = true;
                break;
            case MeshShape.Plane:
                AddFace(mesh, Vector3.Zero, Vector3.UnitY, Vector3.UnitX, size.X / 2f, size.Z / 2f, tiling, maxFaceSegment);
                mesh.PlanarFaces = true;
                break;
            case MeshShape.Cylinder:
                AddCylinder(mesh, size, tiling, cone: false, maxFaceSegment, SegmentsFor(size));
                break;
            case MeshShape.Cone:
                AddCylinder(mesh, size, tiling, cone: true, 0f, SegmentsFor(size));
                break;
            case MeshShape.Sphere:
                AddSphere(mesh, size, tiling, 0f, SegmentsFor(size));
                break;
            case MeshShape.Capsule:
                AddSphere(mesh, size, tiling, MathF.Max(0f, (size.Y - size.X) / 2f), SegmentsFor(size));
                break;
            case MeshShape.Torus:
                AddTorus(mesh, size, tiling, SegmentsFor(size));
                break;
            case MeshShape.Custom:
                if (!CustomMeshes.TryBuild(meshName, mesh, size, tiling))
                {
                    AddBox(mesh, Vector3.Zero, size, tiling);
                }

                mesh.PlanarFaces = true;
                break;
        }

        return mesh;
    }

    /// <summary>The side axis of each box face, chosen so that the face's v axis points down on walls.</summary>
    public static Vector3 FaceTangent(Vector3 normal)
    {
        if (MathF.Abs(normal.Y) > 0.5f)
        {
            return Vector3.UnitX;
        }

        // n x t = -Y keeps v pointing down.
        return Vector3.Normalize(Vector3.Cross(normal, Vector3.UnitY));
    }

    public static void AddBox(MeshData mesh, Vector3 center, Vector3 size, float tiling, float maxSegment = 0f)
    {
        var h = size / 2f;
        AddFace(mesh, center + new Vector3(h.X, 0, 0), Vector3.UnitX, FaceTangent(Vector3.UnitX), h.Z, h.Y, tiling, maxSegment);
        AddFace(mesh, center - new Vector3(h.X, 0, 0), -Vector3.UnitX, FaceTangent(-Vector3.UnitX), h.Z, h.Y, tiling, maxSegment);
        AddFace(mesh, center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitX, h.X, h.Z, tiling, maxSegment);
        AddFace(mesh, center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitX, h.X, h.Z, tiling, maxSegment);
        AddFace(mesh, center + new Vector3(0, 0, h.Z), Vector3.UnitZ, FaceTangent(Vector3.UnitZ), h.X, h.Y, tiling, maxSegment);
        AddFace(mesh, center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, FaceTangent(-Vector3.UnitZ), h.X, h.Y, tiling, maxSegment);
    }

    /// <summary>A rectangle around <paramref name="center"/> with half extents along the tangent and bitangent.</summary>
    public static void AddFace(MeshData mesh, Vector3 center, Vector3 normal, Vector3 tangent, float halfU, float halfV, float tiling, float maxSegment = 0f)
    {
        var bitangent = Vector3.Cross(normal, tangent);
        var t4 = new Vector4(tangent, 1f);
        var cutsU = maxSegment > 0f ? Math.Clamp((int)MathF.Ceiling(2f * halfU / maxSegment), 1, 64) : 1;
        var cutsV = maxSegment > 0f ? Math.Clamp((int)MathF.Ceiling(2f * halfV / maxSegment), 1, 64) : 1;
        var first = mesh.VertexCount;
        for (var j = 0; j <= cutsV; j++)
        {
            for (var i = 0; i <= cutsU; i++)
            {
                var fu = (float)i / cutsU;
                var fv = (float)j / cutsV;
                var p = center + (tangent * ((fu * 2f) - 1f) * halfU) + (bitangent * ((fv * 2f) - 1f) * halfV);
                var uv = tiling > 0f
                    ? new Vector2(Vector3.Dot(p, tangent) * tiling, Vector3.Dot(p, bitangent) * tiling)
                    : new Vector2(fu, fv);
                mesh.AddVertex(p, normal, uv, t4);
            }
        }

        var columns = cutsU + 1;
        for (var j = 0; j < cutsV; j++)
        {
            for (var i = 0; i < cutsU; i++)
            {
                var a = first + (j * columns) + i;
                mesh.AddTriangle(a, a + 1, a + columns + 1, normal);
                mesh.AddTriangle(a, a + columns + 1, a + columns, normal);
            }
        }
    }

    /// <summary>A flat polygon (cap or slope) from corner positions, mapped by its own plane.</summary>
    public static void AddPolygon(MeshData mesh, ReadOnlySpan<Vector3> corners, Vector3 normal, float tiling)
    {
        var tangent = FaceTangent(normal);
        var bitangent = Vector3.Cross(normal, tangent);
        var t4 = new Vector4(tangent, 1f);
        var first = mesh.VertexCount;
        var scale = tiling > 0f ? tiling : 1f;
        foreach (var p in corners)
        {
            mesh.AddVertex(p, normal, new Vector2(Vector3.Dot(p, tangent) * scale, Vector3.Dot(p, bitangent) * scale), t4);
        }

        for (var k = 1; k + 1 < corners.Length; k++)
        {
            mesh.AddTriangle(first, first + k, first + k + 1, normal);
        }
    }

    /// <summary>
    /// Round shapes get as many sides as their size needs: a plaque's pips and a torch's fire core, a
    /// hand's width or less, are a few pixels across and get six.
    /// </summary>
    public static int SegmentsFor(Vector3 size)
    {
        var across = MathF.Max(size.X, size.Z);
        return across < SmallRound ? 6 : Math.Clamp((int)MathF.Round(across * 24f), 8, MaxSegments) & ~1;
    }

    /// <summary>Round shapes narrower than this, metres, get the fewest sides.</summary>
    private const float SmallRound = 0.2f;

    private static void AddCylinder(MeshData mesh, Vector3 size, float tiling, bool cone, float maxSegment, int segments)
    {
        var rx = size.X / 2f;
        var rz = size.Z / 2f;
        var hy = size.Y / 2f;
        var meanRadius = (rx + rz) / 2f;
        var rows = cone || maxSegment <= 0f ? 1 : Math.Clamp((int)MathF.Ceiling(size.Y / maxSegment), 1, 64);
        var first = mesh.VertexCount;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var (sin, cos) = MathF.SinCos(a);
            var tangent = new Vector4(Vector3.Normalize(new Vector3(-sin * rx, 0f, cos * rz)), 1f);
            var radial = Vector3.Normalize(new Vector3(cos / rx, 0f, sin / rz));
            var normal = cone ? Vector3.Normalize((radial * size.Y) + new Vector3(0f, meanRadius, 0f)) : radial;
            var u = tiling > 0f ? a * meanRadius * tiling : (float)i / segments;
            for (var j = 0; j <= rows; j++)
            {
                // Row 0 is the top; the apex of a cone is its top row.
                var y = hy - (size.Y * j / rows);
                var p = cone && j == 0 ? new Vector3(0f, hy, 0f) : new Vector3(cos * rx, y, sin * rz);
                var v = tiling > 0f ? -y * tiling : (float)j / rows;
                mesh.AddVertex(p, normal, new Vector2(u, v), tangent);
            }
        }

        var column = rows + 1;
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                var t0 = first + (i * column) + j;
                var b0 = t0 + 1;
                var t1 = t0 + column;
                var b1 = t1 + 1;
                var outward = mesh.Normals[t0] + mesh.Normals[t1];
                mesh.AddTriangle(t0, b0, b1, outward);
                if (!cone)
                {
                    mesh.AddTriangle(t0, b1, t1, outward);
                }
            }
        }

        Span<Vector3> ring = stackalloc Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            ring[i] = new Vector3(cos * rx, -hy, sin * rz);
        }

        AddPolygon(mesh, ring, -Vector3.UnitY, tiling);
        if (!cone)
        {
            for (var i = 0; i < segments; i++)
            {
                ring[i].Y = hy;
            }

            AddPolygon(mesh, ring, Vector3.UnitY, tiling);
        }
    }

    // A sphere, or a capsule when the two halves are pulled apart by twice halfGap.
    private static void AddSphere(MeshData mesh, Vector3 size, float tiling, float halfGap, int segments)
    {
        var rings = segments <= 6 ? 4 : Math.Max(6, (segments * 3 / 5) & ~1);
        var r = new Vector3(size.X / 2f, halfGap > 0f ? size.X / 2f : size.Y / 2f, size.Z / 2f);
        var meanRadius = (r.X + r.Z) / 2f;
        var first = mesh.VertexCount;
        var rows = 0;
        for (var j = 0; j <= rings; j++)
        {
            var copies = halfGap > 0f && j == rings / 2 ? 2 : 1;
            for (var copy = 0; copy < copies; copy++)
            {
                var theta = MathF.PI * j / rings;
                var offset = halfGap > 0f ? (j < rings / 2 || (j == rings / 2 && copy == 0) ? halfGap : -halfGap) : 0f;
                var (sinT, cosT) = MathF.SinCos(theta);
                for (var i = 0; i <= segments; i++)
                {
                    var phi = MathF.Tau * i / segments;
                    var (sinP, cosP) = MathF.SinCos(phi);
                    var unit = new Vector3(sinT * cosP, cosT, sinT * sinP);
                    var p = (unit * r) + new Vector3(0f, offset, 0f);
                    var normal = Vector3.Normalize(unit / r);
                    var tangent = new Vector3(-sinP, 0f, cosP);
                    var arc = (theta * r.Y) + (offset > 0f ? 0f : 2f * halfGap);
                    var uv = tiling > 0f
                        ? new Vector2(phi * meanRadius * tiling, arc * tiling)
                        : new Vector2((float)i / segments, (float)j / rings);
                    mesh.AddVertex(p, normal, uv, new Vector4(tangent, 1f));
                }

                rows++;
            }
        }

        GridTriangles(mesh, first, rows, segments + 1);
    }

    private static void AddTorus(MeshData mesh, Vector3 size, float tiling, int segments)
    {
        const float major = 0.35f;
        const float minor = 0.15f;
        // A multiple of four, so the tube reaches its full height and width.
        var tube = Math.Max(8, (segments / 2) & ~3);
        var first = mesh.VertexCount;
        for (var j = 0; j <= tube; j++)
        {
            var v = MathF.Tau * j / tube;
            var (sinV, cosV) = MathF.SinCos(v);
            for (var i = 0; i <= segments; i++)
            {
                var u = MathF.Tau * i / segments;
                var (sinU, cosU) = MathF.SinCos(u);
                var unit = new Vector3((major + (minor * cosV)) * cosU, minor * sinV, (major + (minor * cosV)) * sinU);
                var p = unit * size;
                var normal = Vector3.Normalize(new Vector3(cosV * cosU, sinV, cosV * sinU) / size);
                var tangent = new Vector3(-sinU, 0f, cosU);
                var uv = tiling > 0f
                    ? new Vector2(u * major * size.X * tiling, v * minor * size.Y * tiling)
                    : new Vector2((float)i / segments, (float)j / tube);
                mesh.AddVertex(p, normal, uv, new Vector4(tangent, 1f));
            }
        }

        GridTriangles(mesh, first, tube + 1, segments + 1);
    }

    private static void GridTriangles(MeshData mesh, int first, int rows, int columns)
    {
        for (var j = 0; j + 1 < rows; j++)
        {
            for (var i = 0; i + 1 < columns; i++)
            {
                var a = first + (j * columns) + i;
                var b = a + 1;
                var c = a + columns + 1;
                var d = a + columns;
                var outward = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c] + mesh.Normals[d];
                // At a pole one corner pair meets and half the quad has no area: it is left out.
                if (!Meet(mesh, a, b) && !Meet(mesh, b, c))
                {
                    mesh.AddTriangle(a, b, c, outward);
                }

                if (!Meet(mesh, c, d) && !Meet(mesh, d, a))
                {
                    mesh.AddTriangle(a, c, d, outward);
                }
            }
        }
    }

    private static bool Meet(MeshData mesh, int a, int b) => Vector3.DistanceSquared(mesh.Positions[a], mesh.Positions[b]) < 1e-12f;
}
