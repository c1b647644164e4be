using Pyramid.Engine.Core;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.Platform;

namespace Pyramid.Services.Ads;

/// <summary>
/// A stand-in advertising network: an interstitial loads for a while in game time, then is ready;
/// showing it puts an overlay with a close button over the game, kept across scene loads, and the
/// closed callback runs when the player closes it. The next one starts loading at once. The game
/// never waits for it.
/// </summary>
public sealed class SimulatedAdService : IAdService
{
    private readonly World world;
    private double readyAt;
    private InterstitialOverlay? overlay;

    /// <param name="loadSeconds">Game time an interstitial takes to load.</param>
    /// <param name="closableAfterSeconds">Game time before its close button can be pressed.</param>
    public SimulatedAdService(World world, float loadSeconds = 3f, float closableAfterSeconds = 1.5f)
    {
        this.world = world;
        LoadSeconds = loadSeconds;
        ClosableAfterSeconds = closableAfterSeconds;
        readyAt = world.Clock.TimeExact + loadSeconds;
    }

    /// <summary>The preference that keeps the consent answer: 1 consent, 0 refusal.</summary>
    public const string ConsentKey = "AdConsent";

    private bool? consentInMemory;

    public float LoadSeconds { get; }

    public int InitializeCount { get; private set; }

    public bool BannerShown { get; private set; }

    /// <summary>The recorded answer, or null before the player gave one.</summary>
    public bool? Consent
    {
        get
        {
            var prefs = world.GetService<IPreferences>();
            return prefs is null ? consentInMemory : prefs.HasKey(ConsentKey) ? prefs.GetInt(ConsentKey) == 1 : null;
        }
    }

    public float ClosableAfterSeconds { get; }

    public int ShownCount { get; private set; }

    public bool IsShowing => overlay is { IsOpen: true };

    /// <summary>The overlay's object while an interstitial is on screen.</summary>
    public GameObject? Overlay => IsShowing ? overlay!.Root : null;

    public bool InterstitialReady() => !IsShowing && world.Clock.TimeExact >= readyAt;

    public void ShowInterstitial(Action? closed = null)
    {
        if (!InterstitialReady())
        {
            // Nothing to show: the caller goes on as if it had been closed at once.
            world.Log.Info("Ads: no interstitial is ready.");
            closed?.Invoke();
            return;
        }

        ShownCount++;
        world.Log.Info("Ads: interstitial shown.");
        overlay = InterstitialOverlay.Open(world, ClosableAfterSeconds, () =>
        {
            overlay = null;
            readyAt = world.Clock.TimeExact + LoadSeconds;
            world.Log.Info("Ads: interstitial closed.");
            closed?.Invoke();
        });
    }

    public bool HasConsentAnswer() => Consent is not null;

    public void SetConsent(bool consent)
    {
        var prefs = world.GetService<IPreferences>();
        if (prefs is null)
        {
            consentInMemory = consent;
        }
        else
        {
            prefs.SetInt(ConsentKey, consent ? 1 : 0);
        }

        world.Log.Info($"Ads: consent recorded as {(consent ? "given" : "refused")}.");
    }

    public void Initialize()
    {
        InitializeCount++;
        world.Log.Info($"Ads: initialised ({(Consent == true ? "personalised" : "not personalised")}).");
    }

    public void ShowBanner()
    {
        BannerShown = true;
        world.Log.Info("Ads: banner shown at the bottom.");
    }
}
