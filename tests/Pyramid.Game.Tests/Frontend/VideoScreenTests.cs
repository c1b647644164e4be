/*
 * Runs the logo and promotion videos on the engine clock and checks what happens at the mark, ten
 * frames before the clip's end. Shipped scenes are used for the real marks, and small fixtures for
 * clips whose mark is held, skipped or negative. Leaving the fixture's logo screen shows up as a
 * log line about a scene that cannot be loaded, and counting those lines proves that it acts once.
 */
using Pyramid.Engine.Input;
using Pyramid.Engine.Video;
using Pyramid.Game.Frontend;

namespace Pyramid.Game.Tests.Frontend;

/// <summary>The logo and promotion screens: the end mark as written, once per visit, and never stuck.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class VideoScreenTests
{
    /// <summary>
    /// In this raw string double braces insert values and single braces are scene text. The default
    /// next scene does not exist, so the fixture stays loaded and the attempt to leave it can be
    /// counted in the log.
    /// </summary>
    private static string LogoFixture(string video, string next = "NoSuchScene") => $$"""
        object LogoScreen { LogoScreen { LogoVideo: Video; nextScene: {{next}} } }
        object Video { VideoPlayer { clip: StudioLogo; {{video}} } }
        """;

    [Fact]
    public void The_logo_loads_the_splash_at_its_mark()
    {
        using var host = new GameTestHost();
        host.Load("LogoVideo");
        var video = host.Get<VideoPlayer>("Video");
        var logo = host.Get<LogoScreen>("LogoScreen");
        Assert.Equal(80, logo.totalFrame);

        // The time limit ends the loop if the screen never leaves, so the assertions below fail
        // and the test does not hang.
        while (host.World.ActiveScene.Name == "LogoVideo" && host.World.Clock.Time < 5f)
        {
            Assert.True(video.Frame <= 80, $"frame {video.Frame} passed the mark");
            host.Step();
        }

        Assert.Equal("GameSplash", host.World.ActiveScene.Name);
        Assert.InRange(host.World.Clock.Time, 2.66f, 2.72f);
    }

    [Fact]
    public void A_key_jumps_the_logo_to_its_mark()
    {
        using var host = new GameTestHost();
        host.Load("LogoVideo");
        // Ten steps are about a sixth of a second, far short of the mark, so the splash two steps
        // later can only be due to the key.
        host.Step(10);
        host.World.Input.Tap(InputAction.AnyButton);
        host.Step(2);

        Assert.Equal("GameSplash", host.World.ActiveScene.Name);
    }

    [Fact]
    public void A_mark_reported_over_several_frames_acts_once()
    {
        // 300 frames at 30 a second, stepped at 60: frame 290 shows for two engine frames.
        using var host = new GameTestHost();
        host.LoadText(LogoFixture("length: 10; frameRate: 30"));
        var logo = host.Get<LogoScreen>("LogoScreen");
        // Ten seconds at 30 frames give 300, and 300 - 10 = 290.
        Assert.Equal(290, logo.totalFrame);

        // Runs a second past the end of the clip, so both the mark and the end have had their
        // chance to act.
        host.Advance(11f);

        Assert.True(logo.isVideoComplete);
        Assert.Single(host.Log.Last(200), line => line.Contains("'NoSuchScene' couldn't be loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row gives video settings and the mark they lead to, the frame count less ten: 0.2 × 30
    /// = 6 gives -4, 0.8417 × 120 is about 101 and gives 91, and a count still at 0 gives -10.
    /// </summary>
    public static TheoryData<string, int> UnreportedMarks() => new()
    {
        // Fewer than ten frames: the mark wraps below zero.
        { "length: 0.2; frameRate: 30", -4 },

        // Two frames a step: the odd mark 91 is never the current frame.
        { "length: 0.8417; frameRate: 120", 91 },

        // No frame count yet at start-up: the mark is the wrapped -10.
        { "length: 3; frameRate: 30; prepareSeconds: 0.5", -10 },
    };

    [Theory]
    [MemberData(nameof(UnreportedMarks))]
    public void A_mark_that_is_never_reported_still_leaves_once_the_video_ends(string video, int mark)
    {
        using var host = new GameTestHost();
        host.LoadText(LogoFixture(video));
        var logo = host.Get<LogoScreen>("LogoScreen");
        Assert.Equal(mark, logo.totalFrame);

        // Longer than the slowest row, which needs half a second to prepare and three to play.
        host.Advance(5f);

        Assert.True(logo.isVideoComplete);
        Assert.Single(host.Log.Last(400), line => line.Contains("'NoSuchScene' couldn't be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void The_promotion_shows_its_panel_at_the_mark_and_logs_every_frame()
    {
        using var host = new GameTestHost();
        host.Load("PromotionVideo");
        var panel = host.Get("PromotionUI");
        var promotion = host.Get<GamePromotion>("GamePromotion");
        Assert.Equal(170, promotion.totalFrame);

        host.Advance(5.6f);
        Assert.False(panel.ActiveSelf);
        // The pattern has to keep the spelling and spacing of the logged line exactly as the
        // screen writes them.
        Assert.Matches("^Logo Frame 16[0-9]  Tatal Frame   170$", host.Log.Last(1)[0]);

        // The clip stood just short of frame 170; this tenth of a second carries it past the mark.
        host.Advance(0.1f);
        Assert.True(panel.ActiveSelf);
        // Several frames may be logged after the mark, so the line is looked for among the last
        // ten and not only at the end.
        Assert.Contains("Logo Frame 170  Tatal Frame   170", host.Log.Last(10));
    }

    [Fact]
    public void The_promotions_link_opens_the_store_page_then_the_splash()
    {
        using var host = new GameTestHost();
        // Records the address it is given, so the test can compare it with the game's setting
        // without opening a browser.
        var opener = new Levels.RecordingUrlOpener();
        host.World.AddService<Pyramid.Services.Platform.IUrlOpener>(opener);
        host.Load("PromotionVideo");

        host.Call("GamePromotion", "GamePromotion", "GooglePromotionPromotionPage");
        // The splash is loaded at the end of a frame, so one step has to pass before the active
        // scene is checked.
        host.Step();

        Assert.Equal([Pyramid.Game.Platform.GameSettings.PromotedGameStorePage], opener.Opened);
        Assert.Equal("GameSplash", host.World.ActiveScene.Name);
    }
}
