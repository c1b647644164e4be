namespace Pyramid.Services.Ads;

/// <summary>The advertising networks the mediation knows; each one's name is its log text.</summary>
public enum AdNetwork
{
    AdMob,
    EngineAds,
    AdColony,
    Heyzap,
    Vungle,
    AppLovin,
    Chartboost,
}
