using Pyramid.Engine.Platform;

namespace Pyramid.Game.Platform;

/// <summary>The advertising service; the program installs the simulated mediation at start-up.</summary>
public static class AdService
{
    private static IAdService? service;

    public static void Use(IAdService backend) => service = backend;

    private static IAdService Service => service ?? throw new InvalidOperationException("No ad service is installed.");

    public static bool InterstitialReady() => Service.InterstitialReady();

    public static void ShowInterstitial(Action? closed = null) => Service.ShowInterstitial(closed);

    public static bool HasConsentAnswer() => Service.HasConsentAnswer();

    public static void SetConsent(bool consent) => Service.SetConsent(consent);

    public static void Initialize() => Service.Initialize();

    /// <summary>The standard banner at the bottom of the screen.</summary>
    public static void ShowBanner() => Service.ShowBanner();
}
