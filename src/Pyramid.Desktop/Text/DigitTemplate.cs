using System.Globalization;

namespace Pyramid.Desktop.Text;

/// <summary>
/// A one-line label whose ASCII digits may change while everything else stays, shaped once: each digit
/// of the font has the same advance, no kerning and no contextual form, and swapping any digit of the
/// label for another changes only that digit's glyph. A countdown is drawn from it every second without
/// shaping again. Advances and offsets are in font units.
/// </summary>
public sealed class DigitTemplate
{
    // Every ordered pair of digits once, to catch kerning or contextual forms between two digits.
    private const string DigitPairs = "00102030405060708091121314151617181922324252627282933435363738394454647484955657585966768697787988990";

    private DigitTemplate(FontFace face, string text, uint[] glyphs, uint[] digitGlyphs, ShapedRun run)
    {
        Face = face;
        Text = text;
        Glyphs = glyphs;
        DigitGlyphs = digitGlyphs;
        XAdvances = run.XAdvances;
        XOffsets = run.XOffsets;
        YOffsets = run.YOffsets;
        Advance = run.Advance;
    }

    public FontFace Face { get; }

    /// <summary>The label it was made from.</summary>
    public string Text { get; }

    /// <summary>The glyphs of <see cref="Text"/>, one a character.</summary>
    public uint[] Glyphs { get; }

    /// <summary>The glyph of each digit 0 to 9.</summary>
    public uint[] DigitGlyphs { get; }

    public int[] XAdvances { get; }

    public int[] XOffsets { get; }

    public int[] YOffsets { get; }

    /// <summary>Total advance in font units, the same for every digit.</summary>
    public int Advance { get; }

    public int UnitsPerEm => Face.UnitsPerEm;

    /// <summary>True for a digit 0 to 9 of ASCII, the only characters a template lets change.</summary>
    public static bool IsDigit(char c) => c is >= '0' and <= '9';

    /// <summary>Whether <paramref name="text"/> differs from the template in digits alone.</summary>
    public bool Fits(string text)
    {
        if (text.Length != Text.Length)
        {
            return false;
        }

        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != Text[i] && !(IsDigit(text[i]) && IsDigit(Text[i])))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The glyph shown at <paramref name="index"/> for <paramref name="text"/>.</summary>
    public uint GlyphAt(string text, int index) => IsDigit(text[index]) ? DigitGlyphs[text[index] - '0'] : Glyphs[index];

    /// <summary>Shapes the label and its digit variants; null where the label or its font does not qualify.</summary>
    public static DigitTemplate? TryBuild(TextShaper shaper, string text, TextWeight weight)
    {
        ArgumentNullException.ThrowIfNull(shaper);
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || text.Contains('\n', StringComparison.Ordinal) || !text.Any(IsDigit))
        {
            return null;
        }

        var shaped = shaper.Shape(text, weight);
        if (!OneToOne(shaped, text, out var run))
        {
            return null;
        }

        var face = run.Face!;
        var digitGlyphs = new uint[10];
        var digitAdvance = -1;
        for (var d = 0; d < 10; d++)
        {
            var lone = shaper.Shape(((char)('0' + d)).ToString(), weight);
            if (lone.Runs.Count != 1 || lone.Runs[0].Face != face || lone.Runs[0].Glyphs.Length != 1)
            {
                return null;
            }

            digitGlyphs[d] = lone.Runs[0].Glyphs[0];
            if (digitAdvance >= 0 && lone.Runs[0].XAdvances[0] != digitAdvance)
            {
                return null;
            }

            digitAdvance = lone.Runs[0].XAdvances[0];
        }

        var pairs = shaper.Shape(DigitPairs, weight);
        if (!OneToOne(pairs, DigitPairs, out var pairRun) || pairRun.Face != face)
        {
            return null;
        }

        for (var i = 0; i < DigitPairs.Length; i++)
        {
            if (pairRun.Glyphs[i] != digitGlyphs[DigitPairs[i] - '0'] || pairRun.XAdvances[i] != digitAdvance || pairRun.XOffsets[i] != 0 || pairRun.YOffsets[i] != 0)
            {
                return null;
            }
        }

        // Each digit of the label swapped for every other, with its neighbours as they are.
        var chars = text.ToCharArray();
        for (var p = 0; p < text.Length; p++)
        {
            if (!IsDigit(text[p]))
            {
                continue;
            }

            if (run.Glyphs[p] != digitGlyphs[text[p] - '0'])
            {
                return null;
            }

            for (var d = 0; d < 10; d++)
            {
                chars[p] = (char)('0' + d);
                var variant = new string(chars);
                if (!OneToOne(shaper.Shape(variant, weight), variant, out var other) || other.Face != face)
                {
                    return null;
                }

                for (var i = 0; i < text.Length; i++)
                {
                    var expected = i == p ? digitGlyphs[d] : run.Glyphs[i];
                    if (other.Glyphs[i] != expected || other.XAdvances[i] != run.XAdvances[i] || other.XOffsets[i] != run.XOffsets[i] || other.YOffsets[i] != run.YOffsets[i])
                    {
                        return null;
                    }
                }
            }

            chars[p] = text[p];
        }

        return new DigitTemplate(face, text, run.Glyphs, digitGlyphs, run);
    }

    // One left-to-right run in one font, a glyph for each character in order.
    private static bool OneToOne(ShapedText shaped, string text, out ShapedRun run)
    {
        run = shaped.Runs.Count == 1 ? shaped.Runs[0] : null!;
        if (run is null || run.Face is null || run.IsRightToLeft || !string.Equals(shaped.Text, text, StringComparison.Ordinal)
            || shaped.Codepoints.Length != text.Length || run.Glyphs.Length != text.Length)
        {
            return false;
        }

        for (var i = 0; i < text.Length; i++)
        {
            if (run.Clusters[i] != i || char.IsSurrogate(text[i]) || CharUnicodeInfo.GetUnicodeCategory(text[i]) is UnicodeCategory.NonSpacingMark)
            {
                return false;
            }
        }

        return true;
    }
}
