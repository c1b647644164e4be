using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Physics;

/// <summary>
/// Trigger volumes, bodies and simple falling. Volumes and solids (colliders that are not triggers and
/// belong to no body) are kept in uniform grids, rebuilt only when something in them moves; each body
/// looks only at the volumes near it, so the cost follows the number of objects rather than its square.
/// </summary>
public sealed class PhysicsWorld
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);
    private readonly World world;
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> rigidbodies = [];
    private readonly List<Collider> bodies = [];
    private readonly List<Collider> nearby = [];
    private readonly SpatialGrid triggers = new();
    private readonly SpatialGrid solids = new();
    private bool triggersDirty = true;
    private long triggerVersion;
    private HashSet<long> pairs = [];
    private HashSet<long> nextPairs = [];
    private readonly Dictionary<long, (Collider Trigger, Collider Body)> pairObjects = [];
    private readonly List<long> exits = [];
    private readonly List<Collider> query = [];
    private int nextId = 1;
    private bool gridDirty = true;
    private long gridVersion;
    private readonly Dictionary<Collider, int> ids = new(ReferenceEqualityComparer.Instance);

    internal PhysicsWorld(World world)
    {
        this.world = world;
    }

    public int ColliderCount => colliders.Count;

    internal void Register(Collider collider)
    {
        colliders.Add(collider);
        ids[collider] = nextId++;
        MarkDirty();
    }

    internal void Unregister(Collider collider)
    {
        colliders.Remove(collider);
        ids.Remove(collider);
        triggers.Forget(collider);
        solids.Forget(collider);
        MarkDirty();
    }

    internal void Register(Rigidbody body) => rigidbodies.Add(body);

    internal void Unregister(Rigidbody body) => rigidbodies.Remove(body);

    internal void MarkDirty()
    {
        gridDirty = true;
        triggersDirty = true;
    }

    public static bool IsLive(Collider c) => c.Enabled && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy;

    /// <summary>A body: an object with a rigid body or a body mark on itself or above.</summary>
    public static bool IsBody(Collider c) =>
        c.GameObject.GetComponentInParent<Rigidbody>() is not null || c.GameObject.GetComponentInParent<Body>() is not null;

    public static bool IsSolid(Collider c) => !c.isTrigger && !IsBody(c);

    internal void Step(float dt)
    {
        CheckSolidsMoved();
        Integrate(dt);
        DetectTriggers();
    }

    private void Integrate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        for (var i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.isKinematic || !rb.Enabled || !rb.GameObject.ActiveInHierarchy || rb.GameObject.IsDestroyed)
            {
                continue;
            }

            if (rb.useGravity)
            {
                rb.velocity += Gravity * dt;
            }

            var collider = rb.GameObject.GetComponent<Collider>();
            var delta = rb.velocity * dt;
            if (collider is not null && !collider.isTrigger && collider.Enabled)
            {
                var moved = MoveBox(collider.WorldBounds, delta, out var hitGround, out _);
                if (hitGround)
                {
                    rb.velocity = new Vector3(rb.velocity.X * 0.8f, 0f, rb.velocity.Z * 0.8f);
                    rb.angularVelocity *= 0.8f;
                }

                delta = moved;
            }

            if (delta != Vector3.Zero)
            {
                rb.Transform.Position += delta;
            }

            if (rb.angularVelocity != Vector3.Zero)
            {
                rb.Transform.LocalEulerAngles += rb.angularVelocity * dt;
                if (collider is not null && !collider.isTrigger && collider.Enabled)
                {
                    LiftOutOfFloor(rb, collider);
                }
            }
        }
    }

    // A tumbling box grows as it turns and can reach into the floor it rests on: push it back on top,
    // or the next fall would start inside the floor and pass through it.
    private void LiftOutOfFloor(Rigidbody rb, Collider collider)
    {
        var bounds = collider.WorldBounds;
        query.Clear();
        OverlapSolids(bounds, query);
        var lift = 0f;
        foreach (var solid in query)
        {
            var s = solid.WorldBounds;
            var depth = s.Max.Y - bounds.Min.Y;
            if (depth > 0f && s.Max.Y < bounds.Center.Y)
            {
                lift = MathF.Max(lift, depth);
            }
        }

        if (lift > 0f)
        {
            rb.Transform.Position += new Vector3(0f, lift + 0.0005f, 0f);
        }
    }

    private void DetectTriggers()
    {
        RebuildTriggersIfNeeded();
        bodies.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.isTrigger && IsLive(c) && IsBody(c))
            {
                bodies.Add(c);
            }
        }

        nextPairs.Clear();
        foreach (var body in bodies)
        {
            var bounds = body.WorldBounds;
            nearby.Clear();
            triggers.Query(bounds, nearby);
            foreach (var trigger in nearby)
            {
                if (trigger.GameObject != body.GameObject && IsLive(trigger) && trigger.WorldBounds.Intersects(bounds))
                {
                    var key = ((long)ids[trigger] << 32) | (uint)ids[body];
                    nextPairs.Add(key);
                    pairObjects[key] = (trigger, body);
                }
            }
        }

        exits.Clear();
        foreach (var key in pairs)
        {
            if (!nextPairs.Contains(key))
            {
                exits.Add(key);
            }
        }

        foreach (var key in exits)
        {
            var (trigger, body) = pairObjects[key];
            pairObjects.Remove(key);

            // Volumes or bodies that were switched off or destroyed leave silently.
            if (IsLive(trigger) && IsLive(body))
            {
                world.DispatchTriggerExit(trigger, body);
            }
        }

        foreach (var key in nextPairs)
        {
            if (!pairs.Contains(key))
            {
                var (trigger, body) = pairObjects[key];
                if (IsLive(trigger) && IsLive(body))
                {
                    world.DispatchTriggerEnter(trigger, body);
                }
            }
        }

        (pairs, nextPairs) = (nextPairs, pairs);
    }

    private void RebuildTriggersIfNeeded()
    {
        long version = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].isTrigger)
            {
                version += colliders[i].Transform.Version * (i + 1L);
            }
        }

        if (!triggersDirty && version == triggerVersion)
        {
            return;
        }

        triggersDirty = false;
        triggerVersion = version;
        triggers.Clear();
        foreach (var c in colliders)
        {
            if (c.isTrigger && !c.GameObject.IsDestroyed)
            {
                triggers.Add(c, c.WorldBounds);
            }
        }
    }

    /// <summary>Forgets every pair, as when a scene is replaced.</summary>
    internal void ClearPairs()
    {
        pairs.Clear();
        nextPairs.Clear();
        pairObjects.Clear();
    }

    /// <summary>Whether the pair is inside now (used by the console's enter and leave).</summary>
    internal void ForgetPair(Collider trigger, Collider body)
    {
        if (ids.TryGetValue(trigger, out var t) && ids.TryGetValue(body, out var b))
        {
            var key = ((long)t << 32) | (uint)b;
            pairs.Remove(key);
            pairObjects.Remove(key);
        }
    }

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
