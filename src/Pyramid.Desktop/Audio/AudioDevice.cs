using System.Numerics;
using Pyramid.Engine.Diagnostics;
using Raylib_cs;

namespace Pyramid.Desktop.Audio;

/// <summary>
/// The sound device through Raylib: clips made by <see cref="SoundSynth"/> loaded on first use, several
/// voices per clip (aliases sharing one buffer) so the same clip overlaps itself, positioned one-shots and
/// loops with distance attenuation and pan, the menu music streamed as a seamless loop, and master,
/// music and effects volumes. Without a sound device every call does nothing and the log says so once.
/// Call from the main thread; <see cref="Update"/> once a frame.
/// </summary>
public sealed class AudioDevice : IDisposable
{
    /// <summary>Voices per clip: one sound and its aliases; a seventh start steals the oldest.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>Frames per streaming sub-buffer (about 93 ms): two are queued, refilled in <see cref="Update"/>.</summary>
    private const int StreamChunkFrames = 4096;

    private readonly Log log;
    private readonly Dictionary<string, SoundClip> made = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, ClipVoices> clips = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, LoopVoice> loops = [];
    private readonly float[] chunk = new float[StreamChunkFrames];
    private LoopVoice? music;
    private string? musicClip;
    private int nextLoopHandle = 1;
    private bool opened;
    private bool ready;
    private bool disposed;
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;

    public AudioDevice(Log log)
    {
        this.log = log;
    }

    /// <summary>True once <see cref="Open"/> found a sound device.</summary>
    public bool IsAvailable => ready;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Volume(value);
            if (ready)
            {
                Raylib.SetMasterVolume(masterVolume);
            }
        }
    }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Volume(value);
            if (music is not null)
            {
                Raylib.SetAudioStreamVolume(music.Stream, music.Volume * musicVolume);
            }
        }
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set
        {
            effectsVolume = Volume(value);
            foreach (var loop in loops.Values)
            {
                Raylib.SetAudioStreamVolume(loop.Stream, loop.Volume * effectsVolume);
            }
        }
    }

    public bool IsMusicPlaying => music is not null;

    /// <summary>Opens the default sound device; returns false, having said so once in the log, when there is none.</summary>
    public bool Open()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (opened)
        {
            return ready;
        }

        opened = true;
        AlsaMessages.RouteTo(log);
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            log.Warning("Sound: no sound device could be opened; the game runs silently.");
            return false;
        }

        Raylib.SetMasterVolume(masterVolume);
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
        return true;
    }

    /// <summary>Makes and loads a clip ahead of its first use, so that first use does not stall a frame.</summary>
    public void Preload(string clipName)
    {
        if (ready)
        {
            VoicesFor(clipName);
        }
    }

    /// <summary>Plays a clip once, centred (for the interface and the player's own sounds).</summary>
    public void Play(string clipName, float volume = 1f, float pitch = 1f)
    {
        if (ready)
        {
            Start(VoicesFor(clipName), Volume(volume) * effectsVolume, 0f, pitch);
        }
    }

    /// <summary>Plays a clip once at a place in the world, as heard by <paramref name="listener"/>.</summary>
    public void Play(
        string clipName,
        Vector3 position,
        in AudioListenerPose listener,
        float volume = 1f,
        float pitch = 1f,
        float referenceDistance = AudioSpatializer.DefaultReferenceDistance,
        float maxDistance = AudioSpatializer.DefaultMaxDistance)
    {
        if (!ready)
        {
            return;
        }

        var (gain, pan) = AudioSpatializer.Compute(position, listener, referenceDistance, maxDistance);
        Start(VoicesFor(clipName), Volume(volume) * gain * effectsVolume, pan, pitch);
    }

    /// <summary>
    /// Starts a clip repeating at a place (a torch's fire); returns a handle for <see cref="UpdateLoop"/>
    /// and <see cref="StopLoop"/>, or 0 when there is no sound device.
    /// </summary>
    public int StartLoop(string clipName, Vector3 position, in AudioListenerPose listener, float volume = 1f)
    {
        if (!ready)
        {
            return 0;
        }

        var voice = new LoopVoice(ClipFor(clipName));
        var handle = nextLoopHandle++;
        loops[handle] = voice;
        Place(voice, position, listener, volume);
        Feed(voice);
        Raylib.PlayAudioStream(voice.Stream);
        return handle;
    }

    /// <summary>Moves a loop and sets its volume; call when the source or the listener moved.</summary>
    public void UpdateLoop(int handle, Vector3 position, in AudioListenerPose listener, float volume = 1f)
    {
        if (loops.TryGetValue(handle, out var voice))
        {
            Place(voice, position, listener, volume);
        }
    }

    public void StopLoop(int handle)
    {
        if (loops.Remove(handle, out var voice))
        {
            voice.Dispose();
        }
    }

    /// <summary>Starts the looping menu music, unless that clip is already playing.</summary>
    public void PlayMusic(string clipName = "MenuMusic", float volume = 1f)
    {
        if (!ready)
        {
            return;
        }

        if (music is not null && string.Equals(musicClip, clipName, StringComparison.OrdinalIgnoreCase))
        {
            music.Volume = Volume(volume);
            Raylib.SetAudioStreamVolume(music.Stream, music.Volume * musicVolume);
            return;
        }

        StopMusic();
        music = new LoopVoice(ClipFor(clipName)) { Volume = Volume(volume) };
        musicClip = clipName;
        Raylib.SetAudioStreamVolume(music.Stream, music.Volume * musicVolume);
        Feed(music);
        Raylib.PlayAudioStream(music.Stream);
    }

    public void StopMusic()
    {
        music?.Dispose();
        music = null;
        musicClip = null;
    }

    /// <summary>Refills the streams of the music and the loops; once a frame.</summary>
    public void Update()
    {
        if (!ready)
        {
            return;
        }

        if (music is not null)
        {
            Feed(music);
        }

        foreach (var voice in loops.Values)
        {
            Feed(voice);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        StopMusic();
        foreach (var voice in loops.Values)
        {
            voice.Dispose();
        }

        loops.Clear();
        // Several names can share one set of voices (unknown names share the generic click's); disposing twice is harmless.
        foreach (var voices in clips.Values)
        {
            voices.Dispose();
        }

        clips.Clear();
        made.Clear();
        if (ready)
        {
            Raylib.CloseAudioDevice();
            ready = false;
        }
    }

    /// <summary>Our pan (-1 left, +1 right) as Raylib's, where 0.5 is the centre and 1 the left.</summary>
    internal static float ToRaylibPan(float pan) => 0.5f - (0.5f * Math.Clamp(pan, -1f, 1f));

    private static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    private void Place(LoopVoice voice, Vector3 position, in AudioListenerPose listener, float volume)
    {
        var (gain, pan) = AudioSpatializer.Compute(position, listener);
        voice.Volume = Volume(volume) * gain;
        Raylib.SetAudioStreamVolume(voice.Stream, voice.Volume * effectsVolume);
        Raylib.SetAudioStreamPan(voice.Stream, ToRaylibPan(pan));
    }

    private unsafe void Feed(LoopVoice voice)
    {
        // At most two sub-buffers wait; each refill is one chunk of the loop.
        while (Raylib.IsAudioStreamProcessed(voice.Stream))
        {
            voice.Reader.Read(chunk);
            fixed (float* samples = chunk)
            {
                Raylib.UpdateAudioStream(voice.Stream, samples, chunk.Length);
            }
        }
    }

    private static void Start(ClipVoices voices, float volume, float pan, float pitch)
    {
        if (volume <= 0.001f)
        {
            return;
        }

        var sound = voices.NextVoice();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPan(sound, ToRaylibPan(pan));
        Raylib.SetSoundPitch(sound, float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f);
        Raylib.PlaySound(sound);
    }

    private ClipVoices VoicesFor(string clipName)
    {
        if (clips.TryGetValue(clipName, out var voices))
        {
            return voices;
        }

        var clip = ClipFor(clipName);

        // Unknown names share the generic click's voices rather than loading it again.
        if (!clips.TryGetValue(clip.Name, out voices))
        {
            voices = new ClipVoices(clip, VoicesPerClip);
            clips[clip.Name] = voices;
        }

        clips[clipName] = voices;
        return voices;
    }

    /// <summary>The clip of a name, made once; an unknown name is logged once and gets the generic click.</summary>
    private SoundClip ClipFor(string clipName)
    {
        if (made.TryGetValue(clipName, out var clip))
        {
            return clip;
        }

        if (!SoundSynth.TryCreate(clipName, out clip))
        {
            log.Warning($"Sound: no clip named \"{clipName}\"; the generic click plays instead.");
            clip = made.TryGetValue(SoundSynth.GenericClipName, out var generic) ? generic : SoundSynth.Create(SoundSynth.GenericClipName);
            made[SoundSynth.GenericClipName] = clip;
        }

        made[clipName] = clip;
        return clip;
    }
}
