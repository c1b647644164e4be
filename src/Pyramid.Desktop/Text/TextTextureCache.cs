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

    private const int MostDigitLabels = 32;

    private readonly LruCache<TextKey, TextTexture> cache;
    private readonly DigitTemplates templates;
    private readonly List<Composed> composed = [];
    private byte[]? pixels;
    private bool disposed;

    /// <param name="capacity">Most labels kept at once.</param>
    /// <param name="byteBudget">Most texture bytes kept at once (4 per pixel).</param>
    public TextTextureCache(TextShaper shaper, TextRasterizer rasterizer, int capacity = 512, long byteBudget = 64L * 1024 * 1024)
    {
        this.shaper = shaper;
        this.rasterizer = rasterizer;
        cache = new LruCache<TextKey, TextTexture>(capacity, byteBudget, static (_, texture) => Raylib.UnloadTexture(texture.Texture));
        templates = new DigitTemplates(shaper);
    }

    /// <summary>Labels whose digits change (countdowns), drawn again without shaping.</summary>
    public DigitTemplates Templates => templates;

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

        if (cultureName is null && templates.Find(text, weight) is { } template && TryComposed(template, text, pixelSize, out var texture))
        {
            Hits++;
            return texture;
        }

        Misses++;
        var shaped = shaper.Shape(text, weight, cultureName);
        var bitmap = rasterizer.Rasterize(shaped, pixelSize, buffer: pixels);
        pixels = bitmap.Rgba;
        texture = Upload(bitmap);
        cache.Add(key, texture, (long)bitmap.Width * bitmap.Height * 4);
        if (cultureName is null)
        {
            templates.Learn(text, weight);
        }

        return texture;
    }

    // A label of changing digits keeps one texture and draws each new text into it. A texture already
    // drawn this frame with other digits is left alone: the frame's batch still has to show it.
    private unsafe bool TryComposed(DigitTemplate template, string text, int pixelSize, out TextTexture texture)
    {
        texture = default;
        var entry = FindComposed(template, pixelSize);
        if (entry is null)
        {
            if (composed.Count >= MostDigitLabels)
            {
                ClearComposed();
            }

            var label = new DigitLabel(template, pixelSize);
            if (!label.TryCompose(text))
            {
                label.Dispose();
                return false;
            }

            entry = new Composed(label, pixelSize, Upload(new TextBitmap(label.Width, label.Height, label.Rgba, label.OriginX, label.BaselineY, label.Advance, label.Ascent, label.Descent)));
            composed.Add(entry);
        }
        else if (!string.Equals(entry.Label.Text, text, StringComparison.Ordinal))
        {
            if (entry.Frame == cache.Clock || !entry.Label.TryCompose(text))
            {
                return false;
            }

            fixed (byte* rgba = entry.Label.Rgba)
            {
                Raylib.UpdateTexture(entry.Texture.Texture, rgba);
            }
        }

        entry.Frame = cache.Clock;
        texture = entry.Texture;
        return true;
    }

    // A short list searched by reference, not a hashed map: hashing a template would hand it an identity
    // hash code, and objects given one later (particle emitters seed their sparks by theirs) would get other
    // codes than in a run that never composed a label.
    private Composed? FindComposed(DigitTemplate template, int pixelSize)
    {
        foreach (var entry in composed)
        {
            if (ReferenceEquals(entry.Label.Template, template) && entry.PixelSize == pixelSize)
            {
                return entry;
            }
        }

        return null;
    }

    private void ClearComposed()
    {
        foreach (var entry in composed)
        {
            Raylib.UnloadTexture(entry.Texture.Texture);
            entry.Label.Dispose();
        }

        composed.Clear();
    }

    /// <summary>Once a frame, after drawing: lets go of labels idle for <see cref="IdleFrames"/> frames.</summary>
    public void EndFrame()
    {
        cache.Clock++;
        templates.Clock = cache.Clock;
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
    public void Clear()
    {
        cache.Clear();
        ClearComposed();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        cache.Clear();
        ClearComposed();
    }

    private sealed class Composed(DigitLabel label, int pixelSize, TextTexture texture)
    {
        public DigitLabel Label { get; } = label;

        public int PixelSize { get; } = pixelSize;

        public TextTexture Texture { get; } = texture;

        public long Frame { get; set; } = -1;
    }

    private readonly record struct TextKey(string Text, int PixelSize, TextWeight Weight, string? Culture);
}
