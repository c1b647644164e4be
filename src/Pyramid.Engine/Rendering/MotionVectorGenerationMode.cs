namespace Pyramid.Engine.Rendering;

/// <summary>Motion vectors for blur; this engine makes none.</summary>
public enum MotionVectorGenerationMode
{
    Camera,
    Object,
    ForceNoMotion,
}
