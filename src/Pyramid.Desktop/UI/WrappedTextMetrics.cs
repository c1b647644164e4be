using Pyramid.Engine.UI;

namespace Pyramid.Desktop.UI;

/// <summary>Label heights as the interface draws them: the same wrap, inner padding and line height.</summary>
public sealed class WrappedTextMetrics : ITextMetrics
{
    /// <summary>Lines are this many times the font size apart.</summary>
    public const float LineSpacing = 1.3f;

    /// <summary>Canvas units kept clear on each side of a label inside its rectangle.</summary>
    public const float Padding = 4f;

    private readonly TextWrapper wrapper;

    public WrappedTextMetrics(TextWrapper wrapper)
    {
        this.wrapper = wrapper;
    }

    public WrappedTextMetrics(ITextDrawer text)
        : this(new TextWrapper(text))
    {
    }

    public float WrappedHeight(Pyramid.Engine.UI.Text label, float width, float scale)
    {
        // As shown: in the player's language.
        var shown = label.DisplayText;
        if (shown.Length == 0 || !(scale > 0f))
        {
            return 0f;
        }

        var size = PixelSize(label, scale);
        var room = (width - (2f * Padding)) * scale;
        if (!shown.Contains('\n', StringComparison.Ordinal) && (!label.wrap || wrapper.Fits(shown, size, label.bold, room)))
        {
            // One line, as the wrapper would say, without caching a line list for every new text.
            return size * LineSpacing / scale;
        }

        var lines = wrapper.Lines(shown, size, label.bold, room, label.wrap);
        return lines.Length * size * LineSpacing / scale;
    }

    public static int PixelSize(Pyramid.Engine.UI.Text label, float scale) => Math.Max(4, (int)MathF.Round(label.fontSize * scale));
}
