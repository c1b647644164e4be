/*
 * Exercises the level 8 puzzle: nine small levers in three groups, each with its own order, and
 * four torch fires that save objectives. Pull plays a lever's down animation and then runs
 * Level3Objective with its name, the same operation the fires use. Tests then check the marks, the
 * pending spring-back calls and what a finished group shows or hides. Unlike the fires, the lever
 * marks are not saved and begin afresh with each load.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Game.Levels;
using static Pyramid.Game.Tests.Levels.PuzzleLevels;

namespace Pyramid.Game.Tests.Levels;

[Collection(ProgramWideCollection.Name)]
public sealed class Level8LeverTests
{
    private static string Lever(int n) => $"LeverSmall{n}";

    /// <summary>
    /// The spring-back lifts levers whose animator is in LeverDown, so running the operation
    /// without the animation would leave it nothing to lift.
    /// </summary>
    private static void Pull(GameTestHost host, int lever)
    {
        // What the kit does on use: the lever's own pull, then the bound operation.
        host.Get<Animator>(Lever(lever)).Play("LeverDown");
        Run(host, "Level3Objective", Lever(lever));
    }

    // Levers pulled one after another (no time passes), against the marks and finished groups.
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, "111000000", new[] { 0 }, 0)]
    [InlineData(new[] { 2 }, "000000000", new int[0], 1)]
    [InlineData(new[] { 1, 3 }, "100000000", new int[0], 1)]
    [InlineData(new[] { 1, 3, 2, 3 }, "111000000", new[] { 0 }, 1)]
    [InlineData(new[] { 4 }, "000000000", new int[0], 1)]
    [InlineData(new[] { 4, 5, 6 }, "000100000", new int[0], 2)]
    [InlineData(new[] { 5, 4, 6 }, "000111000", new[] { 1 }, 0)]
    [InlineData(new[] { 5, 6 }, "000100000", new int[0], 1)]
    [InlineData(new[] { 7, 9 }, "000000100", new int[0], 1)]
    [InlineData(new[] { 7, 8, 9 }, "000000111", new[] { 2 }, 0)]
    [InlineData(new[] { 7, 1, 8, 5, 2, 4, 9, 3, 6 }, "111111111", new[] { 0, 1, 2 }, 0)]
    public void Lever_orders(int[] levers, string marks, int[] finished, int springBacks)
    {
        // The orders are 1, 2, 3 then 5, 4, 6 then 7, 8, 9, and the marks follow them, so the
        // fourth mark belongs to lever 5. In 4, 5, 6 lever 4 comes too early, lever 5 counts, and
        // lever 6 fails because 4 is unmarked: 000100000 with two spring-backs. Groups do not
        // disturb each other, as the mixed row shows.
        using var host = new GameTestHost();
        var logic = Load(host, Level8);
        foreach (var lever in levers)
        {
            Pull(host, lever);
        }

        Assert.Equal(marks, string.Concat(logic.isSmallLiver.Select(m => m ? '1' : '0')));
        // Each wrong lever schedules its own call, and none has run yet because no time passes
        // between pulls.
        Assert.Equal(springBacks, Pending(host, "PlayLiverUpAnimation"));
        for (var group = 0; group < 3; group++)
        {
            var done = finished.Contains(group);
            for (var i = 3 * group; i < (3 * group) + 3; i++)
            {
                Assert.Equal(!done, logic.allSmallLiverInteractionObjects[i].ActiveSelf);
            }

            // Messages come in pairs, one for before and one for after: group 1 swaps entry 2 for
            // entry 3.
            Assert.Equal(!done, logic.DialogMessage[2 * group].ActiveSelf);
            Assert.Equal(done, logic.DialogMessage[(2 * group) + 1].ActiveSelf);
            Assert.Equal(done, logic.messageText[group].ActiveSelf);
            Assert.Equal(done, logic.PerfumeBottlePickableEnabling[group].ActiveSelf);
        }

        // The lever groups are not saved.
        for (var n = 1; n <= 4; n++)
        {
            Assert.False(host.Store.Exists($"Level8Objective{n}Clear"));
        }
    }

    [Fact]
    public void A_wrong_lever_lifts_every_lever_still_down_a_second_later_and_keeps_the_marks()
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level8);
        Pull(host, 1);
        Pull(host, 2);
        Pull(host, 3);
        Pull(host, 7);
        // Lever 9 is out of turn because 8 is unmarked, and this starts the one-second wait. The
        // checks at 0.9 and 1.1 seconds fall on either side of it.
        Pull(host, 9);

        host.Advance(0.9f);
        Assert.Equal("LeverDown", AnimatorOf(host, Lever(9)).CurrentStateName);
        host.Advance(0.2f);

        // The finished first group springs back too; levers never pulled stay as they were.
        foreach (var n in new[] { 1, 2, 3, 7, 9 })
        {
            Assert.Equal("LeverUp", AnimatorOf(host, Lever(n)).CurrentStateName);
        }

        foreach (var n in new[] { 4, 5, 6, 8 })
        {
            Assert.Equal("", AnimatorOf(host, Lever(n)).CurrentStateName);
        }

        // The spring-back logs one line per lever, telling whether it was down: 1, 2, 3, 7 and 9
        // were.
        Assert.Equal(["True", "True", "True", "False", "False", "False", "True", "False", "True"], host.Log.Last(9));
        Assert.True(logic.isSmallLiver[6]);
        // Springing back does not make a finished group usable again.
        Assert.False(host.Active("LeverSmall1/Interaction"));
    }

    [Fact]
    public void A_mark_made_before_the_spring_back_stays_through_it()
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level8);
        Pull(host, 1);
        Pull(host, 3);
        host.Advance(1.2f);
        Assert.True(logic.isSmallLiver[0]);

        // Lever 1 is up again but its mark still stands, so 2 and 3 are enough to finish the
        // group.
        Pull(host, 2);
        Pull(host, 3);
        Assert.True(logic.messageText[0].ActiveSelf);
    }

    [Fact]
    public void The_marks_start_over_with_every_load_of_the_level()
    {
        using var host = new GameTestHost();
        Load(host, Level8);
        Pull(host, 1);
        Pull(host, 2);

        // The marks belong to the level's logic object, so the one from the new load must be read,
        // not the earlier one.
        var logic = Load(host, Level8);
        Assert.All(logic.isSmallLiver, Assert.False);
        // Had the marks for 1 and 2 survived the reload, this pull would finish the group; instead
        // it counts as wrong.
        Pull(host, 3);
        Assert.Equal(1, Pending(host, "PlayLiverUpAnimation"));
        Assert.False(logic.messageText[0].ActiveSelf);
    }

    [Theory]
    [InlineData("Torchfire1", "Level8Objective1Clear")]
    [InlineData("Torchfire2", "Level8Objective2Clear")]
    [InlineData("Torchfire3", "Level8Objective3Clear")]
    [InlineData("Torchfire", "Level8Objective4Clear")]
    public void Each_torch_fire_saves_its_own_flag(string fire, string flag)
    {
        using var host = new GameTestHost();
        Load(host, Level8);
        Run(host, "Level3Objective", fire);
        // The second run shows that lighting the same fire again does not move on to another flag.
        Run(host, "Level3Objective", fire);

        string[] flags = ["Level8Objective1Clear", "Level8Objective2Clear", "Level8Objective3Clear", "Level8Objective4Clear"];
        foreach (var key in flags)
        {
            Assert.Equal(key == flag, host.Flag(key));
        }

        // Only the last fire opens the large stone door.
        var opens = fire == "Torchfire";
        Assert.Equal(opens, host.Enabled<Animator>("Large_stone_door5"));
        Assert.Equal(opens, host.Enabled<AudioSource>("Large_stone_door5"));
    }

    [Fact]
    public void The_last_fire_opens_the_large_stone_door()
    {
        using var host = new GameTestHost();
        Load(host, Level8);
        // This goes through the fire's trigger, so it also covers the binding that the direct
        // calls above skip.
        UseTrigger(host, "Torchfire/Interaction");
        host.Advance(4.5f);

        Assert.True(host.Flag("Level8Objective4Clear"));
        Assert.Equal("LargeStoneDoorOpen", AnimatorOf(host, "Large_stone_door5").CurrentStateName);
        Assert.True(host.Get("Large_stone_door5/Leaf").Transform.LocalPosition.Y >= 4f);
        Assert.Equal(1, host.Get<AudioSource>("Large_stone_door5").PlayCount);
    }

    [Fact]
    public void Other_names_do_nothing()
    {
        using var host = new GameTestHost();
        var logic = Load(host, Level8);
        // These are near misses: wrong case, an extra digit, a fire number that is not used, an
        // empty name, and a real object that is not itself a puzzle piece.
        foreach (var name in new[] { "leversmall1", "LeverSmall10", "Torchfire4", "", "Large_stone_door5" })
        {
            Run(host, "Level3Objective", name);
        }

        Assert.All(logic.isSmallLiver, Assert.False);
        Assert.Equal(0, Pending(host, "PlayLiverUpAnimation"));
        Assert.Empty(host.Store.Entries());
    }
}
