using Pyramid.Engine.Animation;
using Pyramid.Engine.Core;
using Pyramid.Game.Levels;
using Pyramid.Kit.Interaction;

namespace Pyramid.Game.Tests.Levels;

/// <summary>
/// Loads the shipped level scenes for the puzzle tests, with the marks that outlive a level cleared
/// first, and drives the puzzles the way the player and the scene's events do.
/// </summary>
internal static class PuzzleLevels
{
    public const string Level7 = "EgyptLevel7";
    public const string Level8 = "EgyptLevel8";
    public const string Level10 = "EgyptLevel10";

    /// <summary>The marks that outlive a level; every test starts from a fresh run of the program.</summary>
    public static void ClearProgramWideMarks() => GameTestHost.ResetProgramWideMarks();

    public static GameTestHost Open(int level)
    {
        ClearProgramWideMarks();
        var host = new GameTestHost();
        host.Load("EgyptLevel" + level);
        return host;
    }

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

    public static LevelLogic Logic(this GameTestHost host) => host.Get<LevelLogic>("LevelLogic");

    /// <summary>The use action on an interaction: its own animation, sound and objects, then its bindings.</summary>
    public static void Use(this GameTestHost host, string path) => host.Get<InteractionTrigger>(path).Use();

    /// <summary>Presses use on an interaction object by name, as the console does.</summary>
    public static void UseTrigger(GameTestHost host, string path) => host.Call(path, "InteractionTrigger", "Use");

    /// <summary>Runs an objective operation of the controller by name, as a scene binding does.</summary>
    public static void Run(GameTestHost host, string operation, string? argument = null) =>
        host.Call("LevelLogic", "LevelLogic", operation, argument);

    public static bool Active(this GameTestHost host, string path) => host.Get(path).ActiveInHierarchy;

    public static string State(this GameTestHost host, string path) => host.Get<Animator>(path).CurrentStateName;

    public static Animator AnimatorOf(GameTestHost host, string path) => host.Get<Animator>(path);

    public static bool Enabled<T>(this GameTestHost host, string path)
        where T : Component => host.Get<T>(path).Enabled;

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

    /// <summary>Runs console lines; fails the test with the console's error when one fails.</summary>
    public static string RunScript(this GameTestHost host, string script)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var ok = host.Host.RunScript(new StringReader(script), output, error);
        Assert.True(ok, error.ToString());
        return output.ToString();
    }
}
