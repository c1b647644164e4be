using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>One material's merged scenery in one patch of space, as meshes on the GPU.</summary>
public sealed class MergedPatch
{
    private readonly List<MergedPiece> pieces = [];

    public MergedPatch(SurfaceMaterial material, (int Material, int X, int Y, int Z) key)
    {
        Material = material;
        Key = key;
    }

    public SurfaceMaterial Material { get; }

    public (int Material, int X, int Y, int Z) Key { get; }

    /// <summary>The merged renderers that have triangles here, by their place in the batcher's list.</summary>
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
