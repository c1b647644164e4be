using SkiaSharp;

namespace Pyramid.Desktop.Packaging;

/// <summary>
/// The game's icon, drawn by code at any size: a golden pyramid under a setting sun on a night-blue tile,
/// over a strip of sand. The shapes are few and large so that the 16-pixel icon still reads as a pyramid.
/// </summary>
public static class IconPainter
{
    /// <summary>The sizes a desktop asks for: the hicolor theme's and those of a Windows icon file.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes a Windows icon file holds (256 is its largest).</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icon as a PNG of <paramref name="size"/> by <paramref name="size"/> pixels, transparent round its tile.</summary>
    public static byte[] Png(int size)
    {
        using var bitmap = Paint(size);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The icon as unpremultiplied RGBA rows, for a window's icon.</summary>
    public static byte[] Rgba(int size)
    {
        using var bitmap = Paint(size);
        var pixels = new byte[size * size * 4];
        using var rgba = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.CopyTo(rgba, SKColorType.Rgba8888);
        rgba.GetPixelSpan().CopyTo(pixels);
        return pixels;
    }

    public static SKBitmap Paint(int size)
    {
        if (size is < 8 or > 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "An icon is 8 to 1024 pixels wide.");
        }

        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);

        // Drawn on a 100-unit square; the smallest sizes keep a thinner margin so the pyramid stays large.
        var scale = size / 100f;
        canvas.Scale(scale);
        var margin = size <= 24 ? 1f : 4f;
        var tile = new SKRect(margin, margin, 100f - margin, 100f - margin);
        var corner = size <= 24 ? 10f : 18f;

        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, tile.Top), new SKPoint(0, tile.Bottom),
                [new SKColor(0x14, 0x1d, 0x3c), new SKColor(0x3a, 0x2c, 0x5a), new SKColor(0xc8, 0x6a, 0x3a)],
                [0f, 0.55f, 0.8f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, corner, corner, sky);
        }

        canvas.Save();
        using (var clip = new SKPath())
        {
            clip.AddRoundRect(tile, corner, corner);
            canvas.ClipPath(clip, antialias: true);
        }

        using (var sun = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xd8, 0x7a) })
        {
            canvas.DrawCircle(72f, 34f, size <= 24 ? 12f : 10f, sun);
        }

        // The pyramid: a lit west face and a shaded east face meeting on the ridge.
        var apex = new SKPoint(46f, 18f);
        var left = new SKPoint(6f, 80f);
        var right = new SKPoint(94f, 80f);
        var ridgeFoot = new SKPoint(58f, 80f);
        using (var lit = new SKPaint { IsAntialias = true })
        using (var shade = new SKPaint { IsAntialias = true })
        using (var litFace = Triangle(apex, left, ridgeFoot))
        using (var shadeFace = Triangle(apex, ridgeFoot, right))
        {
            lit.Shader = SKShader.CreateLinearGradient(
                apex, new SKPoint(30f, 80f),
                [new SKColor(0xff, 0xe0, 0x8a), new SKColor(0xe0, 0xa2, 0x3e)], SKShaderTileMode.Clamp);
            shade.Shader = SKShader.CreateLinearGradient(
                apex, new SKPoint(80f, 80f),
                [new SKColor(0xb8, 0x7a, 0x2a), new SKColor(0x7a, 0x4a, 0x1c)], SKShaderTileMode.Clamp);
            canvas.DrawPath(litFace, lit);
            canvas.DrawPath(shadeFace, shade);
        }

        // Courses of stone, only where there are pixels enough to show them.
        if (size >= 48)
        {
            using var course = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = 1.2f,
                Color = new SKColor(0x6a, 0x3e, 0x14, 0x90),
            };
            for (var row = 1; row < 6; row++)
            {
                var t = row / 6f;
                var y = apex.Y + ((left.Y - apex.Y) * t);
                var xLeft = apex.X + ((left.X - apex.X) * t);
                var xRight = apex.X + ((right.X - apex.X) * t);
                canvas.DrawLine(xLeft, y, xRight, y, course);
            }
        }

        // The doorway into the tomb.
        if (size >= 32)
        {
            using var door = new SKPaint { IsAntialias = true, Color = new SKColor(0x2a, 0x16, 0x0a) };
            canvas.DrawRect(new SKRect(40f, 66f, 48f, 80f), door);
        }

        using (var sand = new SKPaint { IsAntialias = true })
        {
            sand.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, 78f), new SKPoint(0, 100f),
                [new SKColor(0xe8, 0xb8, 0x6a), new SKColor(0xb8, 0x84, 0x40)], SKShaderTileMode.Clamp);
            using var dune = new SKPath();
            dune.MoveTo(0f, 80f);
            dune.QuadTo(50f, 74f, 100f, 82f);
            dune.LineTo(100f, 100f);
            dune.LineTo(0f, 100f);
            dune.Close();
            canvas.DrawPath(dune, sand);
        }

        canvas.Restore();
        return bitmap;
    }

    private static SKPath Triangle(SKPoint a, SKPoint b, SKPoint c)
    {
        var path = new SKPath();
        path.MoveTo(a);
        path.LineTo(b);
        path.LineTo(c);
        path.Close();
        return path;
    }
}
