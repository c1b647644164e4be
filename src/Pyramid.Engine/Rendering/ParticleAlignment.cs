namespace Pyramid.Engine.Rendering;

/// <summary>The space billboards turn toward; this engine turns them to the view.</summary>
public enum ParticleAlignment
{
    View,
    World,
    Local,
    Facing,
    Velocity,
}
