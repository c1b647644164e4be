namespace Pyramid.Engine.Rendering;

/// <summary>Whether a renderer casts shadows; this engine's lighting casts none.</summary>
public enum ShadowCastingMode
{
    Off,
    On,
    TwoSided,
    ShadowsOnly,
}
