/*
 * Solves puzzle levels by text script and judges the result from the console's printed output
 * alone. Playthroughs supplies a level name, a script and the expected lines; the test method
 * loads the level in a test host, runs the script in one go and then looks for the expected lines.
 * ShowOf cuts the printed section of one object out of that output, so a state is tied to the
 * object it belongs to. After the output, the host's log is searched for signs of broken
 * references. Marks that outlive a host are cleared first, so a row starts without what an earlier
 * one left.
 */
using Pyramid.Kit;

namespace Pyramid.Game.Tests.Levels;

/// <summary>
/// Each level's puzzles solved from the console, the way a tester plays them without a window: through
/// the scene's own use points where it has them, and the player carrying what must be carried.
/// </summary>
[Collection(ProgramWideCollection.Name)]
public sealed class ConsolePlaythroughTests
{
    // Level, the console lines, then what must show: "OBJECT | LINE" within the last "show" of that
    // object, or a line anywhere in the output.
    public static TheoryData<string, string, string[]> Playthroughs => new()
    {
        {
            "EgyptLevel1",
            """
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
            """,
            [
                "Fire | path: Objective2/TorchMetal3/Fire", "Fire | active: false",
                "WaterDoor | animator: state=DoorOpen speed=1 enabled=true",
                "ExitGate | animator: state=GateOpen speed=1 enabled=true",
                "flag: Level1Objective1Clear = true", "flag: Level1Objective2Clear = true", "flag: Level1Objective3Clear = true",
            ]
        },
        {
            "EgyptLevel2",
            """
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
            """,
            [
                "Door1 | animator: state=DoorOpen speed=1 enabled=true",
                "Door2 | animator: state=DoorOpen speed=1 enabled=true",
                "map: Level1Objective1 = Door1, Invector-Sword 1A, Invector-Sword 1B, Invector-Sword 2A, Invector-Sword 2B, Invector-Sword 3A, Invector-Sword 3B",
                "flag: Level2Objective1Clear = true", "flag: Level2Objective2Clear = true",
            ]
        },
        {
            "EgyptLevel3",
            """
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
            """,
            [
                "WinWood1 | animator: state=WindowOpen speed=1 enabled=true",
                "Daylight | path: WinWood2/Daylight", "Daylight | active: true",
                "ExitGate | animator: state=GateOpen speed=1 enabled=true",
                "flag: Level3Objective1Clear = true", "flag: Level3Objective2Clear = true",
            ]
        },
        {
            "EgyptLevel4",
            """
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
            """,
            [
                "StoneDoorOpened | active: true",
                "FinalStoneDoor | animator: state=FinalStoneDoorOpen speed=1 enabled=true",
                "TorcheFire | path: HallBrazier/TorcheFire", "TorcheFire | active: true",
                "Launcher 1 | component: Animator enabled=false",
                "flag: Level4Objective1Clear = true", "flag: Level4Objective2Clear = true",
            ]
        },
        {
            // The player takes the key in the side chamber and sets it on its stand; the stand sinks the gate.
            "EgyptLevel5",
            """
            tp 17 0 -2 0
            step 10
            use
            step 10
            tp 0 0 4.8 0
            step 10
            use
            step 10
            wait 3.5
            show ExitGate/Slab
            flags
            """,
            ["Slab | position: 0 -1.74 9", "flag: Level5Objective1Clear = true"]
        },
        {
            "EgyptLevel7",
            """
            wait 1.2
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
            """,
            [
                "SwordPillar5 | rotation: 0 90 0",
                "FinalDoor | animator: state=FinalDoorOpen speed=1 enabled=true",
                "flag: Level7Objective1Clear = true",
            ]
        },
        {
            "EgyptLevel8",
            """
            wait 1.2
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
            """,
            [
                "PerfumeBottle1 | active: true", "PerfumeBottle2 | active: true", "PerfumeBottle3 | active: true",
                "Large_stone_door5 | animator: state=LargeStoneDoorOpen speed=1 enabled=true",
                "flag: Level8Objective1Clear = true", "flag: Level8Objective2Clear = true",
                "flag: Level8Objective3Clear = true", "flag: Level8Objective4Clear = true",
            ]
        },
        {
            "EgyptLevel10",
            """
            wait 1.2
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
            """,
            [
                "BookShelf | animator: state=BookShelfSwing speed=1 enabled=true",
                "IronDoor1 | animator: state=IronDoorOpen speed=1 enabled=true",
                "IronDoor2 | animator: state=IronDoorOpen speed=1 enabled=true",
                "IronDoor3 | animator: state=IronDoorOpen speed=1 enabled=true",
                "IronDoor4 | animator: state=IronDoorOpen speed=1 enabled=true",
                "IronDoor5 | animator: state=IronDoorOpen speed=1 enabled=true",
                "IronDoor6 | animator: state=IronDoorOpen speed=1 enabled=true",
                "WoodenBigDoor | animator: state=WoodenBigDoorOpen speed=1 enabled=true",
                "TimerText | active: false",
                "flag: Level10Objective1Clear = true", "flag: Level10Objective2Clear = true", "flag: Level10Objective3Clear = true",
                "flag: Level10Objective4Clear = true", "flag: Level10Objective5Clear = true", "flag: Level10Objective6Clear = true",
                "flag: Level10Objective7Clear = true",
            ]
        },
    };

    /// <summary>
    /// xUnit runs this once per row of Playthroughs, so a failure names the level whose script
    /// broke. Timing belongs to the script: a show prints the state at that moment, which is why
    /// rows put a wait between the last use and the doors they inspect. To add a level, add a row;
    /// the method needs no change as long as the expected lines keep to the two forms it parses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Playthroughs))]
    public void A_level_solved_from_the_console_shows_solved(string level, string script, string[] expected)
    {
        // Must run before the script loads the level. Progress marks kept for the whole program
        // are not tied to a host, so books or levers used by an earlier test could otherwise count
        // towards this level and let a row pass with steps missing.
        PuzzleLevels.ClearProgramWideMarks();
        // The using declaration disposes the host when the method ends, also when an assertion
        // throws, so a failed row does not leave its world behind for the next one.
        using var host = new GameTestHost();

        // The program's console carries the kit's commands (the player's moves and use) as well.
        KitConsoleCommands.AddTo(host.Host.Console, host.World);
        // The load line is put in front of the row's script, so a row names its level once and its
        // script starts in a loaded scene. For level 5 the text begins "load EgyptLevel5", then
        // "tp 17 0 -2 0". The kit's commands have to be registered before this call, because the
        // whole script runs inside it and there is no later chance to add them.
        var output = host.RunScript($"load {level}\n{script}");

        // Expected lines are checked independently, so their order in the row carries no meaning.
        // The first one that is missing ends the test, and those after it are not reported.
        foreach (var line in expected)
        {
            // Splits at the first separator, so a further bar would stay part of the wanted text.
            // In "WaterDoor | animator: state=DoorOpen speed=1 enabled=true" the bar is at 9: the
            // first nine characters are the object's name and the wanted line starts at 12.
            var bar = line.IndexOf(" | ", StringComparison.Ordinal);
            // IndexOf gives -1 when there is no separator. That is the form for lines which belong
            // to no object, such as "flag: Level1Objective1Clear = true" or the "map:" line of
            // level 2.
            if (bar < 0)
            {
                // The output is split into an array first, so Contains compares whole lines and
                // not fragments: "Level1Objective1Clear = true" without its "flag: " prefix would
                // fail. Trimming also removes a carriage return, so the result does not depend on
                // the line endings. Where in the output the line stands is not checked.
                Assert.Contains(line, output.Split('\n', StringSplitOptions.TrimEntries));
            }
            else
            {
                // The 3 is the length of " | ". The name before the bar is the one printed in the
                // header, not the path given to show: "show TorchMetal3/Fire" is looked up as
                // "Fire". Where several objects could share such a short name, a row also expects
                // the "path:" line, which proves that the right one was printed.
                Assert.Contains(line[(bar + 3)..], ShowOf(output, line[..bar]));
            }
        }

        // Nothing the puzzle touched was missing: no exception, no state or track that names nothing.
        foreach (var entry in host.Log.Last(host.Log.Count))
        {
            // A puzzle can reach its flags although a reference in the scene is broken, so the log
            // is checked as well. "Exception in" has to open the entry, while the other two
            // phrases may stand anywhere in it. The entry is passed as the failure message, so the
            // report shows what was logged and not just a false condition.
            Assert.False(entry.StartsWith("Exception in", StringComparison.Ordinal) || entry.Contains("has no state", StringComparison.Ordinal) || entry.Contains("finds no child", StringComparison.Ordinal), entry);
        }
    }

    // The lines of the last "show" of the object, up to the next object, call or time line.
    private static string[] ShowOf(string output, string objectName)
    {
        // Uses the same split and trim as the check for lines without an object, so indented
        // property lines can be written in the rows without their leading spaces.
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        // The last match is taken because a script may show the same object more than once, and
        // the final state is the one to judge. The comparison covers the whole line, so asking for
        // "IronDoor1" would not stop at a header for "IronDoor10".
        var start = Array.LastIndexOf(lines, $"object: {objectName}");
        // LastIndexOf gives -1 for an object that was not shown. Stopping here names the missing
        // show; without it the slice below would throw an out-of-range exception that says nothing
        // about the script.
        Assert.True(start >= 0, $"no 'show {objectName}' in the output");
        // The search starts one line after the header, since the header itself begins with
        // "object: " and would end the section at once. Lines from the flags command are not among
        // the three endings, so the section of a script's last show also takes in the flag lines
        // printed after it.
        var end = Array.FindIndex(lines, start + 1, l => l.StartsWith("object: ", StringComparison.Ordinal) || l.StartsWith("called: ", StringComparison.Ordinal) || l.StartsWith("time: ", StringComparison.Ordinal));
        return lines[start..(end < 0 ? lines.Length : end)];
    }
}
