namespace Pyramid.Engine.Rendering;

/// <summary>How a particle renderer draws each particle.</summary>
public enum ParticleRenderMode
{
    Billboard,
    Stretch,
    HorizontalBillboard,
    VerticalBillboard,
    Mesh,
    None,
}
