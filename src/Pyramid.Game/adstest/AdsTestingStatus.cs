using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Game.Platform;

namespace Pyramid.Game.AdsTest;

/// <summary>The test panel's status line: the consent answer, whether the networks started, the debug switch.</summary>
public class AdsTestingStatus : Behaviour
{
    private Text? text;
    private int shown = -1;

    protected override void Start() => text = GetComponent<Text>();

    /// <summary>The panel's debug button: the networks' reports and the on-screen log on or off.</summary>
    public void ToggleDebug() => AdService.DebugEnabled = !AdService.DebugEnabled;

    protected override void Update()
    {
        if (text is null)
        {
            return;
        }

        // The text is rebuilt only when one of the three changes.
        var consent = AdService.ConsentAnswer;
        var state = (consent is null ? 0 : consent.Value ? 1 : 2) + (AdService.IsInitialized ? 3 : 0) + (AdService.DebugEnabled ? 6 : 0);
        if (state == shown)
        {
            return;
        }

        shown = state;
        var answer = consent is null ? "not answered" : consent.Value ? "given" : "refused (non-personalised ads)";
        // The test panel is a developer's tool: its status line stays in English.
        text.localize = false;
        text.text = $"Consent: {answer}    Networks: {(AdService.IsInitialized ? "started" : "not started")}    Debug: {(AdService.DebugEnabled ? "on" : "off")}";
    }
}
