using System.Numerics;

namespace Pyramid.Engine.Physics;

/// <summary>A box volume of <see cref="size"/> around <see cref="Collider.center"/>, in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override Bounds WorldBounds => Bounds.Transform(center, size, Transform.WorldMatrix);
}
