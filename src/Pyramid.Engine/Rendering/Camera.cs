using Pyramid.Engine.Core;

namespace Pyramid.Engine.Rendering;

/// <summary>The view the scene is drawn from; the first active one tagged "MainCamera" wins.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClip = 0.05f;

    public float farClip = 120f;

    /// <summary>Distance at which the fog hides everything.</summary>
    public float fogDistance = 45f;

    public Color fogColor = new(0.05f, 0.035f, 0.025f);

    public Color ambient = new(0.16f, 0.12f, 0.09f);
}
