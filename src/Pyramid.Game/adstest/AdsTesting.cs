/*
 * Turns button presses on a test panel into advert calls along two routes. The mediated methods
 * ask AdService whether an advert is ready and let it choose the network. The direct ones pick an
 * entry from one of AdService's lists through At or Of, then hand it to Banner, Interstitial or
 * Rewarded, which check that entry's own adapter before showing. Consent is recorded before the
 * networks are initialized. The static lookups and KindText also serve AdNetworkButton, so its
 * labels follow the same list positions as the presses here.
 */
using Pyramid.Engine.Core;
using Pyramid.Game.Platform;
using Pyramid.Services.Ads;

namespace Pyramid.Game.AdsTest;

/// <summary>
/// The ads test panel: records the consent answer, shows banners, interstitials and rewarded videos
/// through the mediation, and each kind from each network directly. It keeps nothing between presses.
/// A network position the ads settings leave out is logged and nothing is shown.
/// </summary>
public class AdsTesting : Behaviour
{
    protected override void Start()
    {
        // Without a stored answer nothing is initialized here; that waits until one of the two
        // consent methods is pressed.
        if (AdService.HasConsentAnswer())
        {
            AdService.Initialize();
        }

        // Logged in list order, so the nth line, counting from 0, names the network that Banner(n)
        // addresses.
        foreach (var entry in AdService.BannerAdvertisers)
        {
            Log(entry.network.ToString());
        }
    }

    public void SetUserConsent()
    {
        // The answer goes in before Initialize, so the networks start with the choice already
        // recorded.
        AdService.SetConsent(true);
        AdService.Initialize();
    }

    // Despite its name this records a refusal, as the splash screen's decline button does.
    public void SetRandomConsent()
    {
        AdService.SetConsent(false);
        AdService.Initialize();
    }

    public void ShowBannerAds() => AdService.ShowBanner(BannerPosition.Bottom, BannerType.Banner);

    public void ShowSmartBannerAds() => AdService.ShowBanner(BannerPosition.Bottom, BannerType.SmartBanner);

    public void HideBanner() => AdService.HideBanner();

    public void ShowInterstitialAds()
    {
        // An advert that is not ready makes the press do nothing, without a log line. No callback
        // is passed on this route, so InterstitialClosed reports direct shows only.
        if (AdService.InterstitialReady())
        {
            AdService.ShowInterstitial();
        }
    }

    public void ShowRewardedVideAds()
    {
        if (AdService.RewardedReady())
        {
            AdService.ShowRewarded(CompleteMethod);
        }
    }

    /// <summary>
    /// The number decides what is shown, not the method's name: this addresses whatever entry the
    /// settings put first. Positions are per kind, so Heyzap's button uses 2 for banners but 3 for
    /// interstitials and rewarded videos.
    /// </summary>
    public void AdmobBannerAds() => Banner(0);

    public void EngineAdsBannerAds() => Banner(1);

    public void HeyzapBannerAds() => Banner(2);

    public void AppLovinBannerAds() => Banner(3);

    public void AdmobInterstitialAds() => Interstitial(At(AdService.InterstitialAdvertisers, AdKind.Interstitial, 0));

    public void EngineAdsInterstitialAds() => Interstitial(At(AdService.InterstitialAdvertisers, AdKind.Interstitial, 1));

    public void AdcolnyInterstitialAds() => Interstitial(At(AdService.InterstitialAdvertisers, AdKind.Interstitial, 2));

    public void HeyzapInterstitialAds() => Interstitial(At(AdService.InterstitialAdvertisers, AdKind.Interstitial, 3));

    public void VungleInterstitialAds() => Interstitial(At(AdService.InterstitialAdvertisers, AdKind.Interstitial, 4));

    public void ApplovinInterstitialAds() => Interstitial(At(AdService.InterstitialAdvertisers, AdKind.Interstitial, 5));

    /// <summary>
    /// Looked up by network rather than position, so reordering the list does not change what this
    /// button shows.
    /// </summary>
    public void CharboostInterstitialAds() => Interstitial(Of(AdService.InterstitialAdvertisers, AdKind.Interstitial, AdNetwork.Chartboost));

    public void AdmobRewardedVideAds() => Rewarded(At(AdService.RewardedAdvertisers, AdKind.Rewarded, 0));

    public void EngineAdsRewardedVideAds() => Rewarded(At(AdService.RewardedAdvertisers, AdKind.Rewarded, 1));

    public void AdcolnyRewardedVideAds() => Rewarded(At(AdService.RewardedAdvertisers, AdKind.Rewarded, 2));

    public void HeyzapRewardedVideAds() => Rewarded(At(AdService.RewardedAdvertisers, AdKind.Rewarded, 3));

    public void ApplovinRewardedVideAds() => Rewarded(At(AdService.RewardedAdvertisers, AdKind.Rewarded, 5));

    public void VungleRewardedVideAds() => Rewarded(At(AdService.RewardedAdvertisers, AdKind.Rewarded, 4));

    public void ChartboostRewardedVideAds() => Rewarded(Of(AdService.RewardedAdvertisers, AdKind.Rewarded, AdNetwork.Chartboost));

    /// <summary>The rewarded video's complete callback.</summary>
    public void CompleteMethod(bool completed, string advertiser)
    {
        // Completion is only reported, and only while the debug switch is on; no reward is granted
        // here.
        if (AdService.DebugEnabled)
        {
            Debug("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
        }
    }

    /// <summary>The interstitial's closed callback.</summary>
    public void InterstitialClosed(string advertiser)
    {
        if (AdService.DebugEnabled)
        {
            Debug("Interstitial closed from: " + advertiser + " -> Resume Game ");
        }
    }

    /// <summary>The entry a button at that position addresses, or null (logged) when the settings list none there.</summary>
    public static AdNetworkEntry? EntryAt(IReadOnlyList<AdNetworkEntry> list, int position) =>
        position >= 0 && position < list.Count ? list[position] : null;

    /// <summary>The entry of that network in the list, or null.</summary>
    public static AdNetworkEntry? EntryOf(IReadOnlyList<AdNetworkEntry> list, AdNetwork network)
    {
        // If a network is listed twice, the first entry wins.
        foreach (var entry in list)
        {
            if (entry.network == network)
            {
                return entry;
            }
        }

        return null;
    }

    private void Banner(int position)
    {
        if (At(AdService.BannerAdvertisers, AdKind.Banner, position) is { } entry && entry.adapter.BannerReady())
        {
            entry.adapter.ShowBanner(BannerPosition.Bottom, BannerType.Banner, null);
        }
    }

    /// <summary>
    /// Takes null so the result of At or Of can be passed straight in; the missing entry has been
    /// logged by then. An entry that is present but not ready is skipped silently.
    /// </summary>
    private void Interstitial(AdNetworkEntry? entry)
    {
        if (entry is not null && entry.adapter.InterstitialReady())
        {
            entry.adapter.ShowInterstitial(InterstitialClosed);
        }
    }

    private void Rewarded(AdNetworkEntry? entry)
    {
        if (entry is not null && entry.adapter.RewardedReady())
        {
            entry.adapter.ShowRewarded(CompleteMethod);
        }
    }

    /// <summary>
    /// The logging happens here and not in EntryAt, which AdNetworkButton also calls. With four
    /// entries, position 5 fails the range check, gives null, logs one line and shows nothing.
    /// </summary>
    private AdNetworkEntry? At(IReadOnlyList<AdNetworkEntry> list, AdKind kind, int position)
    {
        var entry = EntryAt(list, position);
        if (entry is null)
        {
            Log($"Ads test: the ads settings list no {KindText(kind)} network at position {position}; nothing is shown.");
        }

        return entry;
    }

    private AdNetworkEntry? Of(IReadOnlyList<AdNetworkEntry> list, AdKind kind, AdNetwork network)
    {
        var entry = EntryOf(list, network);
        if (entry is null)
        {
            Log($"Ads test: the ads settings list no {KindText(kind)} network {network}; nothing is shown.");
        }

        return entry;
    }

    /// <summary>
    /// Does not test the debug switch itself, so callers check DebugEnabled first.
    /// </summary>
    private void Debug(string text)
    {
        Log(text);
        AdService.ScreenLog(text);
    }

    /// <summary>
    /// Any kind other than banner and interstitial reads as rewarded, so a newly added kind needs
    /// its own case.
    /// </summary>
    public static string KindText(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        _ => "rewarded",
    };
}
