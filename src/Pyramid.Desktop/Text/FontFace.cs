using HarfBuzzSharp;
using SkiaSharp;

namespace Pyramid.Desktop.Text;

/// <summary>
/// One font file opened twice over the same bytes: as a HarfBuzz font for shaping (positions in font
/// units) and as a Skia typeface for drawing. Glyph ids agree because both read the same face.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob blob;
    private readonly Face face;
    private bool disposed;

    private FontFace(string name, string? path, Blob blob, Face face, Font font, SKTypeface typeface, bool syntheticBold)
    {
        Name = name;
        Path = path;
        this.blob = blob;
        this.face = face;
        HarfBuzzFont = font;
        Typeface = typeface;
        SyntheticBold = syntheticBold;
        UnitsPerEm = face.UnitsPerEm;
    }

    /// <summary>A readable name for logs, such as "Noto Sans Arabic".</summary>
    public string Name { get; }

    /// <summary>The font file, or null for a face that came from the system font manager as data.</summary>
    public string? Path { get; }

    /// <summary>Where the face came from: the file path when known, else its family name.</summary>
    public string Source => Path ?? Name;

    public int UnitsPerEm { get; }

    /// <summary>True when the weight asked for has no file of its own and Skia thickens the outlines.</summary>
    public bool SyntheticBold { get; }

    public SKTypeface Typeface { get; }

    internal Font HarfBuzzFont { get; }

    /// <summary>True when the font maps <paramref name="codepoint"/> to a glyph of its own.</summary>
    public bool Covers(int codepoint) => NominalGlyph(codepoint) != 0;

    /// <summary>The glyph the font's character map gives <paramref name="codepoint"/> before shaping; 0 when it has none.</summary>
    public uint NominalGlyph(int codepoint) =>
        HarfBuzzFont.TryGetNominalGlyph((uint)codepoint, out var glyph) ? glyph : 0;

    /// <summary>Opens a font file; null when it is missing or not a font Skia and HarfBuzz can read.</summary>
    public static FontFace? Open(string name, string path, int faceIndex = 0, bool syntheticBold = false)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var typeface = SKTypeface.FromFile(path, faceIndex);
        if (typeface is null)
        {
            return null;
        }

        var blob = Blob.FromFile(path);
        return Create(name, path, blob, faceIndex, typeface, syntheticBold);
    }

    /// <summary>Wraps a typeface that the system font manager found, reading its bytes for HarfBuzz.</summary>
    public static FontFace? FromTypeface(SKTypeface typeface, bool syntheticBold = false)
    {
        ArgumentNullException.ThrowIfNull(typeface);
        using var stream = typeface.OpenStream(out var faceIndex);
        if (stream is null || !stream.HasLength || stream.Length <= 0)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        var read = stream.Read(bytes, bytes.Length);
        if (read != bytes.Length)
        {
            return null;
        }

        var blob = Blob.FromStream(new MemoryStream(bytes, writable: false));
        return Create(typeface.FamilyName, null, blob, faceIndex, typeface, syntheticBold);
    }

    private static FontFace? Create(string name, string? path, Blob blob, int faceIndex, SKTypeface typeface, bool syntheticBold)
    {
        blob.MakeImmutable();
        var face = new Face(blob, faceIndex);
        if (face.UnitsPerEm <= 0 || face.GlyphCount <= 0)
        {
            face.Dispose();
            blob.Dispose();
            typeface.Dispose();
            return null;
        }

        face.MakeImmutable();
        var font = new Font(face);
        font.SetFunctionsOpenType();

        // Font units as positions: what hb-shape prints by default, scaled to pixels when drawing.
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        return new FontFace(name, path, blob, face, font, typeface, syntheticBold);
    }

    public override string ToString() => Source;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        HarfBuzzFont.Dispose();
        face.Dispose();
        blob.Dispose();
        Typeface.Dispose();
    }
}
