using System.Numerics;
using Pyramid.Engine.Core;

namespace Pyramid.Kit.Control;

/// <summary>
/// Turns the move stick into a walk direction seen from the camera and back. Yaw is degrees about the
/// vertical axis, 0 looking along +z and growing towards +x. The walkthrough bot uses
/// <see cref="ToMoveInput"/> to steer with the same input the keyboard gives.
/// </summary>
public static class CameraRelative
{
    public static Vector3 Forward(float yawDegrees)
    {
        var yaw = yawDegrees * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
    }

    public static Vector3 Right(float yawDegrees)
    {
        var yaw = yawDegrees * MathUtil.Deg2Rad;
        return new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
    }

    /// <summary>The world direction of a stick value (x right, y forward) for a camera at that yaw.</summary>
    public static Vector3 ToWorld(Vector2 move, float cameraYawDegrees) =>
        (Right(cameraYawDegrees) * move.X) + (Forward(cameraYawDegrees) * move.Y);

    /// <summary>The stick value that walks along a world direction, full tilt, for a camera at that yaw.</summary>
    public static Vector2 ToMoveInput(Vector3 worldDirection, float cameraYawDegrees)
    {
        var flat = new Vector3(worldDirection.X, 0f, worldDirection.Z);
        if (flat.LengthSquared() < 1e-10f)
        {
            return Vector2.Zero;
        }

        flat = Vector3.Normalize(flat);
        return new Vector2(Vector3.Dot(flat, Right(cameraYawDegrees)), Vector3.Dot(flat, Forward(cameraYawDegrees)));
    }

    /// <summary>The yaw that faces along a direction.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * MathUtil.Rad2Deg;

    /// <summary>The signed shortest turn from one yaw to another, -180 to 180 degrees.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f)
        {
            delta -= 360f;
        }
        else if (delta < -180f)
        {
            delta += 360f;
        }

        return delta;
    }
}
