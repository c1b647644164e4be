namespace Pyramid.Desktop.Audio;

/// <summary>Reads a looping clip chunk after chunk, wrapping at its end without a gap.</summary>
public sealed class LoopReader
{
    private readonly float[] samples;
    private int position;

    public LoopReader(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Samples.Length == 0)
        {
            throw new ArgumentException("A loop needs at least one sample.", nameof(clip));
        }

        samples = clip.Samples;
    }

    /// <summary>The index of the next sample to be read.</summary>
    public int Position => position;

    /// <summary>Fills <paramref name="destination"/> with the next samples of the loop.</summary>
    public void Read(Span<float> destination)
    {
        var written = 0;
        while (written < destination.Length)
        {
            var count = Math.Min(destination.Length - written, samples.Length - position);
            samples.AsSpan(position, count).CopyTo(destination[written..]);
            written += count;
            position += count;
            if (position == samples.Length)
            {
                position = 0;
            }
        }
    }

    public void Rewind() => position = 0;
}
