/*
 * Drives the ads test panel's scene by console script and checks the printed state, the log and
 * the ad service's counters. Most scripts load the scene, answer the consent question, wait for
 * the networks and then press a button. Buttons named after a network go to that network, while
 * ShowInterstitial and ShowSmartBanner leave the choice to the mediation. Debug lines about
 * closing are written only after "ads debug on".
 */
namespace Pyramid.Game.Tests.AdsTest;

/// <summary>The ads test panel on its real scene, driven through the console as a tester would.</summary>
public sealed class AdsTestingPanelTests
{
    /// <summary>
    /// Long enough for every network in the default settings to become ready once the networks are
    /// started. The line break at the end lets it be joined in front of further commands.
    /// </summary>
    private const string AllReady = "wait 6\n";

    /// <summary>
    /// The wait that makes every network ready after an answer changes nothing here, because the
    /// panel does not start the networks until there is one.
    /// </summary>
    [Fact]
    public void Without_a_consent_answer_the_networks_stay_unstarted_and_the_banner_networks_are_still_logged()
    {
        using var host = new AdsHost();
        var lines = host.Run("load AdsTesting\n" + AllReady + "ads\nlog 5\nshow AdmobInterstitialAds\nshow ShowInterstitial");

        Assert.Equal(["none"], AdsHost.Pairs(lines, "consent"));
        Assert.Equal(["false"], AdsHost.Pairs(lines, "initialized"));
        Assert.All(AdsHost.Pairs(lines, "ad"), a => Assert.Contains("ready=false", a, StringComparison.Ordinal));
        Assert.Equal(["Scene loaded: AdsTesting", "AdMob", "EngineAds", "Heyzap", "AppLovin"], AdsHost.Pairs(lines, "log"));
        Assert.Equal(["interactable=false focused=false", "interactable=false focused=false"], AdsHost.Pairs(lines, "button"));
    }

    /// <summary>
    /// The answer is recorded before the scene loads, and it is a refusal: either answer starts the
    /// networks, without any button being pressed.
    /// </summary>
    [Fact]
    public void A_recorded_answer_starts_the_networks_when_the_panel_opens()
    {
        using var host = new AdsHost();
        host.Ads.SetConsent(false);

        var lines = host.Run("load AdsTesting\n" + AllReady + "ads");

        Assert.Equal(["false"], AdsHost.Pairs(lines, "consent"));
        Assert.Equal(["true"], AdsHost.Pairs(lines, "initialized"));
        Assert.All(AdsHost.Pairs(lines, "ad"), a => Assert.Contains("ready=true shown=0", a, StringComparison.Ordinal));
    }

    /// <summary>
    /// The second press counts as another initialise call, hence 2, but the log shows a single
    /// start. The later answer replaces the first, so consent ends as true.
    /// </summary>
    [Fact]
    public void Refusal_then_consent_records_consent_and_initialises_once_per_press_loading_each_network_once()
    {
        using var host = new AdsHost();
        var lines = host.Run("load AdsTesting\npress RefuseConsent\nwait 1.2\npress AcceptConsent\n" + AllReady + "ads");

        Assert.Equal(["true"], AdsHost.Pairs(lines, "consent"));
        Assert.Equal(2, host.Ads.InitializeCalls);
        Assert.Equal(1, host.Game.Log.Last(200).Count(l => l.StartsWith("Ads: networks initialised", StringComparison.Ordinal)));
        // The banner of the first network was ready 1 s after the first press, not after the second.
        Assert.All(AdsHost.Pairs(lines, "ad"), a => Assert.Contains("ready=true", a, StringComparison.Ordinal));
        Assert.True(host.Ads.Advertisers(Pyramid.Services.Ads.AdKind.Banner)[0].adapter.BannerReady());
    }

    /// <summary>
    /// Two seconds are not enough to finish the video, so only "ads close skip" can end it. The two
    /// "ads screen" calls show the game paused during the video and running after it.
    /// </summary>
    [Fact]
    public void A_rewarded_video_closed_before_its_end_with_debug_on_reports_completed_false()
    {
        using var host = new AdsHost();
        var lines = host.Run("load AdsTesting\nads debug on\npress AcceptConsent\n" + AllReady
            + "press AdmobRewardedVideAds\nads screen\nwait 2\nads close skip\nlog 1\nads screen\nads");

        Assert.Equal(["rewarded AdMob completed=false"], AdsHost.Pairs(lines, "closed"));
        Assert.Equal(["Closed rewarded from: AdMob -> Completed False"], AdsHost.Pairs(lines, "log"));
        Assert.Equal(["Closed rewarded from: AdMob -> Completed False"], AdsHost.Pairs(lines, "screenlog"));
        Assert.Equal(["true", "false"], AdsHost.Pairs(lines, "paused"));
        // Showing the video used it up: the network is no longer ready and its shown count is 1.
        Assert.Contains("rewarded AdMob ready=false shown=1", AdsHost.Pairs(lines, "ad"));
    }

    /// <summary>
    /// After 10 seconds the video has reached its end, so a plain "ads close" is accepted and
    /// counts as completed.
    /// </summary>
    [Fact]
    public void A_rewarded_video_watched_to_its_end_reports_completed_true()
    {
        using var host = new AdsHost();
        var lines = host.Run("load AdsTesting\nads debug on\npress AcceptConsent\n" + AllReady
            + "press EngineAdsRewardedVideAds\nwait 10\nads close\nlog 1");

        Assert.Equal(["rewarded EngineAds completed=true"], AdsHost.Pairs(lines, "closed"));
        Assert.Equal(["Closed rewarded from: EngineAds -> Completed True"], AdsHost.Pairs(lines, "log"));
    }

    /// <summary>
    /// Debug is on, yet closing an interstitial chosen by the mediation writes no line, unlike one
    /// shown from a network's own button. The wait of 1.6 s passes the 1.5 s close delay.
    /// </summary>
    [Fact]
    public void The_mediated_interstitial_shows_and_no_debug_line_follows_its_close()
    {
        using var host = new AdsHost();
        var lines = host.Run("load AdsTesting\nads debug on\npress AcceptConsent\n" + AllReady
            + "press ShowInterstitial\nads screen\nwait 1.6\nads close\nads screen");

        Assert.Equal(["interstitial AdMob closable=false progress=1 personalised=true", "none"], AdsHost.Pairs(lines, "overlay"));
        Assert.Equal(["interstitial AdMob"], AdsHost.Pairs(lines, "closed"));
        Assert.Empty(AdsHost.Pairs(lines, "screenlog"));
        Assert.DoesNotContain(host.Game.Log.Last(50), l => l.StartsWith("Interstitial closed from", StringComparison.Ordinal));
    }

    [Fact]
    public void A_network_interstitial_reports_its_close_with_the_network_and_the_trailing_space()
    {
        using var host = new AdsHost();
        host.Run("load AdsTesting\nads debug on\npress AcceptConsent\n" + AllReady + "press VungleInterstitialAds\nwait 1.5\nads close");

        // The comparison is exact, so the space after "Game" is part of the expected text and must
        // not be trimmed.
        Assert.Equal("Interstitial closed from: Vungle -> Resume Game ", host.Game.Log.Last(1)[0]);
        Assert.Equal(1, host.Ads.ScreenLines.Count);
    }

    /// <summary>
    /// Closes a rewarded video early just as the debug test does, but without "ads debug on", so
    /// neither the log nor the screen lines receive anything.
    /// </summary>
    [Fact]
    public void With_debug_off_the_callbacks_write_nothing()
    {
        using var host = new AdsHost();
        host.Run("load AdsTesting\npress AcceptConsent\n" + AllReady + "press HeyzapRewardedVideAds\nwait 2\nads close skip");

        Assert.DoesNotContain(host.Game.Log.Last(20), l => l.StartsWith("Closed rewarded", StringComparison.Ordinal));
        Assert.Equal(0, host.Ads.ScreenLines.Count);
    }

    /// <summary>
    /// One step after consent the network is still loading and its button is greyed; after the wait
    /// it can be pressed. Labels are built from the network's name and the kind of advert, not from
    /// the object's name.
    /// </summary>
    [Fact]
    public void Network_buttons_name_their_network_and_are_greyed_until_it_is_ready()
    {
        using var host = new AdsHost();
        var lines = host.Run("load AdsTesting\npress AcceptConsent\nstep\nshow ApplovinRewardedVideAds\nshow ApplovinRewardedVideAds/Label\n"
            + AllReady + "show ApplovinRewardedVideAds\nshow CharboostInterstitialAds/Label\nshow HeyzapBannerAds/Label");

        Assert.Equal(["interactable=false focused=false", "interactable=true focused=false"], AdsHost.Pairs(lines, "button"));
        Assert.Equal(["AppLovin rewarded", "Chartboost interstitial", "Heyzap banner"], AdsHost.Pairs(lines, "text"));
    }

    /// <summary>
    /// Nothing has had time to load, so the buttons are greyed; "call" reaches the panel's methods
    /// without them. A network that is listed but not ready is passed over silently, whereas a
    /// position missing from the settings is logged.
    /// </summary>
    [Fact]
    public void Showing_nothing_ready_does_nothing_and_logs_nothing_from_the_panel()
    {
        using var host = new AdsHost();
        var lines = host.Run("load AdsTesting\npress AcceptConsent\ncall AdsTesting AdsTesting ShowInterstitialAds\ncall AdsTesting AdsTesting AdmobBannerAds\nads screen\nlog 2");

        Assert.Equal(["none"], AdsHost.Pairs(lines, "overlay"));
        Assert.Equal(["none"], AdsHost.Pairs(lines, "banner"));
        Assert.DoesNotContain(AdsHost.Pairs(lines, "log"), l => l.StartsWith("Ads test:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_position_the_settings_leave_out_is_a_logged_no_op()
    {
        using var host = new AdsHost("""
            [banner]
            AdMob ready=1
            [interstitial]
            AdMob ready=1
            EngineAds ready=1
            [rewarded]
            Vungle ready=1
            """);
        var lines = host.Run("load AdsTesting\npress AcceptConsent\nwait 2\n"
            + "call AdsTesting AdsTesting HeyzapBannerAds\ncall AdsTesting AdsTesting VungleInterstitialAds\ncall AdsTesting AdsTesting CharboostInterstitialAds\n"
            + "call AdsTesting AdsTesting AdmobRewardedVideAds\nlog 4\nads screen\nshow VungleInterstitialAds\nshow VungleInterstitialAds/Label\nshow ChartboostRewardedVideAds/Label");

        // Positions count from 0. One banner is listed, so position 2 is empty, and two
        // interstitials leave position 4 empty. Chartboost is looked up by name instead. Take(3)
        // sets aside the fourth line, which comes from the AdMob rewarded call.
        Assert.Equal(
            [
                "Ads test: the ads settings list no banner network at position 2; nothing is shown.",
                "Ads test: the ads settings list no interstitial network at position 4; nothing is shown.",
                "Ads test: the ads settings list no interstitial network Chartboost; nothing is shown.",
            ],
            AdsHost.Pairs(lines, "log").Take(3));
        // Position 0 of the rewarded list holds Vungle: the AdMob button shows what stands there, and says so.
        Assert.Equal(["rewarded Vungle closable=false progress=0 personalised=true"], AdsHost.Pairs(lines, "overlay"));
        Assert.Equal(["interactable=false focused=false"], AdsHost.Pairs(lines, "button"));
        Assert.Equal(["no interstitial at 4", "no Chartboost rewarded"], AdsHost.Pairs(lines, "text"));
    }

    /// <summary>
    /// The smart banner is asked for before any network is ready, so it waits and appears by itself
    /// about a second later. A network's banner then takes its place, and HideBanner clears it. The
    /// refusal shows as personalised=false on each.
    /// </summary>
    [Fact]
    public void The_banner_buttons_show_a_bottom_banner_through_the_mediation_and_from_a_network()
    {
        using var host = new AdsHost();
        var lines = host.Run("load AdsTesting\npress RefuseConsent\npress ShowSmartBanner\nads screen\nwait 1.05\nads screen\n"
            + AllReady + "press AppLovinBannerAds\nads screen\npress HideBanner\nads screen");

        Assert.Equal(
            ["waiting", "AdMob bottom smart personalised=false", "AppLovin bottom standard personalised=false", "none"],
            AdsHost.Pairs(lines, "banner"));
    }
}
