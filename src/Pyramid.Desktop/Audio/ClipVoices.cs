using Raylib_cs;

namespace Pyramid.Desktop.Audio;

/// <summary>One loaded clip of the sound device and its aliases, handed out round the ring, idle voices first.</summary>
internal sealed class ClipVoices : IDisposable
{
    private readonly Sound[] voices;
    private int next;
    private bool disposed;

    public unsafe ClipVoices(SoundClip clip, int count)
    {
        fixed (float* samples = clip.Samples)
        {
            // Raylib converts and copies the samples into its own buffer.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            voices = new Sound[count];
            voices[0] = Raylib.LoadSoundFromWave(wave);
        }

        for (var i = 1; i < count; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(voices[0]);
        }
    }

    public Sound NextVoice()
    {
        for (var i = 0; i < voices.Length; i++)
        {
            var index = (next + i) % voices.Length;
            if (!Raylib.IsSoundPlaying(voices[index]))
            {
                next = (index + 1) % voices.Length;
                return voices[index];
            }
        }

        var stolen = voices[next];
        next = (next + 1) % voices.Length;
        return stolen;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;

        // Aliases share the first sound's buffer: they go first.
        for (var i = voices.Length - 1; i >= 1; i--)
        {
            Raylib.UnloadSoundAlias(voices[i]);
        }

        Raylib.UnloadSound(voices[0]);
    }
}
