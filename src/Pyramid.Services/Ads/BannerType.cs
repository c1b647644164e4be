namespace Pyramid.Services.Ads;

/// <summary>A standard banner has a fixed size; a smart banner spans the screen's width.</summary>
public enum BannerType
{
    Banner,
    SmartBanner,
}
