/*
 * Solves levels 7, 8 and 10 by feeding text scripts to the host's console and reading the printed
 * text back. Run puts the load in front of the script, executes it, checks its result and the log,
 * and returns the output. ShowOf then cuts out the block that one show command printed, so that a
 * check on one door cannot be met by another door's lines. Each test owns and disposes its host,
 * and the order of lines in a script is the order in which the puzzle is played.
 */
using static Pyramid.Game.Tests.Puzzles.Level7to10.PuzzleLevels;

namespace Pyramid.Game.Tests.Puzzles.Level7to10;

/// <summary>Each puzzle solved from the console, through the scene's own use points where it has them.</summary>
public sealed class ConsoleSolveTests
{
    private static string Run(GameTestHost host, string level, string script)
    {
        // The marks are static arrays and fields of LevelLogic, so those left by an earlier test
        // would otherwise count as progress in this one.
        ClearProgramWideMarks();
        // The caller's script starts with its level loaded and 1.2 already waited, so it must not
        // load the level itself.
        script = $"load {level}\nwait 1.2\n" + script;
        var output = new StringWriter();
        var error = new StringWriter();
        var ok = host.Host.RunScript(new StringReader(script), output, error);
        Assert.True(ok, error.ToString());

        // Nothing the puzzle touched was missing: no exception, no state or track that names nothing.
        foreach (var line in host.Log.Last(host.Log.Count))
        {
            // Matching is case-sensitive; "Exception in" counts only at the start of a line, the
            // other two texts anywhere in it. The offending line doubles as the failure message.
            Assert.False(line.StartsWith("Exception in", StringComparison.Ordinal) || line.Contains("has no state", StringComparison.Ordinal) || line.Contains("finds no child", StringComparison.Ordinal), line);
        }

        return output.ToString();
    }

    /// <summary>
    /// Returns the lines from the object's header up to, but not including, the next header. With
    /// the lines "object: A", "active: true", "time: 5", asking for A gives the first two.
    /// </summary>
    private static string[] ShowOf(string output, string objectName)
    {
        // Trimming removes indentation and any carriage return, which lets the header and the
        // asserted lines be compared whole.
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        // When a script shows the same object more than once, the last block is taken, so the
        // check sees the latest state.
        var start = Array.LastIndexOf(lines, $"object: {objectName}");
        Assert.True(start >= 0, $"no 'show {objectName}' in the output");
        // FindIndex gives -1 when no header follows, and the block then runs to the end of the
        // output. A line starting with "flag: " does not end a block.
        var end = Array.FindIndex(lines, start + 1, l => l.StartsWith("object: ", StringComparison.Ordinal) || l.StartsWith("called: ", StringComparison.Ordinal) || l.StartsWith("time: ", StringComparison.Ordinal));
        return lines[start..(end < 0 ? lines.Length : end)];
    }

    [Fact]
    public void Level7FromTheConsole()
    {
        using var host = new GameTestHost();
        // Levers 1, 3 and 5 are used with a wait of 2 after each of the first two and 5 after the
        // last, so the pillar and the door are read only after their movements have had time to
        // run.
        var output = Run(host, Level7, """
            show SwordPillar1
            call TrapDoorLever1Use InteractionTrigger Use
            wait 2
            call TrapDoorLever3Use InteractionTrigger Use
            wait 2
            call TrapDoorLever5Use InteractionTrigger Use
            wait 5
            show SwordPillar5
            show FinalDoor
            flags
            """);

        // The block is an array, so Contains needs one whole line equal to this text; on the
        // output string further down it accepts a substring.
        Assert.Contains("rotation: 0 90 0", ShowOf(output, "SwordPillar5"));
        Assert.Contains("animator: state=FinalDoorOpen speed=1 enabled=true", ShowOf(output, "FinalDoor"));
        Assert.Contains("flag: Level7Objective1Clear = true", output);
    }

    [Fact]
    public void Level8FromTheConsole()
    {
        using var host = new GameTestHost();
        // Lever 5 is used before lever 4, and the four torch fires come after all nine levers. No
        // wait stands between the calls; only the final 5 gives the door time to reach its open
        // state.
        var output = Run(host, Level8, """
            call LeverSmall1/Interaction InteractionTrigger Use
            call LeverSmall2/Interaction InteractionTrigger Use
            call LeverSmall3/Interaction InteractionTrigger Use
            call LeverSmall5/Interaction InteractionTrigger Use
            call LeverSmall4/Interaction InteractionTrigger Use
            call LeverSmall6/Interaction InteractionTrigger Use
            call LeverSmall7/Interaction InteractionTrigger Use
            call LeverSmall8/Interaction InteractionTrigger Use
            call LeverSmall9/Interaction InteractionTrigger Use
            call Torchfire1/Interaction InteractionTrigger Use
            call Torchfire2/Interaction InteractionTrigger Use
            call Torchfire3/Interaction InteractionTrigger Use
            call Torchfire/Interaction InteractionTrigger Use
            wait 5
            show PerfumeBottle1
            show PerfumeBottle2
            show PerfumeBottle3
            show Large_stone_door5
            flags
            """);

        foreach (var bottle in new[] { "PerfumeBottle1", "PerfumeBottle2", "PerfumeBottle3" })
        {
            Assert.Contains("active: true", ShowOf(output, bottle));
        }

        Assert.Contains("animator: state=LargeStoneDoorOpen speed=1 enabled=true", ShowOf(output, "Large_stone_door5"));
        for (var n = 1; n <= 4; n++)
        {
            Assert.Contains($"flag: Level8Objective{n}Clear = true", output);
        }
    }

    [Fact]
    public void Level10FromTheConsole()
    {
        using var host = new GameTestHost();
        // Each book, the key and each final item is named before the place it belongs to, because
        // a place used without its item does not count. The small buttons go 1B, 1A, 1C, unlike
        // the round windows, which go from 1A to 1F.
        var output = Run(host, Level10, """
            call LevelLogic LevelLogic BookCollectionObjectiveLogic Book01A
            call LevelLogic LevelLogic BookCollectionObjectiveLogic Book01APickup
            call LevelLogic LevelLogic BookCollectionObjectiveLogic Book01B
            call LevelLogic LevelLogic BookCollectionObjectiveLogic Book01BPickup
            call LevelLogic LevelLogic BookCollectionObjectiveLogic Book01C
            call LevelLogic LevelLogic BookCollectionObjectiveLogic Book01CPickup
            call LevelLogic LevelLogic KeyPickupObjectiveLogic key_gold
            call LevelLogic LevelLogic KeyPickupObjectiveLogic key_gold_pickup
            call LevelLogic LevelLogic SecondBookCollectionObjectiveLogic Book01B
            call LevelLogic LevelLogic SecondBookCollectionObjectiveLogic Book05C
            wait 3.5
            call WallButton/Press InteractionTrigger Use
            call IronDoor4Handle InteractionTrigger Use
            call Invector-SmallButton1B/Interaction InteractionTrigger Use
            call Invector-SmallButton1A/Interaction InteractionTrigger Use
            call Invector-SmallButton1C/Interaction InteractionTrigger Use
            call Invector-WindowsRound1A/Interaction InteractionTrigger Use
            call Invector-WindowsRound1B/Interaction InteractionTrigger Use
            call Invector-WindowsRound1C/Interaction InteractionTrigger Use
            call Invector-WindowsRound1D/Interaction InteractionTrigger Use
            call Invector-WindowsRound1E/Interaction InteractionTrigger Use
            call Invector-WindowsRound1F/Interaction InteractionTrigger Use
            call LevelLogic LevelLogic FinalObjective Pot
            call LevelLogic LevelLogic FinalObjective PotPlace
            call LevelLogic LevelLogic FinalObjective BoneSkull
            call LevelLogic LevelLogic FinalObjective SkullPlace
            call LevelLogic LevelLogic FinalObjective Cup
            call LevelLogic LevelLogic FinalObjective CupPlace
            call LevelLogic LevelLogic FinalObjective Bag
            call LevelLogic LevelLogic FinalObjective BagPlace
            call LevelLogic LevelLogic FinalObjective Book
            call LevelLogic LevelLogic FinalObjective BookPlace
            wait 4
            show BookShelf
            show IronDoor1
            show IronDoor2
            show IronDoor3
            show IronDoor4
            show IronDoor5
            show IronDoor6
            show WoodenBigDoor
            show TimerText
            flags
            """);

        Assert.Contains("animator: state=BookShelfSwing speed=1 enabled=true", ShowOf(output, "BookShelf"));
        foreach (var door in new[] { "IronDoor1", "IronDoor2", "IronDoor3", "IronDoor4", "IronDoor5", "IronDoor6" })
        {
            Assert.Contains("animator: state=IronDoorOpen speed=1 enabled=true", ShowOf(output, door));
        }

        Assert.Contains("animator: state=WoodenBigDoorOpen speed=1 enabled=true", ShowOf(output, "WoodenBigDoor"));
        Assert.Contains("active: false", ShowOf(output, "TimerText"));
        // Reaching the end is not enough: each of the seven objectives must have stored its own
        // flag.
        for (var n = 1; n <= 7; n++)
        {
            Assert.Contains($"flag: Level10Objective{n}Clear = true", output);
        }
    }
}
