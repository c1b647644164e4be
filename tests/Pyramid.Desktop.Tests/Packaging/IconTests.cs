/*
 * Checks the icon as PNG pixels, as raw RGBA rows and as a packed Windows icon file. The PNGs are
 * decoded with SkiaSharp and sampled at fractions of their size, so the same checks fit each size.
 * The icon file is read back field by field, and its images must follow the directory one after
 * another without gaps.
 */
using System.Buffers.Binary;
using Pyramid.Desktop.Packaging;
using SkiaSharp;

namespace Pyramid.Desktop.Tests.Packaging;

/// <summary>The icon at every size a desktop asks for, and the Windows icon file that carries it.</summary>
public sealed class IconTests
{
    /// <summary>
    /// Taken from the painter's own list, so a size added there is tested without a change here.
    /// </summary>
    public static TheoryData<int> Sizes => [.. IconPainter.Sizes];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_size_is_a_square_png_transparent_round_its_tile_with_a_golden_pyramid_inside(int size)
    {
        using var bitmap = SKBitmap.Decode(IconPainter.Png(size));

        Assert.Equal(size, bitmap.Width);
        Assert.Equal(size, bitmap.Height);
        // The rounded corners leave the very corner pixels at most half covered.
        Assert.True(bitmap.GetPixel(0, 0).Alpha < 128, $"the corner at {size} px is {bitmap.GetPixel(0, 0)}");
        Assert.True(bitmap.GetPixel(size - 1, size - 1).Alpha < 128, $"the corner at {size} px is {bitmap.GetPixel(size - 1, size - 1)}");

        // Just below the apex, on the lit face: opaque and golden (red over blue).
        var face = bitmap.GetPixel((int)(size * 0.44f), (int)(size * 0.4f));
        Assert.Equal(255, face.Alpha);
        Assert.True(face.Red > face.Blue + 60, $"the pyramid's face at {size} px is {face}");

        // The sky beside the pyramid's top is dark and blue.
        var sky = bitmap.GetPixel((int)(size * 0.15f), (int)(size * 0.2f));
        Assert.True(sky.Blue > sky.Red && sky.Red < 100, $"the sky at {size} px is {sky}");
    }

    [Fact]
    public void The_rgba_rows_match_the_png()
    {
        var rgba = IconPainter.Rgba(32);
        using var png = SKBitmap.Decode(IconPainter.Png(32));

        Assert.Equal(32 * 32 * 4, rgba.Length);
        var centre = png.GetPixel(14, 13);
        // Rows are packed without padding, so row 13, column 14 starts at (416 + 14) * 4 = byte
        // 1720.
        var offset = ((13 * 32) + 14) * 4;
        Assert.Equal([centre.Red, centre.Green, centre.Blue, centre.Alpha], rgba[offset..(offset + 4)]);
    }

    [Fact]
    public void The_icon_file_indexes_each_png_with_its_size_and_place()
    {
        var images = IconPainter.WindowsSizes.Select(size => (size, IconPainter.Png(size))).ToList();
        var ico = IcoFile.Build(images);

        // The six-byte header holds a reserved 0, the type (1 for an icon) and the number of
        // images.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(0)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(images.Count, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // Image data begins after the header and one 16-byte entry per image, at byte 54 for three
        // images. From here on, end is where the next image must start.
        var end = 6 + (16 * images.Count);
        for (var i = 0; i < images.Count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            var (size, png) = images[i];
            // Width and height have one byte each, which cannot hold 256; the format writes it as
            // 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            Assert.Equal(size == 256 ? 0 : size, entry[1]);
            // Bytes 6 and 7 of an entry are the bits per pixel.
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(png.Length, length);
            Assert.Equal(end, offset);
            Assert.True(ico.AsSpan(offset, length).SequenceEqual(png), $"the {size} px image is not where its entry says");
            end += length;
        }

        // Nothing may follow the last image.
        Assert.Equal(ico.Length, end);
    }

    /// <summary>
    /// The two sizes lie just outside the range 1 to 256. A 0 let through would be read back as
    /// 256.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(257)]
    public void An_image_a_windows_icon_cannot_hold_is_refused(int size)
    {
        Assert.Throws<ArgumentException>(() => IcoFile.Build([(size, new byte[] { 1 })]));
    }
}
