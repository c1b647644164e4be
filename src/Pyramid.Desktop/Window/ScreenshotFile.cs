using Raylib_cs;

namespace Pyramid.Desktop.Window;

/// <summary>
/// Reads a render texture back and writes it as an opaque PNG (<see cref="PngWriter"/>: every row with
/// one cheap filter, compressed in bands on several threads at once).
/// </summary>
public static unsafe class ScreenshotFile
{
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
            // Render textures are stored bottom-up; blending leaves alpha below one, which the file leaves out.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            File.WriteAllBytes(path, PngWriter.Encode(pixels, image.Width, image.Height));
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
