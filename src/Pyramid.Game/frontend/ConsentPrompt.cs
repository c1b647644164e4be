using Pyramid.Engine.Core;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.UI;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Frontend;

/// <summary>
/// Shows the consent panel until the player has answered it. The splash records a refusal on a first
/// launch before anything is pressed, so the ad service's answer alone cannot tell whether the player was
/// asked: a press of either button is remembered in the preferences.
/// </summary>
public class ConsentPrompt : Behaviour
{
    public const string AnsweredKey = "ConsentAnswered";

    public GameObject? panel;

    public Button? acceptButton;

    public Button? declineButton;

    protected override void Awake()
    {
        var prefs = World.GetService<IPreferences>();
        var answered = prefs is not null ? prefs.HasKey(AnsweredKey) : AdService.HasConsentAnswer();
        panel!.SetActive(!answered);
        acceptButton!.Clicked += Remember;
        declineButton!.Clicked += Remember;
    }

    private void Remember() => World.GetService<IPreferences>()?.SetInt(AnsweredKey, 1);
}
