using System.Globalization;

namespace Pyramid.Desktop.UI;

/// <summary>
/// Breaks labels into lines that fit a width: at spaces, and inside a word only when the word alone is
/// too wide (Japanese has no spaces). Results are cached, so a label that does not change costs a lookup.
/// </summary>
public sealed class TextWrapper
{
    private readonly ITextDrawer text;
    private readonly Dictionary<(string Text, int Size, bool Bold, int Width), string[]> cache = [];

    public TextWrapper(ITextDrawer text)
    {
        this.text = text;
    }

    public string[] Lines(string label, int pixelSize, bool bold, float maxWidth, bool wrap)
    {
        var width = wrap ? Math.Max(1, (int)maxWidth) : int.MaxValue;
        var key = (label, pixelSize, bold, width);
        if (cache.TryGetValue(key, out var lines))
        {
            return lines;
        }

        var result = new List<string>();
        foreach (var paragraph in label.Split('\n'))
        {
            if (!wrap || text.Measure(paragraph, pixelSize, bold) <= width)
            {
                result.Add(paragraph);
                continue;
            }

            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (text.Measure(candidate, pixelSize, bold) <= width)
                {
                    line = candidate;
                    continue;
                }

                if (line.Length > 0)
                {
                    result.Add(line);
                }

                line = word;
                if (text.Measure(word, pixelSize, bold) > width)
                {
                    line = BreakWord(word, pixelSize, bold, width, result);
                }
            }

            if (line.Length > 0)
            {
                result.Add(line);
            }
        }

        if (cache.Count > 2048)
        {
            cache.Clear();
        }

        lines = [.. result];
        cache[key] = lines;
        return lines;
    }

    /// <summary>Whether a paragraph stays one line when wrapped to <paramref name="maxWidth"/>.</summary>
    public bool Fits(string paragraph, int pixelSize, bool bold, float maxWidth) =>
        text.Measure(paragraph, pixelSize, bold) <= Math.Max(1, (int)maxWidth);

    // Splits between text elements (never inside a base letter and its marks); returns the last piece.
    private string BreakWord(string word, int pixelSize, bool bold, int width, List<string> into)
    {
        var piece = "";
        var elements = StringInfo.GetTextElementEnumerator(word);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (piece.Length > 0 && text.Measure(piece + element, pixelSize, bold) > width)
            {
                into.Add(piece);
                piece = "";
            }

            piece += element;
        }

        return piece;
    }
}
