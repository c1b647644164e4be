namespace Pyramid.Engine.Rendering;

/// <summary>How a renderer meets sprite masks; this engine has none.</summary>
public enum SpriteMaskInteraction
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}
