using Pyramid.Game.Levels;
using static Pyramid.Desktop.Walkthrough.RestoreCheck;
using static Pyramid.Desktop.Walkthrough.RouteStep;

namespace Pyramid.Desktop.Walkthrough;

public static partial class LevelRoutes
{
    public static readonly LevelRoute Level10 = new(
        10,
        "EgyptLevel10",
        "ExitTriggerLevel10",
        ProgressKeys.LevelClear(10),
        "GameSplash",
        [
            ProgressKeys.Level10Objective1, ProgressKeys.Level10Objective2, ProgressKeys.Level10Objective3, ProgressKeys.Level10Objective4,
            ProgressKeys.Level10Objective5, ProgressKeys.Level10Objective6, ProgressKeys.Level10Objective7,
        ],
        [
            // The countdown first: the small buttons of the east wall by their studs, B, A, C.
            Walk(12f, 0f),
            Use("Invector-SmallButton1B"),
            Use("Invector-SmallButton1A"),
            Use("Invector-SmallButton1C"),
            WaitOpen("IronDoor5"),

            // The three books from the reading tables, taken from the side of the table they lie at.
            Walk(0f, -5f),
            UseFrom("Book01C", -4f, -7f),
            Walk(-6f, -7f),
            Walk(-8f, -11f),
            UseFrom("Level3_Objective1/Book01B", -10f, -10.9f),
            Walk(-11.5f, -10.9f),
            Walk(-11.5f, 0f),
            UseFrom("Book01A", -8f, 7.1f),

            // Onto their stands before the west bookcase: the first iron door rises.
            Walk(-11f, 0f),
            UseFrom("Book01APickup", -12.8f, -2f),
            UseFrom("Book01BPickup", -12.8f, -4f),
            UseFrom("Book01CPickup", -12.8f, -6f),
            WaitOpen("IronDoor1"),

            // The gold key on its table behind the first door, into the lock by the north wall.
            Walk(-13f, 6f),
            Walk(-18f, 7f),
            UseFrom("key_gold", -20f, 6.8f),
            Walk(-18f, 6f),
            Walk(-13f, 6f),
            Walk(-8f, 11f),
            Use("key_gold_pickup"),
            WaitOpen("IronDoor2"),

            // Both books off the great bookshelf, then out of its way as it swings into the room.
            UseFrom("Book05C", 5.6f, 12.8f),
            UseFrom("Level3_Objective3/Book01B", 3.6f, 12.8f),
            Walk(1.2f, 12.6f),
            Wait(3.5f),

            // Round its far end to the wall button it freed: the third iron door rises.
            Walk(1.2f, 9f),
            Walk(4f, 9f),
            Use("WallButton"),
            WaitOpen("IronDoor3"),

            // The ring beside the door in the south-east corner opens it.
            Walk(8f, 9f),
            Walk(11f, 0f),
            Walk(11f, -12f),
            Use("IronDoor4Handle"),
            WaitOpen("IronDoor4"),

            // The round window buttons by their studs, one to six: the relics come out.
            Walk(6f, -13f),
            Use("Invector-WindowsRound1A"),
            Use("Invector-WindowsRound1B"),
            Use("Invector-WindowsRound1C"),
            Use("Invector-WindowsRound1D"),
            Use("Invector-WindowsRound1E"),
            Use("Invector-WindowsRound1F"),
            WaitOpen("IronDoor6"),

            // The bag behind the south-east door, the pot behind the east one.
            Walk(11f, -13f),
            Walk(11f, -19f),
            UseFrom("Bag", 11f, -21.1f),
            Walk(11f, -13f),
            Walk(12f, -7f),
            Walk(18f, -7f),
            UseFrom("Pot", 21.1f, -7f),
            Walk(12f, -7f),

            // Round the swung shelf to the skull behind the third door, then the cup behind the second.
            Walk(11f, 0f),
            Walk(8f, 9f),
            Walk(4f, 9f),
            Walk(1.2f, 9f),
            Walk(0f, 17f),
            UseFrom("BoneSkull", 1f, 21.1f),
            Walk(0f, 17f),
            Walk(-8f, 13f),
            Walk(-8f, 17f),
            UseFrom("Cup", -9f, 21.1f),
            Walk(-8f, 13f),

            // The book of the dead behind the first door.
            Walk(-13f, 6f),
            Walk(-18f, 7f),
            Walk(-20f, 8.7f),
            UseFrom("Book", -21.4f, 8.85f),
            Walk(-18f, 6f),
            Walk(-13f, 6f),

            // Each relic onto its place on the altar row: the wooden big door swings open.
            Walk(-6f, 0f),
            UseFrom("PotPlace", -3f, 1f),
            UseFrom("SkullPlace", -1f, 1f),
            UseFrom("CupPlace", 1f, 1f),
            UseFrom("BagPlace", 3f, 1f),
            UseFrom("BookPlace", 5f, 1f),
            Wait(3.5f),
            Walk(8f, 0f),
            Walk(11f, 12f),
            Walk(11f, 18f),
            Exit("ExitTriggerLevel10"),
        ],
        [
            Flag(ProgressKeys.LevelClear(10)),
            Gone("Level3_Objective1"),
            Shown("Book01AStandFilled/PlacedBook"),
            Open("IronDoor2"),
            Gone("Level3_Objective2"),
            Open("IronDoor3"),
            Gone("Level3_Objective3"),
            Open("IronDoor4"),
            Gone("Level3_Objective4"),
            Open("IronDoor5"),
            Gone("Level3_Objective5"),
            Shown("SmallButton1BPressed"),
            Open("IronDoor6"),
            Gone("Level3_Objective6"),
            Shown("WindowsRound1APressed"),
            Gone("Level3_FinalObjective"),
            Shown("PotPlaced"),
            Gone("DialogMessage0"),
        ]);
}
