namespace Pyramid.Engine.Animation;

/// <summary>
/// Key frames of one property of one object. <see cref="path"/> is relative to the controller's object
/// ("" for itself). Each key is a time in seconds followed by the value (three numbers, or one for active).
/// </summary>
public sealed class AnimTrack
{
    public string path = "";

    public AnimProperty property;

    public List<float[]> keys = [];
}
