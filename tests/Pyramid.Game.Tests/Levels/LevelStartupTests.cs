/*
 * Stores objective flags, loads a level scene and checks what its start-up makes of them. The two
 * table-driven theories share one path: fill the store of a fresh GameTestHost, load the level,
 * then ask Visible about each named object. The other tests cover start-up effects beyond the
 * panels (static marks, camera, menu music, pillar turns, relics) and two menu operations called
 * by name on the controller. LevelLogic's marks are static and shared by the whole process, so the
 * class joins a collection, within which xUnit runs no two tests at the same time.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Game.Levels;
using Pyramid.Kit.Camera;

namespace Pyramid.Game.Tests.Levels;

/// <summary>The controller's start-up on the real level scenes: which panels a set of saved flags leaves shown.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class LevelStartupTests
{
    /// <summary>
    /// Reading down a level's rows gives its progress. In level 1 an empty store shows DialogHint1,
    /// the first flag swaps it for DialogMessage0, the first two give DialogMessage1, and three
    /// leave none of them. The second flag alone still shows DialogHint1, so a later flag doesn't
    /// stand in for an earlier one. Level 10 can show two messages at once: flags 1 and 5 give
    /// DialogMessage1 and DialogMessage4.
    /// </summary>
    public static TheoryData<int, string[], string[], string[]> PanelRows() => new()
    {
        // level, flags stored, panels shown, panels not shown
        { 1, [], ["DialogHint1", "DialogHint5"], ["DialogMessage0", "DialogMessage1"] },
        { 1, ["Level1Objective1Clear"], ["DialogMessage0", "DialogHint5"], ["DialogHint1", "DialogMessage1"] },
        { 1, ["Level1Objective1Clear", "Level1Objective2Clear"], ["DialogMessage1"], ["DialogHint1", "DialogMessage0", "DialogHint5"] },
        { 1, ["Level1Objective1Clear", "Level1Objective2Clear", "Level1Objective3Clear"], [], ["DialogHint1", "DialogMessage0", "DialogMessage1"] },
        { 1, ["Level1Objective2Clear"], ["DialogHint1"], ["DialogMessage0", "DialogMessage1"] },
        { 2, [], ["DialogHint1", "DialogMessage0"], ["DialogMessage1"] },
        { 2, ["Level2Objective1Clear"], ["DialogHint1", "DialogMessage1"], ["DialogMessage0"] },
        { 2, ["Level2Objective1Clear", "Level2Objective2Clear"], [], ["DialogHint1", "DialogMessage0", "DialogMessage1"] },
        { 3, ["Level3Objective1Clear"], ["DialogHint1", "DialogMessage1"], ["DialogMessage0"] },
        { 3, ["Level3Objective1Clear", "Level3Objective2Clear"], [], ["DialogHint1"] },
        { 4, [], ["DialogMessage0"], ["DialogMessage1"] },
        { 4, ["Level4Objective1Clear"], ["DialogMessage1"], ["DialogMessage0"] },
        { 4, ["Level4Objective1Clear", "Level4Objective2Clear"], [], ["DialogMessage0", "DialogMessage1"] },
        { 5, [], ["DialogHint1"], [] },
        { 5, ["Level5Objective1Clear"], [], ["DialogHint1"] },
        { 7, ["Level7Objective1Clear"], [], ["DialogHint1"] },
        { 10, [], ["DialogMessage0", "DialogMessage2", "DialogMessage3"], ["DialogMessage1", "DialogMessage4", "DialogMessage5"] },
        { 10, ["Level10Objective1Clear"], ["DialogMessage1"], ["DialogMessage0"] },
        { 10, ["Level10Objective1Clear", "Level10Objective2Clear"], ["DialogMessage2"], ["DialogMessage0", "DialogMessage1"] },
        { 10, ["Level10Objective1Clear", "Level10Objective5Clear"], ["DialogMessage1", "DialogMessage4"], ["DialogMessage0"] },
        { 10, ["Level10Objective6Clear"], ["DialogMessage5"], ["DialogMessage0", "DialogMessage4"] },
        { 10, ["Level10Objective3Clear"], ["DialogMessage2"], ["DialogMessage0"] },
    };

    [Theory]
    [MemberData(nameof(PanelRows))]
    public void Saved_flags_choose_the_panels_shown(int level, string[] flags, string[] shown, string[] hidden)
    {
        using var host = new GameTestHost();
        foreach (var flag in flags)
        {
            // The flags go in before the load, because the panels are chosen while the scene
            // starts; the checks follow Load directly, without a step.
            host.Store.SaveBool(true, flag);
        }

        host.Load($"EgyptLevel{level}");

        foreach (var name in shown)
        {
            // Visible also accepts an object that has no Image: the ?. then yields null, and null
            // != false is true, so being active in the hierarchy decides alone.
            Assert.True(Visible(host.Get(name)), $"{name} should be shown");
        }

        foreach (var name in hidden)
        {
            Assert.False(Visible(host.Get(name)), $"{name} should not be shown");
        }
    }

    // The game only stores true; a flag stored false tells the two tests apart. The rows test by existence
    // alone, except level 1's third test and level 10's guard of objective 4; the restores test the value.
    public static TheoryData<int, string[], string[], string[], string[]> FlagFormRows() => new()
    {
        // level, flags stored false, flags stored true, shown or standing, not shown or gone
        { 1, ["Level1Objective1Clear"], [], ["DialogHint1", "Objective1"], ["DialogMessage0"] },
        { 1, ["Level1Objective1Clear", "Level1Objective2Clear"], [], ["DialogMessage1", "Objective1", "Objective2"], ["DialogHint1", "DialogMessage0"] },
        { 2, ["Level2Objective1Clear"], [], ["DialogMessage1"], ["DialogMessage0"] },
        { 3, ["Level3Objective1Clear", "Level3Objective2Clear"], [], ["Objective1", "Objective2"], ["DialogHint1"] },
        { 4, ["Level4Objective1Clear"], [], ["DialogMessage1", "Objective1", "StoneDoorOpened"], ["DialogMessage0"] },
        { 5, ["Level5Objective1Clear"], [], ["Objective1"], ["DialogHint1"] },
        { 7, ["Level7Objective1Clear"], [], ["Objective1"], ["DialogHint1"] },
        { 8, ["Level8Objective3Clear"], [], ["Objective3", "StoneDoorOpened"], [] },
        { 10, ["Level10Objective5Clear"], ["Level10Objective4Clear"], ["DialogMessage4", "Level3_Objective4", "Level3_Objective5"], ["DialogMessage0"] },
        { 10, ["Level10Objective6Clear"], [], ["DialogMessage5", "Level3_Objective6", "Trophy", "BookPlace"], ["DialogMessage0"] },
        { 10, ["Level10Objective3Clear"], [], ["Level3_Objective3"], ["DialogMessage0"] },
    };

    /// <summary>
    /// Level 4 shows both kinds of test in one row. Its first flag, stored false, still moves the
    /// panel from DialogMessage0 to DialogMessage1, because existence is enough there, yet
    /// Objective1 stays standing, because the restore reads the value. Level 1 differs: the first
    /// flag stored false leaves DialogHint1 up, as with an empty store, while the first two stored
    /// false reach DialogMessage1.
    /// </summary>
    [Theory]
    [MemberData(nameof(FlagFormRows))]
    public void A_flag_stored_false_counts_where_the_rows_test_existence_and_nowhere_else(
        int level, string[] storedFalse, string[] storedTrue, string[] shown, string[] hidden)
    {
        using var host = new GameTestHost();
        foreach (var flag in storedFalse)
        {
            host.Store.SaveBool(false, flag);
        }

        foreach (var flag in storedTrue)
        {
            host.Store.SaveBool(true, flag);
        }

        host.Load($"EgyptLevel{level}");

        foreach (var name in shown)
        {
            // The names here include puzzle objects such as Objective1 and Trophy, not just
            // panels; Visible serves for both.
            Assert.True(Visible(host.Get(name)), $"{name} should be shown");
        }

        foreach (var name in hidden)
        {
            Assert.False(Visible(host.Get(name)), $"{name} should not be shown");
        }

        // With no flag stored, the same start-up leaves this counter at 5, so 0 shows that a flag
        // stored false is enough to skip the turns.
        if (level == 7)
        {
            // The pillars' starting turns are skipped as soon as the flag exists.
            Assert.Equal(0, host.Get<LevelLogic>("LevelLogic").swordPillarCounter);
        }
    }

    /// <summary>
    /// Level 1 has objectives while 6 and 9 have none, so the rows show that this part of the
    /// start-up doesn't depend on a level having a puzzle.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(9)]
    public void Every_start_up_clears_the_visit_flags_finds_the_player_again_and_stops_the_menu_music(int level)
    {
        using var host = new GameTestHost();
        var music = host.World.CreateObject("MainMenuSound");
        // The music has to survive the scene change by itself; otherwise the load would remove it
        // and the check below would prove nothing about the start-up.
        host.World.DontDestroyOnLoad(music);
        // The marks are static and outlive a scene, so they are set to true first: finding them
        // false afterwards means the start-up wrote them.
        LevelLogic.isLevelComplete = true;
        LevelLogic.isKeyPickup = true;
        LevelLogic.isPillarAdjust = true;

        host.Load($"EgyptLevel{level}");
        host.Step();

        Assert.True(music.IsDestroyed);
        Assert.False(LevelLogic.isLevelComplete);
        Assert.False(LevelLogic.isKeyPickup);
        Assert.False(LevelLogic.isPillarAdjust);
        var logic = host.Get<LevelLogic>("LevelLogic");
        Assert.Same(host.World.FindWithTag("MainCamera")!.GetComponent<PlayerCamera>(), logic._thirdPersonCamera);
        // Exactly one: a camera that was never reinitialised fails here, and so does one
        // reinitialised twice.
        Assert.Equal(1, logic._thirdPersonCamera!.ReinitializeCount);
    }

    [Fact]
    public void Levels_without_objectives_change_no_panel_whatever_is_stored()
    {
        foreach (var level in new[] { 6, 9 })
        {
            // The host is disposed at the end of each pass, so level 9 gets its own store and log.
            using var host = new GameTestHost();
            foreach (var key in AllObjectiveKeys)
            {
                host.Store.SaveBool(true, key);
            }

            host.Load($"EgyptLevel{level}");

            Assert.True(Visible(host.Get("DialogMessage0")));
            // Asking for as many lines as the log holds searches the whole log, so a failed lookup
            // at any point of the load is caught.
            Assert.DoesNotContain(host.Log.Last(host.Log.Count), l => l.Contains("no active object", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The state in between: objective 6 is stored and objective 7 is not, which is when the relics
    /// must be out without the player doing anything.
    /// </summary>
    [Fact]
    public void The_relics_come_out_on_entry_while_the_windows_are_solved_and_the_relics_are_not()
    {
        using var host = new GameTestHost();
        host.Store.SaveBool(true, "Level10Objective6Clear");
        host.Load("EgyptLevel10");

        var relics = host.Get<LevelLogic>("LevelLogic").allFinalObjects;
        // Assert.All passes on an empty list, so this check must come first.
        Assert.NotEmpty(relics);
        Assert.All(relics, r => Assert.True(r.ActiveSelf, r.Name));
    }

    /// <summary>
    /// Two hosts in separate blocks, the first disposed before the second loads, so the solved case
    /// starts with nothing from the unsolved one.
    /// </summary>
    [Fact]
    public void Level_7_sets_the_pillars_starting_turns_only_while_it_is_unsolved()
    {
        using (var host = new GameTestHost())
        {
            host.Load("EgyptLevel7");
            var logic = host.Get<LevelLogic>("LevelLogic");
            // The turns alternate along the list, pillars 1, 3 and 5 starting with 90-0 and
            // pillars 2 and 4 with 0-90; the counter ends at 5 for the five pillars.
            Assert.Equal(
                ["SwordPillar90-0Angle", "SwordPillar0-90Angle", "SwordPillar90-0Angle", "SwordPillar0-90Angle", "SwordPillar90-0Angle"],
                logic.allSwordPillarLiverAnimator.Select(a => a.CurrentStateName));
            Assert.Equal(5, logic.swordPillarCounter);
        }

        using (var host = new GameTestHost())
        {
            host.Store.SaveBool(true, "Level7Objective1Clear");
            host.Load("EgyptLevel7");
            var logic = host.Get<LevelLogic>("LevelLogic");
            Assert.All(logic.allSwordPillarLiverAnimator, a => Assert.DoesNotContain("SwordPillar", a.CurrentStateName, StringComparison.Ordinal));
            Assert.Equal(0, logic.swordPillarCounter);
        }
    }

    [Fact]
    public void The_return_button_leaves_for_the_splash_screen_without_saving()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel3");
        host.Ads.Ready = true;
        // These references are taken before the call, since objects that are destroyed by the
        // return could no longer be looked up for the check below.
        var player = host.World.FindWithTag("Player")!;
        var controller = host.Get("vGameController Instance");
        var weapon = host.Get("vMeleeDisplayWeapon_Standalone(Clone)");

        host.Call("LevelLogic", "LevelLogic", "ReturnToSplashScreen");

        Assert.Equal("GameSplash", host.Get<LevelLogic>("LevelLogic").currentLevel);
        Assert.Equal(["GameSplash"], host.Loader.Requests);
        Assert.Equal(1, host.Ads.Shown);
        // The request and the ad are checked straight after the call; the destroyed objects and
        // the new active scene only after this step.
        host.Step();
        Assert.True(player.IsDestroyed && controller.IsDestroyed && weapon.IsDestroyed);
        Assert.Equal("GameSplash", host.World.ActiveScene.Name);
        // The test itself stores nothing, so any entry here would have come from loading the level
        // or from leaving it.
        Assert.Empty(host.Store.Entries());
    }

    [Fact]
    public void More_games_opens_the_developers_store_page()
    {
        using var host = new GameTestHost();
        var opener = new RecordingUrlOpener();
        // The recording opener is registered before the level loads, so MoreGames hands its
        // address to the test, which compares it with the setting.
        host.World.AddService<Pyramid.Services.Platform.IUrlOpener>(opener);
        host.Load("EgyptLevel1");

        host.Call("LevelLogic", "LevelLogic", "MoreGames");

        Assert.Equal([Pyramid.Game.Platform.GameSettings.DeveloperStorePage], opener.Opened);
    }

    /// <summary>
    /// Holds 22 keys, none of them for level 6 or 9, which is why storing the full set must leave
    /// those two levels unchanged. A key missing here is not stored by that test, so a new
    /// objective's key has to be added.
    /// </summary>
    internal static readonly string[] AllObjectiveKeys =
    [
        "Level1Objective1Clear", "Level1Objective2Clear", "Level1Objective3Clear", "Level2Objective1Clear", "Level2Objective2Clear",
        "Level3Objective1Clear", "Level3Objective2Clear", "Level4Objective1Clear", "Level4Objective2Clear", "Level5Objective1Clear",
        "Level7Objective1Clear", "Level8Objective1Clear", "Level8Objective2Clear", "Level8Objective3Clear", "Level8Objective4Clear",
        "Level10Objective1Clear", "Level10Objective2Clear", "Level10Objective3Clear", "Level10Objective4Clear",
        "Level10Objective5Clear", "Level10Objective6Clear", "Level10Objective7Clear",
    ];

    // Shown: active, and (for panels that level 1 hides by their graphics) with its image on.
    internal static bool Visible(GameObject panel) =>
        panel.ActiveInHierarchy && panel.GetComponent<Image>()?.Enabled != false;
}
