/*
 * Solves the puzzles of levels 1 to 5 by script and checks the printed text. Each test clears the
 * program-wide marks, creates a host, loads its level and makes the calls in the order the puzzle
 * asks for. Then it waits for the animations and prints objects and flags. Output from the whole
 * script ends up in one string, so an assertion must hold enough text to tell one object from
 * another.
 */
namespace Pyramid.Game.Tests.Puzzles.Level1to5;

/// <summary>Each puzzle solved from the console, the way a tester plays it without a window.</summary>
public sealed class ConsolePlaythroughTests
{
    [Fact]
    public void Level_1_torch_hall()
    {
        // Cleared before the host exists, so that marks set by another test in the same process do
        // not count as progress here.
        PuzzleLevels.ClearProgramWideMarks();
        using var host = new GameTestHost();
        var output = host.RunScript("""
            load EgyptLevel1
            call InteractableSmallButton InteractionTrigger Use
            # A wrong torch first: two seconds later every fire is out again.
            call TorchMetal3/Interaction InteractionTrigger Use
            wait 2.1
            show TorchMetal3/Fire
            call TorchMetal1/Interaction InteractionTrigger Use
            call TorchMetal2/Interaction InteractionTrigger Use
            call TorchMetal3/Interaction InteractionTrigger Use
            call TorchMetal4/Interaction InteractionTrigger Use
            call TorchMetal5/Interaction InteractionTrigger Use
            call TorchMetal6/Interaction InteractionTrigger Use
            call FinalTorchInteractible InteractionTrigger Use
            wait 3.5
            show WaterDoor
            show ExitGate
            flags
            """);

        // The match runs over three lines to tie the inactive state to this very fire, so line
        // endings are made equal first. The output gives the full path although the script used a
        // shorter one.
        Assert.Contains("object: Fire\npath: Objective2/TorchMetal3/Fire\nactive: false", output.ReplaceLineEndings("\n"));
        // DoorOpen belongs to WaterDoor and GateOpen to ExitGate, the two objects shown after the
        // wait.
        Assert.Contains("animator: state=DoorOpen speed=1 enabled=true", output);
        Assert.Contains("animator: state=GateOpen speed=1 enabled=true", output);
        Assert.Contains("flag: Level1Objective1Clear = true", output);
        Assert.Contains("flag: Level1Objective2Clear = true", output);
        Assert.Contains("flag: Level1Objective3Clear = true", output);
    }

    [Fact]
    public void Level_2_swords_and_tiles()
    {
        PuzzleLevels.ClearProgramWideMarks();
        using var host = new GameTestHost();
        var output = host.RunScript("""
            load EgyptLevel2
            call "Invector-Sword 1A/Interaction" InteractionTrigger Use
            call "Invector-Sword 2A/Interaction" InteractionTrigger Use
            call "Invector-Sword 3A/Interaction" InteractionTrigger Use
            call "Invector-Sword 1B/Interaction" InteractionTrigger Use
            call "Invector-Sword 2B/Interaction" InteractionTrigger Use
            call "Invector-Sword 3B/Interaction" InteractionTrigger Use
            call "FloorTile 1B/Invector-NoSpike/collection" InteractionTrigger Use
            call "FloorTile 1A/Invector-NoSpike/collection" InteractionTrigger Use
            wait 3.5
            show Door1
            show Door2
            flags
            """);

        // Both doors print the same line, so a plain Contains would pass with one of them still
        // shut.
        Assert.Equal(2, CountOf(output, "animator: state=DoorOpen speed=1 enabled=true"));
        // The swords are used as 1A, 2A, 3A, 1B, 2B, 3B but listed as 1A, 1B, 2A and so on, so the
        // printed map does not follow the order of the calls.
        Assert.Contains("map: Level1Objective1 = Door1, Invector-Sword 1A, Invector-Sword 1B, Invector-Sword 2A, Invector-Sword 2B, Invector-Sword 3A, Invector-Sword 3B", output);
        Assert.Contains("flag: Level2Objective1Clear = true", output);
        Assert.Contains("flag: Level2Objective2Clear = true", output);
    }

    [Fact]
    public void Level_3_handles_and_buttons()
    {
        PuzzleLevels.ClearProgramWideMarks();
        using var host = new GameTestHost();
        var output = host.RunScript("""
            load EgyptLevel3
            call TrapHandle1/Interaction InteractionTrigger Use
            call TrapHandle2/Interaction InteractionTrigger Use
            call TrapHandle3/Interaction InteractionTrigger Use
            call TrapHandle4/Interaction InteractionTrigger Use
            call FloorButton InteractionTrigger Use
            call ConcreateWallButton InteractionTrigger Use
            wait 3.5
            show WinWood1
            show WinWood2/Daylight
            show ExitGate
            flags
            """);

        Assert.Contains("animator: state=WindowOpen speed=1 enabled=true", output);
        // Daylight is a child of WinWood2 with a state of its own, so it is shown and matched by
        // its full path.
        Assert.Contains("object: Daylight\npath: WinWood2/Daylight\nactive: true", output.ReplaceLineEndings("\n"));
        Assert.Contains("animator: state=GateOpen speed=1 enabled=true", output);
        Assert.Contains("flag: Level3Objective1Clear = true", output);
        Assert.Contains("flag: Level3Objective2Clear = true", output);
    }

    [Fact]
    public void Level_4_stone_doors()
    {
        PuzzleLevels.ClearProgramWideMarks();
        using var host = new GameTestHost();
        var output = host.RunScript("""
            load EgyptLevel4
            call StoneDoor3 InteractionTrigger Use
            call StoneDoor2 InteractionTrigger Use
            call StoneDoor1 InteractionTrigger Use
            show StoneDoorOpened
            call StoneDoor4 InteractionTrigger Use
            call StoneDoor5 InteractionTrigger Use
            call StoneDoor6 InteractionTrigger Use
            wait 4
            show FinalStoneDoor
            show TorcheFire
            show "Launcher 1"
            flags
            """);

        var text = output.ReplaceLineEndings("\n");
        // StoneDoorOpened is shown between the third and fourth door, so doors 3, 2 and 1 alone
        // must have made it active.
        Assert.Contains("object: StoneDoorOpened\npath: StoneDoorOpened\nactive: true", text);
        Assert.Contains("animator: state=FinalStoneDoorOpen speed=1 enabled=true", output);
        Assert.Contains("object: TorcheFire\npath: HallBrazier/TorcheFire\nactive: true", text);
        // Launcher 1 is shown for this line: its animator ends up switched off, while that of the
        // final door stays enabled.
        Assert.Contains("component: Animator enabled=false", output);
        Assert.Contains("flag: Level4Objective1Clear = true", output);
        Assert.Contains("flag: Level4Objective2Clear = true", output);
    }

    [Fact]
    public void Level_5_key_place()
    {
        PuzzleLevels.ClearProgramWideMarks();
        using var host = new GameTestHost();

        // Without a player to carry the key, the console makes the calls the key place makes once the key is set down.
        var output = host.RunScript("""
            load EgyptLevel5
            call LevelLogic LevelLogic FifthLeveLogic Key
            flags
            call LevelLogic LevelLogic FifthLeveLogic keyPlace
            call ExitGate Animator SetTrigger GateOpen
            wait 3.5
            show ExitGate/Slab
            flags
            """);

        // Flags are printed twice. This text comes from the first time, when only Key had been
        // passed, and shows that the key alone does not clear the objective; keyPlace does.
        Assert.Contains("flags: none", output);
        // The script sets the GateOpen trigger itself, so this height shows the gate's own
        // animation at work after 3.5 seconds.
        Assert.Contains("position: 0 -1.74 9", output);
        Assert.Contains("flag: Level5Objective1Clear = true", output);
    }

    /// <summary>
    /// Counts matches that do not overlap: "aa" is found twice in "aaaa". The part must not be
    /// empty, or the search would stay at the same place for ever.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        var count = 0;
        // A match at the very end starts the next search at the text's length, which IndexOf
        // accepts and answers with -1, ending the loop.
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }
}
