using System.Numerics;
using Raylib_cs;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// One uploaded mesh of merged scenery, its triangles laid out by facing. Most scenery is boxes, so
/// most triangles face along an axis; within such a facing they are sorted by their plane's offset,
/// which makes the ones turned toward the eye a single run from the facing's start. A frame draws only
/// those runs: the faces turned away (the far side of every wall, the underside of every floor) are
/// never fetched, shaded or set up, which on a software renderer is about half of the scenery's cost.
/// </summary>
public sealed class MergedPiece
{
    /// <summary>How far behind its plane the eye may be while a face still counts as turned toward it, metres.</summary>
    private const float Slack = 0.001f;

    private readonly Facing[] facings;

    public MergedPiece(Mesh mesh, Facing[] facings)
    {
        Mesh = mesh;
        this.facings = facings;
    }

    public Mesh Mesh { get; }

    public IReadOnlyList<Facing> Facings => facings;

    /// <summary>At most this many runs come out of <see cref="Visible"/>.</summary>
    public const int MaxRuns = StaticBatcher.AxisFacings + 1;

    /// <summary>
    /// The runs of the index buffer holding the triangles turned toward <paramref name="eye"/> (and every
    /// triangle that faces no axis), runs that touch joined into one. Returns how many it wrote.
    /// </summary>
    public int Visible(Vector3 eye, Span<IndexRun> runs)
    {
        var n = 0;
        foreach (var f in facings)
        {
            var count = f.Planes is { } planes ? CountBelow(planes, Vector3.Dot(eye, StaticBatcher.Axes[f.Direction]) + Slack) : f.Triangles;
            if (count == 0)
            {
                continue;
            }

            if (n > 0 && runs[n - 1].End == f.FirstIndex)
            {
                runs[n - 1] = runs[n - 1] with { Count = runs[n - 1].Count + (count * 3) };
            }
            else
            {
                runs[n++] = new IndexRun(f.FirstIndex, count * 3);
            }
        }

        return n;
    }

    /// <summary>The whole index buffer as one run.</summary>
    public int All(Span<IndexRun> runs)
    {
        runs[0] = new IndexRun(0, Mesh.TriangleCount * 3);
        return 1;
    }

    // How many of the sorted planes lie below the value.
    private static int CountBelow(float[] sorted, float value)
    {
        int lo = 0, hi = sorted.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (sorted[mid] < value)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>
    /// The triangles of one facing: from <see cref="FirstIndex"/> on, <see cref="Triangles"/> of them, with
    /// each one's plane offset along its axis in ascending order (null for the facing of all the rest).
    /// </summary>
    public readonly record struct Facing(int Direction, int FirstIndex, int Triangles, float[]? Planes);
}

/// <summary>A run of a mesh's index buffer: the first index and how many indices.</summary>
public readonly record struct IndexRun(int First, int Count)
{
    public int End => First + Count;
}
