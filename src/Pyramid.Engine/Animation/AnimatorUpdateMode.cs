namespace Pyramid.Engine.Animation;

/// <summary>Which clock an animation controller follows; this engine steps every controller with the frame.</summary>
public enum AnimatorUpdateMode
{
    Normal,
    AnimatePhysics,
    UnscaledTime,
}
