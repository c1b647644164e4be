/*
 * Holds one font catalog, shaper and rasterizer for the tests of a class to share, and offers a
 * check that the needed fonts are present. The shaper works on the catalog, so the two are built
 * and released in opposite orders.
 */
using Pyramid.Desktop.Text;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Desktop.Tests.Text;

/// <summary>The system's fonts, opened once for a test class.</summary>
public sealed class TextFixture : IDisposable
{
    public TextFixture()
    {
        Catalog = new FontCatalog(Log);
        Shaper = new TextShaper(Catalog);
    }

    public Log Log { get; } = new();

    public FontCatalog Catalog { get; }

    public TextShaper Shaper { get; }

    public TextRasterizer Rasterizer { get; } = new();

    /// <summary>Fails, rather than skips, when the fonts the table names are not installed.</summary>
    public void RequireFonts()
    {
        // The lookups must come before the assertion, because MissingFonts is read only after each
        // script has been asked for in both weights.
        foreach (var weight in new[] { TextWeight.Regular, TextWeight.Bold })
        {
            Catalog.Primary(weight);
            Catalog.ForScript(HarfBuzzSharp.Script.Arabic, weight);
            Catalog.ForScript(HarfBuzzSharp.Script.Devanagari, weight);
            Catalog.ForScript(HarfBuzzSharp.Script.Han, weight);
        }

        Assert.True(
            Catalog.MissingFonts.Count == 0,
            "Fonts missing: " + string.Join(", ", Catalog.MissingFonts) +
            ". Run tools/install-test-deps.sh (Debian packages fonts-noto-core and fonts-ipafont-gothic).");
    }

    public void Dispose()
    {
        // The shaper goes first because it was built on the catalog.
        Shaper.Dispose();
        Catalog.Dispose();
    }
}
