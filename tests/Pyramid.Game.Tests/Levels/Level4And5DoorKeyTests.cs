/*
 * Exercises the stone door puzzle and wall trap of level 4 and the key puzzle of level 5. Doors
 * are pushed one by one through Push, after which the tests compare the isStoneDoor marks with
 * saved flags, messages, launchers and the final door. The trap test follows the arrows over time
 * and stops them with a respawn. Reload tests write the objective flags into a new host's store
 * before loading and check that the scene comes up already solved.
 */
using System.Numerics;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Levels;
using Pyramid.Kit.Interaction;

namespace Pyramid.Game.Tests.Levels;

[Collection(ProgramWideCollection.Name)]
public sealed class Level4And5DoorKeyTests
{
    private static readonly string[] Launchers = ["Launcher 1", "Launcher 2", "Launcher 3"];

    /// <summary>
    /// A StoneDoor name that exists in the world is used through its object. Anything else goes
    /// straight to Level2Objective, including stonedoor3, which the ordinal comparison keeps off
    /// the first path.
    /// </summary>
    private static void Push(GameTestHost host, string name)
    {
        if (name.StartsWith("StoneDoor", StringComparison.Ordinal) && host.World.Find(name) is not null)
        {
            host.Use(name);
        }
        else
        {
            host.Call("LevelLogic", "LevelLogic", "Level2Objective", name);
        }
    }

    /// <summary>
    /// The first three marks stand for doors 3, 2 and 1 in that order, the last three for doors 4,
    /// 5 and 6. In 2, 3, 2, 1 the opening push is out of order and starts the trap, yet the next
    /// three still complete the group, so 111000 goes with a running trap. In 4, 6 door 6 is out of
    /// order too, but the second group starts no trap.
    /// </summary>
    public static TheoryData<string[], string, bool> DoorSequences => new()
    {
        // Doors pushed, marks after, whether the wall trap runs.
        { ["StoneDoor3", "StoneDoor2", "StoneDoor1"], "111000", false },
        { ["StoneDoor2"], "000000", true },
        { ["StoneDoor2", "StoneDoor3", "StoneDoor2", "StoneDoor1"], "111000", true },
        { ["StoneDoor3", "StoneDoor1"], "100000", true },
        { ["StoneDoor3", "StoneDoor3", "StoneDoor2"], "110000", false },
        { ["StoneDoor5"], "000000", false },
        { ["StoneDoor4", "StoneDoor6"], "000100", false },
        { ["StoneDoor4", "StoneDoor5", "StoneDoor6"], "000111", false },
        { ["stonedoor3", "StoneDoor7", "FinalStoneDoor"], "000000", false },
    };

    [Theory]
    [MemberData(nameof(DoorSequences))]
    public void Stone_doors_count_in_their_order_and_a_first_door_out_of_order_starts_the_wall_trap(string[] doors, string marks, bool trap)
    {
        using var host = PuzzleLevels.Open(4);
        foreach (var door in doors)
        {
            Push(host, door);
        }

        Assert.Equal(marks, Marks(host.Logic().isStoneDoor));
        foreach (var launcher in Launchers)
        {
            Assert.Equal(trap, host.Enabled<Animator>(launcher));
            Assert.Equal(trap, host.Enabled<AudioSource>(launcher));
        }

        // A door counts after the ones before it, so the third mark alone tells that the first
        // group is complete; marks[5] does the same for the second.
        var first = marks[2] == '1';
        Assert.Equal(first, host.Flag("Level4Objective1Clear"));
        Assert.Equal(!first, host.Active("StoneDoorClosed"));
        Assert.Equal(first, host.Active("StoneDoorOpened"));
        Assert.Equal(!first, host.Get("DialogMessage0").ActiveSelf);
        Assert.Equal(first, host.Get("DialogMessage1").ActiveSelf);

        // Second-group doors lose their use volume once they count; the first group keeps theirs.
        for (var i = 3; i < 6; i++)
        {
            // In the second group the index is the door number less one, so index 3 is StoneDoor4.
            // That does not hold for the first group, where index 0 is StoneDoor3.
            Assert.Equal(marks[i] == '0', host.Enabled<BoxCollider>("StoneDoor" + (i + 1)));
        }

        Assert.All(new[] { "StoneDoor1", "StoneDoor2", "StoneDoor3" }, d => Assert.True(host.Enabled<BoxCollider>(d)));

        var second = marks[5] == '1';
        Assert.Equal(second, host.Flag("Level4Objective2Clear"));
        Assert.Equal(second, host.Active("TorcheFire"));
        Assert.Equal(second, host.Enabled<Animator>("FinalStoneDoor"));
        Assert.Equal(second, host.Enabled<AudioSource>("FinalStoneDoor"));
    }

    [Fact]
    public void The_wall_trap_shoots_until_a_respawn_stops_it_and_puts_the_arrows_back()
    {
        using var host = PuzzleLevels.Open(4);
        // The advertisement must be ready before the respawn, or the count of one shown below
        // would not be reached.
        host.Ads.Ready = true;
        Push(host, "StoneDoor1");

        // A second of warning, the mouths aglow and clicking, before the first arrow.
        host.Advance(0.5f);
        Assert.All(Launchers, l => Assert.True(host.Get(l + "/Warning").ActiveSelf));
        Assert.All(Launchers, l => Assert.Equal(0.1138f, host.Get(l + "/Arrow").Transform.LocalPosition.X, 3));
        host.Advance(1f);
        Assert.All(Launchers, l => Assert.False(host.Get(l + "/Warning").ActiveSelf));
        Assert.All(Launchers, l => Assert.True(host.Get(l + "/Arrow").Transform.LocalPosition.X > 1f));

        // Starting a running trap again changes nothing.
        Push(host, "StoneDoor2");
        // Had the second push restarted the trap, the arrow would be back at its resting 0.1138.
        Assert.True(host.Get(Launchers[0] + "/Arrow").Transform.LocalPosition.X > 1f);

        host.Get<LevelGameController>("vGameController Instance").Respawn();

        Assert.True(host.Log.Contains("true"));
        Assert.Equal(1, host.Ads.Shown);
        foreach (var launcher in Launchers)
        {
            Assert.False(host.Enabled<Animator>(launcher));
            Assert.False(host.Enabled<AudioSource>(launcher));
            Assert.Equal(new Vector3(0.1138f, 0f, 0f), host.Get(launcher + "/Arrow").Transform.LocalPosition);
        }

        // A further second shows that the arrows stay put, so the trap has stopped and was not
        // just rewound.
        host.Advance(1f);
        Assert.Equal(new Vector3(0.1138f, 0f, 0f), host.Get(Launchers[1] + "/Arrow").Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stopping_the_wall_trap_where_there_is_none_only_logs_and_shows_a_ready_advertisement(bool adReady)
    {
        using var host = PuzzleLevels.Open(5);
        host.Ads.Ready = adReady;
        // Level 5 is loaded here, so the call finds no launchers to switch off and must get by
        // without an exception in the log.
        LevelLogic.DisableWallTrap();
        Assert.True(host.Log.Contains("true"));
        Assert.Equal(adReady ? 1 : 0, host.Ads.Shown);
        Assert.DoesNotContain(host.Log.Last(50), l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reload_with_both_door_sequences_saved_shows_the_passage_open_the_brazier_lit_and_the_final_door_open()
    {
        PuzzleLevels.ClearProgramWideMarks();
        using var host = new GameTestHost();
        host.Store.SaveBool(true, "Level4Objective1Clear");
        host.Store.SaveBool(true, "Level4Objective2Clear");
        host.Load("EgyptLevel4");

        Assert.False(host.Active("StoneDoorClosed"));
        Assert.True(host.Active("StoneDoorOpened"));
        Assert.False(host.Active("ColdCoals"));
        Assert.True(host.Enabled<Light>("BrazierFlame"));
        Assert.True(host.Enabled<Animator>("FinalStoneDoor"));
        // The saved flags restore the look of the scene but not the marks, which begin unset even
        // though both groups were solved.
        Assert.Equal("000000", Marks(host.Logic().isStoneDoor));
    }

    /// <summary>
    /// The match is exact and case-sensitive: KeyPlace with a capital K solves nothing.
    /// </summary>
    [Theory]
    [InlineData("keyPlace", true)]
    [InlineData("KeyPlace", false)]
    [InlineData("Key", false)]
    [InlineData("", false)]
    public void Only_the_key_place_solves_level_5(string name, bool solves)
    {
        using var host = PuzzleLevels.Open(5);
        host.Call("LevelLogic", "LevelLogic", "FifthLeveLogic", name);
        Assert.Equal(solves, host.Flag("Level5Objective1Clear"));
    }

    [Fact]
    public void Placing_the_key_shows_it_on_its_stand_saves_the_objective_and_sinks_the_exit_gate()
    {
        using var host = PuzzleLevels.Open(5);
        // Placing goes through ItemPlace instead of calling FifthLeveLogic, so this also proves
        // that the key place is bound to the level logic.
        host.Get<ItemPlace>("keyPlace").Place(host.Get<CollectableItem>("Key"));

        Assert.True(host.Active("keyPlace/PlacedKey"));
        Assert.True(host.Flag("Level5Objective1Clear"));
        Assert.Equal("GateOpen", host.State("ExitGate"));

        PuzzleLevels.ClearProgramWideMarks();
        using var reload = new GameTestHost();
        // The flag is written by hand into the second host's store, so this half tests restoring
        // without leaning on the save made above.
        reload.Store.SaveBool(true, "Level5Objective1Clear");
        reload.Load("EgyptLevel5");
        Assert.False(reload.Active("ExitGate"));
        Assert.True(reload.Enabled<MeshRenderer>("ExitGateSunk"));
        Assert.True(reload.Enabled<MeshRenderer>("KeyInPlace/Bow"));
    }

    private static string Marks(bool[] marks) => string.Concat(marks.Select(m => m ? '1' : '0'));
}
