/*
 * Checks the countdown from its text format to what happens when it expires. The tests write the
 * timer field to bring the end close and advance the host's clock instead of waiting. Expiry in
 * level 6 requests level 7 and switches the timer off, while in level 10 it requests the same
 * level again and destroys the player and the controller. The static LevelLogic.isLevelComplete
 * holds expiry back, so its value matters to each test that lets the time run out.
 */
using Pyramid.Engine.UI;
using Pyramid.Game.Levels;

namespace Pyramid.Game.Tests.Levels;

/// <summary>The countdown of levels 6 and 10: its display and what running out does in each level.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class TimerTickTests
{
    /// <summary>
    /// Rounding comes first, so 59.6 becomes 60 and shows 01 : 00 instead of 00 : 60, and 247.3
    /// becomes 247, which is 4 minutes and 7 seconds. A half goes up: 0.5 gives 1, where the
    /// default Math.Round would give 0.
    /// </summary>
    [Theory]
    [InlineData(299.7f, " 05 : 00")]
    [InlineData(247.3f, " 04 : 07")]
    [InlineData(75f, " 01 : 15")]
    [InlineData(750f, " 12 : 30")]
    [InlineData(59.6f, " 01 : 00")]
    [InlineData(9.2f, " 00 : 09")]
    [InlineData(0.5f, " 00 : 01")]
    [InlineData(0.2f, " 00 : 00")]
    public void The_display_rounds_to_whole_seconds_before_splitting_them(float remaining, string text)
    {
        Assert.Equal(text, TimerTick.Format(remaining));
    }

    [Fact]
    public void Level_6_counts_down_on_screen_then_moves_on_to_level_7_without_clearing_level_6()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel6");
        var display = host.Get<Text>("TimerTick");
        var timer = host.Get<TimerTick>("TimerTick");
        var player = host.World.FindWithTag("Player")!;

        host.Advance(0.3f);
        // The timer field holds the full allowance and is not counted down; the display shows it
        // less the time elapsed, here 0.3 seconds.
        Assert.Equal(TimerTick.Format(timer.timer - 0.3f), display.text);
        host.Advance(60f);
        Assert.Equal(TimerTick.Format(timer.timer - 60.3f), display.text);

        // Watch the old scene on after the request: the player is not destroyed here, unlike level 10.
        var requests = new SceneExitTriggerTests.RequestsOnly();
        host.World.AddService<Pyramid.Services.Loading.ISceneLoader>(requests);
        // With 60.3 seconds already elapsed, an allowance of 61 leaves 0.7, which the next second
        // uses up.
        timer.timer = 61f;
        host.Advance(1f);

        Assert.Equal(["EgyptLevel7"], requests.Requests);
        Assert.False(host.Flag("Level6Clear"));
        Assert.False(player.IsDestroyed);
        Assert.False(timer.GameObject.ActiveSelf);
    }

    [Fact]
    public void Level_10_starts_over_when_the_time_runs_out_before_the_small_wall_buttons()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel10");
        host.Ads.Ready = true;
        var player = host.World.FindWithTag("Player")!;
        var controller = host.Get("vGameController Instance");
        host.Get<TimerTick>("LevelCountdown").timer = 1f;

        host.Advance(1.05f);

        Assert.Equal(["EgyptLevel10"], host.Loader.Requests);
        Assert.Equal(1, host.Ads.Shown);
        Assert.True(player.IsDestroyed && controller.IsDestroyed);
        // Running out of time must not save any objective or clear flag.
        Assert.Empty(host.Store.Entries());
    }

    [Fact]
    public void Level_10_runs_on_quietly_once_the_countdown_display_is_gone()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel10");
        host.Get("TimerText").SetActive(false);
        var countdown = host.Get<TimerTick>("LevelCountdown");
        countdown.timer = 1f;

        // Two seconds go well past the one-second allowance, so the missing request means that
        // expiry is held back while TimerText is inactive.
        host.Advance(2f);

        Assert.Empty(host.Loader.Requests);
        Assert.True(countdown.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_finished_level_stops_the_expiry_and_the_timer_keeps_testing()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel6");
        var timer = host.Get<TimerTick>("TimerTick");
        timer.timer = 0.5f;
        // Set after Load, because a level's controller resets some of the static marks as it
        // starts.
        LevelLogic.isLevelComplete = true;

        host.Advance(1f);

        Assert.Empty(host.Loader.Requests);
        Assert.True(timer.GameObject.ActiveSelf);
    }

    [Fact]
    public void No_time_left_at_all_is_time_up_and_leaves_the_text_alone()
    {
        using var host = new GameTestHost();
        host.LoadText("""
            object Hud {
                Canvas { }
                object TimerTick { active: false; UIRect { }; Text { text: "untouched" }; TimerTick { timer: 0; timerText: TimerTick } }
            }
            """);

        var requests = new SceneExitTriggerTests.RequestsOnly();
        host.World.AddService<Pyramid.Services.Loading.ISceneLoader>(requests);
        // This small scene has no level controller to reset the mark, so it is cleared by hand; a
        // true left by an earlier test would suppress the expiry.
        LevelLogic.isLevelComplete = false;

        // Started and first ticked in the same frame, the remaining time is exactly zero.
        host.Get("TimerTick").SetActive(true);
        host.Step();

        Assert.Equal("untouched", host.Get<Text>("TimerTick").text);
        Assert.Equal(["EgyptLevel7"], requests.Requests);
        Assert.False(host.Get("TimerTick").ActiveSelf);
    }
}
