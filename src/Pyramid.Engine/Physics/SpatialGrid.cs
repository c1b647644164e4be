using System.Numerics;

namespace Pyramid.Engine.Physics;

/// <summary>
/// Colliders bucketed by the ground cells their bounds cover, so a query looks only at its
/// neighbourhood. Rebuilt whole when its contents move; the buckets are reused, so a rebuild in
/// steady state allocates nothing.
/// </summary>
internal sealed class SpatialGrid
{
    private const float CellSize = 4f;
    private readonly Dictionary<long, List<Collider>> cells = [];
    private readonly List<List<Collider>> free = [];
    private int stamp;
    private readonly Dictionary<Collider, int> seen = new(ReferenceEqualityComparer.Instance);

    public void Clear()
    {
        foreach (var cell in cells.Values)
        {
            cell.Clear();
            free.Add(cell);
        }

        cells.Clear();
    }

    public void Add(Collider collider, in Bounds bounds)
    {
        var (x0, z0) = Cell(bounds.Min);
        var (x1, z1) = Cell(bounds.Max);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var cell))
                {
                    if (free.Count > 0)
                    {
                        cell = free[^1];
                        free.RemoveAt(free.Count - 1);
                    }
                    else
                    {
                        cell = [];
                    }

                    cells[key] = cell;
                }

                cell.Add(collider);
            }
        }
    }

    /// <summary>Adds each collider whose cells meet the box, once, to <paramref name="results"/>.</summary>
    public void Query(in Bounds box, List<Collider> results)
    {
        stamp++;
        var (x0, z0) = Cell(box.Min);
        var (x1, z1) = Cell(box.Max);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var cell))
                {
                    continue;
                }

                foreach (var c in cell)
                {
                    // A collider spanning several cells is reported once per query.
                    if (seen.TryGetValue(c, out var last) && last == stamp)
                    {
                        continue;
                    }

                    seen[c] = stamp;
                    results.Add(c);
                }
            }
        }
    }

    public void Forget(Collider collider) => seen.Remove(collider);

    private static (int X, int Z) Cell(Vector3 p) =>
        ((int)MathF.Floor(Math.Clamp(p.X, -1e6f, 1e6f) / CellSize), (int)MathF.Floor(Math.Clamp(p.Z, -1e6f, 1e6f) / CellSize));

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
