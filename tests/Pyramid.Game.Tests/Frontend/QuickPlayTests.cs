using Pyramid.Engine.Animation;
using Pyramid.Engine.UI;
using Pyramid.Game.Frontend;

namespace Pyramid.Game.Tests.Frontend;

/// <summary>Quick play on its real scene, the arrows' odd edges kept.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class QuickPlayTests
{
    /// <summary>
    /// Calls the operation by name instead of pressing the button, so it runs even while the arrow
    /// is not interactable.
    /// </summary>
    private static void Right(GameTestHost host) => host.Call("UILevelSelectionScreen", "UILevelSelectionScreen", "OnRightButtonSelection");

    private static void Left(GameTestHost host) => host.Call("UILevelSelectionScreen", "UILevelSelectionScreen", "OnLeftButtonSelection");

    [Fact]
    public void Three_steps_right_reach_level_four_with_start_disabled_on_a_fresh_store()
    {
        using var host = new GameTestHost();
        host.Load("QuickPlay");
        var start = host.Get<Button>("QuickCanvas/StartButton");
        var right = host.Get<Button>("QuickCanvas/Right");

        // The loop variable is the level reached, from 2 to 4. The counter starts at 0, so after
        // these three steps it is 3 while the level is EgyptLevel4.
        for (var i = 2; i <= 4; i++)
        {
            Right(host);
            Assert.Equal($"EgyptLevel{i}", UILevelSelectionScreen.currentLevel);
            Assert.False(start.interactable);
            // The animator is switched off together with the button, so both have to be checked.
            Assert.False(start.GetComponent<Animator>()!.Enabled);
        }

        Assert.Equal(3, UILevelSelectionScreen.currentLevelCounter);
        Assert.False(right.interactable);
        Assert.Equal("level:EgyptLevel4", host.Get<Image>("QuickCanvas/Frame/Picture").sprite);
        Assert.Contains("False", host.Log.Last(20));
    }

    [Fact]
    public void Back_at_the_first_level_disables_left_and_leaves_right_alone()
    {
        using var host = new GameTestHost();
        host.Load("QuickPlay");
        var right = host.Get<Button>("QuickCanvas/Right");
        var left = host.Get<Button>("QuickCanvas/Left");
        Right(host);
        // Turned off by hand so that a left step which switched the right arrow on again would be
        // noticed.
        right.interactable = false;

        Left(host);

        Assert.False(left.interactable);
        Assert.False(right.interactable);
        // The right step had disabled the start button for want of a stored flag; returning to
        // level 1 enables it again.
        Assert.True(host.Get<Button>("QuickCanvas/StartButton").interactable);
        Assert.Equal("EgyptLevel1", UILevelSelectionScreen.currentLevel);
    }

    [Fact]
    public void A_flag_stored_false_leaves_the_start_button_as_it_was()
    {
        using var host = new GameTestHost();
        // With no Level1Clear key the step to level 2 would disable the start button. A key that
        // holds false leaves it as the scene has it, so level 2 can be loaded.
        host.Store.SaveBool(false, "Level1Clear");
        host.Load("QuickPlay");
        var start = host.Get<Button>("QuickCanvas/StartButton");

        Right(host);

        Assert.True(start.interactable);
        host.Call("UILevelSelectionScreen", "UILevelSelectionScreen", "LoadLevel");
        Assert.Equal(["EgyptLevel2"], host.Loader.Requests);
    }

    [Fact]
    public void Four_cleared_levels_show_the_restart_which_deletes_its_13_keys()
    {
        using var host = new GameTestHost();
        // Five levels are marked although four are enough for the restart button, so that
        // Level5Clear can show where the wipe ends.
        for (var n = 1; n <= 5; n++)
        {
            host.Store.SaveBool(true, $"Level{n}Clear");
        }

        host.Store.SaveBool(true, "Level3Objective4Clear");
        host.Store.SaveBool(true, "Level4Objective1Clear");
        host.Load("QuickPlay");
        Assert.True(host.Get("QuickCanvas/RestartButton").ActiveSelf);

        host.Get<Button>("QuickCanvas/RestartButton").Press();
        host.Get<Button>("RestartConfirm/Box/Restart").Press();

        Assert.False(host.Get("QuickCanvas/RestartButton").ActiveSelf);
        // Of the seven flags saved, Level1Clear to Level4Clear and Level3Objective4Clear are
        // deleted; the two left lie outside the restart's keys.
        Assert.Equal(["Level4Objective1Clear", "Level5Clear"], host.Store.Entries().Select(e => e.Key).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Start_right_after_start_up_loads_level_one_then_shows_a_ready_interstitial()
    {
        using var host = new GameTestHost();
        host.Load("QuickPlay");
        host.Ads.Ready = true;

        // Start already has the focus on an empty store, so level 1 needs neither an arrow press
        // nor a stored flag.
        Assert.True(host.Get<Button>("QuickCanvas/StartButton").IsFocused);
        host.Get<Button>("QuickCanvas/StartButton").Press();

        Assert.Equal(["EgyptLevel1"], host.Loader.Requests);
        Assert.Equal(1, host.Ads.Shown);
    }
}
