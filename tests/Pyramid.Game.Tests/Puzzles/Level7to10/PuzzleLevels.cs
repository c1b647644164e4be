using Pyramid.Engine.Animation;
using Pyramid.Engine.Core;
using Pyramid.Game.Levels;

namespace Pyramid.Game.Tests.Puzzles.Level7to10;

/// <summary>
/// Loads the shipped scenes of levels 7, 8 and 10 for the puzzle tests, with the marks that outlive a
/// level cleared first, and drives the puzzles as the scene's events do.
/// </summary>
internal static class PuzzleLevels
{
    public const string Level7 = "EgyptLevel7";
    public const string Level8 = "EgyptLevel8";
    public const string Level10 = "EgyptLevel10";

    /// <summary>Forgets the puzzle marks that outlive a level, then loads the level and runs its start-up.</summary>
    public static LevelLogic Load(GameTestHost host, string level, bool keepMarks = false)
    {
        if (!keepMarks)
        {
            ClearProgramWideMarks();
        }

        host.Load(level);

        host.Step();
        return host.Get<LevelLogic>("LevelLogic");
    }

    public static void ClearProgramWideMarks()
    {
        Array.Clear(LevelLogic.isBookCollection);
        Array.Clear(LevelLogic.isSecondBookCollection);
        Array.Clear(LevelLogic.isRoundButtonPress);
        Array.Clear(LevelLogic.isSmallWallButtonPress);
        Array.Clear(LevelLogic.isFinalObjective);
        LevelLogic.isKeyPickup = false;
        LevelLogic.isPillarAdjust = false;
    }

    /// <summary>Runs an objective operation of the controller by name, as a scene binding does.</summary>
    public static void Use(GameTestHost host, string operation, string? argument = null) =>
        host.Call("LevelLogic", "LevelLogic", operation, argument);

    /// <summary>Presses use on an interaction object: what the kit does when the player uses it.</summary>
    public static void UseTrigger(GameTestHost host, string path) => host.Call(path, "InteractionTrigger", "Use");

    public static Animator AnimatorOf(GameTestHost host, string path) => host.Get<Animator>(path);

    /// <summary>How many delayed calls of this name are waiting.</summary>
    public static int Pending(GameTestHost host, string operation)
    {
        var count = 0;
        foreach (var call in host.World.Scheduler.Pending)
        {
            if (call.Operation.Name == operation)
            {
                count++;
            }
        }

        return count;
    }

    public static bool Active(GameTestHost host, string path) => host.Get(path).ActiveInHierarchy;

    public static bool On<T>(GameTestHost host, string path)
        where T : Component => host.Get<T>(path).Enabled;
}
