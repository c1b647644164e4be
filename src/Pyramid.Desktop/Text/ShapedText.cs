namespace Pyramid.Desktop.Text;

/// <summary>A label split into runs and shaped, runs in visual order (left to right on screen).</summary>
public sealed class ShapedText
{
    internal ShapedText(string text, int[] codepoints, IReadOnlyList<ShapedRun> runs, bool rightToLeft, int replacedCodepoints)
    {
        Text = text;
        Codepoints = codepoints;
        Runs = runs;
        IsRightToLeft = rightToLeft;
        ReplacedCodepoints = replacedCodepoints;
    }

    /// <summary>The text as shaped: NFC-normalised.</summary>
    public string Text { get; }

    public int[] Codepoints { get; }

    public IReadOnlyList<ShapedRun> Runs { get; }

    /// <summary>The paragraph direction, from its first strong letter.</summary>
    public bool IsRightToLeft { get; }

    /// <summary>How many codepoints no font covers; each is drawn as a box.</summary>
    public int ReplacedCodepoints { get; }
}
