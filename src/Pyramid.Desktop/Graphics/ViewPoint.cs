using System.Numerics;
using EngineCamera = Pyramid.Engine.Rendering.Camera;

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

    private static readonly EngineCamera DefaultCamera = new();

    /// <summary>The view of a scene's camera.</summary>
    public static ViewPoint FromCamera(EngineCamera cam)
    {
        var t = cam.Transform;
        return new ViewPoint
        {
            Eye = t.Position,
            Forward = SafeNormal(t.Forward, Vector3.UnitZ),
            Up = SafeNormal(t.Up, Vector3.UnitY),
            FieldOfView = Math.Clamp(cam.fieldOfView, 10f, 150f),
            Near = cam.nearClip,
            Far = cam.farClip,
            FogDistance = cam.fogDistance,
            FogColor = new Vector3(cam.fogColor.R, cam.fogColor.G, cam.fogColor.B),
            Ambient = new Vector3(cam.ambient.R, cam.ambient.G, cam.ambient.B),
        };
    }

    /// <summary>For a scene without a camera: over the whole of it, from above one corner.</summary>
    public static ViewPoint Overlooking(Vector3 sceneMin, Vector3 sceneMax)
    {
        var defaults = DefaultCamera;
        var center = (sceneMin + sceneMax) / 2f;
        var extent = sceneMax - sceneMin;
        var radius = MathF.Max(4f, extent.Length() / 2f);
        var eye = center + (Vector3.Normalize(new Vector3(-0.6f, 0.55f, -0.6f)) * radius * 1.3f);
        return new ViewPoint
        {
            Eye = eye,
            Forward = Vector3.Normalize(center - eye),
            Up = Vector3.UnitY,
            FieldOfView = defaults.fieldOfView,
            Near = defaults.nearClip,
            Far = MathF.Max(defaults.farClip, radius * 4f),
            FogDistance = MathF.Max(defaults.fogDistance, radius * 3f),
            FogColor = new Vector3(defaults.fogColor.R, defaults.fogColor.G, defaults.fogColor.B),
            Ambient = new Vector3(defaults.ambient.R, defaults.ambient.G, defaults.ambient.B) * 2f,
        };
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;
}
