using Pyramid.Engine.Core;
using Pyramid.Game.Platform;
using Pyramid.Kit;
using Pyramid.Services.Ads;

namespace Pyramid.Game.Frontend;

/// <summary>
/// The splash screen: records a refusal of ad consent on a first launch until the player answers, starts
/// the ad service, removes a player character left over from a level, and starts the game with a banner and
/// the level choice.
/// </summary>
public class UISplash : Behaviour
{
    /// <summary>The consent panel with its two buttons; as the scene has it until a button is pressed.</summary>
    public GameObject? ConsentObject;

    protected override void Start()
    {
        var answered = AdService.HasConsentAnswer();
        AdService.Initialize();
        if (!answered)
        {
            AdService.SetConsent(false);
        }

        var player = FindWithTag(KitNames.PlayerTag);
        if (player is not null)
        {
            Destroy(player);
        }
    }

    public void SetUserConsent()
    {
        AdService.SetConsent(true);
        AdService.Initialize();
        ConsentObject!.SetActive(false);
    }

    public void SetRandomConsent()
    {
        AdService.SetConsent(false);
        AdService.Initialize();
        ConsentObject!.SetActive(false);
    }

    public void StartGame()
    {
        AdService.ShowBanner(BannerPosition.Bottom, BannerType.Banner);
        World.Scenes.LoadScene("LevelSelection");
    }

    public void ShowPrivacy() => Browser.Open(World, GameSettings.PrivacyPage);

    public void MoreGames() => Browser.Open(World, GameSettings.DeveloperStorePage);
}
