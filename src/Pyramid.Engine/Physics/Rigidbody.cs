using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Engine.Physics;

/// <summary>A body that falls under gravity unless kinematic. It is also a body for trigger volumes.</summary>
public sealed class Rigidbody : Component
{
    public bool useGravity = true;

    public bool isKinematic;

    public float mass = 1f;

    public Vector3 velocity;

    /// <summary>Spin while falling, degrees per second, so falling chunks tumble.</summary>
    public Vector3 angularVelocity;

    public bool IsSleeping { get; internal set; }

    internal override void OnJoined() => World.Physics.Register(this);

    protected internal override void OnRemoved() => World.Physics.Unregister(this);
}
