using HarfBuzzSharp;

namespace Pyramid.Desktop.Text;

/// <summary>
/// A stretch of one script, one font and one direction, shaped. Glyphs are in visual order (left to
/// right, as HarfBuzz returns them); clusters are codepoint indices into <see cref="ShapedText.Codepoints"/>.
/// Advances and offsets are in font units (<see cref="UnitsPerEm"/> to an em).
/// </summary>
public sealed class ShapedRun
{
    /// <summary>Units per em of a replacement run, whose boxes are sized in thousandths of an em.</summary>
    public const int ReplacementUnitsPerEm = 1000;

    /// <summary>Advance of one replacement box, in thousandths of an em.</summary>
    public const int ReplacementAdvance = 600;

    internal ShapedRun(FontFace? face, Script script, int level, int start, int length, uint[] glyphs, int[] clusters, int[] xAdvances, int[] xOffsets, int[] yOffsets)
    {
        Face = face;
        Script = script;
        Level = level;
        Start = start;
        Length = length;
        Glyphs = glyphs;
        Clusters = clusters;
        XAdvances = xAdvances;
        XOffsets = xOffsets;
        YOffsets = yOffsets;
        var advance = 0;
        foreach (var value in xAdvances)
        {
            advance += value;
        }

        Advance = advance;
    }

    /// <summary>The font the run was shaped with; null for codepoints no font covers, drawn as boxes.</summary>
    public FontFace? Face { get; }

    public bool IsReplacement => Face is null;

    public Script Script { get; }

    /// <summary>The bidirectional embedding level; odd levels run right to left.</summary>
    public int Level { get; }

    public bool IsRightToLeft => (Level & 1) == 1;

    /// <summary>First codepoint of the run in logical order.</summary>
    public int Start { get; }

    /// <summary>Number of codepoints in the run.</summary>
    public int Length { get; }

    public int UnitsPerEm => Face?.UnitsPerEm ?? ReplacementUnitsPerEm;

    public uint[] Glyphs { get; }

    public int[] Clusters { get; }

    public int[] XAdvances { get; }

    public int[] XOffsets { get; }

    public int[] YOffsets { get; }

    /// <summary>Total advance in font units.</summary>
    public int Advance { get; }
}
