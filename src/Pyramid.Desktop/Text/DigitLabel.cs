/*
 * Draws a label whose digits change without shaping it or building glyph blobs again. The
 * constructor turns the template's font units into pixel positions, builds a blob for each fixed
 * character and ten for each digit place, and fixes the bitmap's size and origin from the
 * template's own text. TryCompose then accepts a text only if it fits both the template and that
 * frame, redraws the mask and converts it into Rgba. Mask, canvas and Rgba are reused, so a
 * successful call overwrites the previous pixels and calls must not overlap.
 */
using SkiaSharp;

namespace Pyramid.Desktop.Text;

/// <summary>
/// One <see cref="DigitTemplate"/> at one pixel size, drawn again for each new text from glyphs placed
/// once: the same glyphs at the same positions, drawn by Skia in the same order into a kept mask, so the
/// pixels equal those <see cref="TextRasterizer.Rasterize"/> makes for the whole label. A new text
/// allocates nothing.
/// </summary>
public sealed class DigitLabel : IDisposable
{
    private readonly DigitTemplate template;
    private readonly float pixelSize;
    private readonly float[] penX;
    private readonly float[] penY;
    private readonly SKRect[] bounds;
    private readonly SKRect[] digitBounds;
    /// <summary>
    /// Indexed by character place: null where the template has a digit, whose blobs are in
    /// digitBlobs instead.
    /// </summary>
    private readonly SKTextBlob?[] blobs;
    private readonly SKTextBlob?[][] digitBlobs;
    private readonly SKBitmap mask;
    private readonly SKCanvas canvas;
    private readonly SKPaint paint;
    private readonly float ascent;
    private readonly float descent;
    private readonly float advance;
    private bool disposed;

    public DigitLabel(DigitTemplate template, int pixelSize)
    {
        ArgumentNullException.ThrowIfNull(template);
        this.template = template;
        this.pixelSize = pixelSize;
        var count = template.Glyphs.Length;
        penX = new float[count];
        penY = new float[count];
        blobs = new SKTextBlob?[count];
        digitBlobs = new SKTextBlob?[count][];
        // Pixels per font unit: at 20 pixels and 1000 units per em it is 0.02, so an advance of
        // 550 units moves the pen 11 pixels.
        var scale = this.pixelSize / template.UnitsPerEm;
        using var font = TextRasterizer.MakeFont(template.Face, this.pixelSize);
        font.GetFontMetrics(out var metrics);
        // Skia measures y downwards from the baseline, so the ascent is negative; the clamps keep
        // the baseline between the two values.
        ascent = MathF.Min(0f, metrics.Ascent);
        descent = MathF.Max(0f, metrics.Descent);

        // The same arithmetic, in the same order, as the rasterizer's layout and drawing.
        var pen = 0f;
        for (var i = 0; i < count; i++)
        {
            penX[i] = pen + (template.XOffsets[i] * scale);
            // Font offsets grow upwards and Skia's y grows downwards, hence the minus sign.
            penY[i] = -template.YOffsets[i] * scale;
            pen += template.XAdvances[i] * scale;
        }

        // Holds for every text that fits, because the template only accepts fonts whose digits
        // share one advance.
        advance = pen;
        bounds = GlyphBounds(font, template.Glyphs);
        digitBounds = GlyphBounds(font, template.DigitGlyphs);
        for (var i = 0; i < count; i++)
        {
            if (DigitTemplate.IsDigit(template.Text[i]))
            {
                // A blob carries its position, so each digit place needs its own ten.
                digitBlobs[i] = new SKTextBlob?[10];
                for (var d = 0; d < 10; d++)
                {
                    digitBlobs[i][d] = Blob(font, template.DigitGlyphs[d], penX[i], penY[i]);
                }
            }
            else
            {
                blobs[i] = Blob(font, template.Glyphs[i], penX[i], penY[i]);
            }
        }

        // Needs the pen positions, both sets of bounds and the advance, so it comes after them.
        var layout = Layout(template.Text);
        Width = layout.Width;
        Height = layout.Height;
        OriginX = layout.OriginX;
        BaselineY = layout.BaselineY;
        mask = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Alpha8, SKAlphaType.Premul));
        canvas = new SKCanvas(mask);
        paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        Rgba = new byte[Width * Height * 4];
    }

    public DigitTemplate Template => template;

    /// <summary>The text <see cref="Rgba"/> holds; null before the first <see cref="TryCompose"/>.</summary>
    public string? Text { get; private set; }

    public int Width { get; }

    public int Height { get; }

    public float OriginX { get; }

    public float BaselineY { get; }

    public float Advance => advance;

    /// <summary>
    /// Sign flipped, so callers get a distance above the baseline that is zero or more.
    /// </summary>
    public float Ascent => -ascent;

    public float Descent => descent;

    /// <summary>Straight-alpha white RGBA of the last composed text, <see cref="Width"/> by <see cref="Height"/>.</summary>
    public byte[] Rgba { get; }

    /// <summary>Draws <paramref name="text"/> into <see cref="Rgba"/>; false when its ink needs another bitmap size.</summary>
    public bool TryCompose(string text)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(text);
        // Guarantees the same length and digits in the same places, which is what lets the loop
        // below index the arrays and rely on digitBlobs[i] being set.
        if (!template.Fits(text))
        {
            return false;
        }

        var layout = Layout(text);
        // Exact float comparison works here because both origins are whole numbers, padding minus
        // a floor. On a mismatch Rgba and Text still describe the last composed text.
        if (layout.Width != Width || layout.Height != Height || layout.OriginX != OriginX || layout.BaselineY != BaselineY)
        {
            return false;
        }

        // Blobs are drawn over what the mask holds, so without this the previous digits would show
        // through.
        mask.Erase(SKColors.Transparent);
        for (var i = 0; i < text.Length; i++)
        {
            var blob = DigitTemplate.IsDigit(text[i]) ? digitBlobs[i]![text[i] - '0'] : blobs[i];
            if (blob is not null)
            {
                canvas.DrawText(blob, OriginX, BaselineY, paint);
            }
        }

        canvas.Flush();
        _ = TextRasterizer.ToStraightRgba(mask, SKColors.White, Rgba);
        // Set only once the pixels are converted, so Text names what Rgba holds.
        Text = text;
        return true;
    }

    /// <summary>
    /// The box is relative to the glyph's own origin; Layout adds the pen position.
    /// </summary>
    private SKRect BoundsAt(string text, int index) =>
        DigitTemplate.IsDigit(text[index]) ? digitBounds[text[index] - '0'] : bounds[index];

    private (int Width, int Height, float OriginX, float BaselineY) Layout(string text)
    {
        // Starting from zero keeps the pen's origin inside the frame even when all the ink lies to
        // one side of it.
        var left = 0f;
        var right = 0f;
        var top = 0f;
        var bottom = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var box = BoundsAt(text, i);
            // Glyphs without ink, such as a space, must not stretch the frame.
            if (!box.IsEmpty)
            {
                left = MathF.Min(left, penX[i] + box.Left);
                right = MathF.Max(right, penX[i] + box.Right);
                top = MathF.Min(top, penY[i] + box.Top);
                bottom = MathF.Max(bottom, penY[i] + box.Bottom);
            }
        }

        // Widens the frame to the full advance and line height, so trailing spaces count and
        // digits of differing ink often give the same size.
        right = MathF.Max(right, advance);
        top = MathF.Min(top, ascent);
        bottom = MathF.Max(bottom, descent);
        // With left -1.3 and right 40.2 the span of 41.5 rounds up to 42, plus padding on both
        // sides.
        var width = Math.Max(1, (int)MathF.Ceiling(right - left) + (2 * TextRasterizer.Padding));
        var height = Math.Max(1, (int)MathF.Ceiling(bottom - top) + (2 * TextRasterizer.Padding));
        // Flooring moves the origin by whole pixels: a left of -1.3 floors to -2, which puts the
        // origin 2 pixels beyond the padding.
        return (width, height, TextRasterizer.Padding - MathF.Floor(left), TextRasterizer.Padding - MathF.Floor(top));
    }

    private static SKRect[] GlyphBounds(SKFont font, uint[] glyphs)
    {
        var ids = new ushort[glyphs.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            ids[i] = (ushort)glyphs[i];
        }

        var widths = new float[ids.Length];
        var boxes = new SKRect[ids.Length];
        font.GetGlyphWidths(ids, widths, boxes, null);
        return boxes;
    }

    private static SKTextBlob? Blob(SKFont font, uint glyph, float x, float y)
    {
        using var builder = new SKTextBlobBuilder();
        // The position is stored in the blob, so drawing only has to add the label's origin.
        builder.AddPositionedRun([(ushort)glyph], font, [new SKPoint(x, y)]);
        return builder.Build();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before anything is released, so a second Dispose does nothing and a later TryCompose
        // throws.
        disposed = true;
        foreach (var blob in blobs)
        {
            blob?.Dispose();
        }

        foreach (var set in digitBlobs)
        {
            if (set is not null)
            {
                foreach (var blob in set)
                {
                    blob?.Dispose();
                }
            }
        }

        paint.Dispose();
        // The canvas draws into the mask, so it goes first.
        canvas.Dispose();
        mask.Dispose();
    }
}
