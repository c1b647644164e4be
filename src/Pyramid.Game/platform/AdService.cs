using Pyramid.Services.Ads;

namespace Pyramid.Game.Platform;

/// <summary>
/// The advertising service as the game calls it: consent, start-up, banner, interstitials, rewarded
/// videos, each kind's networks in order, and the debug switch with its on-screen log, through the current
/// world's ad service (see <see cref="GameWorld"/>); the program installs the simulated mediation at
/// start-up. Nothing here is waited for.
/// </summary>
public static class AdService
{
    private static IAdService Service => GameWorld.Service<IAdService>() ?? throw new InvalidOperationException("No ad service is installed.");

    public static bool HasConsentAnswer() => Service.HasConsentAnswer();

    /// <summary>The recorded answer, or null while the player has not answered.</summary>
    public static bool? ConsentAnswer => Service.ConsentAnswer;

    public static void SetConsent(bool consent) => Service.SetConsent(consent);

    public static void Initialize() => Service.Initialize();

    public static bool IsInitialized => Service.IsInitialized;

    public static void ShowBanner(BannerPosition position, BannerType type) => Service.ShowBanner(position, type);

    public static void HideBanner() => Service.HideBanner();

    public static bool InterstitialReady() => Service.InterstitialReady();

    public static void ShowInterstitial(Action<string>? closed = null) => Service.ShowInterstitial(closed);

    public static bool RewardedReady() => Service.RewardedReady();

    public static void ShowRewarded(Action<bool, string>? complete = null) => Service.ShowRewarded(complete);

    public static IReadOnlyList<AdNetworkEntry> BannerAdvertisers => Service.BannerAdvertisers;

    public static IReadOnlyList<AdNetworkEntry> InterstitialAdvertisers => Service.InterstitialAdvertisers;

    public static IReadOnlyList<AdNetworkEntry> RewardedAdvertisers => Service.RewardedAdvertisers;

    public static bool DebugEnabled
    {
        get => Service.DebugEnabled;
        set => Service.DebugEnabled = value;
    }

    public static void ScreenLog(string text) => Service.ScreenLog(text);
}
