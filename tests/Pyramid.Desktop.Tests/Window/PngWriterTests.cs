/*
 * Encodes generated pixels with PngWriter and decodes them with SkiaSharp, an independent reader,
 * so a mistake in the format cannot cancel itself out.
 */
using Pyramid.Desktop.Window;
using SkiaSharp;

namespace Pyramid.Desktop.Tests.Window;

public sealed class PngWriterTests
{
    /// <summary>
    /// The sizes include bands that cannot be equal: 257 rows in 8 bands is 32 each with 1 over.
    /// Null leaves the band count to the encoder.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(37, 5, 1)]
    [InlineData(301, 200, 4)]
    [InlineData(640, 257, 8)]
    [InlineData(64, 64, null)]
    public void A_picture_written_in_bands_decodes_to_its_own_pixels(int width, int height, int? bands)
    {
        // Noise with smooth runs in it: both the literal and the matching paths of the compressor.
        var random = new Random(width * 7919 + height);
        var rgba = new byte[width * height * 4];
        for (var i = 0; i < rgba.Length; i++)
        {
            // i / 4 is the pixel index. Of every 13 pixels the first 6 repeat their column number,
            // cut to a byte, in all four channels; the other 7 are random.
            rgba[i] = (i / 4 % 13) < 6 ? (byte)(i / 4 % width) : (byte)random.Next(256);
        }

        var png = PngWriter.Encode(rgba, width, height, bands);

        using var bitmap = SKBitmap.Decode(png) ?? throw new InvalidDataException("not a readable PNG");
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = ((y * width) + x) * 4;
                // Alpha is expected to be 255 whatever the source byte held.
                var expected = new SKColor(rgba[at], rgba[at + 1], rgba[at + 2], 255);
                Assert.True(bitmap.GetPixel(x, y) == expected, $"pixel {x},{y}: {bitmap.GetPixel(x, y)} instead of {expected}");
            }
        }
    }

    [Fact]
    public void Too_few_bytes_for_the_size_are_refused()
    {
        // A 2 by 2 picture needs 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new byte[15], 2, 2));
    }
}
