using Pyramid.Game.Levels;
using static Pyramid.Desktop.Walkthrough.RestoreCheck;
using static Pyramid.Desktop.Walkthrough.RouteStep;

namespace Pyramid.Desktop.Walkthrough;

public static partial class LevelRoutes
{
    public static readonly LevelRoute Level8 = new(
        8,
        "EgyptLevel8",
        "ExitTriggerLevel8",
        ProgressKeys.LevelClear(8),
        "EgyptLevel9",
        [ProgressKeys.Level8Objective1, ProgressKeys.Level8Objective2, ProgressKeys.Level8Objective3, ProgressKeys.Level8Objective4],
        [
            // West wall: the small levers by the studs on their plates, one to three.
            Walk(-10f, 0f),
            Use("LeverSmall1"),
            Use("LeverSmall2"),
            Use("LeverSmall3"),

            // The first perfume bottle comes out on the pedestal beside them.
            Walk(-11f, 1f),
            UseFrom("PerfumeBottle1", -11.7f, 3f),

            // The fire of the north-west corner.
            UseFrom("Torchfire1", -10.2f, 10.2f),

            // North wall: the studs, not the places: the middle lever first, then the east one, then the west.
            Use("LeverSmall5"),
            Use("LeverSmall4"),
            Use("LeverSmall6"),
            Walk(2f, 11f),
            UseFrom("PerfumeBottle2", 3f, 11.7f),

            // The fire of the north-east corner.
            UseFrom("Torchfire2", 10.2f, 10.2f),

            // East wall: one to three again.
            Use("LeverSmall7"),
            Use("LeverSmall8"),
            Use("LeverSmall9"),
            Walk(11f, -1f),
            UseFrom("PerfumeBottle3", 11.7f, -3f),

            // The fire of the south-east corner, then the south-west one, which opens the large stone door.
            UseFrom("Torchfire3", 10.2f, -10.2f),
            UseFrom("Torchfire", -10.2f, -10.2f),
            WaitOpen("Large_stone_door5"),
            Walk(0f, -12f),
            Exit("ExitTriggerLevel8"),
        ],
        [
            Flag(ProgressKeys.LevelClear(8)),
            Gone("Objective1/Torchfire1"),
            Gone("Objective2/Torchfire2"),
            Gone("Objective3/Torchfire3"),
            Gone("Objective4/Torchfire"),
            Shown("Objective1Clear/Torchfire1Lit"),
            Shown("Objective2Clear/Torchfire2Lit"),
            Shown("Objective3Clear/Torchfire3Lit"),
            Lit("Objective4Clear/TorchfireLit"),
            Open("Objective4Clear/Large_stone_door5"),
            Present("StoneDoorOpened"),
        ]);
}
