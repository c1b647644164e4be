/*
 * Names three forms of advertisement; Banner is the zero default.
 */
namespace Pyramid.Engine.Platform;

public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
