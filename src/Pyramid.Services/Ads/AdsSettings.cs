
/*
 * Holds the advertising configuration as an immutable record that the settings parser copies with
 * changes and SimulatedAdService reads once, in its constructor. The service calls For to get each
 * kind's networks, and list order decides which network is tried first. Default supplies a
 * complete set to start from.
 */
namespace Pyramid.Services.Ads;

/// <summary>The advertising set-up: the debug switch, the simulation's seed and each kind's networks in mediation order.</summary>
public sealed record AdsSettings
{
    /// <summary>
    /// Only the starting value: the service copies it to its own DebugEnabled, which can change
    /// afterwards.
    /// </summary>
    public bool Debug { get; init; }

    /// <summary>Seeds the simulation's chances (fill, failures), so a run can be repeated exactly.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// An empty list is valid and leaves the service with no network to show that kind from.
    /// </summary>
    public IReadOnlyList<AdNetworkSettings> Banner { get; init; } = [];

    public IReadOnlyList<AdNetworkSettings> Interstitial { get; init; } = [];

    public IReadOnlyList<AdNetworkSettings> Rewarded { get; init; } = [];

    /// <summary>What the game ships with; also what runs when the shipped file cannot be read.</summary>
    public static AdsSettings Default { get; } = new()
    {
        Banner =
        [
            new(AdNetwork.AdMob) { ReadySeconds = 1.0 },
            new(AdNetwork.EngineAds) { ReadySeconds = 1.5 },
            new(AdNetwork.Heyzap) { ReadySeconds = 2.0 },
            new(AdNetwork.AppLovin) { ReadySeconds = 2.5 },
        ],
        Interstitial =
        [
            new(AdNetwork.AdMob) { ReadySeconds = 2.0 },
            new(AdNetwork.EngineAds) { ReadySeconds = 2.5 },
            new(AdNetwork.AdColony) { ReadySeconds = 3.0 },
            new(AdNetwork.Heyzap) { ReadySeconds = 3.0 },
            new(AdNetwork.Vungle) { ReadySeconds = 3.5 },
            new(AdNetwork.AppLovin) { ReadySeconds = 4.0 },
            new(AdNetwork.Chartboost) { ReadySeconds = 4.5 },
        ],
        Rewarded =
        [
            new(AdNetwork.AdMob) { ReadySeconds = 2.5, VideoSeconds = 12 },
            new(AdNetwork.EngineAds) { ReadySeconds = 3.0, VideoSeconds = 10 },
            new(AdNetwork.AdColony) { ReadySeconds = 3.5, VideoSeconds = 15 },
            new(AdNetwork.Heyzap) { ReadySeconds = 3.5, VideoSeconds = 12 },
            new(AdNetwork.Vungle) { ReadySeconds = 4.0, VideoSeconds = 15 },
            new(AdNetwork.AppLovin) { ReadySeconds = 4.5, VideoSeconds = 10 },
            new(AdNetwork.Chartboost) { ReadySeconds = 5.0, VideoSeconds = 12 },
        ],
    };

    /// <summary>
    /// Any kind other than banner or interstitial gets the rewarded list.
    /// </summary>
    public IReadOnlyList<AdNetworkSettings> For(AdKind kind) => kind switch
    {
        AdKind.Banner => Banner,
        AdKind.Interstitial => Interstitial,
        _ => Rewarded,
    };

    /// <summary>
    /// Compares the lists element by element, because the record's own equality would compare them
    /// by reference. Order counts: the same networks in another order are different settings.
    /// </summary>
    public bool SameAs(AdsSettings other) =>
        Debug == other.Debug && Seed == other.Seed
        && Banner.SequenceEqual(other.Banner) && Interstitial.SequenceEqual(other.Interstitial) && Rewarded.SequenceEqual(other.Rewarded);
}
