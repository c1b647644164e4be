using Pyramid.Engine.Core;

namespace Pyramid.Engine.Audio;

/// <summary>
/// Plays its clip, or a given clip once. The state is logical, so it can be tested without a sound
/// device; the desktop program drains <see cref="AudioMixer"/> and plays what was started.
/// </summary>
public sealed class AudioSource : AudioBehaviour
{
    public AudioClip? clip;

    /// <summary>Plays the clip whenever the source is switched on (or its object activated).</summary>
    public bool playOnEnable;

    public bool loop;

    public float volume = 1f;

    /// <summary>Heard from where it stands (fades with distance); menu music is not.</summary>
    public bool spatial = true;

    /// <summary>Metres within which it plays at full volume, and beyond which it is silent.</summary>
    public float minDistance = 2f;

    public float maxDistance = 30f;

    /// <summary>Plays at its own volume whatever the listener's volume (set by a listener-bypass component).</summary>
    public bool ignoreListenerVolume;

    /// <summary>Goes on playing while the listener is paused.</summary>
    public bool ignoreListenerPause;

    private double stopsAt;

    /// <summary>Its volume as heard: scaled by the listener's volume unless it ignores it.</summary>
    public float EffectiveVolume => ignoreListenerVolume ? volume : volume * World.Audio.ListenerVolume;

    /// <summary>Held silent by a paused listener.</summary>
    public bool IsListenerPaused => World.Audio.ListenerPaused && !ignoreListenerPause;

    public bool IsPlaying => Enabled && (loop ? stopsAt > 0 : stopsAt > World.Clock.TimeExact);

    /// <summary>How many times the own clip was started.</summary>
    public int PlayCount { get; private set; }

    /// <summary>How many one-shot clips were started.</summary>
    public int OneShotCount { get; private set; }

    public AudioClip? LastClip { get; private set; }

    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        PlayCount++;
        LastClip = clip;
        stopsAt = loop ? double.MaxValue : World.Clock.TimeExact + clip.Length;
        World.Audio.Post(new AudioEvent(this, clip, false, EffectiveVolume));
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            return;
        }

        OneShotCount++;
        LastClip = oneShot;
        World.Audio.Post(new AudioEvent(this, oneShot, true, EffectiveVolume * volumeScale));
    }

    public void Stop()
    {
        stopsAt = 0;
        World.Audio.PostStop(this);
    }

    protected override void OnEnabledChanged(bool value)
    {
        if (value && playOnEnable && GameObject.ActiveInHierarchy)
        {
            Play();
        }
        else if (!value)
        {
            Stop();
        }
    }

    internal void OnObjectActivated()
    {
        if (Enabled && playOnEnable)
        {
            Play();
        }
    }
}
