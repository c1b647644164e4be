using SkiaSharp;

namespace Pyramid.Desktop.Tests.Window;

/// <summary>A decoded PNG and the measures the window tests judge a picture by.</summary>
public sealed class PngPixels
{
    private readonly SKColor[] pixels;

    public PngPixels(string path)
    {
        using var bitmap = SKBitmap.Decode(path) ?? throw new InvalidDataException($"'{path}' is not a readable PNG.");
        Width = bitmap.Width;
        Height = bitmap.Height;
        pixels = bitmap.Pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public SKColor At(int x, int y) => pixels[(y * Width) + x];

    public static float Luminance(SKColor c) => ((0.2126f * c.Red) + (0.7152f * c.Green) + (0.0722f * c.Blue)) / 255f;

    /// <summary>Mean and standard deviation of luminance over a rectangle given as fractions of the picture.</summary>
    public (float Mean, float Deviation) Luminance(float left = 0f, float top = 0f, float right = 1f, float bottom = 1f)
    {
        double sum = 0;
        double squares = 0;
        var n = 0;
        for (var y = (int)(top * Height); y < (int)(bottom * Height); y++)
        {
            for (var x = (int)(left * Width); x < (int)(right * Width); x++)
            {
                var l = Luminance(At(x, y));
                sum += l;
                squares += l * l;
                n++;
            }
        }

        var mean = sum / n;
        return ((float)mean, (float)Math.Sqrt(Math.Max(0, (squares / n) - (mean * mean))));
    }

    /// <summary>Share of pixels in a rectangle (fractions) for which <paramref name="test"/> holds.</summary>
    public float Share(Func<SKColor, bool> test, float left = 0f, float top = 0f, float right = 1f, float bottom = 1f)
    {
        var hits = 0;
        var n = 0;
        for (var y = (int)(top * Height); y < (int)(bottom * Height); y++)
        {
            for (var x = (int)(left * Width); x < (int)(right * Width); x++)
            {
                hits += test(At(x, y)) ? 1 : 0;
                n++;
            }
        }

        return (float)hits / n;
    }

    /// <summary>Bright, warm pixels: torch fire and the walls it lights.</summary>
    public static bool IsWarmBright(SKColor c) => c.Red > 170 && c.Red > c.Blue + 50 && c.Green > c.Blue;
}
