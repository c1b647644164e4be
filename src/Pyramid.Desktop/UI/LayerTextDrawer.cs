using System.Numerics;
using Pyramid.Desktop.Text;
using Pyramid.Engine.Diagnostics;
using Raylib_cs;

namespace Pyramid.Desktop.UI;

/// <summary>
/// Text through the text layer: shaped with HarfBuzz for every script, rasterised once per label and
/// size, drawn from the texture cache. Textures are made at the screen's pixel density and drawn at
/// <see cref="Density"/> times smaller, so high-DPI screens get sharp text.
/// </summary>
public sealed class LayerTextDrawer : ITextDrawer, IDisposable
{
    private readonly FontCatalog catalog;
    private readonly TextShaper shaper;
    private readonly TextTextureCache cache;
    private readonly Dictionary<(string, int, bool), float> widths = [];

    public LayerTextDrawer(Log log)
    {
        catalog = new FontCatalog(log);
        shaper = new TextShaper(catalog);
        cache = new TextTextureCache(shaper, new TextRasterizer());
    }

    /// <summary>Device pixels per logical pixel.</summary>
    public float Density { get; set; } = 1f;

    public TextTextureCache Cache => cache;

    public float Measure(string text, int pixelSize, bool bold)
    {
        if (text.Length == 0)
        {
            return 0f;
        }

        var key = (text, pixelSize, bold);
        if (widths.TryGetValue(key, out var width))
        {
            return width;
        }

        var weight = bold ? TextWeight.Bold : TextWeight.Regular;
        if (cache.Templates.Find(text, weight) is { } template)
        {
            // Every digit as wide as any other: a countdown's new second costs no shaping.
            return template.Advance * (float)pixelSize / template.UnitsPerEm;
        }

        var shaped = shaper.Shape(text, weight);
        cache.Templates.Learn(text, weight);
        width = 0f;
        foreach (var run in shaped.Runs)
        {
            width += run.Advance * (float)pixelSize / run.UnitsPerEm;
        }

        if (widths.Count > 4096)
        {
            widths.Clear();
        }

        widths[key] = width;
        return width;
    }

    public void Draw(string text, float x, float baseline, int pixelSize, bool bold, Color tint)
    {
        if (text.Length == 0 || tint.A == 0)
        {
            return;
        }

        var density = Density > 0f ? Density : 1f;
        var device = Math.Max(1, (int)MathF.Round(pixelSize * density));
        var label = cache.Get(text, device, bold ? TextWeight.Bold : TextWeight.Regular);
        var scale = 1f / density;
        var source = new Rectangle(0, 0, label.Width, label.Height);
        var dest = new Rectangle(x - (label.OriginX * scale), baseline - (label.BaselineY * scale), label.Width * scale, label.Height * scale);
        Raylib.DrawTexturePro(label.Texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Shapes and rasterises a sample label in both weights, and measures, wraps and fits a sample line
    /// as the interface does, keeping none of it: the fonts load, and the shaping, measuring and drawing
    /// code (much of it compiled only when first run) gets ready before the first frame needs it. Needs no
    /// window, so it can run on a worker while the window opens; not while this drawer is in use elsewhere.
    /// </summary>
    public void Warm()
    {
        var rasterizer = new TextRasterizer();
        var fitter = new TextFitter(this, new TextWrapper(this));
        foreach (var weight in (ReadOnlySpan<TextWeight>)[TextWeight.Regular, TextWeight.Bold])
        {
            _ = rasterizer.Rasterize(shaper.Shape("Pyramid 0123456789", weight), 24f);
            _ = fitter.Fit("Ten chambers under the sand", 24, weight == TextWeight.Bold, wrap: true, 90f, 200f);
        }
    }

    /// <summary>Once a frame, after the frame's text is drawn.</summary>
    public void EndFrame() => cache.EndFrame();

    public void Dispose()
    {
        cache.Dispose();
        shaper.Dispose();
        catalog.Dispose();
    }
}
