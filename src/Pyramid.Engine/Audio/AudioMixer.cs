namespace Pyramid.Engine.Audio;

/// <summary>The sounds started and stopped this frame; the sound device drains them, headless runs drop them.</summary>
public sealed class AudioMixer
{
    private readonly List<AudioEvent> started = [];
    private readonly List<AudioSource> stopped = [];

    /// <summary>The listener's volume, 0 to 1, over every source that does not ignore it.</summary>
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>While set, sources that do not ignore the pause are held silent.</summary>
    public bool ListenerPaused { get; set; }

    public IReadOnlyList<AudioEvent> Started => started;

    public IReadOnlyList<AudioSource> Stopped => stopped;

    /// <summary>Every sound started since the program began, for tests and the console.</summary>
    public long TotalStarted { get; private set; }

    internal void Post(AudioEvent e)
    {
        started.Add(e);
        TotalStarted++;
    }

    internal void PostStop(AudioSource source) => stopped.Add(source);

    public void Clear()
    {
        started.Clear();
        stopped.Clear();
    }
}
