using Raylib_cs;

namespace Pyramid.Desktop.Text;

/// <summary>
/// A label uploaded as a texture of white glyphs with straight alpha; tint it with the text colour when
/// drawing. Pixel measures are those of the <see cref="TextBitmap"/> it came from.
/// </summary>
public readonly record struct TextTexture(Texture2D Texture, int Width, int Height, float OriginX, float BaselineY, float Advance, float Ascent, float Descent);
