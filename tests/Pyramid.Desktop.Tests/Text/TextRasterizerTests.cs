/*
 * Shapes short strings with the shared fixture, rasterizes them at one pixel size and examines the
 * resulting RGBA bytes and metrics. The tests look for ink, clear borders, straight alpha, weight,
 * right-to-left placement and the empty string. Most go through the Rasterize helper and then
 * measure with CountInk or SumAlpha; those that need a colour or the shaped runs call the shaper
 * and rasterizer directly.
 */
using Pyramid.Desktop.Text;
using SkiaSharp;

namespace Pyramid.Desktop.Tests.Text;

public sealed class TextRasterizerTests : IClassFixture<TextFixture>
{
    private const float PixelSize = 32;
    private readonly TextFixture fixture;

    public TextRasterizerTests(TextFixture fixture)
    {
        this.fixture = fixture;
        // The constructor runs before each test case, so a missing font fails with its name
        // instead of as a puzzling pixel count.
        fixture.RequireFonts();
    }

    [Theory]
    [MemberData(nameof(DisplayNames.Shown), MemberType = typeof(DisplayNames))]
    public void Every_shown_string_has_ink_and_nothing_is_clipped(string form, string text, string culture)
    {
        var bitmap = Rasterize(text, culture, TextWeight.Regular);

        Assert.True(CountInk(bitmap, 0, bitmap.Width) > 20, $"the {form} form \"{text}\" drew almost nothing");

        // The clear border stays clear: stacked Vietnamese marks and Devanagari tops fit inside.
        for (var x = 0; x < bitmap.Width; x++)
        {
            Assert.Equal(0, bitmap.AlphaAt(x, 0));
            Assert.Equal(0, bitmap.AlphaAt(x, bitmap.Height - 1));
        }

        for (var y = 0; y < bitmap.Height; y++)
        {
            Assert.Equal(0, bitmap.AlphaAt(0, y));
            Assert.Equal(0, bitmap.AlphaAt(bitmap.Width - 1, y));
        }

        // The baseline needs at least the ascent above it and the descent below it; the extra
        // pixel allows for rounding.
        Assert.InRange(bitmap.BaselineY, bitmap.Ascent, bitmap.Height - bitmap.Descent + 1);
        Assert.True(bitmap.Advance > PixelSize / 2);
    }

    [Theory]
    [InlineData(TextWeight.Regular)]
    [InlineData(TextWeight.Bold)]
    public void Alpha_is_straight_every_pixel_carries_the_text_colour(TextWeight weight)
    {
        // Three different channel values, so that swapped channels would show up as well as scaled
        // ones.
        var colour = new SKColor(200, 120, 40, 255);
        var shaped = fixture.Shaper.Shape("Deutschland", weight, "de");
        var bitmap = fixture.Rasterizer.Rasterize(shaped, PixelSize, colour);

        var partial = 0;
        var opaque = 0;
        // Four bytes a pixel, red first and alpha last. Even clear pixels must hold the full
        // colour: with premultiplied alpha, a pixel at alpha 128 would hold a red of about 100
        // instead of 200.
        for (var i = 0; i < bitmap.Rgba.Length; i += 4)
        {
            Assert.Equal(colour.Red, bitmap.Rgba[i]);
            Assert.Equal(colour.Green, bitmap.Rgba[i + 1]);
            Assert.Equal(colour.Blue, bitmap.Rgba[i + 2]);
            var alpha = bitmap.Rgba[i + 3];
            partial += alpha is > 0 and < 255 ? 1 : 0;
            opaque += alpha == 255 ? 1 : 0;
        }

        // Antialiased edges and solid stems both present.
        Assert.True(partial > 50, $"only {partial} edge pixels");
        Assert.True(opaque > 50, $"only {opaque} solid pixels");
    }

    [Fact]
    public void A_translucent_colour_scales_alpha_only()
    {
        var shaped = fixture.Shaper.Shape("English");
        var bitmap = fixture.Rasterizer.Rasterize(shaped, PixelSize, new SKColor(255, 255, 255, 128));

        var highest = 0;
        for (var i = 3; i < bitmap.Rgba.Length; i += 4)
        {
            // A fully covered pixel takes the colour's own alpha, so the peak is exactly 128,
            // while the blue byte just before each alpha stays 255.
            highest = Math.Max(highest, bitmap.Rgba[i]);
            Assert.Equal(255, bitmap.Rgba[i - 1]);
        }

        Assert.Equal(128, highest);
    }

    [Fact]
    public void Bold_draws_heavier_than_regular_even_for_the_synthetic_japanese_bold()
    {
        foreach (var (text, culture) in new[] { ("English", "en"), ("日本", "ja") })
        {
            var regular = Rasterize(text, culture, TextWeight.Regular);
            var bold = Rasterize(text, culture, TextWeight.Bold);
            // The total of alpha measures weight; the 15 percent margin keeps small differences in
            // edge smoothing from passing as bold.
            Assert.True(SumAlpha(bold) > SumAlpha(regular) * 1.15, $"\"{text}\" bold is not heavier");
        }
    }

    [Fact]
    public void Arabic_first_letter_in_reading_order_is_drawn_at_the_right()
    {
        var shaped = fixture.Shaper.Shape("عربى", TextWeight.Regular, "ar");
        var bitmap = fixture.Rasterizer.Rasterize(shaped, PixelSize);
        var run = Assert.Single(shaped.Runs);
        // Turns font units into pixels: with 1000 units per em, an advance of 500 becomes 500 * 32
        // / 1000 = 16 pixels.
        var scale = PixelSize / run.UnitsPerEm;

        // Column span of each logical letter, from the pen positions the bitmap was drawn with.
        var pen = bitmap.OriginX;
        // Glyphs are walked from left to right, but each span is stored under its letter's index
        // in the text, which is the cluster less the run's start. So spans[0] is the first letter
        // read, wherever it was drawn.
        var spans = new (float Left, float Right)[run.Length];
        for (var i = 0; i < run.Glyphs.Length; i++)
        {
            var advance = run.XAdvances[i] * scale;
            spans[run.Clusters[i] - run.Start] = (pen, pen + advance);
            pen += advance;
        }

        var first = spans[0];
        Assert.True(first.Left > bitmap.Width / 2f, "ع is not in the right half");
        for (var i = 1; i < spans.Length; i++)
        {
            Assert.True(spans[i].Right <= first.Left + 0.5f, $"letter {i} is right of the first letter");
        }

        Assert.True(CountInk(bitmap, (int)first.Left, (int)MathF.Ceiling(first.Right)) > 20, "nothing drawn where ع stands");
        // Two pixels of slack let the edge of the first letter spill past its advance; beyond that
        // the bitmap must be empty.
        Assert.Equal(0, CountInk(bitmap, (int)MathF.Ceiling(first.Right) + 2, bitmap.Width));
    }

    [Fact]
    public void An_empty_label_is_a_blank_bitmap_with_no_advance()
    {
        var bitmap = Rasterize(string.Empty, "en", TextWeight.Regular);

        Assert.Equal(0f, bitmap.Advance);
        Assert.Equal(0, CountInk(bitmap, 0, bitmap.Width));
        // Ascent and descent must stay positive even without glyphs, so an empty label still has a
        // line height.
        Assert.True(bitmap.Ascent > 0 && bitmap.Descent > 0);
    }

    private TextBitmap Rasterize(string text, string culture, TextWeight weight) =>
        fixture.Rasterizer.Rasterize(fixture.Shaper.Shape(text, weight, culture), PixelSize);

    /// <summary>
    /// Counts pixels with alpha above 64 in the columns from fromX up to but not including toX. The
    /// range is clamped to the bitmap, so callers may pass columns outside it, and faint edge
    /// pixels do not count as ink.
    /// </summary>
    private static int CountInk(TextBitmap bitmap, int fromX, int toX)
    {
        var count = 0;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = Math.Max(0, fromX); x < Math.Min(bitmap.Width, toX); x++)
            {
                count += bitmap.AlphaAt(x, y) > 64 ? 1 : 0;
            }
        }

        return count;
    }

    private static long SumAlpha(TextBitmap bitmap)
    {
        long sum = 0;
        for (var i = 3; i < bitmap.Rgba.Length; i += 4)
        {
            sum += bitmap.Rgba[i];
        }

        return sum;
    }
}
