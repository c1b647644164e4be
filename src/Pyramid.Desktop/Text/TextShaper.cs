/*
 * Shapes one label at a time into glyph runs in display order. Shape decodes the text to
 * codepoints and fills three parallel arrays, one entry per codepoint, with its script, bidi level
 * and face; scripts come first because the level and face steps read them. A run is cut wherever
 * any of the three changes, then goes through the shared HarfBuzz buffer, or becomes a row of
 * boxes when no face was found. Starts and clusters index the codepoint array, not the string. The
 * catalog stays the caller's to dispose.
 */
using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Pyramid.Desktop.Text;

/// <summary>
/// Turns a label into shaped runs: NFC, split by script, by the font each codepoint needs and by bidi
/// level, each run shaped by HarfBuzz with its own font, direction, script and language. Not thread-safe:
/// one shaper reuses one HarfBuzz buffer.
/// </summary>
public sealed class TextShaper : IDisposable
{
    private readonly FontCatalog catalog;
    private readonly Buffer buffer = new();
    private readonly Dictionary<string, Language> languages = new(StringComparer.OrdinalIgnoreCase);

    public TextShaper(FontCatalog catalog)
    {
        this.catalog = catalog;
    }

    public FontCatalog Catalog => catalog;

    /// <param name="text">Any string; it is normalised to NFC first.</param>
    /// <param name="weight">Regular or bold font files.</param>
    /// <param name="cultureName">The language (such as "tr" or "ar"), for language-specific glyph forms; null for none.</param>
    public ShapedText Shape(string text, TextWeight weight = TextWeight.Regular, string? cultureName = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var normalized = text.Normalize(NormalizationForm.FormC);
        var codepoints = Decode(normalized);
        var count = codepoints.Length;
        var scripts = ResolveScripts(codepoints);
        var levels = new byte[count];
        // An empty label skips Resolve and keeps level 0; the loop below then adds no piece, so
        // the result has no runs.
        var paragraphLevel = count == 0 ? 0 : BidiLevels.Resolve(codepoints, scripts, levels);
        var faces = ChooseFaces(codepoints, scripts, weight, out var replaced);

        var pieces = new List<RunPiece>();
        var start = 0;
        for (var i = 1; i <= count; i++)
        {
            // The i == count test closes the last piece and must come first, since the arrays have
            // no entry there. Two Latin letters then two Hebrew ones, with levels 0 0 1 1, give
            // pieces (0, 2, 0) and (2, 2, 1). Null faces compare equal, so neighbouring characters
            // without a font share a piece if script and level match.
            if (i == count || faces[i] != faces[start] || levels[i] != levels[start] || !scripts[i].Equals(scripts[start]))
            {
                pieces.Add(new RunPiece(start, i - start, levels[start]));
                start = i;
            }
        }

        var language = LanguageFor(cultureName);
        var runs = new List<ShapedRun>(pieces.Count);
        foreach (var piece in pieces)
        {
            var face = faces[piece.Start];
            runs.Add(face is null
                ? ReplacementRun(scripts[piece.Start], piece)
                : ShapeRun(codepoints, face, scripts[piece.Start], piece, language));
        }

        // Pieces were shaped in text order; whole runs now move by level. Glyphs within a
        // right-to-left run already stand in visual order, so they are not turned again.
        BidiLevels.ReorderRuns(runs, static run => run.Level);
        return new ShapedText(normalized, codepoints, runs, paragraphLevel == 1, replaced);
    }

    /// <summary>
    /// Relies on the piece having one face, script and level throughout. Results are copied into
    /// the run's own arrays, because the next call clears the shared buffer.
    /// </summary>
    private ShapedRun ShapeRun(int[] codepoints, FontFace face, Script script, RunPiece piece, Language? language)
    {
        buffer.ClearContents();

        // The whole label goes in as context, so joining and reordering see across run edges; clusters
        // come back as codepoint indices into the whole label.
        buffer.AddUtf32(codepoints.AsSpan(), piece.Start, piece.Length);
        // Odd levels run right to left and even ones left to right: Hebrew letters at level 1 are
        // turned, a number among them at level 2 is not.
        buffer.Direction = (piece.Level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.Script = script;
        if (language is not null)
        {
            buffer.Language = language;
        }

        // Only runs touching the label's edges get the text flags, so HarfBuzz does not take an
        // inner cut for the start or end of the text.
        var flags = BufferFlags.Default;
        if (piece.Start == 0)
        {
            flags |= BufferFlags.BeginningOfText;
        }

        if (piece.Start + piece.Length == codepoints.Length)
        {
            flags |= BufferFlags.EndOfText;
        }

        buffer.Flags = flags;
        face.HarfBuzzFont.Shape(buffer);

        // Shaping replaced the characters with glyphs, so Codepoint now holds a glyph index, and
        // the count may differ from piece.Length: an fi ligature turns two codepoints into one
        // glyph.
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var glyphs = new uint[infos.Length];
        var clusters = new int[infos.Length];
        var xAdvances = new int[infos.Length];
        var xOffsets = new int[infos.Length];
        var yOffsets = new int[infos.Length];
        for (var i = 0; i < infos.Length; i++)
        {
            glyphs[i] = infos[i].Codepoint;
            clusters[i] = (int)infos[i].Cluster;
            xAdvances[i] = positions[i].XAdvance;
            xOffsets[i] = positions[i].XOffset;
            yOffsets[i] = positions[i].YOffset;
        }

        return new ShapedRun(face, script, piece.Level, piece.Start, piece.Length, glyphs, clusters, xAdvances, xOffsets, yOffsets);
    }

    /// <summary>
    /// One box per codepoint, with glyph ids and offsets left at zero. A piece at 4 with length 3
    /// gives clusters 4, 5, 6 at an even level and 6, 5, 4 at an odd one.
    /// </summary>
    private static ShapedRun ReplacementRun(Script script, RunPiece piece)
    {
        var glyphs = new uint[piece.Length];
        var clusters = new int[piece.Length];
        var xAdvances = new int[piece.Length];
        for (var i = 0; i < piece.Length; i++)
        {
            // Boxes in visual order: a right-to-left run lists its last codepoint first.
            clusters[i] = (piece.Level & 1) == 1 ? piece.Start + piece.Length - 1 - i : piece.Start + i;
            xAdvances[i] = ShapedRun.ReplacementAdvance;
        }

        return new ShapedRun(null, script, piece.Level, piece.Start, piece.Length, glyphs, clusters, xAdvances, new int[piece.Length], new int[piece.Length]);
    }

    /// <summary>
    /// Goes in text order because a mark or invisible character looks to the face of the codepoint
    /// before it. The replaced count is of codepoints left without a face, not of runs.
    /// </summary>
    private FontFace?[] ChooseFaces(int[] codepoints, Script[] scripts, TextWeight weight, out int replaced)
    {
        var faces = new FontFace?[codepoints.Length];
        replaced = 0;
        for (var i = 0; i < codepoints.Length; i++)
        {
            var codepoint = codepoints[i];
            var previous = i > 0 ? faces[i - 1] : null;
            // Tested before marks because some codepoints are both: U+FE0F after an emoji keeps
            // the emoji's face without asking whether that font covers it.
            if (IsDefaultIgnorable(codepoint))
            {
                // Invisible by design: HarfBuzz hides it, whatever the font; it must not split a cluster.
                faces[i] = previous ?? catalog.ForScript(scripts[i], weight) ?? catalog.Primary(weight);
            }
            else if (IsMark(codepoint) && previous is not null && previous.Covers(codepoint))
            {
                faces[i] = previous;
            }
            else
            {
                faces[i] = catalog.ForCodepoint(codepoint, scripts[i], weight);
            }

            if (faces[i] is null)
            {
                replaced++;
            }
        }

        return faces;
    }

    /// <summary>
    /// After the first pass only leading entries can still be neutral, since a later one copies its
    /// already resolved neighbour. "(a) б" becomes Latin for the first four codepoints, the space
    /// included, then Cyrillic.
    /// </summary>
    private static Script[] ResolveScripts(int[] codepoints)
    {
        var unicode = UnicodeFunctions.Default;
        var scripts = new Script[codepoints.Length];
        var firstReal = Script.Common;
        var haveReal = false;
        for (var i = 0; i < codepoints.Length; i++)
        {
            var script = unicode.GetScript((uint)codepoints[i]);
            if (IsNeutralScript(script))
            {
                // Spaces, punctuation and marks belong to the script before them.
                scripts[i] = i > 0 && !IsNeutralScript(scripts[i - 1]) ? scripts[i - 1] : Script.Common;
            }
            else
            {
                scripts[i] = script;
                if (!haveReal)
                {
                    firstReal = script;
                    haveReal = true;
                }
            }
        }

        // Leading neutrals take the first real script; a label of digits alone stays Common.
        for (var i = 0; i < codepoints.Length && IsNeutralScript(scripts[i]); i++)
        {
            scripts[i] = firstReal;
        }

        return scripts;
    }

    private static bool IsNeutralScript(Script script) =>
        script.Equals(Script.Common) || script.Equals(Script.Inherited) || script.Equals(Script.Unknown);

    private static bool IsMark(int codepoint)
    {
        var category = Rune.GetUnicodeCategory(new Rune(codepoint));
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;
    }

    private static bool IsDefaultIgnorable(int codepoint) =>
        codepoint is 0x00AD or 0x034F or 0x061C
            or >= 0x115F and <= 0x1160
            or >= 0x180B and <= 0x180F
            or >= 0x200B and <= 0x200F
            or >= 0x202A and <= 0x202E
            or >= 0x2060 and <= 0x206F
            or >= 0xFE00 and <= 0xFE0F
            or 0xFEFF
            or >= 0xE0000 and <= 0xE0FFF;

    /// <summary>
    /// A surrogate pair becomes one entry, so the string's length is only an upper bound for the
    /// list: U+1F600 is two chars but one codepoint.
    /// </summary>
    private static int[] Decode(string text)
    {
        var list = new List<int>(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            list.Add(rune.Value);
        }

        return [.. list];
    }

    private Language? LanguageFor(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName))
        {
            return null;
        }

        if (!languages.TryGetValue(cultureName, out var language))
        {
            language = new Language(cultureName);
            languages[cultureName] = language;
        }

        return language;
    }

    public void Dispose() => buffer.Dispose();

    /// <summary>
    /// Start and Length count codepoints; face and script are looked up at Start, as the whole
    /// piece shares them.
    /// </summary>
    private readonly record struct RunPiece(int Start, int Length, int Level);
}
