
namespace Pyramid.Services.Ads;

/// <summary>The banner on screen: whose it is, where, and whether it may be personalised.</summary>
public sealed record AdBanner(AdNetwork Network, BannerPosition Position, BannerType Type, bool NonPersonalised);
