/*
 * Names two places for a banner; Top is the zero default.
 */
namespace Pyramid.Engine.Platform;

public enum BannerPosition
{
    Top,
    Bottom,
}
