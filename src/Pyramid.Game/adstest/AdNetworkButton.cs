using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Game.Platform;
using Pyramid.Services.Ads;

namespace Pyramid.Game.AdsTest;

/// <summary>
/// A button of the ads test panel that shows one kind of advert: greyed while what it would show is not
/// ready. A network button names the network at its list position (or the network it is set to) and its
/// kind on its label, so the label says what a press shows whatever order the settings give; a mediated
/// button keeps the scene's label.
/// </summary>
public class AdNetworkButton : Behaviour
{
    public AdKind kind = AdKind.Interstitial;

    /// <summary>The entry's position in the kind's list, from 0.</summary>
    public int position;

    /// <summary>When set, the entry of this network wherever it stands.</summary>
    public string network = "";

    /// <summary>Through the mediation: ready when any network of the kind is.</summary>
    public bool mediated;

    private Button? button;
    private AdNetworkEntry? entry;

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (mediated)
        {
            return;
        }

        var list = List(kind);
        entry = network.Length > 0
            ? Enum.TryParse<AdNetwork>(network, out var wanted) ? AdsTesting.EntryOf(list, wanted) : null
            : AdsTesting.EntryAt(list, position);
        if (GameObject.GetComponentInChildren<Text>() is { } label)
        {
            label.localize = false;
            label.text = entry is not null
                ? $"{entry.network} {AdsTesting.KindText(kind)}"
                : network.Length > 0 ? $"no {network} {AdsTesting.KindText(kind)}" : $"no {AdsTesting.KindText(kind)} at {position}";
        }
    }

    protected override void Update()
    {
        if (button is not null)
        {
            button.interactable = mediated ? MediatedReady() : entry is not null && Ready(entry);
        }
    }

    private bool MediatedReady() => kind switch
    {
        AdKind.Interstitial => AdService.InterstitialReady(),
        AdKind.Rewarded => AdService.RewardedReady(),
        _ => true,
    };

    private bool Ready(AdNetworkEntry e) => kind switch
    {
        AdKind.Banner => e.adapter.BannerReady(),
        AdKind.Interstitial => e.adapter.InterstitialReady(),
        _ => e.adapter.RewardedReady(),
    };

    private static IReadOnlyList<AdNetworkEntry> List(AdKind kind) => kind switch
    {
        AdKind.Banner => AdService.BannerAdvertisers,
        AdKind.Interstitial => AdService.InterstitialAdvertisers,
        _ => AdService.RewardedAdvertisers,
    };
}
