using Pyramid.Engine.Platform;

namespace Pyramid.Services.Ads;

/// <summary>
/// The advertising mediation as the game uses it: the player's consent, the networks' start-up, a
/// banner, interstitials and rewarded videos through the first ready network, each kind's networks in
/// order, and the debug switch with its on-screen log. It is never waited for: every call returns at once.
/// </summary>
public interface IAdService : IAdConsent
{
    /// <summary>Starts every network loading; a second call loads nothing again.</summary>
    void Initialize();

    bool IsInitialized { get; }

    /// <summary>Shows a banner from the first network that has one, or as soon as one has.</summary>
    void ShowBanner(BannerPosition position, BannerType type);

    void HideBanner();

    bool InterstitialReady();

    /// <summary>Shows the first ready interstitial; <paramref name="closed"/> gets the showing network's name when it closes.</summary>
    void ShowInterstitial(Action<string>? closed = null);

    bool RewardedReady();

    /// <summary>Shows the first ready rewarded video; <paramref name="complete"/> gets whether it ran to its end, and the network's name.</summary>
    void ShowRewarded(Action<bool, string>? complete = null);

    IReadOnlyList<AdNetworkEntry> BannerAdvertisers { get; }

    IReadOnlyList<AdNetworkEntry> InterstitialAdvertisers { get; }

    IReadOnlyList<AdNetworkEntry> RewardedAdvertisers { get; }

    /// <summary>When on, the networks report what they do and <see cref="ScreenLog"/> shows its lines.</summary>
    bool DebugEnabled { get; set; }

    /// <summary>A line for the on-screen log, shown while debug is on.</summary>
    void ScreenLog(string text);
}
