using System.Numerics;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Geometry on the CPU side: positions, normals, texture coordinates, tangents (w = handedness),
/// vertex colours and a second coordinate whose x carries emission. Shapes are built into it, static
/// scenery is merged into it, then it is uploaded as one Raylib mesh.
/// </summary>
public sealed class MeshData
{
    /// <summary>Raylib meshes index with 16 bits.</summary>
    public const int MaxVertices = 65000;

    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> Uvs { get; } = [];

    public List<Vector4> Tangents { get; } = [];

    public List<uint> Colors { get; } = [];

    public List<float> Emission { get; } = [];

    public List<int> Indices { get; } = [];

    /// <summary>True for faces whose coordinates follow the face (boxes, planes), so merged scenery can map them by world position.</summary>
    public bool PlanarFaces { get; set; }

    public int VertexCount => Positions.Count;

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Uvs.Clear();
        Tangents.Clear();
        Colors.Clear();
        Emission.Clear();
        Indices.Clear();
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4 tangent, uint color = 0xFFFFFFFF, float emission = 0f)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Tangents.Add(tangent);
        Colors.Add(color);
        Emission.Add(emission);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle wound so that it faces along <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Adds a triangle facing away from the centre of its own corners' mesh, by its vertex normals.</summary>
    public void AddTriangle(int a, int b, int c) =>
        AddTriangle(a, b, c, Normals[a] + Normals[b] + Normals[c]);

    /// <summary>Bounds of the positions.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return Positions.Count == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }
}
