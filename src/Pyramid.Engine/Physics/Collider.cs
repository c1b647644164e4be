using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Physics;

/// <summary>
/// A volume. A trigger reports bodies entering and leaving it; a solid one blocks the player and
/// falling bodies. Switching it off stops both.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    public Vector3 center;

    public abstract Bounds WorldBounds { get; }

    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    internal override void OnJoined() => World.Physics.Register(this);

    protected internal override void OnRemoved() => World.Physics.Unregister(this);

    protected override void OnEnabledChanged(bool value) => World.Physics.MarkDirty();
}
