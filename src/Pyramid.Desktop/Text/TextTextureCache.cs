using Raylib_cs;

namespace Pyramid.Desktop.Text;

/// <summary>
/// The renderer's way to draw text: labels shaped, rasterised in white and uploaded once, then kept as
/// Raylib textures keyed by (text, pixel size, weight, language) and evicted least-recently-used. A hit
/// allocates nothing, so drawing the same labels every frame is free of garbage. A label not drawn for
/// <see cref="IdleFrames"/> frames is let go (a few a frame), so text that keeps changing, such as a
/// countdown, holds a handful of textures instead of one per value it showed. Needs the window's GL
/// context; call from the drawing thread.
/// </summary>
public sealed class TextTextureCache : IDisposable
{
    private readonly TextShaper shaper;
    private readonly TextRasterizer rasterizer;
    /// <summary>About ten seconds at 60 frames a second: long enough that a menu opened again finds its labels.</summary>
    public const int IdleFrames = 600;

    private const int EvictionsPerFrame = 4;

    private readonly LruCache<TextKey, TextTexture> cache;
    private byte[]? pixels;
    private bool disposed;

    /// <param name="capacity">Most labels kept at once.</param>
    /// <param name="byteBudget">Most texture bytes kept at once (4 per pixel).</param>
    public TextTextureCache(TextShaper shaper, TextRasterizer rasterizer, int capacity = 512, long byteBudget = 64L * 1024 * 1024)
    {
        this.shaper = shaper;
        this.rasterizer = rasterizer;
        cache = new LruCache<TextKey, TextTexture>(capacity, byteBudget, static (_, texture) => Raylib.UnloadTexture(texture.Texture));
    }

    public int Count => cache.Count;

    public long Hits { get; private set; }

    public long Misses { get; private set; }

    public long Evictions => cache.Evictions;

    /// <param name="text">The label as shown (upper-case it first with <see cref="TextCase.ToUpperFor"/> where wanted).</param>
    /// <param name="pixelSize">The em size in whole pixels.</param>
    /// <param name="weight">Regular or bold.</param>
    /// <param name="cultureName">The label's language, for language-specific glyph forms; null for none.</param>
    public TextTexture Get(string text, int pixelSize, TextWeight weight = TextWeight.Regular, string? cultureName = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var key = new TextKey(text, pixelSize, weight, cultureName);
        if (cache.TryGet(key, out var found))
        {
            Hits++;
            return found;
        }

        Misses++;
        var shaped = shaper.Shape(text, weight, cultureName);
        var bitmap = rasterizer.Rasterize(shaped, pixelSize, buffer: pixels);
        pixels = bitmap.Rgba;
        var texture = Upload(bitmap);
        cache.Add(key, texture, (long)bitmap.Width * bitmap.Height * 4);
        return texture;
    }

    /// <summary>Once a frame, after drawing: lets go of labels idle for <see cref="IdleFrames"/> frames.</summary>
    public void EndFrame()
    {
        cache.Clock++;
        _ = cache.EvictIdle(cache.Clock - IdleFrames, EvictionsPerFrame);
    }

    /// <summary>Uploads a bitmap as an RGBA8 texture with bilinear filtering.</summary>
    public static unsafe TextTexture Upload(TextBitmap bitmap)
    {
        ArgumentNullException.ThrowIfNull(bitmap);
        Texture2D texture;
        fixed (byte* pixels = bitmap.Rgba)
        {
            // Raylib copies the pixels to the GPU and does not keep the pointer.
            var image = new Image
            {
                Data = pixels,
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new TextTexture(texture, bitmap.Width, bitmap.Height, bitmap.OriginX, bitmap.BaselineY, bitmap.Advance, bitmap.Ascent, bitmap.Descent);
    }

    /// <summary>Unloads every texture (for instance after the window was recreated).</summary>
    public void Clear() => cache.Clear();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        cache.Clear();
    }

    private readonly record struct TextKey(string Text, int PixelSize, TextWeight Weight, string? Culture);
}
