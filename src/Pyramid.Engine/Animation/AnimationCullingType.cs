namespace Pyramid.Engine.Animation;

/// <summary>Whether a clip animation runs while unseen; this engine always runs it.</summary>
public enum AnimationCullingType
{
    AlwaysAnimate,
    BasedOnRenderers,
}
