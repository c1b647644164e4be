using System.Collections.Concurrent;

namespace Pyramid.Engine.Audio;

/// <summary>A sound by name; the desktop program makes its samples by code.</summary>
public sealed class AudioClip
{
    private static readonly ConcurrentDictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);

    private AudioClip(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Seconds; set by whoever makes the samples, used to tell when a source stops playing.</summary>
    public float Length { get; set; } = 1f;

    public static AudioClip Get(string name) => Clips.GetOrAdd(name, static n => new AudioClip(n));

    public override string ToString() => Name;
}
