/*
 * Turns a sprite name into a texture for the interface to tint. Names with the level prefix go to
 * the thumbnail maker, which keeps those textures itself; the others are painted on first request
 * and cached until disposal. Painting runs a shape function for each pixel, over coordinates from
 * -1 to 1 with y growing downwards, and stores its result as alpha on white. Loading and unloading
 * textures needs raylib's window open, so dispose before closing it.
 */
using Pyramid.Desktop.Graphics;
using Raylib_cs;

namespace Pyramid.Desktop.UI;

/// <summary>
/// The pictures interface images name (<c>Image { sprite: lock }</c>), drawn by code in white so the
/// image colour tints them. An unknown name gives none: the image is a plain fill.
/// </summary>
public sealed unsafe class SpriteLibrary : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<string, Texture2D?> sprites = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Paint does not read this list: a new shape needs a name here and a lower-case arm in its
    /// switch.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = ["circle", "ring", "lock", "arrowLeft", "arrowRight", "eye", "vignette", "gradient", "star", "pyramid"];

    /// <summary>Pictures of the levels ("level:EgyptLevel1"), made by the renderer; none until one is ready.</summary>
    public LevelThumbnails? Thumbnails { get; set; }

    public Texture2D? Get(string name)
    {
        if (name.Length == 0)
        {
            return null;
        }

        // Not cached here, so a thumbnail that is null now can appear on a later call.
        if (name.StartsWith(LevelThumbnails.Prefix, StringComparison.Ordinal))
        {
            return Thumbnails?.Get(name);
        }

        if (!sprites.TryGetValue(name, out var texture))
        {
            texture = Paint(name);
            // A null for an unknown name is stored too, so it is looked up once and not painted
            // again.
            sprites[name] = texture;
        }

        return texture;
    }

    private static Texture2D? Paint(string name)
    {
        Func<float, float, float>? shape = name.ToLowerInvariant() switch
        {
            "circle" => (x, y) => Edge(0.95f - Length(x, y)),
            "ring" => (x, y) => Edge(0.12f - MathF.Abs(Length(x, y) - 0.8f)),
            "lock" => Lock,
            "arrowleft" => (x, y) => Arrow(-x, y),
            "arrowright" => Arrow,
            "eye" => Eye,
            "vignette" => (x, y) => Math.Clamp((Length(x, y) - 0.4f) * 1.2f, 0f, 1f),
            "gradient" => (_, y) => (y + 1f) / 2f,
            "star" => Star,
            "pyramid" => Pyramid,
            _ => null,
        };
        if (shape is null)
        {
            return null;
        }

        var pixels = new byte[Size * Size * 4];
        for (var py = 0; py < Size; py++)
        {
            for (var px = 0; px < Size; px++)
            {
                // Samples pixel centres: px 0 gives about -0.996 and px 127 about 0.996, so shapes
                // stay symmetric.
                var x = ((px + 0.5f) / Size * 2f) - 1f;
                var y = ((py + 0.5f) / Size * 2f) - 1f;
                var i = ((py * Size) + px) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(Math.Clamp(shape(x, y), 0f, 1f) * 255f);
            }
        }

        Texture2D texture;
        // The image only borrows the managed array, which must stay pinned until the upload
        // returns.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static float Length(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    // Anti-aliased edge: signed distance (positive inside) to coverage.
    private static float Edge(float d) => Math.Clamp((d * Size / 2f) + 0.5f, 0f, 1f);

    private static float Lock(float x, float y)
    {
        var body = MathF.Min(0.6f - MathF.Abs(x), 0.45f - MathF.Abs(y - 0.35f));
        var shackle = 0.1f - MathF.Abs(Length(x, (y + 0.1f) * 1.1f) - 0.38f);
        // Above y = -0.1 the shackle is a ring; below, it narrows to two upright legs at x = ±0.38
        // that run into the body.
        shackle = y < -0.1f ? shackle : MathF.Min(shackle, 0.1f - MathF.Abs(MathF.Abs(x) - 0.38f));
        var hole = 0.09f - Length(x, y - 0.3f);
        return Edge(MathF.Max(body, y < 0.05f ? shackle : -1f)) * (1f - Edge(hole));
    }

    private static float Arrow(float x, float y)
    {
        // The tip is at x = 0.55 and the back at x = -0.5, where the slope would reach |y| =
        // 0.875; the next line trims it to 0.7.
        var d = MathF.Min(0.55f - x - (MathF.Abs(y) * 1.2f), x + 0.5f);
        return Edge(MathF.Min(d, 0.7f - MathF.Abs(y)));
    }

    private static float Eye(float x, float y)
    {
        // Mirroring y makes two arcs that meet near x = ±0.89.
        var lid = 0.06f - MathF.Abs(Length(x, MathF.Abs(y) + 0.55f) - 1.05f);
        var iris = 0.28f - Length(x, y);
        return Edge(MathF.Max(lid, iris)) * (1f - Edge(0.1f - Length(x + 0.06f, y - 0.06f)) * 0.6f);
    }

    // A pyramid seen from the side: its west face lit, the east face in shade.
    private static float Pyramid(float x, float y)
    {
        var inside = MathF.Min(y + 0.9f - (MathF.Abs(x) * 1.8f), 0.9f - y);
        var face = x > 0f ? 0.72f : 1f;
        return Edge(inside) * face;
    }

    private static float Star(float x, float y)
    {
        var a = MathF.Atan2(y, x);
        var r = Length(x, y);
        // |cos(2.5a)| peaks every 72 degrees, giving five points of radius 0.9 with valleys at
        // 0.45.
        var spike = 0.45f + (0.45f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f));
        return Edge(spike - r);
    }

    public void Dispose()
    {
        foreach (var texture in sprites.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        sprites.Clear();
    }
}
