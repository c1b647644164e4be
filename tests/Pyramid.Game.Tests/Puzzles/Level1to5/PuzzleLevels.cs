using Pyramid.Engine.Animation;
using Pyramid.Engine.Core;
using Pyramid.Game.Levels;
using Pyramid.Kit.Interaction;

namespace Pyramid.Game.Tests.Puzzles.Level1to5;

/// <summary>Shortcuts for driving the shipped puzzle levels the way the player does.</summary>
internal static class PuzzleLevels
{
    /// <summary>The marks that outlive a level; every test starts from a fresh run of the program.</summary>
    public static void ClearProgramWideMarks() => GameTestHost.ResetProgramWideMarks();

    public static GameTestHost Open(int level)
    {
        ClearProgramWideMarks();
        var host = new GameTestHost();
        host.Load("EgyptLevel" + level);
        return host;
    }

    public static LevelLogic Logic(this GameTestHost host) => host.Get<LevelLogic>("LevelLogic");

    /// <summary>The use action on an interaction: its own animation, sound and objects, then its bindings.</summary>
    public static void Use(this GameTestHost host, string path) => host.Get<InteractionTrigger>(path).Use();

    public static bool Active(this GameTestHost host, string path) => host.Get(path).ActiveInHierarchy;

    public static string State(this GameTestHost host, string path) => host.Get<Animator>(path).CurrentStateName;

    public static bool Enabled<T>(this GameTestHost host, string path)
        where T : Component => host.Get<T>(path).Enabled;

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
