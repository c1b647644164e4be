using Pyramid.Game.Levels;
using static Pyramid.Desktop.Walkthrough.RestoreCheck;
using static Pyramid.Desktop.Walkthrough.RouteStep;

namespace Pyramid.Desktop.Walkthrough;

/// <summary>
/// The way through each playable level, written as a player who has read the level's clues would
/// play it: the points are where the layout puts the chambers, the targets are the things the clues
/// point at, in the order the clues give.
/// </summary>
public static partial class LevelRoutes
{
    public static readonly LevelRoute Level1 = new(
        1,
        "EgyptLevel1",
        "ExitTriggerLevel1",
        ProgressKeys.LevelClear(1),
        "EgyptLevel2",
        [ProgressKeys.Level1Objective1, ProgressKeys.Level1Objective2, ProgressKeys.Level1Objective3],
        [
            // The small button in the west wall of the start room sinks the gate of the torch hall.
            Use("InteractableSmallButton"),
            WaitOpen("TorchHallGate"),
            Walk(0f, -6f),

            // The torches by the dots on the plaques behind them, one to six.
            Use("TorchMetal1"),
            Use("TorchMetal2"),
            Use("TorchMetal3"),
            Use("TorchMetal4"),
            Use("TorchMetal5"),
            Use("TorchMetal6"),

            // The water door rises; the perfume bottle appears beside it.
            WaitOpen("WaterDoor"),
            Use("PerfumeBottle"),
            Walk(0f, 7.5f),

            // A running jump over the spike plate of the corridor.
            Leap(0f, 10.3f, 0f, 16.8f, 0.8f),

            Use("FinalTorchInteractible"),
            WaitOpen("ExitGate"),
            Exit("ExitTriggerLevel1"),
        ],
        [
            Flag(ProgressKeys.LevelClear(1)),
            Gone("TorchHallGate"),
            Gone("TorchMetal1"),
            Open("WaterDoor"),
            Gone("ExitGate"),
            Shown("FinalTorchFlame"),
            Gone("DialogHint1"),
        ]);

    public static readonly LevelRoute Level2 = new(
        2,
        "EgyptLevel2",
        "ExitTriggerLevel2",
        ProgressKeys.LevelClear(2),
        "EgyptLevel3",
        [ProgressKeys.Level2Objective1, ProgressKeys.Level2Objective2],
        [
            // The swords of the west wall by their dots: the upper row one to three, the lower four to six.
            Use("Invector-Sword 1A"),
            Use("Invector-Sword 2A"),
            Use("Invector-Sword 3A"),
            Use("Invector-Sword 1B"),
            Use("Invector-Sword 2B"),
            Use("Invector-Sword 3B"),
            WaitOpen("Door1"),
            Walk(0f, -2.2f),

            // Onto the first eye, then a jump over the middle row onto the second.
            WalkTo("FloorTile 1A"),
            Walk(0f, -0.55f),
            Leap(0f, -0.55f, 2.1f, 4.3f, 0.6f),
            WaitOpen("Door2"),
            Walk(2f, 6f),
            Walk(0f, 12f),
            Exit("ExitTriggerLevel2"),
        ],
        [
            Flag(ProgressKeys.LevelClear(2)),
            Open("Door1"),
            Open("Door2"),
            Gone("Invector-Sword 1A/Interaction"),
            Gone("Invector-Sword 3B/Interaction"),
            Gone("FloorTile 1A/Invector-NoSpike/collection"),
            Gone("FloorTile 1B/Invector-NoSpike/collection"),
            Gone("DialogHint1"),
        ]);

    public static readonly LevelRoute Level3 = new(
        3,
        "EgyptLevel3",
        "ExitTriggerLevel3",
        ProgressKeys.LevelClear(3),
        "EgyptLevel4",
        [ProgressKeys.Level3Objective1, ProgressKeys.Level3Objective2],
        [
            // The handles of the east wall by their notches: the windows open and daylight comes in.
            Use("TrapHandle1"),
            Use("TrapHandle2"),
            Use("TrapHandle3"),
            Use("TrapHandle4"),
            Wait(1.5f),

            // The floor button opens the alcove; the wall button in the alcove opens the way out.
            Use("FloorButton"),
            WaitOpen("AlcoveGate"),
            Walk(0f, 5.5f),
            Use("ConcreateWallButton"),
            WaitOpen("ExitGate"),
            Exit("ExitTriggerLevel3"),
        ],
        [
            Flag(ProgressKeys.LevelClear(3)),
            Gone("AlcoveGate"),
            Gone("ExitGate"),
            Gone("DialogHint1"),
        ]);

    public static readonly LevelRoute Level4 = new(
        4,
        "EgyptLevel4",
        "ExitTriggerLevel4",
        ProgressKeys.LevelClear(4),
        "EgyptLevel5",
        [ProgressKeys.Level4Objective1, ProgressKeys.Level4Objective2],
        [
            // The east doors as the mural counts down: three dots, two, one.
            Use("StoneDoor3"),
            Use("StoneDoor2"),
            Use("StoneDoor1"),
            WaitOpen("StoneDoorClosed"),
            Walk(0f, -3f),
            Walk(0f, 1.5f),

            // The west doors of the second hall counting up: four, five, six.
            Use("StoneDoor4"),
            Use("StoneDoor5"),
            Use("StoneDoor6"),
            WaitOpen("FinalStoneDoor"),
            Walk(0f, 6f),
            Exit("ExitTriggerLevel4"),
        ],
        [
            Flag(ProgressKeys.LevelClear(4)),
            Gone("StoneDoorClosed"),
            Present("StoneDoorOpened"),
            Open("FinalStoneDoor"),
            Gone("ColdCoals"),
            Lit("BrazierFlame"),
            Gone("DialogMessage0"),
            Gone("DialogMessage1"),
        ]);

    public static readonly LevelRoute Level5 = new(
        5,
        "EgyptLevel5",
        "ExitTriggerLevel5",
        ProgressKeys.LevelClear(5),
        "EgyptLevel6",
        [ProgressKeys.Level5Objective1],
        [
            // Through the stone gate, which drops behind.
            Walk(0f, -9f),
            Walk(0f, -3f),
            Walk(5.2f, -2.6f),

            // East past the arrow trap to the treasure chamber and its key, and back.
            Dash("ArrowTrap", "ArrowTrap/Arrows/Arrow 3", false, 7.2f, -1.5f, 13.2f, -1.5f),
            Use("Key"),
            Dash("ArrowTrap", "ArrowTrap/Arrows/Arrow 3", true, 12.8f, -1.5f, 6.6f, -1.5f),

            // The key onto its place on the dais: the exit gate sinks.
            Walk(0f, 3f),
            Use("keyPlace"),
            WaitOpen("ExitGate"),
            Walk(1.7f, 5f),
            Walk(1.7f, 8f),
            Exit("ExitTriggerLevel5"),
        ],
        [
            Flag(ProgressKeys.LevelClear(5)),
            Gone("ExitGate"),
            Shown("KeyInPlace"),
            Gone("DialogHint1"),
        ]);

    // Set in the static constructor, which runs after the field initializers of every part of the
    // class: the routes kept in files of their own are not yet set while this file's initializers run.
    static LevelRoutes()
    {
        All = [Level1, Level2, Level3, Level4, Level5, Level6, Level7, Level8, Level9, Level10];
    }

    public static IReadOnlyList<LevelRoute> All { get; }

    public static LevelRoute? For(int number) => All.FirstOrDefault(r => r.Number == number);
}
