/*
 * Names the two places where a banner can be shown.
 */
namespace Pyramid.Services.Ads;

public enum BannerPosition
{
    Top,
    Bottom,
}
