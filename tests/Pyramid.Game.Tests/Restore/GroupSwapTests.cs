/*
 * Checks how GameSavingPrefs replaces an unsolved group with its solved counterpart, using a small
 * text scene in place of the shipped levels. Rows ties each save operation and argument to the
 * flag it depends on, the group number and the kinds of component that must come on. Two theories
 * share those rows, one with the flag stored true, the other with it absent and then false, and
 * AssertKinds turns the short codes into checks on the components. The remaining tests cover
 * unknown arguments, the logged values and the rule of a single instance.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Restore;

namespace Pyramid.Game.Tests.Restore;

/// <summary>
/// The group swap of every restore that uses one: which kinds of component come on in the solved
/// group, which group goes, and that nothing happens while the flag does not stand true.
/// </summary>
public sealed class GroupSwapTests
{
    // Four objectives, each solved group with one part of every kind switched off, a skinned mesh on a
    // part of its own, and a part that is inactive and so left alone.
    private const string Fixture = """
        object GameSavingPrefs { GameSavingPrefs { } }
        prefab SolvedGroup {
            object Parts {
                MeshCollider { enabled: false }
                MeshRenderer { enabled: false }
                AudioSource { enabled: false }
                Animator { enabled: false }
                Light { enabled: false }
            }
            object Skin { SkinnedMeshRenderer { enabled: false } }
            object Stored { active: false; MeshRenderer { enabled: false } }
        }
        object Objective1 { }
        object Objective1Clear : SolvedGroup { }
        object Objective2 { }
        object Objective2Clear : SolvedGroup { }
        object Objective3 { }
        object Objective3Clear : SolvedGroup { }
        object Objective4 { }
        object Objective4Clear : SolvedGroup { }
        """;

    /// <summary>
    /// In the last column MC is MeshCollider, MR MeshRenderer, AS AudioSource, AN Animator, LI
    /// Light and SMR SkinnedMeshRenderer; their order does not matter. An empty string means that
    /// the unsolved group goes while nothing in the solved one comes on. The number in an
    /// operation's name need not match its flag: the sixth works on Level7 flags and the seventh on
    /// Level8 flags.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Rows() => new()
    {
        // operation, argument, flag, objective swapped, kinds switched on
        { "EgyptFirstLevelSaveLogic", "Objective1", "Level1Objective1Clear", 1, "MC MR" },
        { "EgyptFirstLevelSaveLogic", "Objective2", "Level1Objective2Clear", 2, "MC MR AS AN LI SMR" },
        { "EgyptFirstLevelSaveLogic", "Objective3", "Level1Objective3Clear", 3, "MC MR" },
        { "EgyptThirdLevelSaveLogic", "Objective1", "Level3Objective1Clear", 1, "MC MR" },
        { "EgyptThirdLevelSaveLogic", "Objective2", "Level3Objective2Clear", 2, "MC MR" },
        { "EgyptForthLevelSaveLogic", "Objective1", "Level4Objective1Clear", 1, "" },
        { "EgyptForthLevelSaveLogic", "Objective2", "Level4Objective2Clear", 2, "MC MR AS AN LI SMR" },
        { "EgyptFifthLevelSaveLogic", "Objective1", "Level5Objective1Clear", 1, "MC MR" },
        { "EgyptSixthLevelSaveLogic", "Objective1", "Level7Objective1Clear", 1, "MC MR" },
        { "EgyptSeventhLevelSaveLogic", "Objective1", "Level8Objective1Clear", 1, "SMR MC MR" },
        { "EgyptSeventhLevelSaveLogic", "Objective2", "Level8Objective2Clear", 2, "SMR MC MR" },
        { "EgyptSeventhLevelSaveLogic", "Objective3", "Level8Objective3Clear", 3, "SMR MC MR" },
        { "EgyptSeventhLevelSaveLogic", "Objective4", "Level8Objective4Clear", 4, "SMR MC MR AS AN LI" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_solved_objective_swaps_its_own_groups_and_no_other(string operation, string argument, string flag, int objective, string kinds)
    {
        using var host = new GameTestHost();
        host.LoadText(Fixture);
        // The flag has to be stored before the call, since the operation decides on the swap while
        // it runs.
        host.Store.SaveBool(true, flag);

        host.Call("GameSavingPrefs", "GameSavingPrefs", operation, argument);

        for (var n = 1; n <= 4; n++)
        {
            // All four objectives are checked, not just the one swapped. With objective 3,
            // Objective3 must be inactive and its solved group show the listed kinds, while 1, 2
            // and 4 stay active with every kind off.
            var solved = n == objective;
            Assert.Equal(!solved, host.Get($"Objective{n}").ActiveSelf);
            AssertKinds(host, $"Objective{n}Clear", solved ? kinds : "");
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Nothing_changes_while_the_flag_is_absent_or_stored_false(string operation, string argument, string flag, int objective, string kinds)
    {
        // The shared rows hand five values to each case, so the method has to accept these two,
        // though the expected outcome does not depend on them.
        _ = objective;
        _ = kinds;
        using var host = new GameTestHost();
        host.LoadText(Fixture);

        host.Call("GameSavingPrefs", "GameSavingPrefs", operation, argument);
        // The first call ran with no flag at all and the second runs with a stored false. The
        // checks follow both, so a swap made by either one shows up.
        host.Store.SaveBool(false, flag);
        host.Call("GameSavingPrefs", "GameSavingPrefs", operation, argument);

        for (var n = 1; n <= 4; n++)
        {
            Assert.True(host.Get($"Objective{n}").ActiveSelf);
            AssertKinds(host, $"Objective{n}Clear", "");
        }
    }

    [Theory]
    [InlineData("EgyptFirstLevelSaveLogic", "Objective4")]
    [InlineData("EgyptFirstLevelSaveLogic", "objective1")]
    [InlineData("EgyptThirdLevelSaveLogic", "Objective3")]
    [InlineData("EgyptForthLevelSaveLogic", "Objective3")]
    [InlineData("EgyptFifthLevelSaveLogic", "Objective2")]
    [InlineData("EgyptSixthLevelSaveLogic", "Objective2")]
    [InlineData("EgyptSeventhLevelSaveLogic", "Objective5")]
    [InlineData("EgyptSeventhLevelSaveLogic", "")]
    public void An_objective_the_operation_does_not_know_does_nothing(string operation, string argument)
    {
        using var host = new GameTestHost();
        host.LoadText(Fixture);
        // With every objective's flag stored true, only the argument can be the reason that
        // nothing happens. The rows try a number past the last one known, a lower-case name and an
        // empty string.
        foreach (var key in Pyramid.Game.Tests.Levels.LevelStartupTests.AllObjectiveKeys)
        {
            host.Store.SaveBool(true, key);
        }

        host.Call("GameSavingPrefs", "GameSavingPrefs", operation, argument);

        for (var n = 1; n <= 4; n++)
        {
            Assert.True(host.Get($"Objective{n}").ActiveSelf);
            AssertKinds(host, $"Objective{n}Clear", "");
        }
    }

    [Fact]
    public void The_final_torch_and_the_key_log_whether_their_flag_exists_first()
    {
        using var host = new GameTestHost();
        host.LoadText(Fixture);

        host.Call("GameSavingPrefs", "GameSavingPrefs", "EgyptFirstLevelSaveLogic", "Objective3");
        // The first call ran on an empty store and logs False; this flag makes the second log
        // True. The expected pair is therefore in the order of the calls.
        host.Store.SaveBool(true, "Level5Objective1Clear");
        host.Call("GameSavingPrefs", "GameSavingPrefs", "EgyptFifthLevelSaveLogic", "Objective1");

        Assert.Equal(["False", "True"], host.Log.Last(2));
    }

    [Fact]
    public void A_second_saving_prefs_in_the_scene_removes_itself()
    {
        using var host = new GameTestHost();
        host.LoadText("""
            object First { GameSavingPrefs { } }
            object Second { GameSavingPrefs { } }
            """);
        // Both references are taken before the step, because the second object is destroyed by the
        // time the step ends.
        var first = host.Get<GameSavingPrefs>("First");
        var second = host.Get("Second");

        host.Step();

        Assert.Same(first, GameSavingPrefs.Instance);
        Assert.True(second.IsDestroyed);

        // The next scene's own instance takes over once this scene is gone.
        host.LoadText("object Next { GameSavingPrefs { } }", "Other");
        Assert.Same(host.Get<GameSavingPrefs>("Next"), GameSavingPrefs.Instance);
    }

    /// <summary>
    /// Checks each kind in both directions: a listed kind must be on and an unlisted one off. "MC
    /// MR" thus also demands that the sound, the animator, the light and the skinned mesh stayed
    /// off.
    /// </summary>
    private static void AssertKinds(GameTestHost host, string group, string kinds)
    {
        // Dropping empty entries turns an empty string into an empty set, which expects the whole
        // group to be switched off.
        var on = kinds.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var parts = host.Get($"{group}/Parts");
        // The null-forgiving marks hold because Parts in the fixture carries one component of each
        // of these five kinds; removing one there would break this method.
        Assert.Equal(on.Contains("MC"), parts.GetComponent<MeshCollider>()!.Enabled);
        Assert.Equal(on.Contains("MR"), parts.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(on.Contains("AS"), parts.GetComponent<AudioSource>()!.Enabled);
        Assert.Equal(on.Contains("AN"), parts.GetComponent<Animator>()!.Enabled);
        Assert.Equal(on.Contains("LI"), parts.GetComponent<Light>()!.Enabled);
        // The skinned mesh sits on a child of its own, so this also shows that a swap reaches
        // beyond a single object of the group.
        Assert.Equal(on.Contains("SMR"), host.Get<SkinnedMeshRenderer>($"{group}/Skin").Enabled);

        // Inactive parts are not the group's to switch.
        Assert.False(host.Get<MeshRenderer>($"{group}/Stored").Enabled);
    }
}
