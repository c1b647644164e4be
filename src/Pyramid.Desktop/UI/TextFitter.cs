namespace Pyramid.Desktop.UI;

/// <summary>
/// Fits a label into its widget: wrapped to the width, and drawn smaller, step by step, when its lines
/// run out of the width or the height, down to <see cref="SmallestShare"/> of its size. Another
/// language's longer words shrink a label rather than cut it off. Results are cached per label and box.
/// </summary>
public sealed class TextFitter
{
    /// <summary>The smallest share of its own size a label may shrink to.</summary>
    public const float SmallestShare = 0.6f;

    /// <summary>Line height as a share of the pixel size.</summary>
    public const float LineSpacing = 1.3f;

    private readonly ITextDrawer text;
    private readonly TextWrapper wrapper;
    private readonly Dictionary<(string Text, int Size, bool Bold, bool Wrap, int Width, int Height), Fitted> cache = [];

    public TextFitter(ITextDrawer text, TextWrapper wrapper)
    {
        this.text = text;
        this.wrapper = wrapper;
    }

    /// <param name="width">Room for the lines, in pixels, padding taken off.</param>
    /// <param name="height">Room for the lines, in pixels.</param>
    public Fitted Fit(string label, int pixelSize, bool bold, bool wrap, float width, float height)
    {
        var key = (label, pixelSize, bold, wrap, (int)width, (int)height);
        if (cache.TryGetValue(key, out var fitted))
        {
            return fitted;
        }

        var smallest = Math.Max(4, (int)MathF.Floor(pixelSize * SmallestShare));
        var size = pixelSize;
        while (true)
        {
            var lines = wrapper.Lines(label, size, bold, width, wrap);
            var fits = Fits(lines, size, bold, width, height);
            if (fits || size <= smallest)
            {
                fitted = new Fitted(lines, size, fits);
                break;
            }

            size = Math.Max(smallest, (int)MathF.Floor(size * 0.92f));
        }

        if (cache.Count > 2048)
        {
            cache.Clear();
        }

        cache[key] = fitted;
        return fitted;
    }

    private bool Fits(string[] lines, int size, bool bold, float width, float height)
    {
        // One line always has room: a title may stand taller than its box, as it always has. Half a
        // pixel of slack, so rounding never shrinks a label that fits.
        if (lines.Length > 1 && lines.Length * size * LineSpacing > height + 0.5f)
        {
            return false;
        }

        foreach (var line in lines)
        {
            if (text.Measure(line, size, bold) > width + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The lines to draw, at what size, and whether they fit at all.</summary>
    public readonly record struct Fitted(string[] Lines, int PixelSize, bool Fits);
}
