/*
 * Runs console scripts against real levels to check how adverts and the game affect each other:
 * pausing, closing, the consent row and the layout under a banner. Each test builds its own
 * AdsHost, and AdsHost.Pairs picks the printed values out of a script's output by their key. State
 * carries over between scripts run on the same host, so later scripts continue from the earlier
 * ones.
 */
using Pyramid.Engine.UI;

namespace Pyramid.Game.Tests.AdsTest;

/// <summary>The adverts where the game shows them: over a level, which stands paused, and its settings row.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class AdsInLevelTests
{
    /// <summary>
    /// The advert's own clock runs while game time is held. After "wait 1" the interstitial is not
    /// closable yet; the 30 steps add half a second and reach the 1.5 s at which "ads close" is
    /// accepted.
    /// </summary>
    [Fact]
    public void The_exit_interstitial_pauses_the_game_while_the_next_level_loads_behind_it()
    {
        using var host = new AdsHost();
        var lines = host.Run("""
            load EgyptLevel1
            ads init
            wait 2.1
            enter ExitTriggerLevel1
            wait 1
            scene
            ads screen
            step 30
            ads close
            step 30
            """);

        Assert.Equal(["EgyptLevel1", "EgyptLevel2"], AdsHost.Pairs(lines, "scene"));
        Assert.Equal(["interstitial AdMob closable=false progress=1 personalised=false"], AdsHost.Pairs(lines, "overlay"));
        Assert.Equal(["true"], AdsHost.Pairs(lines, "paused"));
        var times = AdsHost.Pairs(lines, "time").Select(t => float.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Game time stood still from the show until the close, then runs again.
        Assert.Equal(times[0], times[1]);
        Assert.Equal(times[1], times[2]);
        // The last 30 steps at 60 a second are worth 0.5 s of game time, compared to three
        // decimals.
        Assert.Equal(times[2] + 0.5f, times[3], 3);
        Assert.Equal(["interstitial AdMob"], AdsHost.Pairs(lines, "closed"));
        Assert.False(host.Game.World.Input.Blocked);
    }

    [Fact]
    public void Closing_before_the_close_button_shows_is_refused_and_with_nothing_on_screen_closes_none()
    {
        using var host = new AdsHost();
        Assert.Equal(["none"], AdsHost.Pairs(host.Run("ads close"), "closed"));

        // Fail only shows that the script stopped with an error, so the message is checked too, to
        // prove the close was what failed.
        var error = host.Fail("load EgyptLevel1\nads init\nwait 2.1\nads show interstitial\nwait 1\nads close");
        Assert.Contains("shows its close button after 1.5 s", error, StringComparison.Ordinal);

        // The interstitial is still up from the script before and has to be closed before the
        // rewarded video can be shown.
        var video = host.Fail("wait 1\nads close skip\nads show rewarded\nwait 2\nads close");
        Assert.Contains("'ads close skip' closes it early", video, StringComparison.Ordinal);
    }

    [Fact]
    public void The_settings_row_changes_the_consent_answer_and_shows_it()
    {
        using var host = new AdsHost();
        var lines = host.Run("""
            load EgyptLevel1
            step
            call KitHUD PauseMenu Pause
            call KitHUD PauseMenu OpenSettings
            press AdConsent/Toggle
            ads
            press AdConsent/Toggle
            ads
            """);

        Assert.Equal(["true", "false"], AdsHost.Pairs(lines, "consent"));
        Assert.Equal("Off", host.Game.World.FindByPath("AdConsent/Toggle/Label")!.GetComponent<Text>()!.text);
        // The fallback of -1 tells a stored refusal, 0, from an answer that was never saved.
        Assert.Equal(0, host.Preferences.GetInt(Services.Ads.SimulatedAdService.ConsentKey, -1));
    }

    [Fact]
    public void The_hud_and_hints_are_laid_out_clear_of_a_top_banner_strip()
    {
        using var host = new AdsHost();
        host.Run("load EgyptLevel1\nstep");
        var world = host.Game.World;
        var screen = new System.Numerics.Vector2(1280, 720);
        // The safe area is added after the level has loaded and stepped, and the rectangles below
        // already keep clear of it without another step.
        world.AddService(new UISafeArea { Top = 62 });

        foreach (var path in new[] { "HudCanvas/Health", "DialogHint1" })
        {
            // Entries may be a full path or a bare object name: the path lookup is tried first,
            // then the search by name.
            var widget = world.FindByPath(path) ?? world.Find(path);
            Assert.NotNull(widget);
            Assert.True(UILayout.TryGetScreenRect(widget, screen, out var rect));
            Assert.True(rect.Y >= 62f, $"{path} starts at {rect.Y}");
            Assert.True(rect.Bottom <= 720f, $"{path} ends at {rect.Bottom}");
        }
    }
}
