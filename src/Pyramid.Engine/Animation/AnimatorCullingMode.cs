namespace Pyramid.Engine.Animation;

/// <summary>What an animation controller does while nothing of it is seen; this engine always animates.</summary>
public enum AnimatorCullingMode
{
    AlwaysAnimate,
    CullUpdateTransforms,
    CullCompletely,
}
