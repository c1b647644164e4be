/*
 * Checks shaped text against hb-shape and against known traits of Arabic, Devanagari and
 * mixed-direction text. The main theory shapes each display name, has hb-shape do every run again
 * with the same font file, language and surrounding text, and compares the glyphs one by one. Runs
 * come in screen order, while Start, Length and the clusters index the codepoints of the whole
 * text in reading order. The other tests use those indexes to trace glyphs back to their letters.
 */
using Pyramid.Desktop.Text;

namespace Pyramid.Desktop.Tests.Text;

public sealed class ShapingMatchesHbShapeTests : IClassFixture<TextFixture>
{
    private readonly TextFixture fixture;

    public ShapingMatchesHbShapeTests(TextFixture fixture)
    {
        this.fixture = fixture;
        fixture.RequireFonts();
    }

    [Theory]
    [MemberData(nameof(DisplayNames.Shown), MemberType = typeof(DisplayNames))]
    public void Glyphs_clusters_and_positions_match_hb_shape_on_the_same_font(string form, string text, string culture)
    {
        var shaped = fixture.Shaper.Shape(text, TextWeight.Regular, culture);

        // Checked first, because a replacement box has no font file to hand to hb-shape.
        Assert.True(shaped.ReplacedCodepoints == 0, $"the {form} form \"{text}\" has codepoints no font covers");
        Assert.NotEmpty(shaped.Runs);
        foreach (var run in shaped.Runs)
        {
            var face = Assert.IsType<FontFace>(run.Face);
            Assert.NotNull(face.Path);
            Assert.Equal(DisplayNames.ExpectedFontFile(culture), Path.GetFileName(face.Path));

            var codepoints = shaped.Codepoints.AsSpan();
            // The rest of the text goes along as context, so letters at the edge of a run take the
            // same form as in the full text. The two flags are true only where the run touches an
            // end of the text.
            var expected = HbShape.Shape(
                face.Path!,
                codepoints.Slice(run.Start, run.Length),
                codepoints[..run.Start],
                codepoints[(run.Start + run.Length)..],
                culture,
                beginningOfText: run.Start == 0,
                endOfText: run.Start + run.Length == codepoints.Length);

            var actual = new HbShape.Glyph[run.Glyphs.Length];
            for (var i = 0; i < actual.Length; i++)
            {
                // hb-shape counts clusters from the start of the run, the shaper from the start of
                // the text. In a run that starts at 5, cluster 7 becomes 2.
                actual[i] = new HbShape.Glyph(run.Glyphs[i], run.Clusters[i] - run.Start, run.XAdvances[i], run.XOffsets[i], run.YOffsets[i]);
            }

            Assert.Equal(expected, actual);

            // Glyph 0 is .notdef: hb-shape would print it for a codepoint the file lacks.
            Assert.DoesNotContain(expected, glyph => glyph.Id == 0);
            for (var i = run.Start; i < run.Start + run.Length; i++)
            {
                // Asks about each codepoint, as several can share one glyph and the glyph list
                // would not tell which one is missing.
                Assert.True(face.Covers(shaped.Codepoints[i]), $"U+{shaped.Codepoints[i]:X4} of \"{text}\" is not in {face.Path}");
            }
        }
    }

    [Fact]
    public void Arabic_is_joined_and_runs_right_to_left()
    {
        var shaped = fixture.Shaper.Shape("عربى", TextWeight.Regular, "ar");

        var run = Assert.Single(shaped.Runs);
        Assert.True(shaped.IsRightToLeft);
        Assert.True(run.IsRightToLeft);

        // Visual order: the first letter in reading order is the rightmost glyph.
        Assert.Equal([3, 2, 1, 0], run.Clusters);

        // Joined: each letter takes a contextual form, not the isolated one its codepoint maps to.
        for (var i = 0; i < run.Glyphs.Length; i++)
        {
            // The cluster leads from the glyph back to its letter, as glyphs are in screen order
            // and codepoints in reading order.
            var codepoint = shaped.Codepoints[run.Clusters[i]];
            Assert.NotEqual(run.Face!.NominalGlyph(codepoint), run.Glyphs[i]);
        }
    }

    [Fact]
    public void Devanagari_vowel_sign_i_is_drawn_before_its_consonant()
    {
        // इंडिया: DDA (U+0921) then the vowel sign I (U+093F), stored after it and shown before it.
        var shaped = fixture.Shaper.Shape("इंडिया", TextWeight.Regular, "hi");

        var run = Assert.Single(shaped.Runs);
        var dda = Array.IndexOf(run.Glyphs, run.Face!.NominalGlyph(0x0921));
        // IndexOf gives -1 for a missing glyph. Requiring more than 0 also makes sure that a glyph
        // stands before it, so dda - 1 is a valid index.
        Assert.True(dda > 0, "the consonant DDA was not found among the glyphs");
        // DDA is the third codepoint, index 2. The vowel sign is stored at index 3, but moving it
        // in front merges the two into cluster 2.
        Assert.Equal(2, run.Clusters[dda]);
        Assert.Equal(2, run.Clusters[dda - 1]);
        Assert.NotEqual(run.Face.NominalGlyph(0x0921), run.Glyphs[dda - 1]);
    }

    /// <summary>
    /// The expected pieces are listed from the left edge of the screen, so Arabic words appear here
    /// spelled backwards. Digits keep their left-to-right order even within Arabic text.
    /// </summary>
    [Theory]
    [InlineData("Play عربى now", "Play ", "ىبرع", " now")]
    [InlineData("عربى Play", "Play", " ", "ىبرع")]
    [InlineData("عربى 12", "12", " ", "ىبرع")]
    [InlineData("١٢ عربى", "ىبرع", " ", "١٢")]
    public void Mixed_directions_are_ordered_visually(string text, params string[] screenLeftToRight)
    {
        var shaped = fixture.Shaper.Shape(text);

        // Codepoints as they appear on screen: runs in visual order, a right-to-left run read backwards.
        var screen = new System.Text.StringBuilder();
        foreach (var run in shaped.Runs)
        {
            for (var i = 0; i < run.Length; i++)
            {
                // A right-to-left run with Start 5 and Length 4 is read as 8, 7, 6, 5.
                var index = run.IsRightToLeft ? run.Start + run.Length - 1 - i : run.Start + i;
                screen.Append(char.ConvertFromUtf32(shaped.Codepoints[index]));
            }
        }

        // Only the joined text is compared, so it does not matter which run a space belongs to.
        Assert.Equal(string.Concat(screenLeftToRight), screen.ToString());
    }
}
