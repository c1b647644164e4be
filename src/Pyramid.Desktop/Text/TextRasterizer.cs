using SkiaSharp;

namespace Pyramid.Desktop.Text;

/// <summary>
/// Draws shaped text with Skia into a coverage mask and turns it into straight-alpha RGBA: every pixel
/// carries the text colour and the coverage sits in alpha alone. Skia's own RGBA output is premultiplied,
/// which shows as dark fringes once a texture sampler or blender treats it as straight alpha.
/// </summary>
public sealed class TextRasterizer
{
    // One pixel of clear border, so bilinear filtering never samples past the ink.
    internal const int Padding = 1;

    /// <param name="shaped">The text from <see cref="TextShaper.Shape"/>.</param>
    /// <param name="pixelSize">The em size in pixels.</param>
    /// <param name="color">The text colour; white (the default) suits labels tinted when drawn.</param>
    /// <param name="buffer">Pixels to write into when large enough (then the bitmap's bytes run past its
    /// last pixel); a caller that uploads and forgets the bitmap passes the last one's, so a new label costs no new array.</param>
    public TextBitmap Rasterize(ShapedText shaped, float pixelSize, SKColor? color = null, byte[]? buffer = null)
    {
        ArgumentNullException.ThrowIfNull(shaped);
        if (!(pixelSize > 0) || float.IsInfinity(pixelSize))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "The pixel size must be positive.");
        }

        var ink = color ?? SKColors.White;
        var layout = Layout(shaped, pixelSize);
        var width = Math.Max(1, (int)MathF.Ceiling(layout.Right - layout.Left) + (2 * Padding));
        var height = Math.Max(1, (int)MathF.Ceiling(layout.Bottom - layout.Top) + (2 * Padding));
        var originX = Padding - MathF.Floor(layout.Left);
        var baselineY = Padding - MathF.Floor(layout.Top);

        using var mask = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        mask.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(mask))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            DrawRuns(canvas, paint, shaped, pixelSize, originX, baselineY);
        }

        var rgba = ToStraightRgba(mask, ink, buffer);
        return new TextBitmap(width, height, rgba, originX, baselineY, layout.Advance, -layout.Ascent, layout.Descent);
    }

    private static void DrawRuns(SKCanvas canvas, SKPaint paint, ShapedText shaped, float pixelSize, float originX, float baselineY)
    {
        var pen = 0f;
        foreach (var run in shaped.Runs)
        {
            var scale = pixelSize / run.UnitsPerEm;
            if (run.Face is null)
            {
                DrawBoxes(canvas, run, pixelSize, originX + pen, baselineY);
                pen += run.Advance * scale;
                continue;
            }

            using var font = MakeFont(run.Face, pixelSize);
            var glyphs = new ushort[run.Glyphs.Length];
            var points = new SKPoint[run.Glyphs.Length];
            var x = pen;
            for (var i = 0; i < glyphs.Length; i++)
            {
                glyphs[i] = (ushort)run.Glyphs[i];
                points[i] = new SKPoint(x + (run.XOffsets[i] * scale), -run.YOffsets[i] * scale);
                x += run.XAdvances[i] * scale;
            }

            using (var builder = new SKTextBlobBuilder())
            {
                builder.AddPositionedRun(glyphs, font, points);
                using var blob = builder.Build();
                if (blob is not null)
                {
                    canvas.DrawText(blob, originX, baselineY, paint);
                }
            }

            pen += run.Advance * scale;
        }
    }

    private static void DrawBoxes(SKCanvas canvas, ShapedRun run, float pixelSize, float left, float baselineY)
    {
        // The visible stand-in for a codepoint no font covers: a hollow box the size of a capital.
        var stroke = MathF.Max(1f, pixelSize / 14f);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = stroke };
        var boxAdvance = pixelSize * ShapedRun.ReplacementAdvance / ShapedRun.ReplacementUnitsPerEm;
        for (var i = 0; i < run.Glyphs.Length; i++)
        {
            var x = left + (i * boxAdvance);
            var rect = new SKRect(x + (0.1f * pixelSize), baselineY - (0.7f * pixelSize), x + (0.5f * pixelSize), baselineY);
            rect.Inflate(-stroke / 2, -stroke / 2);
            canvas.DrawRect(rect, paint);
        }
    }

    private static LineLayout Layout(ShapedText shaped, float pixelSize)
    {
        // Line box: the tallest ascent and descent of the fonts used (a replacement box keeps 0.8/0.2 em).
        var ascent = 0f;
        var descent = 0f;
        var left = 0f;
        var right = 0f;
        var top = 0f;
        var bottom = 0f;
        var pen = 0f;
        foreach (var run in shaped.Runs)
        {
            var scale = pixelSize / run.UnitsPerEm;
            if (run.Face is null)
            {
                ascent = MathF.Min(ascent, -0.8f * pixelSize);
                descent = MathF.Max(descent, 0.2f * pixelSize);
                pen += run.Advance * scale;
                continue;
            }

            using var font = MakeFont(run.Face, pixelSize);
            font.GetFontMetrics(out var metrics);
            ascent = MathF.Min(ascent, metrics.Ascent);
            descent = MathF.Max(descent, metrics.Descent);

            var glyphs = new ushort[run.Glyphs.Length];
            for (var i = 0; i < glyphs.Length; i++)
            {
                glyphs[i] = (ushort)run.Glyphs[i];
            }

            var widths = new float[glyphs.Length];
            var bounds = new SKRect[glyphs.Length];
            font.GetGlyphWidths(glyphs, widths, bounds, null);
            for (var i = 0; i < glyphs.Length; i++)
            {
                var x = pen + (run.XOffsets[i] * scale);
                var y = -run.YOffsets[i] * scale;
                var box = bounds[i];
                if (!box.IsEmpty)
                {
                    left = MathF.Min(left, x + box.Left);
                    right = MathF.Max(right, x + box.Right);
                    top = MathF.Min(top, y + box.Top);
                    bottom = MathF.Max(bottom, y + box.Bottom);
                }

                pen += run.XAdvances[i] * scale;
            }
        }

        if (ascent == 0f && descent == 0f)
        {
            ascent = -0.8f * pixelSize;
            descent = 0.2f * pixelSize;
        }

        right = MathF.Max(right, pen);
        return new LineLayout(
            Left: left,
            Right: right,
            Top: MathF.Min(top, ascent),
            Bottom: MathF.Max(bottom, descent),
            Ascent: ascent,
            Descent: descent,
            Advance: pen);
    }

    internal static SKFont MakeFont(FontFace face, float pixelSize) => new(face.Typeface, pixelSize)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        LinearMetrics = true,
        Hinting = SKFontHinting.Slight,
        Embolden = face.SyntheticBold,
    };

    internal static byte[] ToStraightRgba(SKBitmap mask, SKColor ink, byte[]? buffer)
    {
        var width = mask.Width;
        var height = mask.Height;
        var rowBytes = mask.RowBytes;
        var coverage = mask.GetPixelSpan();
        var rgba = buffer is not null && buffer.Length >= width * height * 4 ? buffer : new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = y * rowBytes;
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = ink.Red;
                rgba[o + 1] = ink.Green;
                rgba[o + 2] = ink.Blue;
                rgba[o + 3] = (byte)(((coverage[row + x] * ink.Alpha) + 127) / 255);
            }
        }

        return rgba;
    }

    private readonly record struct LineLayout(float Left, float Right, float Top, float Bottom, float Ascent, float Descent, float Advance);
}
