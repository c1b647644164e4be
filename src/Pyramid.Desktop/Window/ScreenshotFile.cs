using Raylib_cs;
using SkiaSharp;

namespace Pyramid.Desktop.Window;

/// <summary>
/// Reads a render texture back and writes it as an opaque PNG. The encoder runs at the lightest compression
/// level with one filter for every row: the pixels are the same, the file about a sixth larger, and writing
/// it takes under half the time of trying every filter on each row (at the heaviest level it was a tenth
/// of a level's start).
/// </summary>
public static unsafe class ScreenshotFile
{
    private const int ZlibLevel = 1;

    public static void Save(RenderTexture2D target, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // Render textures are stored bottom-up; blending leaves alpha below one, which a PNG would keep.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
            for (var i = 3; i < pixels.Length; i += 4)
            {
                pixels[i] = 255;
            }

            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
            using var pixmap = new SKPixmap(info, (nint)image.Data, image.Width * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Up, ZlibLevel))
                ?? throw new IOException($"Could not encode the screenshot '{path}'.");
            using var file = File.Create(path);
            data.SaveTo(file);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new IOException($"Could not write the screenshot '{path}': {ex.Message}", ex);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
