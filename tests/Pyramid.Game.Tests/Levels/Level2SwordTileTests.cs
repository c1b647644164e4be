/*
 * Tests level 2: six swords that must be pulled in order, two eye tiles that open the second door,
 * and trap tiles that raise spikes. Sword and tile marks are static and survive a new host, while
 * the record of what was done is a flag map kept in the host's store; several tests show the two
 * drifting apart. PuzzleLevels.Open gives a loaded level, and tests that span visits or prepare
 * saved data clear the static marks and build the host themselves.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Physics;
using Pyramid.Game.Levels;
using Pyramid.Kit.Combat;

namespace Pyramid.Game.Tests.Levels;

/// <summary>
/// Sharing one collection keeps these tests from running in parallel with others that touch the
/// same static marks.
/// </summary>
[Collection(ProgramWideCollection.Name)]
public sealed class Level2SwordTileTests
{
    /// <summary>
    /// In the accepted order, all A swords before the B ones. Tests that solve the puzzle rely on
    /// this order, while comparisons with the saved map sort it first.
    /// </summary>
    private static readonly string[] Swords =
        ["Invector-Sword 1A", "Invector-Sword 2A", "Invector-Sword 3A", "Invector-Sword 1B", "Invector-Sword 2B", "Invector-Sword 3B"];

    // Swords are pulled through their interactions (so they play "SwordLiverDown"); other names go to the operation.
    private static void Pull(GameTestHost host, string name)
    {
        if (Array.IndexOf(Swords, name) >= 0)
        {
            host.Use(name + "/Interaction");
        }
        else
        {
            host.Call("LevelLogic", "LevelLogic", "SwordObectiveLogic", name);
        }
    }

    /// <summary>
    /// There are five marks for six swords, since the last sword opens the door instead of being
    /// marked. With 1A, 2A, 3A and 1B in, pulling 3B skips 2B, so the marks stay "11110" and a
    /// reset is due. The map gains a sword only when it was pulled in order; names that are not
    /// swords change nothing.
    /// </summary>
    public static TheoryData<string[], string, bool, string[]> SwordSequences => new()
    {
        // Swords pulled, marks right after, whether a reset lifts them 2 seconds later, the saved sword map.
        { ["Invector-Sword 1A"], "10000", false, ["Invector-Sword 1A"] },
        { ["Invector-Sword 1A", "Invector-Sword 3A"], "10000", true, ["Invector-Sword 1A"] },
        { ["Invector-Sword 1A", "Invector-Sword 2A", "Invector-Sword 2A"], "11000", false, ["Invector-Sword 1A", "Invector-Sword 2A"] },
        { ["Invector-Sword 2A"], "00000", true, [] },
        { ["Invector-Sword 1A", "Invector-Sword 2A", "Invector-Sword 3A", "Invector-Sword 1B", "Invector-Sword 3B"], "11110", true,
            ["Invector-Sword 1A", "Invector-Sword 2A", "Invector-Sword 3A", "Invector-Sword 1B"] },
        { ["invector-sword 1a", "Invector-Sword 4A", "Door1"], "00000", false, [] },
    };

    [Theory]
    [MemberData(nameof(SwordSequences))]
    public void A_sword_counts_only_after_every_earlier_sword_and_a_wrong_one_lifts_them_all(string[] names, string marks, bool reset, string[] map)
    {
        using var host = PuzzleLevels.Open(2);
        var logic = host.Logic();
        foreach (var name in names)
        {
            Pull(host, name);
        }

        Assert.Equal(marks, Marks(LevelLogic.isSwordPull));
        Assert.Equal(reset, logic.IsInvoking("PullAllSwordUpword"));
        // The map is stored under "Level1Objective1" although the level's completion flags start
        // with "Level2". Both keys must be used exactly as written to find the saved progress.
        Assert.Equal(map.Order(StringComparer.Ordinal), SavedMap(host, "Level1Objective1"));
        // The last name is logged even if it was wrong or unknown.
        Assert.True(host.Log.Contains(names[^1]));

        host.Advance(2.05f);
        Assert.Equal(reset ? "00000" : marks, Marks(LevelLogic.isSwordPull));
        foreach (var sword in Swords)
        {
            var pulled = names.Contains(sword);
            // Three outcomes: a sword never pulled has no state, a pulled one stays down, and
            // after a reset each pulled one is up, including the wrong one. The "SwordUp" clip
            // follows the same rule.
            var expected = !pulled ? "" : reset ? "SwordLiverUp" : "SwordLiverDown";
            Assert.Equal(expected, host.State(sword));
            Assert.Equal(pulled && reset ? "SwordUp" : null, host.Get<AudioSource>(sword).LastClip?.Name);
        }

        // The reset leaves the record of swords pulled in order alone.
        Assert.Equal(map.Order(StringComparer.Ordinal), SavedMap(host, "Level1Objective1"));
        Assert.False(host.Flag("Level2Objective1Clear"));
    }

    /// <summary>
    /// Completion adds "Door1" to the map next to the six swords, giving seven entries that are all
    /// true.
    /// </summary>
    [Fact]
    public void The_six_swords_in_order_open_door_1_and_save_the_whole_map()
    {
        using var host = PuzzleLevels.Open(2);
        foreach (var sword in Swords)
        {
            Pull(host, sword);
        }

        Assert.True(host.Flag("Level2Objective1Clear"));
        Assert.Equal(Swords.Append("Door1").Order(StringComparer.Ordinal), SavedMap(host, "Level1Objective1"));
        Assert.All(host.Store.LoadFlagMap("Level1Objective1").Values, Assert.True);
        Assert.All(Swords, s => Assert.False(host.Get(s + "/Interaction").ActiveSelf));
        Assert.False(host.Get("DialogMessage0").ActiveSelf);
        Assert.True(host.Get("DialogMessage1").ActiveSelf);
        Assert.True(host.Enabled<Animator>("Door1"));
        Assert.True(host.Enabled<AudioSource>("Door1"));
        Assert.False(host.Logic().IsInvoking("PullAllSwordUpword"));

        host.Advance(3.1f);
        Assert.Equal(3.3f, host.Get("Door1/Leaf").Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The second host continues from the static marks, so 3A is accepted as the third sword. Its
    /// map holds 3A alone, because 1A and 2A were recorded during the first visit.
    /// </summary>
    [Fact]
    public void Sword_marks_outlive_the_visit_but_the_map_starts_over()
    {
        PuzzleLevels.ClearProgramWideMarks();
        // The block disposes of the first host before the second is created, so that the two
        // visits do not overlap.
        using (var first = new GameTestHost())
        {
            first.Load("EgyptLevel2");
            Pull(first, "Invector-Sword 1A");
            Pull(first, "Invector-Sword 2A");
        }

        using var host = new GameTestHost();
        host.Load("EgyptLevel2");
        Assert.Equal("11000", Marks(LevelLogic.isSwordPull));
        Pull(host, "Invector-Sword 3A");
        Assert.Equal("11100", Marks(LevelLogic.isSwordPull));
        Assert.Equal(["Invector-Sword 3A"], SavedMap(host, "Level1Objective1"));
    }

    /// <summary>
    /// Both 1A and 1B are needed, in either order and with other tiles between them. The same tile
    /// twice does not count as two, and "floortile 1a" fails because names are case-sensitive.
    /// </summary>
    public static TheoryData<string[], bool> TileSequences => new()
    {
        // Tiles stepped on, whether "Door2" opens.
        { ["FloorTile 1B", "FloorTile 1A"], true },
        { ["FloorTile 1A", "FloorTile 2D", "FloorTile 1B"], true },
        { ["FloorTile 1A", "FloorTile 1A"], false },
        { ["FloorTile 2A", "FloorTile 2G"], false },
        { ["floortile 1a", "FloorTile 1C", "FloorTile 1B"], false },
    };

    [Theory]
    [MemberData(nameof(TileSequences))]
    public void Door_2_opens_once_both_eye_tiles_are_marked_in_either_order(string[] tiles, bool opens)
    {
        using var host = PuzzleLevels.Open(2);
        foreach (var tile in tiles)
        {
            host.Call("LevelLogic", "LevelLogic", "FloorBoxObectiveLogic", tile);
        }

        Assert.Equal(opens, host.Enabled<Animator>("Door2"));
        Assert.Equal(opens, host.Enabled<AudioSource>("Door2"));
        Assert.Equal(opens, host.Flag("Level2Objective2Clear"));
    }

    /// <summary>
    /// The door check follows every tile event and looks at the marks alone, so even a name that is
    /// no tile opens the door once both are set. Loading does not run that check, which is why the
    /// door is still shut before the call.
    /// </summary>
    [Fact]
    public void Once_both_eye_tiles_are_marked_any_tile_event_opens_the_door_again_even_on_a_later_visit()
    {
        PuzzleLevels.ClearProgramWideMarks();
        using (var first = new GameTestHost())
        {
            first.Load("EgyptLevel2");
            first.Use("FloorTile 1A/Invector-NoSpike/collection");
            first.Use("FloorTile 1B/Invector-NoSpike/collection");
            Assert.Equal("FloorDown", first.State("FloorTile 1B/Invector-NoSpike/fi_vil_combs_floortile2_01"));
        }

        using var host = new GameTestHost();
        host.Load("EgyptLevel2");
        Assert.False(host.Enabled<Animator>("Door2"));
        host.Call("LevelLogic", "LevelLogic", "FloorBoxObectiveLogic", "not a tile");
        Assert.True(host.Enabled<Animator>("Door2"));
        Assert.True(host.Flag("Level2Objective2Clear"));
    }

    /// <summary>
    /// Stepping on the same trap again fires it again but adds no second entry to the map.
    /// </summary>
    [Fact]
    public void A_trap_tile_raises_its_spikes_each_time_and_is_recorded_once()
    {
        using var host = PuzzleLevels.Open(2);
        host.Use("FloorTile 2C/Step");

        Assert.Equal("SpikeUpword", host.State("FloorTile 2C/Spike"));
        Assert.Equal("FloorDown", host.State("FloorTile 2C/Tile"));
        Assert.True(host.Enabled<DamageOnContact>("FloorTile 2C/triggerRagdoll"));
        Assert.True(host.Enabled<BoxCollider>("FloorTile 2C/triggerRagdoll"));
        Assert.Equal(["FloorTile 2C"], SavedMap(host, "Level1Objective2"));

        // The tips show in the slits first; the teeth come up half a second after the click.
        host.Advance(0.3f);
        // 0.3 seconds after the step the teeth are still low at -0.44; at 0.7 seconds they are
        // fully up at 0.
        Assert.Equal(-0.44f, host.Get("FloorTile 2C/Spike/Teeth").Transform.LocalPosition.Y, 3);
        host.Advance(0.4f);
        Assert.Equal(0f, host.Get("FloorTile 2C/Spike/Teeth").Transform.LocalPosition.Y, 3);
        host.Use("FloorTile 2C/Step");
        // A state time of zero shows that the second step restarted the spike animation instead of
        // letting it run on.
        Assert.Equal(0f, host.Get<Animator>("FloorTile 2C/Spike").StateTime);
        host.Use("FloorTile 2F/Step");
        Assert.Equal(["FloorTile 2C", "FloorTile 2F"], SavedMap(host, "Level1Objective2"));
        // Three steps on two different tiles leave two entries, in memory as well as in the store.
        Assert.Equal(2, host.Logic().level1Objective2.Count);

        // The other tiles stay as they are.
        Assert.Equal("", host.State("FloorTile 2A/Spike"));
        Assert.False(host.Enabled<DamageOnContact>("FloorTile 2A/triggerRagdoll"));
        Assert.False(host.Flag("Level2Objective2Clear"));
    }

    /// <summary>
    /// The respawn has to undo all four effects of the trap: spikes, tile, damage and collider. If
    /// the last two stayed on, a lowered trap could still hurt the player.
    /// </summary>
    [Fact]
    public void A_respawn_puts_the_fired_trap_tiles_back()
    {
        using var host = PuzzleLevels.Open(2);
        host.Use("FloorTile 2E/Step");

        host.Get<LevelGameController>("vGameController Instance").Respawn();

        Assert.Equal("SpikeDown", host.State("FloorTile 2E/Spike"));
        Assert.Equal("FloorUp", host.State("FloorTile 2E/Tile"));
        Assert.False(host.Enabled<DamageOnContact>("FloorTile 2E/triggerRagdoll"));
        Assert.False(host.Enabled<BoxCollider>("FloorTile 2E/triggerRagdoll"));
    }

    /// <summary>
    /// The swords are restored by playing their pull at five times the speed, not by swapping in
    /// finished copies. Map and flags are both written before the load, as start-up reads them.
    /// </summary>
    [Fact]
    public void A_reload_with_both_objectives_saved_shows_the_swords_pulled_the_tiles_pressed_and_both_doors_open()
    {
        PuzzleLevels.ClearProgramWideMarks();
        using var host = new GameTestHost();
        host.Store.SaveFlagMap(Swords.Append("Door1").ToDictionary(n => n, _ => true), "Level1Objective1");
        host.Store.SaveBool(true, "Level2Objective1Clear");
        host.Store.SaveBool(true, "Level2Objective2Clear");
        host.Load("EgyptLevel2");

        foreach (var sword in Swords)
        {
            Assert.Equal("SwordLiverDown", host.State(sword));
            Assert.Equal(5f, host.Get<Animator>(sword).Speed);
            Assert.False(host.Get(sword + "/Interaction").ActiveSelf);
        }

        Assert.True(host.Enabled<Animator>("Door1"));
        Assert.True(host.Enabled<Animator>("Door2"));
        foreach (var tile in new[] { "FloorTile 1A", "FloorTile 1B" })
        {
            // The tile's use volume is switched off as well, so a pressed tile cannot be stepped
            // on again after the reload.
            Assert.False(host.Get(tile + "/Invector-NoSpike/collection").ActiveSelf);
            Assert.Equal("FloorDown", host.State(tile + "/Invector-NoSpike/fi_vil_combs_floortile2_01"));
        }
    }

    private static string Marks(bool[] marks) => string.Concat(marks.Select(m => m ? '1' : '0'));

    /// <summary>
    /// Gives the map's keys in ordinal order so that they can be compared with a sorted list. A key
    /// that was never saved yields an empty array, as when the first sword pulled is the wrong one.
    /// </summary>
    private static string[] SavedMap(GameTestHost host, string key) =>
        host.Store.Exists(key) ? [.. host.Store.LoadFlagMap(key).Keys.Order(StringComparer.Ordinal)] : [];
}
