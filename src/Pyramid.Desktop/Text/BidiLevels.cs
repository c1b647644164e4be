using System.Globalization;
using System.Text;
using HarfBuzzSharp;

namespace Pyramid.Desktop.Text;

/// <summary>
/// A compact form of the Unicode bidirectional algorithm for single-line labels without explicit
/// embeddings: strong letters by script direction, European and Arabic digits, neutrals resolved by their
/// neighbours, marks following their base (rules P2-P3, W1-W7, N1-N2, I1-I2), and the L2 reordering of runs.
/// </summary>
internal static class BidiLevels
{
    private enum BidiClass : byte
    {
        Left,
        Right,
        EuropeanNumber,
        ArabicNumber,
        Neutral,
        Mark,
    }

    /// <summary>Fills <paramref name="levels"/> with an embedding level per codepoint; returns the paragraph level (0 or 1).</summary>
    public static int Resolve(ReadOnlySpan<int> codepoints, ReadOnlySpan<Script> scripts, Span<byte> levels)
    {
        var count = codepoints.Length;
        var classes = count <= 256 ? stackalloc BidiClass[count] : new BidiClass[count];
        for (var i = 0; i < count; i++)
        {
            classes[i] = Classify(codepoints[i], scripts[i]);
        }

        var paragraph = 0;
        for (var i = 0; i < count; i++)
        {
            if (classes[i] == BidiClass.Left)
            {
                break;
            }

            if (classes[i] == BidiClass.Right)
            {
                paragraph = 1;
                break;
            }
        }

        var sos = paragraph == 1 ? BidiClass.Right : BidiClass.Left;

        // W1: a mark takes the class of what it follows.
        for (var i = 0; i < count; i++)
        {
            if (classes[i] == BidiClass.Mark)
            {
                classes[i] = i == 0 ? BidiClass.Neutral : classes[i - 1];
            }
        }

        // W2, W3, W7: digits after Arabic letters are Arabic numbers; European digits after Latin are Latin.
        var lastStrong = sos;
        var lastStrongIsArabic = false;
        for (var i = 0; i < count; i++)
        {
            switch (classes[i])
            {
                case BidiClass.Left:
                    lastStrong = BidiClass.Left;
                    lastStrongIsArabic = false;
                    break;
                case BidiClass.Right:
                    lastStrong = BidiClass.Right;
                    lastStrongIsArabic = IsArabicLetterScript(scripts[i]);
                    break;
                case BidiClass.EuropeanNumber:
                    if (lastStrongIsArabic)
                    {
                        classes[i] = BidiClass.ArabicNumber;
                    }
                    else if (lastStrong == BidiClass.Left)
                    {
                        classes[i] = BidiClass.Left;
                    }

                    break;
            }
        }

        // N1, N2: a run of neutrals between two sides of the same direction takes it, else the paragraph's.
        var index = 0;
        while (index < count)
        {
            if (classes[index] != BidiClass.Neutral)
            {
                index++;
                continue;
            }

            var end = index;
            while (end < count && classes[end] == BidiClass.Neutral)
            {
                end++;
            }

            var before = index == 0 ? sos : StrongDirection(classes[index - 1]);
            var after = end == count ? sos : StrongDirection(classes[end]);
            var resolved = before == after ? before : sos;
            for (var i = index; i < end; i++)
            {
                classes[i] = resolved;
            }

            index = end;
        }

        // I1, I2.
        for (var i = 0; i < count; i++)
        {
            levels[i] = (paragraph, classes[i]) switch
            {
                (0, BidiClass.Right) => 1,
                (0, BidiClass.EuropeanNumber or BidiClass.ArabicNumber) => 2,
                (0, _) => 0,
                (_, BidiClass.Left or BidiClass.EuropeanNumber or BidiClass.ArabicNumber) => 2,
                _ => 1,
            };
        }

        return paragraph;
    }

    /// <summary>
    /// L2: the visual order of runs given each run's level: from the highest level down to the lowest odd
    /// level, every maximal sequence of runs at that level or higher is reversed.
    /// </summary>
    public static void ReorderRuns<T>(List<T> runs, Func<T, int> levelOf)
    {
        if (runs.Count < 2)
        {
            return;
        }

        var highest = 0;
        var lowestOdd = int.MaxValue;
        foreach (var run in runs)
        {
            var level = levelOf(run);
            highest = Math.Max(highest, level);
            if ((level & 1) == 1)
            {
                lowestOdd = Math.Min(lowestOdd, level);
            }
        }

        for (var level = highest; level >= lowestOdd && level > 0; level--)
        {
            var i = 0;
            while (i < runs.Count)
            {
                if (levelOf(runs[i]) < level)
                {
                    i++;
                    continue;
                }

                var end = i;
                while (end < runs.Count && levelOf(runs[end]) >= level)
                {
                    end++;
                }

                runs.Reverse(i, end - i);
                i = end;
            }
        }
    }

    private static BidiClass StrongDirection(BidiClass value) =>
        value == BidiClass.Left ? BidiClass.Left : BidiClass.Right;

    private static BidiClass Classify(int codepoint, Script script)
    {
        if (codepoint is >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9)
        {
            return BidiClass.ArabicNumber;
        }

        var category = Rune.GetUnicodeCategory(new Rune(codepoint));
        switch (category)
        {
            case UnicodeCategory.DecimalDigitNumber:
                return BidiClass.EuropeanNumber;
            case UnicodeCategory.NonSpacingMark:
            case UnicodeCategory.EnclosingMark:
                return BidiClass.Mark;
            case UnicodeCategory.UppercaseLetter:
            case UnicodeCategory.LowercaseLetter:
            case UnicodeCategory.TitlecaseLetter:
            case UnicodeCategory.ModifierLetter:
            case UnicodeCategory.OtherLetter:
            case UnicodeCategory.LetterNumber:
            case UnicodeCategory.SpacingCombiningMark:
                return script.HorizontalDirection == Direction.RightToLeft ? BidiClass.Right : BidiClass.Left;
            default:
                return BidiClass.Neutral;
        }
    }

    private static bool IsArabicLetterScript(Script script) =>
        script.Equals(Script.Arabic) || script.Equals(Script.Syriac) || script.Equals(Script.Thaana);
}
