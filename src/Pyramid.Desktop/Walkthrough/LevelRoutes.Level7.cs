using Pyramid.Game.Levels;
using static Pyramid.Desktop.Walkthrough.RestoreCheck;
using static Pyramid.Desktop.Walkthrough.RouteStep;

namespace Pyramid.Desktop.Walkthrough;

public static partial class LevelRoutes
{
    public static readonly LevelRoute Level7 = new(
        7,
        "EgyptLevel7",
        "ExitTriggerLevel7",
        ProgressKeys.LevelClear(7),
        "EgyptLevel8",
        [ProgressKeys.Level7Objective1],
        [
            // Through the doorway into the hall of the sword pillars.
            Walk(-10f, 0f),

            // The first, third and fifth swords point along the row, not at the gold lines to the east
            // wall: a quarter turn from each of their levers sets them facing the final door.
            Use("TrapDoorLever1Use"),
            Use("TrapDoorLever3Use"),
            Use("TrapDoorLever5Use"),

            // The levers spring back, every sword looks at the door's eye, and the door rises.
            WaitOpen("FinalDoor"),

            // Round the north end of the row, clear of the pillars, and out into the daylight.
            Walk(-5f, 10.5f),
            Walk(7f, 10f),
            Walk(10f, 0f),
            Exit("ExitTriggerLevel7"),
        ],
        [
            Flag(ProgressKeys.LevelClear(7)),
            Gone("FinalDoor"),
            Shown("FinalDoorRaised"),
            Gone("TrapDoorLever1Use"),
            Gone("TrapDoorLever5Use"),
            Gone("DialogHint1"),
        ]);
}
