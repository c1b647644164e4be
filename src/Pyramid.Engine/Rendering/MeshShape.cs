namespace Pyramid.Engine.Rendering;

/// <summary>The built-in meshes, each one unit across before <see cref="Renderer.size"/> scales it.</summary>
public enum MeshShape
{
    Box,
    Cylinder,
    Sphere,
    Plane,
    Cone,
    Capsule,
    Torus,

    /// <summary>A mesh made by code, named by <see cref="Renderer.meshName"/>.</summary>
    Custom,
}
