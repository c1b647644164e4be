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
    private const int Segments = 20;
    private const int Rings = 12;

    public static MeshData Build(MeshShape shape, Vector3 size, float tiling, string meshName = "")
    {
        var mesh = new MeshData();
        size = Vector3.Max(size, new Vector3(0.0001f));
        switch (shape)
        {
            case MeshShape.Box:
                AddBox(mesh, Vector3.Zero, size, tiling);
                mesh.PlanarFaces = true;
                break;
            case MeshShape.Plane:
                AddFace(mesh, Vector3.Zero, Vector3.UnitY, Vector3.UnitX, size.X / 2f, size.Z / 2f, tiling);
                mesh.PlanarFaces = true;
                break;
            case MeshShape.Cylinder:
                AddCylinder(mesh, size, tiling, cone: false);
                break;
            case MeshShape.Cone:
                AddCylinder(mesh, size, tiling, cone: true);
                break;
            case MeshShape.Sphere:
                AddSphere(mesh, size, tiling, 0f);
                break;
            case MeshShape.Capsule:
                AddSphere(mesh, size, tiling, MathF.Max(0f, (size.Y - size.X) / 2f));
                break;
            case MeshShape.Torus:
                AddTorus(mesh, size, tiling);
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

    public static void AddBox(MeshData mesh, Vector3 center, Vector3 size, float tiling)
    {
        var h = size / 2f;
        AddFace(mesh, center + new Vector3(h.X, 0, 0), Vector3.UnitX, FaceTangent(Vector3.UnitX), h.Z, h.Y, tiling);
        AddFace(mesh, center - new Vector3(h.X, 0, 0), -Vector3.UnitX, FaceTangent(-Vector3.UnitX), h.Z, h.Y, tiling);
        AddFace(mesh, center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitX, h.X, h.Z, tiling);
        AddFace(mesh, center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitX, h.X, h.Z, tiling);
        AddFace(mesh, center + new Vector3(0, 0, h.Z), Vector3.UnitZ, FaceTangent(Vector3.UnitZ), h.X, h.Y, tiling);
        AddFace(mesh, center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, FaceTangent(-Vector3.UnitZ), h.X, h.Y, tiling);
    }

    /// <summary>A rectangle around <paramref name="center"/> with half extents along the tangent and bitangent.</summary>
    public static void AddFace(MeshData mesh, Vector3 center, Vector3 normal, Vector3 tangent, float halfU, float halfV, float tiling)
    {
        var bitangent = Vector3.Cross(normal, tangent);
        var t4 = new Vector4(tangent, 1f);
        var first = mesh.VertexCount;
        for (var k = 0; k < 4; k++)
        {
            var su = k is 1 or 2 ? 1f : -1f;
            var sv = k is 2 or 3 ? 1f : -1f;
            var p = center + (tangent * su * halfU) + (bitangent * sv * halfV);
            var uv = tiling > 0f
                ? new Vector2(Vector3.Dot(p, tangent) * tiling, Vector3.Dot(p, bitangent) * tiling)
                : new Vector2((su + 1f) / 2f, (sv + 1f) / 2f);
            mesh.AddVertex(p, normal, uv, t4);
        }

        mesh.AddTriangle(first, first + 1, first + 2, normal);
        mesh.AddTriangle(first, first + 2, first + 3, normal);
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

    private static void AddCylinder(MeshData mesh, Vector3 size, float tiling, bool cone)
    {
        var rx = size.X / 2f;
        var rz = size.Z / 2f;
        var hy = size.Y / 2f;
        var meanRadius = (rx + rz) / 2f;
        var first = mesh.VertexCount;
        for (var i = 0; i <= Segments; i++)
        {
            var a = MathF.Tau * i / Segments;
            var (sin, cos) = MathF.SinCos(a);
            var tangent = Vector3.Normalize(new Vector3(-sin * rx, 0f, cos * rz));
            var radial = Vector3.Normalize(new Vector3(cos / rx, 0f, sin / rz));
            var normal = cone ? Vector3.Normalize((radial * size.Y) + new Vector3(0f, meanRadius, 0f)) : radial;
            var u = tiling > 0f ? a * meanRadius * tiling : (float)i / Segments;
            var top = cone ? new Vector3(0f, hy, 0f) : new Vector3(cos * rx, hy, sin * rz);
            var bottom = new Vector3(cos * rx, -hy, sin * rz);
            var vTop = tiling > 0f ? -hy * tiling : 0f;
            var vBottom = tiling > 0f ? hy * tiling : 1f;
            mesh.AddVertex(top, normal, new Vector2(u, vTop), new Vector4(tangent, 1f));
            mesh.AddVertex(bottom, normal, new Vector2(u, vBottom), new Vector4(tangent, 1f));
        }

        for (var i = 0; i < Segments; i++)
        {
            var t0 = first + (i * 2);
            var b0 = t0 + 1;
            var t1 = t0 + 2;
            var b1 = t0 + 3;
            var outward = mesh.Normals[t0] + mesh.Normals[t1];
            mesh.AddTriangle(t0, b0, b1, outward);
            if (!cone)
            {
                mesh.AddTriangle(t0, b1, t1, outward);
            }
        }

        Span<Vector3> ring = stackalloc Vector3[Segments];
        for (var i = 0; i < Segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / Segments);
            ring[i] = new Vector3(cos * rx, -hy, sin * rz);
        }

        AddPolygon(mesh, ring, -Vector3.UnitY, tiling);
        if (!cone)
        {
            for (var i = 0; i < Segments; i++)
            {
                ring[i].Y = hy;
            }

            AddPolygon(mesh, ring, Vector3.UnitY, tiling);
        }
    }

    // A sphere, or a capsule when the two halves are pulled apart by twice halfGap.
    private static void AddSphere(MeshData mesh, Vector3 size, float tiling, float halfGap)
    {
        var r = new Vector3(size.X / 2f, halfGap > 0f ? size.X / 2f : size.Y / 2f, size.Z / 2f);
        var meanRadius = (r.X + r.Z) / 2f;
        var first = mesh.VertexCount;
        var rows = 0;
        for (var j = 0; j <= Rings; j++)
        {
            var copies = halfGap > 0f && j == Rings / 2 ? 2 : 1;
            for (var copy = 0; copy < copies; copy++)
            {
                var theta = MathF.PI * j / Rings;
                var offset = halfGap > 0f ? (j < Rings / 2 || (j == Rings / 2 && copy == 0) ? halfGap : -halfGap) : 0f;
                var (sinT, cosT) = MathF.SinCos(theta);
                for (var i = 0; i <= Segments; i++)
                {
                    var phi = MathF.Tau * i / Segments;
                    var (sinP, cosP) = MathF.SinCos(phi);
                    var unit = new Vector3(sinT * cosP, cosT, sinT * sinP);
                    var p = (unit * r) + new Vector3(0f, offset, 0f);
                    var normal = Vector3.Normalize(unit / r);
                    var tangent = new Vector3(-sinP, 0f, cosP);
                    var arc = (theta * r.Y) + (offset > 0f ? 0f : 2f * halfGap);
                    var uv = tiling > 0f
                        ? new Vector2(phi * meanRadius * tiling, arc * tiling)
                        : new Vector2((float)i / Segments, (float)j / Rings);
                    mesh.AddVertex(p, normal, uv, new Vector4(tangent, 1f));
                }

                rows++;
            }
        }

        GridTriangles(mesh, first, rows, Segments + 1);
    }

    private static void AddTorus(MeshData mesh, Vector3 size, float tiling)
    {
        const float major = 0.35f;
        const float minor = 0.15f;
        const int tube = 10;
        var first = mesh.VertexCount;
        for (var j = 0; j <= tube; j++)
        {
            var v = MathF.Tau * j / tube;
            var (sinV, cosV) = MathF.SinCos(v);
            for (var i = 0; i <= Segments; i++)
            {
                var u = MathF.Tau * i / Segments;
                var (sinU, cosU) = MathF.SinCos(u);
                var unit = new Vector3((major + (minor * cosV)) * cosU, minor * sinV, (major + (minor * cosV)) * sinU);
                var p = unit * size;
                var normal = Vector3.Normalize(new Vector3(cosV * cosU, sinV, cosV * sinU) / size);
                var tangent = new Vector3(-sinU, 0f, cosU);
                var uv = tiling > 0f
                    ? new Vector2(u * major * size.X * tiling, v * minor * size.Y * tiling)
                    : new Vector2((float)i / Segments, (float)j / tube);
                mesh.AddVertex(p, normal, uv, new Vector4(tangent, 1f));
            }
        }

        GridTriangles(mesh, first, tube + 1, Segments + 1);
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
                mesh.AddTriangle(a, b, c, outward);
                mesh.AddTriangle(a, c, d, outward);
            }
        }
    }
}
