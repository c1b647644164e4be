/*
 * Tells whether a box or sphere may be visible. `FromMatrix` derives six planes whose normals
 * point into the view, scaled so that `Distance` is in world units, and both tests reject a shape
 * once one plane has it wholly behind. A shape outside near a corner of the view can still pass,
 * so true means "perhaps visible".
 */
using System.Numerics;

namespace Pyramid.Desktop.Graphics;

/// <summary>The six planes of a view (OpenGL clip space), for skipping boxes outside it.</summary>
public struct Frustum
{
    private Vector4 left;
    private Vector4 right;
    private Vector4 bottom;
    private Vector4 top;
    private Vector4 near;
    private Vector4 far;

    /// <param name="viewProjection">World to clip space, row-vector convention (v * M).</param>
    public static Frustum FromMatrix(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // With row vectors, clip x is the dot product of the point with column 1, and w with
        // column 4. Inside means -w <= x <= w, so x + w >= 0 becomes the left plane c4 + c1, and w
        // - x >= 0 the right one.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            left = Normalize(c4 + c1),
            right = Normalize(c4 - c1),
            bottom = Normalize(c4 + c2),
            top = Normalize(c4 - c2),
            near = Normalize(c4 + c3),
            far = Normalize(c4 - c3),
        };
    }

    public readonly bool Intersects(Vector3 min, Vector3 max) =>
        Inside(left, min, max) && Inside(right, min, max) && Inside(bottom, min, max) &&
        Inside(top, min, max) && Inside(near, min, max) && Inside(far, min, max);

    /// <summary>
    /// The comparison is strict, so a sphere that only touches a plane from outside is rejected,
    /// while a box that touches one is kept.
    /// </summary>
    public readonly bool IntersectsSphere(Vector3 center, float radius) =>
        Distance(left, center) > -radius && Distance(right, center) > -radius && Distance(bottom, center) > -radius &&
        Distance(top, center) > -radius && Distance(near, center) > -radius && Distance(far, center) > -radius;

    private static bool Inside(Vector4 plane, Vector3 min, Vector3 max)
    {
        // The box corner furthest along the plane's normal.
        var p = new Vector3(plane.X >= 0 ? max.X : min.X, plane.Y >= 0 ? max.Y : min.Y, plane.Z >= 0 ? max.Z : min.Z);
        return Distance(plane, p) >= 0f;
    }

    private static float Distance(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        // A plane without a normal is returned as it is, since dividing by zero would fill it with
        // NaN or infinity.
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
