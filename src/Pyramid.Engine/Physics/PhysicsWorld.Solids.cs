using System.Numerics;

namespace Pyramid.Engine.Physics;

// Questions about solids: overlap, sliding a box along them, rays; and the grid that answers them.
public sealed partial class PhysicsWorld
{
    /// <summary>Solid colliders whose bounds meet <paramref name="box"/>.</summary>
    public void OverlapSolids(in Bounds box, List<Collider> results)
    {
        RebuildGridIfNeeded();
        nearby.Clear();
        solids.Query(box, nearby);
        foreach (var c in nearby)
        {
            if (IsLive(c) && c.WorldBounds.Intersects(box))
            {
                results.Add(c);
            }
        }
    }

    /// <summary>
    /// Moves a box by <paramref name="delta"/> one axis at a time, stopping at solids.
    /// Returns the movement that was possible.
    /// </summary>
    public Vector3 MoveBox(Bounds box, Vector3 delta, out bool grounded, out bool hitWall)
    {
        grounded = false;
        hitWall = false;
        var moved = Vector3.Zero;
        for (var axis = 0; axis < 3; axis++)
        {
            // Vertical first, so standing on a floor does not block walking.
            var index = axis == 0 ? 1 : axis == 1 ? 0 : 2;
            var step = index == 0 ? delta.X : index == 1 ? delta.Y : delta.Z;
            if (step == 0f)
            {
                continue;
            }

            // Sweep the whole way along the axis, so a fast body cannot pass through a thin wall.
            var offset = Axis(index) * step;
            var from = new Bounds(box.Min + moved, box.Max + moved);
            var swept = new Bounds(Vector3.Min(from.Min, from.Min + offset), Vector3.Max(from.Max, from.Max + offset));
            query.Clear();
            OverlapSolids(swept, query);
            var allowed = step;
            foreach (var solid in query)
            {
                var s = solid.WorldBounds;
                var current = from;
                if (!Overlaps2D(current, s, index))
                {
                    continue;
                }

                // Only solids ahead block; one already overlapping (a door closing on the player) does not trap it.
                var ahead = step > 0f
                    ? Component(s.Min, index) >= Component(current.Max, index) - 0.01f
                    : Component(s.Max, index) <= Component(current.Min, index) + 0.01f;
                if (!ahead)
                {
                    continue;
                }

                var limit = step > 0f
                    ? Component(s.Min, index) - Component(current.Max, index)
                    : Component(s.Max, index) - Component(current.Min, index);
                if (step > 0f)
                {
                    allowed = MathF.Min(allowed, MathF.Max(0f, limit - 0.0005f));
                }
                else
                {
                    allowed = MathF.Max(allowed, MathF.Min(0f, limit + 0.0005f));
                }
            }

            if (allowed != step)
            {
                if (index == 1 && step < 0f)
                {
                    grounded = true;
                }
                else if (index != 1)
                {
                    hitWall = true;
                }
            }

            moved += Axis(index) * allowed;
        }

        return moved;
    }

    /// <summary>The first solid hit by a ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Collider? hit) =>
        Raycast(origin, direction, maxDistance, ignoreEnclosing: false, out distance, out hit);

    /// <summary>
    /// The same; with <paramref name="ignoreEnclosing"/> solids whose bounds hold the origin are passed through
    /// (a door swinging round the caster is no wall between it and what lies beyond).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool ignoreEnclosing, out float distance, out Collider? hit)
    {
        distance = maxDistance;
        hit = null;
        direction = Vector3.Normalize(direction);
        var end = origin + (direction * maxDistance);
        var box = new Bounds(Vector3.Min(origin, end), Vector3.Max(origin, end));
        query.Clear();
        OverlapSolids(box, query);
        foreach (var c in query)
        {
            if (ignoreEnclosing && c.WorldBounds.Contains(origin))
            {
                continue;
            }

            if (RayBox(origin, direction, c.WorldBounds, out var t) && t < distance)
            {
                distance = t;
                hit = c;
            }
        }

        return hit is not null;
    }

    private static bool RayBox(Vector3 o, Vector3 d, in Bounds b, out float t)
    {
        var tMin = 0f;
        var tMax = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var origin = Component(o, i);
            var dir = Component(d, i);
            var min = Component(b.Min, i);
            var max = Component(b.Max, i);
            if (MathF.Abs(dir) < 1e-8f)
            {
                if (origin < min || origin > max)
                {
                    t = 0f;
                    return false;
                }

                continue;
            }

            var t1 = (min - origin) / dir;
            var t2 = (max - origin) / dir;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                t = 0f;
                return false;
            }
        }

        t = tMin;
        return true;
    }

    // Whether the boxes overlap on the two axes other than the one we move along.
    private static bool Overlaps2D(in Bounds a, in Bounds b, int axis)
    {
        for (var i = 0; i < 3; i++)
        {
            if (i != axis && (Component(a.Min, i) >= Component(b.Max, i) || Component(a.Max, i) <= Component(b.Min, i)))
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    // Once a frame: if any solid moved (a door swinging), the solid grid is rebuilt on next use.
    private void CheckSolidsMoved()
    {
        long version = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (!colliders[i].isTrigger && IsSolid(colliders[i]))
            {
                version += colliders[i].Transform.Version * (i + 1L);
            }
        }

        if (version != gridVersion)
        {
            gridVersion = version;
            gridDirty = true;
        }
    }

    private void RebuildGridIfNeeded()
    {
        if (!gridDirty)
        {
            return;
        }

        gridDirty = false;
        solids.Clear();
        foreach (var c in colliders)
        {
            if (!c.GameObject.IsDestroyed && IsSolid(c))
            {
                solids.Add(c, c.WorldBounds);
            }
        }
    }
}
