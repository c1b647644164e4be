/*
 * Tells adverts apart by kind; AdOverlay tracks video progress only for Rewarded.
 */
namespace Pyramid.Services.Ads;

public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
