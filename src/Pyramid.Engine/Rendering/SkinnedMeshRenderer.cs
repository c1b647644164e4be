namespace Pyramid.Engine.Rendering;

/// <summary>A mesh bent by its animated children (figures); drawn like a mesh renderer.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
}
