namespace Pyramid.Engine.Platform;

/// <summary>The advertising service as the game uses it; it is never waited for.</summary>
public interface IAdService
{
    bool InterstitialReady();

    void ShowInterstitial(Action? closed = null);
}
