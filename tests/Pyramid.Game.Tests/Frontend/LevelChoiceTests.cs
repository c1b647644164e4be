/*
 * Checks the level selection scene against a progress store that each test fills before loading
 * it, since the cards take their state from the store as the scene starts. Presses and direct
 * operation calls then drive the menu, and the host's recording loader and ads show what it asked
 * for. A refused level is seen as a request that is missing from the loader's list.
 * UIMainMenu.currentLevel is static and outlives a host, so the tests read it only after a call
 * that sets it.
 */
using Pyramid.Engine.UI;
using Pyramid.Game.Frontend;

namespace Pyramid.Game.Tests.Frontend;

/// <summary>The level choice on its real scene: unlocking, loading, restart, back.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class LevelChoiceTests
{
    /// <summary>
    /// Levels count from 1 and the button array from 0, so level 6 is element 5.
    /// </summary>
    private static Button Card(GameTestHost host, int level) => host.Get<UIMainMenu>("UIMainMenu").levelPlayButton[level - 1];

    /// <summary>
    /// Takes the key first, the reverse of the store's own argument order.
    /// </summary>
    private static void Save(GameTestHost host, string key, bool value) => host.Store.SaveBool(value, key);

    [Fact]
    public void An_empty_store_locks_every_card_but_the_first_and_hides_the_restart()
    {
        using var host = new GameTestHost();
        host.Load("LevelSelection");
        host.Step();

        Assert.True(Card(host, 1).interactable);
        // Card 1 is left out because it is open without any stored key.
        for (var level = 2; level <= 10; level++)
        {
            Assert.False(Card(host, level).interactable);
            Assert.True(host.Get($"Row/Card{level}/Lock").ActiveSelf);
        }

        Assert.False(host.Get("Bottom/RestartButton").ActiveSelf);
    }

    [Fact]
    public void All_ten_clear_keys_show_the_restart_even_when_some_are_false()
    {
        using var host = new GameTestHost();
        for (var n = 1; n <= 10; n++)
        {
            // All ten keys exist but Level4Clear holds false, so the restart button seen below
            // depends on the keys being present and not on their values.
            Save(host, $"Level{n}Clear", n != 4);
        }

        host.Load("LevelSelection");

        // Looks for a log entry that is exactly "true", not for a line that contains the word.
        Assert.Contains("true", host.Log.Last(20));
        Assert.True(host.Get("Bottom/RestartButton").ActiveSelf);

        // "Level4Clear" false leaves card 5 as the scene has it, and it cannot be loaded.
        Assert.True(Card(host, 4).interactable);
        Assert.True(Card(host, 5).interactable);
        // The call goes past the card's button, so the refusal comes from LoadLevel itself; the
        // name is still remembered, as the last assertion shows.
        host.Call("UIMainMenu", "UIMainMenu", "LoadLevel", "EgyptLevel5");
        Assert.Empty(host.Loader.Requests);
        Assert.Equal("EgyptLevel5", UIMainMenu.currentLevel);
    }

    [Fact]
    public void Level_one_loads_after_an_interstitial_and_an_unknown_name_only_is_remembered()
    {
        using var host = new GameTestHost();
        host.Load("LevelSelection");
        host.Ads.Ready = true;

        host.Call("UIMainMenu", "UIMainMenu", "LoadLevel", "Tomb");
        Assert.Equal("Tomb", UIMainMenu.currentLevel);
        Assert.Empty(host.Loader.Requests);
        // The ad was ready, so a count of zero means the unknown name was turned away before an
        // interstitial was asked for.
        Assert.Equal(0, host.Ads.Shown);

        Card(host, 1).Press();
        Assert.Equal(1, host.Ads.Shown);
        Assert.Equal(["EgyptLevel1"], host.Loader.Requests);
    }

    [Fact]
    public void The_restart_asks_then_wipes_the_32_keys_and_keeps_the_two_maps()
    {
        using var host = new GameTestHost();
        // Filling the store from the menu's own key list means each key that the restart should
        // wipe is really there beforehand.
        foreach (var key in UIMainMenu.RestartKeys)
        {
            Save(host, key, true);
        }

        // These two maps and the single flag after them are not in RestartKeys, so they must
        // survive the wipe.
        host.Store.SaveFlagMap(new Dictionary<string, bool> { ["Door1"] = true }, "Level1Objective1");
        host.Store.SaveFlagMap(new Dictionary<string, bool> { ["Tile1"] = true }, "Level1Objective2");
        Save(host, "Level3Objective3Clear", true);
        host.Load("LevelSelection");
        Assert.Equal(32, UIMainMenu.RestartKeys.Count);

        host.Get<Button>("Bottom/RestartButton").Press();
        Assert.True(host.Get("RestartConfirm").ActiveSelf);
        host.Get<Button>("RestartConfirm/Box/Restart").Press();

        Assert.False(host.Get("RestartConfirm").ActiveSelf);
        Assert.False(host.Get("Bottom/RestartButton").ActiveSelf);
        // Compares the whole store, so a key left behind fails as surely as one wrongly deleted.
        // Sorting makes the result independent of the order in which the store lists its entries.
        Assert.Equal(["Level1Objective1", "Level1Objective2", "Level3Objective3Clear"], host.Store.Entries().Select(e => e.Key).Order(StringComparer.Ordinal));

        // The cards stay open until the scene starts again, but only level 1 loads.
        Assert.True(Card(host, 6).interactable);
        // This call must add no request. The check comes two lines down, where the list holds
        // level 1 alone.
        host.Call("UIMainMenu", "UIMainMenu", "LoadLevel", "EgyptLevel6");
        Card(host, 1).Press();
        Assert.Equal(["EgyptLevel1"], host.Loader.Requests);
    }

    [Fact]
    public void Back_and_Esc_return_to_the_splash_behind_the_loading_screen()
    {
        using var host = new GameTestHost();
        host.Load("LevelSelection");
        // The tap is only queued as input; the step after it runs the frame in which the menu
        // reads it.
        host.World.Input.Tap(Pyramid.Engine.Input.InputAction.Cancel);
        host.Step();

        // The recording loader adds to this list in LoadWithLoadingScreen, so the entry also shows
        // that the return went by way of the loading screen.
        Assert.Equal(["GameSplash"], host.Loader.Requests);
    }

    [Fact]
    public void The_focused_card_slides_to_the_middle_and_the_carousel_grows_its_thumbnail()
    {
        using var host = new GameTestHost();
        for (var n = 1; n <= 5; n++)
        {
            // Clearing level n opens card n + 1, so five cleared levels open the cards up to 6.
            Save(host, $"Level{n}Clear", true);
        }

        host.Load("LevelSelection");
        host.Step();
        var focus = UINavigator.For(host.World).Focus;

        // The furthest open card has the focus at first.
        Assert.Same(Card(host, 6), focus.Focused);
        // Sixty frames give the slide and the growth time to settle before they are measured.
        host.Step(60);
        var bar = host.Get<ScrollBar>("LevelScrollBar");
        Assert.Equal(0.92f, bar.Value, 3);
        // The ranges accept a scale that comes close to its target without reaching it: near 1.1
        // for the focused card, near 1 for one far from it.
        Assert.InRange(host.Get("Row/Card6").Transform.LocalScale.X, 1.09f, 1.1f);
        Assert.InRange(host.Get("Row/Card1").Transform.LocalScale.X, 1f, 1.001f);
    }
}
