/*
 * Checks which font serves each codepoint and what is drawn when none does. Tests about the order
 * of fonts, or about missing ones, build their own FontCatalog with useSystemFallback off, so the
 * result depends only on the directories given; the others share the fixture's shaper. Shaping
 * yields runs, each with a face or marked as a replacement box, and the helpers at the end reduce
 * these to file names, log line counts and inked pixels. The fonts must be installed on the
 * machine, some of them under /usr.
 */
using Pyramid.Desktop.Text;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Desktop.Tests.Text;

public sealed class FontFallbackTests : IClassFixture<TextFixture>
{
    private readonly TextFixture fixture;

    public FontFallbackTests(TextFixture fixture)
    {
        this.fixture = fixture;
        fixture.RequireFonts();
    }

    [Fact]
    public void A_codepoint_the_script_font_lacks_comes_from_another_table_font()
    {
        // Noto Sans has no white square; the Japanese Gothic does.
        using var catalog = new FontCatalog(new Log(), FontCatalog.DefaultFontDirectories(), useSystemFallback: false);
        // Declared after the catalog, so it is disposed before the catalog it draws on.
        using var shaper = new TextShaper(catalog);

        var shaped = shaper.Shape("A\u25A1B");

        Assert.Equal(0, shaped.ReplacedCodepoints);
        // The square splits the text into three runs, and the letter after it goes back to the
        // first font.
        Assert.Equal(["NotoSans-Regular.ttf", "ipag.ttf", "NotoSans-Regular.ttf"], FontFiles(shaped));
    }

    [Fact]
    public void A_script_outside_the_table_is_found_through_the_system_font_manager()
    {
        var shaped = fixture.Shaper.Shape("שלום", TextWeight.Regular, "he");

        Assert.Equal(0, shaped.ReplacedCodepoints);
        var run = Assert.Single(shaped.Runs);
        Assert.True(run.IsRightToLeft);
        // Glyph 0 is .notdef, the glyph a font shows for a character it lacks.
        Assert.DoesNotContain(0u, run.Glyphs);
        foreach (var codepoint in shaped.Codepoints)
        {
            Assert.True(run.Face!.Covers(codepoint));
        }
    }

    [Fact]
    public void A_codepoint_no_font_covers_is_a_visible_box_logged_once()
    {
        // A log of its own keeps lines from other tests out of the count below.
        var log = new Log();
        using var catalog = new FontCatalog(log, FontCatalog.DefaultFontDirectories(), useSystemFallback: false);
        using var shaper = new TextShaper(catalog);
        var rasterizer = new TextRasterizer();

        // U+0378 is unassigned: no font has it.
        var first = shaper.Shape("A\u0378B");
        // With this call the codepoint has been met three times in two texts, yet the log may name
        // it only once.
        shaper.Shape("\u0378\u0378");

        Assert.Equal(1, first.ReplacedCodepoints);
        Assert.Equal(3, first.Runs.Count);
        Assert.True(first.Runs[1].IsReplacement);
        Assert.Equal(1, CountLines(log, "U+0378"));

        var withBox = rasterizer.Rasterize(first, 32);
        // The same letters without the box, so any extra advance and ink must come from the box
        // itself.
        var without = rasterizer.Rasterize(shaper.Shape("AB"), 32);
        Assert.True(withBox.Advance > without.Advance + 10, "the box takes no room");
        Assert.True(Ink(withBox) > Ink(without) + 20, "the box is not drawn");
    }

    [Fact]
    public void Without_any_font_every_letter_is_a_box_and_each_missing_font_is_logged_once()
    {
        var log = new Log();
        var empty = Directory.CreateTempSubdirectory("pyramid-no-fonts");
        try
        {
            // An empty folder and no system fallback leave the catalog without a single font.
            using var catalog = new FontCatalog(log, [empty.FullName], useSystemFallback: false);
            using var shaper = new TextShaper(catalog);

            var shaped = shaper.Shape("Play");
            // A second text gives the catalog another chance to log the same missing font, which
            // it must not take.
            shaper.Shape("Again");

            Assert.Equal(4, shaped.ReplacedCodepoints);
            Assert.Contains("Noto Sans (NotoSans-Regular.ttf)", catalog.MissingFonts);
            Assert.Equal(1, CountLines(log, "Noto Sans (NotoSans-Regular.ttf) not found"));
            // No letter has a glyph here, so all the ink counted belongs to boxes.
            Assert.True(Ink(new TextRasterizer().Rasterize(shaped, 24)) > 40);
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_bundled_fonts_come_first_and_the_systems_remain_the_fallback()
    {
        var directories = FontCatalog.DefaultFontDirectories();
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "fonts"), directories[0]);
        Assert.Contains("/usr/share/fonts", directories);

        // A bundled folder holding the Latin face only: that face comes from it, the Arabic one from the system.
        var system = FontCatalog.DefaultFontDirectories().Skip(1).ToList();
        // The file is looked up in the system's folders alone, as the bundled folder may hold the
        // same name.
        var systemLatin = FindFont(system, "NotoSans-Regular.ttf");
        var bundled = Directory.CreateTempSubdirectory("pyramid-bundled-fonts");
        try
        {
            var bundledLatin = Path.Combine(bundled.FullName, "NotoSans-Regular.ttf");
            File.Copy(systemLatin, bundledLatin);
            // The order decides: the Latin file is in both places and the bundled one must win,
            // while the Arabic one is only in the system's folders.
            using var catalog = new FontCatalog(new Log(), [bundled.FullName, .. system], useSystemFallback: false);

            Assert.Equal(bundledLatin, catalog.Primary(TextWeight.Regular)!.Path);
            Assert.StartsWith("/usr/", catalog.ForScript(HarfBuzzSharp.Script.Arabic, TextWeight.Regular)!.Path);
        }
        finally
        {
            // The catalog is disposed at the end of the try block, before the folder it reads from
            // is deleted.
            bundled.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Returns the first file of that name, searching the directories in order and their subfolders
    /// too. Directories that do not exist are skipped, because enumerating them would throw. If
    /// nothing matches it throws, so the test stops with the font's name instead of a failed copy.
    /// </summary>
    private static string FindFont(IEnumerable<string> directories, string fileName)
    {
        foreach (var directory in directories.Where(Directory.Exists))
        {
            var found = Directory.EnumerateFiles(directory, fileName, SearchOption.AllDirectories).FirstOrDefault();
            if (found is not null)
            {
                // ResolveLinkTarget returns null for a file that is not a link, and the path found
                // is then used as it is.
                return new FileInfo(found).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? found;
            }
        }

        throw new InvalidOperationException($"{fileName} is not installed");
    }

    [Fact]
    public void Text_is_normalised_before_shaping()
    {
        // The letter e with a dot below (U+0323) and a circumflex (U+0302) composes to the single
        // codepoint U+1EC7, so both spellings must end up as the same text and glyphs.
        var decomposed = fixture.Shaper.Shape("Vie\u0323\u0302t Nam", TextWeight.Regular, "vi");
        var composed = fixture.Shaper.Shape("Vi\u1EC7t Nam", TextWeight.Regular, "vi");

        Assert.Equal(composed.Text, decomposed.Text);
        Assert.Equal(composed.Runs[0].Glyphs, decomposed.Runs[0].Glyphs);
    }

    /// <summary>
    /// Gives one name per run, in run order; a run without a face is shown as "(box)".
    /// </summary>
    private static string[] FontFiles(ShapedText shaped)
    {
        var files = new string[shaped.Runs.Count];
        for (var i = 0; i < files.Length; i++)
        {
            files[i] = Path.GetFileName(shaped.Runs[i].Face?.Path) ?? "(box)";
        }

        return files;
    }

    /// <summary>
    /// Searches the whole log and counts lines, so a fragment that occurs twice in one line counts
    /// once.
    /// </summary>
    private static int CountLines(Log log, string fragment)
    {
        var count = 0;
        foreach (var line in log.Last(log.Count))
        {
            count += line.Contains(fragment, StringComparison.Ordinal) ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// Starts at byte 3 and steps by 4 to read each pixel's alpha. Pixels with an alpha of 64 or
    /// less are not counted.
    /// </summary>
    private static int Ink(TextBitmap bitmap)
    {
        var count = 0;
        for (var i = 3; i < bitmap.Rgba.Length; i += 4)
        {
            count += bitmap.Rgba[i] > 64 ? 1 : 0;
        }

        return count;
    }
}
