using Pyramid.Game.Levels;
using static Pyramid.Desktop.Walkthrough.RestoreCheck;
using static Pyramid.Desktop.Walkthrough.RouteStep;

namespace Pyramid.Desktop.Walkthrough;

public static partial class LevelRoutes
{
    public static readonly LevelRoute Level6 = new(
        6,
        "EgyptLevel6",
        "ExitTriggerLevel6",
        ProgressKeys.LevelClear(6),
        "EgyptLevel7",
        [],
        [
            // Out of the start room to the mouth of the dark corridor.
            Walk(0f, -11f),

            // The arrows sweep the corridor from the south slot to the north one: run in behind the last.
            Dash("ArrowTrapA", "ArrowTrapA/Arrows/Arrow 3", false, 0f, -8.4f, 0f, -2.5f),

            // Under the first gate, which drops behind, and straight across the collapsing hall.
            Walk(0f, 5f),
            Walk(0f, 16.8f),

            // Each row of the ceiling lifts one block every three seconds and drops the one before: through
            // a lane the moment its block goes, then the same at the second row.
            Gap("FallingBlocksA", 0f, 16.8f, 21f),
            Gap("FallingBlocksB", 0f, 21f, 25f),

            // Into the loose wall: it bursts and the way opens into the hall of the fallen.
            Walk(0f, 27.5f),
            Walk(0f, 33f),

            // Under the second gate to the edge of the last corridor; its arrows sweep from the north
            // slot to the south one, so the run starts the moment the nearest is spent.
            Dash("ArrowTrapB", "ArrowTrapB/Arrows/Arrow 3", false, 0f, 46.1f, 0f, 50.5f),
            Exit("ExitTriggerLevel6"),
        ],
        [
            Flag(ProgressKeys.LevelClear(6)),

            // Nothing of the run is kept: the countdown starts again.
            Present("TimerTick"),
        ]);
}
