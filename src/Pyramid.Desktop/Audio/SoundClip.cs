namespace Pyramid.Desktop.Audio;

/// <summary>A clip made by code: mono float samples in [-1, 1] at <see cref="SampleRate"/>.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, int sampleRate, bool loops)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loops = loops;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>True for clips made to repeat seamlessly (fire, menu music): the last sample runs on into the first.</summary>
    public bool Loops { get; }

    public double DurationSeconds => (double)Samples.Length / SampleRate;
}
