/*
 * Checks how EgyptLevel2 is rebuilt from two kinds of saved data: a yes/no flag per objective, and
 * a map that names the swords or tiles already used. The tests store one or both, load the level,
 * and read animator states, colliders and the maps held by GameSavingPrefs.Instance. For the
 * swords the flag decides whether the map is read at all; for the floor tiles it is the absence of
 * the flag that brings the recorded tiles back. The data must be stored before Load, because the
 * restore happens during loading.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Physics;
using Pyramid.Game.Restore;
using Pyramid.Kit.Combat;

namespace Pyramid.Game.Tests.Restore;

/// <summary>Level 2 entered again: the recorded swords pulled down, the doors run open, fired tiles put back.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class LevelTwoRestoreTests
{
    private static readonly string[] Swords =
        ["Invector-Sword 1A", "Invector-Sword 2A", "Invector-Sword 3A", "Invector-Sword 1B", "Invector-Sword 2B", "Invector-Sword 3B"];

    [Fact]
    public void The_solved_sword_order_comes_back_pulled_with_the_first_door_open()
    {
        using var host = new GameTestHost();
        // The map is stored under Level1Objective1 while its flag is Level2Objective1Clear; the
        // differing level numbers are the real keys and have to stay as they are. Door1 sits in
        // the same map as the six swords.
        var map = Swords.ToDictionary(s => s, _ => true);
        map["Door1"] = true;
        host.Store.SaveFlagMap(map, "Level1Objective1");
        host.Store.SaveBool(true, "Level2Objective1Clear");

        host.Load("EgyptLevel2");

        foreach (var sword in Swords)
        {
            var animator = host.Get<Animator>(sword);
            Assert.Equal("SwordLiverDown", animator.CurrentStateName);
            Assert.Equal(5f, animator.Speed);
            // The collider's object is expected to be switched off, so the search has to include
            // inactive objects or it would find nothing to check.
            Assert.False(host.Get(sword).GetComponentInChildren<BoxCollider>(includeInactive: true)!.GameObject.ActiveSelf, sword);
        }

        var door = host.Get("Door1").GetComponentInChildren<Animator>()!;
        Assert.True(door.Enabled);
        Assert.Equal(5f, door.Speed);
        // Compares the maps by content, so the restored one must hold the six swords and Door1,
        // with nothing added or lost.
        Assert.Equal(map, GameSavingPrefs.Instance!.level1Objective1);
    }

    [Fact]
    public void Without_the_flag_the_sword_map_is_not_read()
    {
        using var host = new GameTestHost();
        host.Store.SaveFlagMap(Swords.ToDictionary(s => s, _ => true), "Level1Objective1");

        host.Load("EgyptLevel2");

        Assert.All(Swords, s => Assert.NotEqual("SwordLiverDown", host.Get<Animator>(s).CurrentStateName));
        Assert.Empty(GameSavingPrefs.Instance!.level1Objective1);
    }

    [Fact]
    public void Unsolved_tiles_log_and_the_fired_ones_are_put_back()
    {
        using var host = new GameTestHost();
        // No Level2Objective2Clear is saved, which puts the level on the unsolved path with a
        // single recorded tile.
        host.Store.SaveFlagMap(new Dictionary<string, bool> { ["FloorTile 2C"] = true }, "Level1Objective2");

        host.Load("EgyptLevel2");

        // The message appears on the unsolved path despite its wording; the solved-floor test
        // asserts that it is absent there.
        Assert.True(host.Log.Contains("Objective Clear"));
        Assert.Equal("SpikeDown", host.Get<Animator>("FloorTile 2C/Spike").CurrentStateName);
        Assert.False(host.Get<DamageOnContact>("FloorTile 2C/triggerRagdoll").Enabled);
        Assert.False(host.Get<BoxCollider>("FloorTile 2C/triggerRagdoll").Enabled);
        // Several tiles have a FloorBox child, so the parent's name picks the right one. Single
        // throws if there is none or more than one.
        var floorBox = host.World.FindGameObjectsWithTag("FloorBox").Single(t => t.Parent!.Name == "FloorTile 2C");
        Assert.Equal("FloorUp", floorBox.GetComponent<Animator>()!.CurrentStateName);

        // Only the recorded tile.
        Assert.NotEqual("SpikeDown", host.Get<Animator>("FloorTile 2A/Spike").CurrentStateName);
    }

    [Fact]
    public void The_solved_floor_presses_the_safe_tiles_and_opens_the_second_door()
    {
        using var host = new GameTestHost();
        host.Store.SaveBool(true, "Level2Objective2Clear");

        host.Load("EgyptLevel2");

        var safe = host.World.FindGameObjectsWithTag("Collectable").Where(t => t.Name.Contains("Invector-NoSpike", StringComparison.Ordinal)).ToList();
        // Without this, a renamed tag or tile would leave the loop below with nothing to check and
        // the test would still pass.
        Assert.NotEmpty(safe);
        foreach (var tile in safe)
        {
            Assert.False(tile.Transform.Find("collection")!.GameObject.ActiveSelf);
            Assert.Equal("FloorDown", tile.Transform.Find("fi_vil_combs_floortile2_01")!.GameObject.GetComponent<Animator>()!.CurrentStateName);
        }

        var door = host.Get("Door2").GetComponentInChildren<Animator>()!;
        Assert.True(door.Enabled);
        Assert.Equal(5f, door.Speed);
        Assert.False(host.Log.Contains("Objective Clear"));
    }

    [Fact]
    public void With_no_tile_map_stored_the_spike_restart_does_nothing()
    {
        using var host = new GameTestHost();
        host.Load("EgyptLevel2");

        // Neither flag nor map is stored, so no floor box may be raised and the map in
        // GameSavingPrefs stays empty.
        Assert.All(host.World.FindGameObjectsWithTag("FloorBox"), t => Assert.NotEqual("FloorUp", t.GetComponent<Animator>()!.CurrentStateName));
        Assert.Empty(GameSavingPrefs.Instance!.level1Objective2);
    }
}
