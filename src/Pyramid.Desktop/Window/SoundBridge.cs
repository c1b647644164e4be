/*
 * Carries the world's audio events to the sound device and keeps its long-running sounds in step
 * with their sources. Each FrameStepped event handles the stopped sources and then the started
 * ones, while Update, called once a frame, moves the listener and the loops and drops sounds whose
 * source has ended. Both paths share the table of loop handles and the one source that owns the
 * music channel. Volumes are copied from the settings at construction and again on every settings
 * change.
 */
using System.Numerics;
using Pyramid.Desktop.Audio;
using Pyramid.Desktop.Graphics;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Kit;

namespace Pyramid.Desktop.Window;

/// <summary>
/// Plays what the engine's audio sources started, after every frame step, through the sound device:
/// one-shots where their source stands, loops that follow it until it stops, and sources that are not
/// spatial (menu music) on the music channel. The camera is the listener; the device takes the
/// engine's left-handed coordinates as they are.
/// </summary>
public sealed class SoundBridge : IDisposable
{
    private readonly World world;
    private readonly AudioDevice device;
    private readonly KitSettings settings;
    /// <summary>
    /// Keyed by object identity, so each source has at most one loop handle here.
    /// </summary>
    private readonly Dictionary<AudioSource, int> loops = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> ended = [];
    private AudioSource? musicSource;
    private AudioListenerPose listener = AudioListenerPose.AtOrigin;

    public SoundBridge(World world, AudioDevice device)
    {
        this.world = world;
        this.device = device;
        settings = KitSettings.For(world);
        device.Open();
        ApplyVolumes();
        settings.Changed += OnSettingChanged;
        world.FrameStepped += OnFrameStepped;
    }

    public bool IsAvailable => device.IsAvailable;

    public int LoopCount => loops.Count;

    /// <summary>Moves the ears to the view drawn last; moves loops; refills streams. Once a frame.</summary>
    public void Update(in ViewPoint view)
    {
        // Stored before the availability check and kept, because sounds started by a later frame
        // step are placed against this pose.
        listener = new AudioListenerPose(view.Eye, view.Forward, view.Up);
        if (!device.IsAvailable)
        {
            return;
        }

        ended.Clear();
        foreach (var (source, handle) in loops)
        {
            if (source.GameObject.IsDestroyed || !source.IsActiveAndEnabled || !source.IsPlaying)
            {
                // Collected now and removed after the loop, so the dictionary is not changed while
                // it is being enumerated.
                ended.Add(source);
                continue;
            }

            // A loop under a paused listener stays in the table at volume 0, so it is heard again
            // without a new start.
            device.UpdateLoop(handle, source.Transform.Position, listener, source.IsListenerPaused ? 0f : source.EffectiveVolume);
        }

        foreach (var source in ended)
        {
            device.StopLoop(loops[source]);
            loops.Remove(source);
        }

        if (musicSource is not null && (musicSource.GameObject.IsDestroyed || !musicSource.IsActiveAndEnabled || !musicSource.IsPlaying))
        {
            device.StopMusic();
            musicSource = null;
        }

        device.Update();
    }

    private void OnFrameStepped(World stepped)
    {
        if (!device.IsAvailable)
        {
            return;
        }

        var stopped = stepped.Audio.Stopped;
        for (var i = 0; i < stopped.Count; i++)
        {
            Stop(stopped[i]);
        }

        var started = stepped.Audio.Started;
        for (var i = 0; i < started.Count; i++)
        {
            Start(started[i]);
        }
    }

    private void Start(in AudioEvent e)
    {
        var source = e.Source;
        var name = e.Clip.Name;
        if (!e.OneShot && source.loop)
        {
            // A restarted source must give up its old loop first; otherwise the new handle would
            // overwrite the old one and nothing could stop that sound.
            Stop(source);
            if (!source.spatial)
            {
                device.PlayMusic(name, e.Volume);
                musicSource = source;
                return;
            }

            loops[source] = device.StartLoop(name, source.Transform.Position, listener, e.Volume);
            return;
        }

        if (source.spatial)
        {
            // The distances are kept apart for odd settings: a minimum of 5 with a maximum of 3 is
            // passed on as 5 and 5.1.
            device.Play(name, source.Transform.Position, listener, e.Volume, 1f, MathF.Max(0.1f, source.minDistance), MathF.Max(source.minDistance + 0.1f, source.maxDistance));
        }
        else
        {
            device.Play(name, e.Volume);
        }
    }

    private void Stop(AudioSource source)
    {
        if (loops.Remove(source, out var handle))
        {
            device.StopLoop(handle);
        }

        // Only the current owner may silence the music: once source B has replaced A, a late stop
        // for A leaves B playing.
        if (musicSource == source)
        {
            device.StopMusic();
            musicSource = null;
        }
    }

    private void OnSettingChanged(string key) => ApplyVolumes();

    private void ApplyVolumes()
    {
        // Settings hold percentages and the device takes fractions, so 80 becomes 0.8.
        device.MasterVolume = settings.MasterVolume / 100f;
        device.MusicVolume = settings.MusicVolume / 100f;
        device.EffectsVolume = settings.EffectsVolume / 100f;
    }

    public void Dispose()
    {
        // Unsubscribes first, so no later event reaches the disposed device.
        world.FrameStepped -= OnFrameStepped;
        settings.Changed -= OnSettingChanged;
        device.Dispose();
    }
}
