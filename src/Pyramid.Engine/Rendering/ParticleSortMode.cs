namespace Pyramid.Engine.Rendering;

/// <summary>The order particles are drawn in; this engine draws them by age.</summary>
public enum ParticleSortMode
{
    None,
    Distance,
    OldestInFront,
    YoungestInFront,
}
