/*
 * Appends one of four named shapes to the caller's `MeshData`, centred on the origin and reaching
 * half of `size` each way. `TryBuild` picks the shape by name; sloped shapes are given to
 * `ShapeBuilder` as polygons with their corners and outward normal, stepped ones as boxes with a
 * centre and full size. Nothing is cleared first, so the faces join whatever the mesh already
 * holds.
 */
using System.Numerics;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// The meshes made by code that scenes name with <c>mesh: Custom; meshName: ...</c>: a ramp, a
/// pyramid, stairs and an arch, each filling the unit box before its size scales it.
/// </summary>
public static class CustomMeshes
{
    /// <summary>
    /// Must stay in step with the cases in `TryBuild`, which match exactly, including case; a name
    /// added only here would build nothing.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = ["Wedge", "Pyramid", "Stairs", "Arch"];

    public static bool TryBuild(string name, MeshData mesh, Vector3 size, float tiling)
    {
        var h = size / 2f;
        switch (name)
        {
            case "Wedge":
                {
                    // Rises from the -Z edge to the top of the +Z edge.
                    Vector3 a = new(-h.X, -h.Y, -h.Z), b = new(h.X, -h.Y, -h.Z), c = new(h.X, -h.Y, h.Z), d = new(-h.X, -h.Y, h.Z);
                    Vector3 e = new(h.X, h.Y, h.Z), f = new(-h.X, h.Y, h.Z);
                    ShapeBuilder.AddPolygon(mesh, [a, b, c, d], -Vector3.UnitY, tiling);
                    ShapeBuilder.AddPolygon(mesh, [d, c, e, f], Vector3.UnitZ, tiling);
                    // The slope runs along (0, size.Y, size.Z), and (0, size.Z, -size.Y) is
                    // perpendicular to it: up and back toward -Z. A unit cube gives about (0,
                    // 0.71, -0.71).
                    ShapeBuilder.AddPolygon(mesh, [a, b, e, f], Vector3.Normalize(new Vector3(0f, size.Z, -size.Y)), tiling);
                    ShapeBuilder.AddPolygon(mesh, [b, c, e], Vector3.UnitX, tiling);
                    ShapeBuilder.AddPolygon(mesh, [a, d, f], -Vector3.UnitX, tiling);
                    return true;
                }

            case "Pyramid":
                {
                    Vector3 a = new(-h.X, -h.Y, -h.Z), b = new(h.X, -h.Y, -h.Z), c = new(h.X, -h.Y, h.Z), d = new(-h.X, -h.Y, h.Z);
                    var top = new Vector3(0f, h.Y, 0f);
                    ShapeBuilder.AddPolygon(mesh, [a, b, c, d], -Vector3.UnitY, tiling);
                    // From the middle of its base edge to the tip a face runs (0, size.Y, h.Z), so
                    // its normal is (0, h.Z, -size.Y) before scaling. The other three sides follow
                    // the same rule with the axis or sign changed.
                    ShapeBuilder.AddPolygon(mesh, [a, b, top], Vector3.Normalize(new Vector3(0f, h.Z, -size.Y)), tiling);
                    ShapeBuilder.AddPolygon(mesh, [b, c, top], Vector3.Normalize(new Vector3(size.Y, h.X, 0f)), tiling);
                    ShapeBuilder.AddPolygon(mesh, [c, d, top], Vector3.Normalize(new Vector3(0f, h.Z, size.Y)), tiling);
                    ShapeBuilder.AddPolygon(mesh, [d, a, top], Vector3.Normalize(new Vector3(-size.Y, h.X, 0f)), tiling);
                    return true;
                }

            case "Stairs":
                {
                    // Five steps climbing toward +Z.
                    const int steps = 5;
                    var depth = size.Z / steps;
                    for (var i = 0; i < steps; i++)
                    {
                        var height = size.Y * (i + 1) / steps;
                        // Each step is a whole box standing on the floor, not a slab. At size 1
                        // the first is 0.2 high with its centre at Y -0.4 and Z -0.4; the last
                        // reaches full height.
                        ShapeBuilder.AddBox(mesh, new Vector3(0f, -h.Y + (height / 2f), -h.Z + (depth * (i + 0.5f))), new Vector3(size.X, height, depth), tiling);
                    }

                    return true;
                }

            case "Arch":
                {
                    // Two piers and a lintel: a doorway one unit across.
                    var pier = size.X * 0.2f;
                    // At size 1 the piers run from Y -0.5 to 0.3, where the 0.2 lintel begins,
                    // leaving an opening 0.6 wide and 0.8 high.
                    var lintel = size.Y * 0.2f;
                    ShapeBuilder.AddBox(mesh, new Vector3(-h.X + (pier / 2f), -lintel / 2f, 0f), new Vector3(pier, size.Y - lintel, size.Z), tiling);
                    ShapeBuilder.AddBox(mesh, new Vector3(h.X - (pier / 2f), -lintel / 2f, 0f), new Vector3(pier, size.Y - lintel, size.Z), tiling);
                    ShapeBuilder.AddBox(mesh, new Vector3(0f, h.Y - (lintel / 2f), 0f), new Vector3(size.X, lintel, size.Z), tiling);
                    return true;
                }

            default:
                // An unknown name leaves the mesh untouched.
                return false;
        }
    }
}
