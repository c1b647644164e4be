using System.Numerics;
using Pyramid.Engine.Rendering;

namespace Pyramid.Engine.Physics;

/// <summary>A volume shaped by the object's mesh; tested by the mesh's bounds.</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Local size of the mesh bounds; when zero, the object's mesh renderer gives it.</summary>
    public Vector3 size;

    public override Bounds WorldBounds
    {
        get
        {
            var localSize = size;
            var localCenter = center;
            if (localSize == Vector3.Zero)
            {
                var renderer = GameObject.GetComponent<MeshRenderer>();
                localSize = renderer?.size ?? Vector3.One;
                localCenter += renderer?.offset ?? Vector3.Zero;
            }

            return Bounds.Transform(localCenter, localSize, Transform.WorldMatrix);
        }
    }
}
