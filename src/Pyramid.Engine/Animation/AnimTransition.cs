namespace Pyramid.Engine.Animation;

/// <summary>
/// Moves the controller to <see cref="to"/> from <see cref="from"/> ("*" for any state) when its
/// trigger is set, or when a float parameter passes a threshold.
/// </summary>
public sealed class AnimTransition
{
    public string from = "*";

    public string to = "";

    public string trigger = "";

    public string parameter = "";

    /// <summary>With a parameter: the transition fires while the value is above this (or below, when <see cref="below"/>).</summary>
    public float threshold;

    public bool below;
}
