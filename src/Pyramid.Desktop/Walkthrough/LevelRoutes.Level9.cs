using Pyramid.Game.Levels;
using static Pyramid.Desktop.Walkthrough.RestoreCheck;
using static Pyramid.Desktop.Walkthrough.RouteStep;

namespace Pyramid.Desktop.Walkthrough;

public static partial class LevelRoutes
{
    public static readonly LevelRoute Level9 = new(
        9,
        "EgyptLevel9",
        "ExitTriggerLevel9",
        ProgressKeys.LevelClear(9),
        "EgyptLevel10",
        [],
        [
            // The hand torch from its altar, taken from the near side, and out through the doorway.
            UseFrom("HandTorchfire_Collectable", 0f, -17.5f),
            Walk(-1.6f, -16.5f),
            Walk(0f, -14.5f),
            Walk(0f, -11.5f),

            // With the torch out of its chamber the wall torches of the dark corridor take a flame.
            Use("Wall Torch 1"),
            Use("Wall Torch 2"),
            Use("Wall Torch 3"),
            Use("Wall Torch 4"),

            // Into the loose wall at the end of the corridor: it breaks and the rubble is flung ahead.
            Walk(0f, 1.2f),
            Wait(1.5f),

            // Through the fire jets: one jet of each row falls silent every 2.5 s, so down its lane the
            // moment it does, then the same at the second row.
            Walk(0f, 6.5f),
            Gap("FireJetsA", 0f, 6.5f, 9.5f),
            Gap("FireJetsB", 0f, 9.5f, 12.5f),

            // The drop into the sunken hall: the great stone door rises and shuts behind.
            Walk(0f, 14.5f),
            WaitOpen("GreatStoneDoor"),
            Walk(0f, 25f),

            // The lever by the spike barrier; four seconds on the spikes sink.
            Use("SpikeBarrier/Spike"),
            Wait(5f),

            // The blades swing from the moment the first of them is neared; they pass the middle every
            // 0.9 s. A step into the first pair wakes them, then a run through as they swing wide, a
            // short jump over the spike plate, and the same for the second pair.
            Walk(0f, 30.5f),
            Walk(0f, 31.8f),
            Wait(0.1f),
            Leap(0f, 31.5f, 0f, 34.5f, 99f),
            Leap(0f, 34.1f, 0f, 35.9f, 0.6f),
            Wait(0.7f),
            Leap(0f, 37.5f, 0f, 41f, 99f),
            Walk(0f, 42f),
            Exit("ExitTriggerLevel9"),
        ],
        [
            Flag(ProgressKeys.LevelClear(9)),
        ]);
}
