using Pyramid.Engine.Core;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Persistence;

namespace Pyramid.Services.Ads;

/// <summary>
/// The game's advertising mediation over simulated networks. Each kind's networks come from the ads
/// settings in order; after <see cref="Initialize"/> each one loads (taking its time, filling or not,
/// failing now and then, by a seeded random) and reloads after every show. A show takes the first ready
/// network of the list. Interstitials and rewarded videos cover the window (<see cref="Overlay"/>) and
/// hold the game paused until closed; the banner (<see cref="Banner"/>) sits in a strip. Nothing here
/// is ever waited for. Consent lives in the preference store, as durable as progress.
/// </summary>
public sealed class SimulatedAdService : IAdService
{
    /// <summary>The preference that holds the consent answer: 1 given, 0 refused, absent when never asked.</summary>
    public const string ConsentKey = "AdsConsent";

    private readonly World world;
    private readonly IPreferences? preferences;
    private readonly Random random;
    private readonly AdPause pause;
    private readonly List<AdSlot> slots = [];
    private readonly List<SimulatedNetwork> networks = [];
    private readonly AdNetworkEntry[][] lists = new AdNetworkEntry[3][];
    private bool? consent;
    private bool bannerWanted;
    private BannerPosition wantedPosition;
    private BannerType wantedType;
    private AdSlot? bannerSlot;

    public SimulatedAdService(World world, IPreferences? preferences, AdsSettings? settings = null)
    {
        this.world = world;
        this.preferences = preferences;
        Settings = settings ?? AdsSettings.Default;
        random = new Random(Settings.Seed);
        pause = new AdPause(world);
        ScreenLines = new AdScreenLog(world.Clock);
        DebugEnabled = Settings.Debug;
        if (preferences is not null && preferences.HasKey(ConsentKey))
        {
            consent = preferences.GetInt(ConsentKey) != 0;
        }

        foreach (var kind in Enum.GetValues<AdKind>())
        {
            var entries = Settings.For(kind);
            var list = new AdNetworkEntry[entries.Count];
            for (var i = 0; i < entries.Count; i++)
            {
                var network = NetworkFor(entries[i].Network);
                slots.Add(network.AddSlot(kind, entries[i]));
                list[i] = new AdNetworkEntry(network.Network, network);
            }

            lists[(int)kind] = list;
        }

        world.FrameStepped += OnFrameStepped;
    }

    public AdsSettings Settings { get; }

    public Log Log => world.Log;

    public IReadOnlyList<SimulatedNetwork> Networks => networks;

    public bool? ConsentAnswer => consent;

    public bool IsInitialized { get; private set; }

    /// <summary>How many times <see cref="Initialize"/> was called; only the first loads.</summary>
    public int InitializeCalls { get; private set; }

    public bool DebugEnabled { get; set; }

    /// <summary>The interstitial or rewarded video on screen, or null.</summary>
    public AdOverlay? Overlay { get; private set; }

    /// <summary>The banner on screen, or null.</summary>
    public AdBanner? Banner { get; private set; }

    /// <summary>Whether a banner was asked for and not hidden since (it shows once a network has one).</summary>
    public bool BannerWanted => bannerWanted;

    /// <summary>The on-screen debug log's lines.</summary>
    public AdScreenLog ScreenLines { get; }

    /// <summary>True while an advert covers the game: it stands paused and the mouse is free.</summary>
    public bool HoldsGame => Overlay is not null;

    public IReadOnlyList<AdNetworkEntry> BannerAdvertisers => lists[(int)AdKind.Banner];

    public IReadOnlyList<AdNetworkEntry> InterstitialAdvertisers => lists[(int)AdKind.Interstitial];

    public IReadOnlyList<AdNetworkEntry> RewardedAdvertisers => lists[(int)AdKind.Rewarded];

    public IReadOnlyList<AdNetworkEntry> Advertisers(AdKind kind) => lists[(int)kind];

    public bool HasConsentAnswer() => consent is not null;

    public void SetConsent(bool given)
    {
        consent = given;
        preferences?.SetInt(ConsentKey, given ? 1 : 0);
        world.Log.Info(given ? "Ads: consent given; adverts may be personalised." : "Ads: consent refused; adverts are not personalised.");
        if (Banner is not null)
        {
            Banner = Banner with { NonPersonalised = !given };
        }
    }

    public void Initialize()
    {
        InitializeCalls++;
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        var now = world.Clock.UnscaledTimeExact;
        foreach (var slot in slots)
        {
            StartLoad(slot, now);
        }

        world.Log.Info($"Ads: networks initialised ({BannerAdvertisers.Count} banner, {InterstitialAdvertisers.Count} interstitial, {RewardedAdvertisers.Count} rewarded).");
    }

    public void ShowBanner(BannerPosition position, BannerType type)
    {
        bannerWanted = true;
        wantedPosition = position;
        wantedType = type;
        if (bannerSlot is not null)
        {
            PutBanner(bannerSlot, position, type);
        }
        else if (!FillBanner())
        {
            world.Log.Info(IsInitialized
                ? "Ads: no banner is ready yet; it shows once a network has one."
                : "Ads: a banner was asked for before the networks started; it shows once one has a banner.");
        }
    }

    public void HideBanner()
    {
        bannerWanted = false;
        if (bannerSlot is null)
        {
            return;
        }

        StartLoad(bannerSlot, world.Clock.UnscaledTimeExact);
        bannerSlot = null;
        Banner = null;
        world.Log.Info("Ads: banner hidden.");
    }

    public bool InterstitialReady() => FirstReady(AdKind.Interstitial) is not null;

    public void ShowInterstitial(Action<string>? closed = null)
    {
        if (FirstReady(AdKind.Interstitial) is { } network)
        {
            network.ShowInterstitial(closed);
        }
        else
        {
            world.Log.Info("Ads: no interstitial is ready.");
        }
    }

    public bool RewardedReady() => FirstReady(AdKind.Rewarded) is not null;

    public void ShowRewarded(Action<bool, string>? complete = null)
    {
        if (FirstReady(AdKind.Rewarded) is { } network)
        {
            network.ShowRewarded(complete);
        }
        else
        {
            world.Log.Info("Ads: no rewarded video is ready.");
        }
    }

    public void ScreenLog(string text)
    {
        if (DebugEnabled)
        {
            ScreenLines.Add(text);
        }
    }

    /// <summary>
    /// Closes the advert on screen as its close button does, once that shows: a video closed before its
    /// end reports no completion. Returns the closed advert, or null when none was closable.
    /// </summary>
    public AdOverlay? CloseOverlay()
    {
        var overlay = Overlay;
        if (overlay is null || !overlay.CanClose)
        {
            return null;
        }

        var completed = overlay.VideoEnded;
        Overlay = null;
        StartLoad(overlay.Slot, world.Clock.UnscaledTimeExact);
        pause.Release();
        if (overlay.Kind == AdKind.Interstitial)
        {
            world.Log.Info($"Ads: interstitial from {overlay.NetworkName} closed.");
            Report(() => overlay.Closed?.Invoke(overlay.NetworkName));
        }
        else
        {
            world.Log.Info($"Ads: rewarded video from {overlay.NetworkName} closed, completed: {(completed ? "true" : "false")}.");
            Report(() => overlay.Complete?.Invoke(completed, overlay.NetworkName));
        }

        return overlay;
    }

    /// <summary>Whether that network's advert of that kind has loaded.</summary>
    public static bool IsReady(AdNetworkEntry entry, AdKind kind) => kind switch
    {
        AdKind.Banner => entry.adapter.BannerReady(),
        AdKind.Interstitial => entry.adapter.InterstitialReady(),
        _ => entry.adapter.RewardedReady(),
    };

    internal void PutBanner(AdSlot slot, BannerPosition position, BannerType type)
    {
        var nonPersonalised = consent != true;
        if (bannerSlot == slot)
        {
            Banner = new AdBanner(slot.Network.Network, position, type, nonPersonalised);
            return;
        }

        if (bannerSlot is not null)
        {
            // One banner at a time: the one it replaces goes back to loading.
            StartLoad(bannerSlot, world.Clock.UnscaledTimeExact);
        }

        slot.State = AdSlot.Phase.Showing;
        slot.Shown++;
        bannerSlot = slot;
        Banner = new AdBanner(slot.Network.Network, position, type, nonPersonalised);
        world.Log.Info($"Ads: banner from {slot.Network.Name} shown at the {(position == BannerPosition.Top ? "top" : "bottom")} ({(type == BannerType.SmartBanner ? "smart" : "standard")}{(nonPersonalised ? ", non-personalised" : "")}).");
    }

    internal void Open(AdSlot slot, Action<string>? closed, Action<bool, string>? complete)
    {
        var nonPersonalised = consent != true;
        Overlay = new AdOverlay(world.Clock, slot, nonPersonalised, closed, complete);
        slot.State = AdSlot.Phase.Showing;
        slot.Shown++;
        pause.Hold();
        world.Log.Info($"Ads: {(slot.Kind == AdKind.Interstitial ? "interstitial" : "rewarded video")} from {slot.Network.Name} shown{(nonPersonalised ? " (non-personalised)" : "")}.");
    }

    private SimulatedNetwork NetworkFor(AdNetwork network)
    {
        foreach (var known in networks)
        {
            if (known.Network == network)
            {
                return known;
            }
        }

        var made = new SimulatedNetwork(this, network);
        networks.Add(made);
        return made;
    }

    private AdNetworkAdapter? FirstReady(AdKind kind)
    {
        foreach (var entry in lists[(int)kind])
        {
            if (IsReady(entry, kind))
            {
                return entry.adapter;
            }
        }

        return null;
    }

    private bool FillBanner()
    {
        foreach (var entry in BannerAdvertisers)
        {
            if (((SimulatedNetwork)entry.adapter).Slot(AdKind.Banner) is { IsReady: true } slot)
            {
                PutBanner(slot, wantedPosition, wantedType);
                return true;
            }
        }

        return false;
    }

    private void StartLoad(AdSlot slot, double now)
    {
        slot.State = AdSlot.Phase.Loading;
        slot.DueAt = now + slot.Settings.ReadySeconds;
        slot.Loads++;
    }

    private void OnFrameStepped(World stepped)
    {
        if (IsInitialized)
        {
            var now = world.Clock.UnscaledTimeExact;
            for (var i = 0; i < slots.Count; i++)
            {
                var slot = slots[i];
                if (slot.State == AdSlot.Phase.Loading && now >= slot.DueAt - 1e-9)
                {
                    Resolve(slot, now);
                }
            }

            if (bannerWanted && bannerSlot is null)
            {
                FillBanner();
            }
        }

        pause.Keep();
        ScreenLines.Prune();
    }

    // Draws only for chances that can go either way, so a reliable network takes nothing from the seed.
    private void Resolve(AdSlot slot, double now)
    {
        var settings = slot.Settings;
        var failed = settings.Failures > 0 && random.NextDouble() < settings.Failures;
        var filled = !failed && (settings.Fill >= 1 || (settings.Fill > 0 && random.NextDouble() < settings.Fill));
        if (filled)
        {
            slot.State = AdSlot.Phase.Ready;
            if (DebugEnabled)
            {
                world.Log.Info($"Ads: {slot.Network.Name} {KindName(slot.Kind)} loaded.");
            }

            return;
        }

        slot.DueAt = now + settings.RetrySeconds;
        slot.Loads++;
        if (DebugEnabled)
        {
            world.Log.Info($"Ads: {slot.Network.Name} {KindName(slot.Kind)} {(failed ? "failed to load (network error)" : "had no advert to fill")}; trying again in {settings.RetrySeconds:0.##} s.");
        }
    }

    private void Report(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            world.Log.Error($"Ads: a callback failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    public static string KindName(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        _ => "rewarded",
    };
}
