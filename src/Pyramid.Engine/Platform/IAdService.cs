namespace Pyramid.Engine.Platform;

/// <summary>The advertising service as the game uses it; it is never waited for.</summary>
public interface IAdService
{
    bool InterstitialReady();

    void ShowInterstitial(Action? closed = null);

    /// <summary>True once the player's consent answer (yes or no) is recorded.</summary>
    bool HasConsentAnswer();

    /// <summary>Records the consent answer; it is kept across runs.</summary>
    void SetConsent(bool consent);

    /// <summary>Starts (or restarts) the networks with the recorded consent; never waited for.</summary>
    void Initialize();

    /// <summary>Shows the standard banner at the bottom of the screen.</summary>
    void ShowBanner();
}
