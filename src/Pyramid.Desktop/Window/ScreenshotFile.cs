using Raylib_cs;

namespace Pyramid.Desktop.Window;

/// <summary>Reads a render texture back and writes it as an opaque PNG.</summary>
public static class ScreenshotFile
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
            // Render textures are stored bottom-up; blending leaves alpha below one, which a PNG would keep.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            if (!Raylib.ExportImage(image, path))
            {
                throw new IOException($"Could not write the screenshot '{path}'.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
