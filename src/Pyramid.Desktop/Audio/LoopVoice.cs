/*
 * Pairs a wrapping reader with a 32-bit mono stream; AudioDevice copies chunks between them until
 * Dispose releases the stream.
 */
using Raylib_cs;

namespace Pyramid.Desktop.Audio;

/// <summary>A looping clip of the sound device, streamed chunk by chunk.</summary>
internal sealed class LoopVoice : IDisposable
{
    private bool disposed;

    public LoopVoice(SoundClip clip)
    {
        // Comes first because it throws on an empty clip, before any stream is loaded.
        Reader = new LoopReader(clip);
        Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
    }

    public AudioStream Stream { get; }

    public LoopReader Reader { get; }

    public float Volume { get; set; } = 1f;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Raylib.StopAudioStream(Stream);
        Raylib.UnloadAudioStream(Stream);
    }
}
