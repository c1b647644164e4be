namespace Pyramid.Engine.Rendering;

/// <summary>A static or moving mesh.</summary>
public sealed class MeshRenderer : Renderer
{
}
