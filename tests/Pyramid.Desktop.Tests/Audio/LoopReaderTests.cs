/*
 * Checks that LoopReader keeps its place between reads and wraps as often as a buffer needs.
 */
using Pyramid.Desktop.Audio;

namespace Pyramid.Desktop.Tests.Audio;

public sealed class LoopReaderTests
{
    [Fact]
    public void Chunks_wrap_round_the_clip_without_a_gap()
    {
        var reader = new LoopReader(new SoundClip("Test", [1, 2, 3, 4, 5], 44100, loops: true));
        var first = new float[7];
        var second = new float[3];
        var third = new float[12];

        reader.Read(first);
        reader.Read(second);
        // 7 + 3 samples are two full turns of the five-sample clip, hence 0; the next 12 are two
        // turns and 2 more.
        Assert.Equal(0, reader.Position);
        reader.Read(third);

        Assert.Equal([1, 2, 3, 4, 5, 1, 2], first);
        Assert.Equal([3, 4, 5], second);
        Assert.Equal([1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2], third);
        Assert.Equal(2, reader.Position);
    }
}
