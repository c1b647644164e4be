namespace Pyramid.Desktop.Text;

/// <summary>
/// A rasterised label: RGBA bytes, 4 per pixel, rows top to bottom, with straight (not premultiplied)
/// alpha, ready for an RGBA8 texture. Pixel positions are measured from the bitmap's top-left corner.
/// </summary>
public sealed class TextBitmap
{
    internal TextBitmap(int width, int height, byte[] rgba, float originX, float baselineY, float advance, float ascent, float descent)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
        OriginX = originX;
        BaselineY = baselineY;
        Advance = advance;
        Ascent = ascent;
        Descent = descent;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>Where the pen starts, in pixels from the left edge (ink may reach left of it).</summary>
    public float OriginX { get; }

    /// <summary>The baseline, in pixels from the top edge.</summary>
    public float BaselineY { get; }

    /// <summary>The label's advance width in pixels: where the next label would start.</summary>
    public float Advance { get; }

    /// <summary>Line ascent above the baseline, in pixels (positive).</summary>
    public float Ascent { get; }

    /// <summary>Line descent below the baseline, in pixels (positive).</summary>
    public float Descent { get; }

    /// <summary>The alpha of the pixel at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public byte AlphaAt(int x, int y) => Rgba[((y * Width) + x) * 4 + 3];
}
