/*
 * Tests the simulated ad service by stepping a world by hand, so loads, overlays and fading lines
 * run on simulated frames and not on real waiting. Most of the tests begin with Started, which
 * initializes the service and runs six seconds so that the networks have loaded. They then show
 * something, advance past a known delay and close it. A shown ad is used up, and its network has
 * to load another before it can serve again. Advance moves the shared world, while Timeline uses a
 * world of its own.
 */
using Pyramid.Engine.Core;
using Pyramid.Services.Ads;

namespace Pyramid.Services.Tests.Ads;

public sealed class SimulatedAdServiceTests
{
    private readonly World world = new();

    [Fact]
    public void Nothing_loads_before_initialize_and_a_second_initialize_loads_nothing_again()
    {
        var ads = new SimulatedAdService(world, null);
        // Six seconds would be enough for the default networks to load, so zero loads shows that
        // nothing starts before Initialize.
        Advance(6);
        Assert.False(ads.InterstitialReady());
        Assert.All(Slots(ads), s => Assert.Equal(0, s.Loads));

        ads.Initialize();
        // Brackets the first network's two-second load: not ready at 1.95 s, ready at 2.05 s,
        // while the second in the list is still loading.
        Advance(1.95);
        Assert.False(ads.InterstitialReady());
        Advance(0.1);
        Assert.True(ads.InterstitialReady());
        Assert.False(ads.Advertisers(AdKind.Interstitial)[1].adapter.InterstitialReady());

        ads.Initialize();
        Advance(5);
        Assert.Equal(2, ads.InitializeCalls);
        // The second call is counted, but each slot still has exactly one load and stays ready.
        Assert.All(Slots(ads), s => Assert.Equal((1, AdSlot.Phase.Ready), (s.Loads, s.State)));
    }

    [Fact]
    public void A_show_takes_the_first_ready_network_in_order_and_reloads_it_after_the_close()
    {
        var ads = Started(AdsSettings.Default);
        var closedBy = new List<string>();

        ads.ShowInterstitial(closedBy.Add);
        Assert.Equal(AdNetwork.AdMob, ads.Overlay!.Network);
        // The networks behind AdMob have loaded by now, yet nothing counts as ready while an
        // overlay is up.
        Assert.False(ads.InterstitialReady());
        Advance(1.5);
        Assert.NotNull(ads.CloseOverlay());

        // AdMob loads again (2 s); meanwhile the mediation serves the next in line.
        ads.ShowInterstitial(closedBy.Add);
        Assert.Equal(AdNetwork.EngineAds, ads.Overlay!.Network);
        Advance(1.5);
        ads.CloseOverlay();
        // AdMob began to reload when its own ad closed. The 1.5 s of the second ad plus 0.6 s make
        // 2.1 s, just past its two-second load, so it is first in line again.
        Advance(0.6);
        ads.ShowInterstitial(closedBy.Add);
        Advance(1.5);
        ads.CloseOverlay();

        Assert.Equal(["AdMob", "EngineAds", "AdMob"], closedBy);
        Assert.Equal(2, Network(ads, AdNetwork.AdMob).ShownCount(AdKind.Interstitial));
    }

    [Fact]
    public void An_overlay_holds_the_game_paused_until_it_closes_and_a_video_closed_early_gives_no_reward()
    {
        var ads = Started(AdsSettings.Default);
        // A scale other than 1 tells restoring the earlier value apart from simply resetting it.
        world.Clock.TimeScale = 0.5f;
        var results = new List<(bool, string)>();

        ads.ShowRewarded((done, by) => results.Add((done, by)));
        Assert.True(ads.HoldsGame);
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.True(world.Input.Blocked);
        // Null means the overlay refused to close, as it has only just opened.
        Assert.Null(ads.CloseOverlay());

        Advance(1.5);
        Assert.Equal(0f, world.Clock.DeltaTime);
        // 1.5 s of a 12 s video is 0.125. The game clock stands still meanwhile, so the overlay
        // must measure time independently of the time scale.
        Assert.InRange(ads.Overlay!.Progress, 0.12f, 0.13f);
        Assert.NotNull(ads.CloseOverlay());
        Assert.Equal(0.5f, world.Clock.TimeScale);
        Assert.False(world.Input.Blocked);

        // Loaded again 2.5 s after its close, AdMob is first in line once more; its video runs 12 s.
        Advance(3);
        // The game runs at half speed here, so 3 s of frames are only 1.5 s of game time. AdMob
        // being ready after that shows that loading does not follow the time scale either.
        ads.ShowRewarded((done, by) => results.Add((done, by)));
        Advance(12);
        ads.CloseOverlay();
        Assert.Equal([(false, "AdMob"), (true, "AdMob")], results);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_game_goes_on()
    {
        var ads = Started(AdsSettings.Default);
        ads.ShowInterstitial(_ => throw new InvalidOperationException("boom"));
        Advance(1.5);

        // The callback throws during the close, which must still report success and release the
        // game.
        Assert.NotNull(ads.CloseOverlay());
        Assert.False(ads.HoldsGame);
        Assert.Contains("Ads: a callback failed: InvalidOperationException: boom", world.Log.Last(3));
    }

    [Fact]
    public void The_same_seed_gives_the_same_loads_and_a_network_that_never_fills_keeps_retrying()
    {
        // AdMob never fills, so it has to stay unready however often it retries. Vungle and
        // AdColony depend on random draws, which is what makes the seed visible in the timelines.
        var settings = AdsSettings.Default with
        {
            Seed = 7,
            Interstitial =
            [
                new(AdNetwork.AdMob) { ReadySeconds = 1, Fill = 0, RetrySeconds = 2 },
                new(AdNetwork.Vungle) { ReadySeconds = 1, Fill = 0.5, Failures = 0.3, RetrySeconds = 1 },
                new(AdNetwork.AdColony) { ReadySeconds = 1, Failures = 0.5, RetrySeconds = 1 },
            ],
        };

        var first = Timeline(settings);
        var again = Timeline(settings);
        var other = Timeline(settings with { Seed = 8 });

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.All(first, frame => Assert.False(frame.AdMob));
        Assert.Contains(first, frame => frame.Vungle);
        Assert.Contains(first, frame => !frame.Vungle);
    }

    [Fact]
    public void A_banner_asked_for_early_shows_once_a_network_has_one_and_one_banner_shows_at_a_time()
    {
        var ads = new SimulatedAdService(world, null);
        // Asked for before Initialize, so the request has to be remembered until a network has a
        // banner: none at 0.95 s, AdMob's at 1.05 s.
        ads.ShowBanner(BannerPosition.Bottom, BannerType.SmartBanner);
        ads.Initialize();
        Advance(0.95);
        Assert.Null(ads.Banner);
        Advance(0.1);
        Assert.Equal(new AdBanner(AdNetwork.AdMob, BannerPosition.Bottom, BannerType.SmartBanner, true), ads.Banner);

        ads.ShowBanner(BannerPosition.Top, BannerType.Banner);
        Assert.Equal((AdNetwork.AdMob, BannerPosition.Top), (ads.Banner!.Network, ads.Banner.Position));

        Advance(2);
        var shown = new List<bool>();
        // Goes to the network directly, past the service's order. Heyzap takes the banner's place,
        // and AdMob, whose banner is used up, needs about a second to load another.
        Network(ads, AdNetwork.Heyzap).ShowBanner(BannerPosition.Bottom, BannerType.Banner, shown.Add);
        Assert.Equal(AdNetwork.Heyzap, ads.Banner!.Network);
        Assert.False(Network(ads, AdNetwork.AdMob).BannerReady());
        Advance(1.05);
        Assert.True(Network(ads, AdNetwork.AdMob).BannerReady());

        ads.HideBanner();
        Assert.Null(ads.Banner);
        // Heyzap's banner has just been spent, so this request reports false. Five seconds later
        // there is still no banner, so neither the failed request nor the hidden one is taken up
        // again.
        Network(ads, AdNetwork.Heyzap).ShowBanner(BannerPosition.Bottom, BannerType.Banner, shown.Add);
        Assert.Equal([true, false], shown);
        Advance(5);
        Assert.Null(ads.Banner);
    }

    [Fact]
    public void The_consent_answer_marks_what_shows_and_is_kept_in_the_preferences()
    {
        var folder = Directory.CreateTempSubdirectory("pyramid-ads-consent-").FullName;
        try
        {
            using (var preferences = new Pyramid.Services.Persistence.SqlitePreferences(folder, world.Log))
            {
                var ads = Started(AdsSettings.Default, preferences);
                Assert.False(ads.HasConsentAnswer());
                ads.ShowBanner(BannerPosition.Bottom, BannerType.Banner);
                // Without an answer ads count as non-personalised, and consent changes the banner
                // already on screen.
                Assert.True(ads.Banner!.NonPersonalised);
                ads.SetConsent(true);
                Assert.False(ads.Banner!.NonPersonalised);
                ads.ShowInterstitial();
                Assert.False(ads.Overlay!.NonPersonalised);
            }

            // The first store is closed before this one opens, and the service gets a new world,
            // so the answer can only come from what was written to the folder.
            using (var reopened = new Pyramid.Services.Persistence.SqlitePreferences(folder, world.Log))
            {
                var ads = new SimulatedAdService(new World(), reopened);
                Assert.Equal(true, ads.ConsentAnswer);
                ads.SetConsent(false);
            }

            // Checks that a refusal is kept as false and does not read back as no answer. The
            // store is disposed when the try block ends, before the folder is deleted.
            using var last = new Pyramid.Services.Persistence.SqlitePreferences(folder, world.Log);
            Assert.Equal(false, new SimulatedAdService(new World(), last).ConsentAnswer);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_screen_log_keeps_its_last_lines_while_debug_is_on_and_they_fade()
    {
        var ads = new SimulatedAdService(world, null);
        ads.ScreenLog("not shown");
        Assert.Equal(0, ads.ScreenLines.Count);

        ads.DebugEnabled = true;
        for (var i = 1; i <= 10; i++)
        {
            ads.ScreenLog("line " + i);
        }

        Assert.Equal(AdScreenLog.Capacity, ads.ScreenLines.Count);
        Assert.Equal("line 3", ads.ScreenLines.TextAt(0));
        // At 7 s a line is about half faded, and by 8.1 s it has been removed from the list, not
        // merely made invisible.
        Advance(7);
        Assert.InRange(ads.ScreenLines.AlphaAt(0), 0.4f, 0.6f);
        Advance(1.1);
        Assert.Equal(0, ads.ScreenLines.Count);
    }

    /// <summary>
    /// Records which of three networks are ready in each of 1200 frames. A new world and service
    /// per call keep runs independent, so equal settings can be compared frame by frame. The
    /// settings must list at least three interstitial networks.
    /// </summary>
    private List<(bool AdMob, bool Vungle, bool AdColony)> Timeline(AdsSettings settings)
    {
        var w = new World();
        var ads = new SimulatedAdService(w, null, settings);
        ads.Initialize();
        var frames = new List<(bool, bool, bool)>();
        var list = ads.Advertisers(AdKind.Interstitial);
        for (var i = 0; i < 60 * 20; i++)
        {
            w.Step();
            frames.Add((list[0].adapter.InterstitialReady(), list[1].adapter.InterstitialReady(), list[2].adapter.InterstitialReady()));
            if (list[1].adapter.InterstitialReady() && i % 90 == 0)
            {
                // Shows now and then, so the network reloads and draws again.
                list[1].adapter.ShowInterstitial(null);
                // An overlay cannot be closed at once, so frames pass first. They are not
                // recorded, which keeps the list at 1200 entries.
                for (var j = 0; j < 100; j++)
                {
                    w.Step();
                }

                ads.CloseOverlay();
            }
        }

        return frames;
    }

    /// <summary>
    /// Six seconds outlast the slowest default load, which is at most five. Settings with longer
    /// loads or failures would need more time before a test can count on an ad.
    /// </summary>
    private SimulatedAdService Started(AdsSettings settings, Engine.Persistence.IPreferences? preferences = null)
    {
        var ads = new SimulatedAdService(world, preferences, settings);
        ads.Initialize();
        Advance(6);
        return ads;
    }

    private static SimulatedNetwork Network(SimulatedAdService ads, AdNetwork network) => ads.Networks.Single(n => n.Network == network);

    /// <summary>
    /// Slot is asked for each kind of ad on each network, and OfType drops any null results.
    /// </summary>
    private static IEnumerable<AdSlot> Slots(SimulatedAdService ads) =>
        ads.Networks.SelectMany(n => Enum.GetValues<AdKind>().Select(n.Slot)).OfType<AdSlot>();

    private void Advance(double seconds)
    {
        // Rounds to the nearest whole frame, so a quotient that lands just below a whole number
        // does not lose one. Delays set close to a limit, such as 1.95 s against 2 s, rely on
        // this.
        var frames = (int)Math.Round(seconds / World.FixedStep);
        for (var i = 0; i < frames; i++)
        {
            world.Step();
        }
    }
}
