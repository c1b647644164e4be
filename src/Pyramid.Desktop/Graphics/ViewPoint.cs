using System.Numerics;

namespace Pyramid.Desktop.Graphics;

/// <summary>
/// Where the scene is seen from, with the matrices for it. The engine's world is left-handed (x right,
/// y up, z forward, as game code expects); the view mirrors z so OpenGL shows it the right way round.
/// </summary>
public struct ViewPoint
{
    public Vector3 Eye;
    public Vector3 Forward;
    public Vector3 Up;
    public float FieldOfView;
    public float Near;
    public float Far;
    public float FogDistance;
    public Vector3 FogColor;
    public Vector3 Ambient;

    /// <summary>World to view, row-vector convention.</summary>
    public readonly Matrix4x4 View()
    {
        var flip = Matrix4x4.CreateScale(1f, 1f, -1f);
        var eye = Mirror(Eye);
        var look = Matrix4x4.CreateLookAt(eye, eye + Mirror(Forward), Mirror(Up));
        return flip * look;
    }

    /// <summary>View to OpenGL clip space (depth -1..1), row-vector convention.</summary>
    public readonly Matrix4x4 Projection(float aspect)
    {
        var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        var near = MathF.Max(0.01f, Near);
        var far = MathF.Max(near + 0.1f, Far);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>The camera's right in the world (as the player sees it).</summary>
    public readonly Vector3 Right => Vector3.Normalize(Vector3.Cross(Up, Forward));

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
