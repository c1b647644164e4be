using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;

namespace Pyramid.Engine.Animation;

/// <summary>
/// The simple animation player: it plays one of its clips directly, with no states or transitions, for a
/// prop that only needs a clip to run (a hovering relic, a swaying lamp). The clip named by
/// <see cref="defaultClip"/> plays when the component is switched on if <see cref="playAutomatically"/> is set.
/// </summary>
public sealed class ClipAnimation : Behaviour
{
    /// <summary>The clips it can play; each is keys on local transforms, as an animation controller's state holds.</summary>
    public List<AnimState> clips = [];

    public string defaultClip = "";

    public bool playAutomatically = true;

    public WrapMode wrapMode;

    private TrackSampler? tracks;
    private AnimState? clip;
    private bool clipChosen;
    private bool playing;
    private float time;

    /// <summary>The clip it plays; starts as the one named by <see cref="defaultClip"/>.</summary>
    public AnimState? Clip
    {
        get
        {
            if (!clipChosen)
            {
                clip = FindClip(defaultClip);
                clipChosen = true;
            }

            return clip;
        }
        set
        {
            clip = value;
            clipChosen = true;
            time = 0f;
        }
    }

    public bool PlayAutomatically
    {
        get => playAutomatically;
        set => playAutomatically = value;
    }

    public WrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    public bool AnimatePhysics { get; set; }

    public AnimationCullingType CullingType { get; set; }

    /// <summary>The box the animated parts stay within, in the object's own space.</summary>
    public Bounds LocalBounds { get; set; }

    public bool IsPlaying => playing;

    /// <summary>Seconds into the clip.</summary>
    public float ClipTime => time;

    /// <summary>A clip of this component by name, or null.</summary>
    public AnimState? FindClip(string name)
    {
        foreach (var c in clips)
        {
            if (c.name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Plays the current clip from its start.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        playing = true;
        time = 0f;
        Sample();
    }

    /// <summary>Makes the named clip the current one and plays it from its start.</summary>
    public void Play(string clipName)
    {
        var found = FindClip(clipName);
        if (found is null)
        {
            World.Log.Warning($"ClipAnimation on {GameObject.Path} has no clip '{clipName}'.");
            return;
        }

        Clip = found;
        Play();
    }

    public void Stop() => playing = false;

    protected internal override void OnEnable()
    {
        if (playAutomatically && !playing)
        {
            Play();
        }
    }

    protected internal override void Update()
    {
        var current = Clip;
        if (!playing || current is null)
        {
            return;
        }

        time += Time.DeltaTime * current.speed;
        var duration = current.Duration;
        if (Mode(current) == WrapMode.Once && time >= duration)
        {
            time = duration;
            Sample();
            playing = false;
            return;
        }

        Sample();
    }

    private WrapMode Mode(AnimState current) =>
        wrapMode == WrapMode.Default ? (current.loop ? WrapMode.Loop : WrapMode.Once) : wrapMode;

    private void Sample()
    {
        var current = Clip;
        if (current is null)
        {
            return;
        }

        var duration = current.Duration;
        var at = Math.Min(time, duration);
        if (duration > 0f)
        {
            switch (Mode(current))
            {
                case WrapMode.Loop:
                    at = time % duration;
                    break;
                case WrapMode.PingPong:
                    var phase = time % (2f * duration);
                    at = phase <= duration ? phase : (2f * duration) - phase;
                    break;
            }
        }

        Tracks.Apply(current.tracks, at);
    }

    private TrackSampler Tracks => tracks ??= new TrackSampler(this, static () => true);
}
