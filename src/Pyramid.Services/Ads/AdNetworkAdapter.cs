namespace Pyramid.Services.Ads;

/// <summary>One advertising network's own interface, used by the mediation and, directly, by the ads test panel.</summary>
public abstract class AdNetworkAdapter
{
    public abstract bool BannerReady();

    /// <summary><paramref name="result"/> is told whether the banner went on screen.</summary>
    public abstract void ShowBanner(BannerPosition position, BannerType type, Action<bool>? result);

    public abstract bool InterstitialReady();

    public abstract void ShowInterstitial(Action<string>? closed);

    public abstract bool RewardedReady();

    public abstract void ShowRewarded(Action<bool, string>? complete);
}
