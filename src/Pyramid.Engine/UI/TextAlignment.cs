/*
 * Lists the choices for Text.alignment, which starts out as Center.
 */
namespace Pyramid.Engine.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
