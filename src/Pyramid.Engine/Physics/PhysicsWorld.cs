using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Physics;

/// <summary>
/// Trigger volumes, bodies and simple falling. Volumes and solids (colliders that are not triggers and
/// belong to no body) are kept in uniform grids, rebuilt only when something in them moves; each body
/// looks only at the volumes near it, so the cost follows the number of objects rather than its square.
/// </summary>
// Partial files: this one registers and moves bodies; triggers and solid queries sit beside it.
public sealed partial class PhysicsWorld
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
}
