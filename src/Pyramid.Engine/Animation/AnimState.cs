namespace Pyramid.Engine.Animation;

/// <summary>A named state of a controller and its clip.</summary>
public sealed class AnimState
{
    public string name = "";

    public bool loop;

    /// <summary>State to move on to when a clip that does not loop has ended; empty stays.</summary>
    public string next = "";

    public float speed = 1f;

    public List<AnimTrack> tracks = [];

    /// <summary>The time of the last key of any track, seconds.</summary>
    public float Duration
    {
        get
        {
            var duration = 0f;
            foreach (var track in tracks)
            {
                if (track.keys.Count > 0)
                {
                    duration = MathF.Max(duration, track.keys[^1][0]);
                }
            }

            return duration;
        }
    }
}
