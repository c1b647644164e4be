
namespace Pyramid.Services.Ads;

/// <summary>
/// A simulated advertising network: one advert slot for each kind the settings list it under. It
/// answers readiness for its own adverts and shows them through the service's screen, bypassing the
/// mediation when called directly (as the ads test panel does).
/// </summary>
public sealed class SimulatedNetwork : AdNetworkAdapter
{
    private readonly SimulatedAdService service;
    private readonly AdSlot?[] slots = new AdSlot?[3];

    internal SimulatedNetwork(SimulatedAdService service, AdNetwork network)
    {
        this.service = service;
        Network = network;
        Name = network.ToString();
    }

    public AdNetwork Network { get; }

    /// <summary>The text by which the network names itself in callbacks and the log.</summary>
    public string Name { get; }

    public override bool BannerReady() => Slot(AdKind.Banner) is { IsReady: true };

    public override void ShowBanner(BannerPosition position, BannerType type, Action<bool>? result)
    {
        if (Slot(AdKind.Banner) is not { IsReady: true } slot)
        {
            service.Log.Info($"Ads: {Name} has no banner ready.");
            result?.Invoke(false);
            return;
        }

        service.PutBanner(slot, position, type);
        result?.Invoke(true);
    }

    public override bool InterstitialReady() => Slot(AdKind.Interstitial) is { IsReady: true } && service.Overlay is null;

    public override void ShowInterstitial(Action<string>? closed)
    {
        if (!InterstitialReady())
        {
            service.Log.Info($"Ads: {Name} has no interstitial ready.");
            return;
        }

        service.Open(Slot(AdKind.Interstitial)!, closed, null);
    }

    public override bool RewardedReady() => Slot(AdKind.Rewarded) is { IsReady: true } && service.Overlay is null;

    public override void ShowRewarded(Action<bool, string>? complete)
    {
        if (!RewardedReady())
        {
            service.Log.Info($"Ads: {Name} has no rewarded video ready.");
            return;
        }

        service.Open(Slot(AdKind.Rewarded)!, null, complete);
    }

    /// <summary>How many of this network's adverts of that kind went on screen.</summary>
    public int ShownCount(AdKind kind) => Slot(kind)?.Shown ?? 0;

    /// <summary>Whether the settings list this network under that kind.</summary>
    public bool Serves(AdKind kind) => Slot(kind) is not null;

    internal AdSlot? Slot(AdKind kind) => slots[(int)kind];

    internal AdSlot AddSlot(AdKind kind, AdNetworkSettings settings) => slots[(int)kind] = new AdSlot(this, kind, settings);
}
