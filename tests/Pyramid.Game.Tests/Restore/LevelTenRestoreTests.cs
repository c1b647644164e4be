/*
 * Checks how EgyptLevel10 comes up when objectives were saved earlier. A test writes
 * Level10Objective flags into the host's store and then loads the level, since loading is what
 * turns stored flags into opened doors and swapped groups; the unknown-name test reverses that
 * order on purpose. The assertions then read animators, renderers and active states from the
 * loaded world, with Parts and MeshRenderersOf gathering what a completed group holds. The class
 * sits in a shared xUnit collection, so it does not run in parallel with other classes of that
 * collection.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;

namespace Pyramid.Game.Tests.Restore;

/// <summary>Level 10 entered again: each saved objective opens its door at speed 5 and swaps its groups.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class LevelTenRestoreTests
{
    /// <summary>
    /// Groups that stay active while their objective is open and go inactive once it is restored.
    /// Their names begin with Level3 although the scene is EgyptLevel10 and the flags begin with
    /// Level10, so one name cannot be derived from another.
    /// </summary>
    private static readonly string[] Unsolved =
        ["Level3_Objective1", "Level3_Objective2", "Level3_Objective3", "Level3_Objective4", "Level3_Objective5", "Level3_Objective6", "Level3_FinalObjective"];

    [Fact]
    public void Every_objective_saved_opens_every_door_and_shows_the_completed_groups()
    {
        using var host = new GameTestHost();
        for (var n = 1; n <= 7; n++)
        {
            host.Store.SaveBool(true, $"Level10Objective{n}Clear");
        }

        host.Load("EgyptLevel10");

        foreach (var door in new[] { "IronDoor2", "IronDoor3", "IronDoor4", "IronDoor5", "IronDoor6", "WallButton", "BookShelf" })
        {
            var animator = host.Get(door).GetComponentInChildren<Animator>()!;
            Assert.True(animator.Enabled, door);
            Assert.Equal(5f, animator.Speed);
        }

        Assert.All(Unsolved, g => Assert.False(host.Get(g).ActiveSelf, g));
        foreach (var complete in new[] { "Level3_Objective5_ObjectiveComplete", "Level3_Objective6_ObjectiveComplete" })
        {
            var renderers = MeshRenderersOf(host, complete);
            // Assert.All passes on an empty list, so without this check a group with no renderers
            // at all would count as shown.
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => Assert.True(r.Enabled, r.GameObject.Path));
        }

        var final = MeshRenderersOf(host, "Level3_FinalObjective_Complete");
        Assert.NotEmpty(final);
        Assert.All(final, r => Assert.True(r.Enabled, r.GameObject.Path));
        // GetComponent gives null for a part without a MeshCollider, and OfType drops those nulls
        // before the check.
        Assert.All(Parts(host, "Level3_FinalObjective_Complete").Select(p => p.GetComponent<MeshCollider>()).OfType<MeshCollider>(), c => Assert.True(c.Enabled));
    }

    /// <summary>
    /// Flag 4 alone leaves its door shut and its group standing, while the test that saves all
    /// seven flags sees the same door open. The fourth objective therefore depends on more than its
    /// own flag.
    /// </summary>
    [Fact]
    public void The_fourth_door_waits_for_the_small_wall_buttons()
    {
        using var host = new GameTestHost();
        host.Store.SaveBool(true, "Level10Objective4Clear");

        host.Load("EgyptLevel10");

        Assert.False(host.Get("IronDoor4").GetComponent<Animator>()!.Enabled);
        Assert.True(host.Get("Level3_Objective4").ActiveSelf);
    }

    [Fact]
    public void The_first_and_fifth_objectives_alone_restore_just_those()
    {
        using var host = new GameTestHost();
        host.Store.SaveBool(true, "Level10Objective1Clear");
        host.Store.SaveBool(true, "Level10Objective5Clear");

        host.Load("EgyptLevel10");

        Assert.False(host.Get("Level3_Objective1").ActiveSelf);
        Assert.False(host.Get("Level3_Objective5").ActiveSelf);
        Assert.True(host.Get("IronDoor5").GetComponentInChildren<Animator>()!.Enabled);
        // Objective 4 and the second door have no flag here, so they show that a restore does not
        // spill over to neighbours.
        Assert.True(host.Get("Level3_Objective4").ActiveSelf);
        Assert.False(host.Get("IronDoor4").GetComponent<Animator>()!.Enabled);
        Assert.False(host.Get("IronDoor2").GetComponentInChildren<Animator>()!.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_countdown_shows_again_only_while_the_small_wall_buttons_are_unsolved(bool buttonsSolved)
    {
        using var host = new GameTestHost();
        if (buttonsSolved)
        {
            host.Store.SaveBool(true, "Level10Objective5Clear");
        }

        host.Load("EgyptLevel10");

        // While the display is on, a countdown that runs out reloads the level.
        Assert.Equal(!buttonsSolved, host.Get("LevelHud/TimerText").ActiveSelf);
    }

    [Theory]
    [InlineData("Objective8")]
    [InlineData("Objective0")]
    [InlineData("objective1")]
    public void An_unknown_objective_does_nothing(string objective)
    {
        using var host = new GameTestHost();
        // Loading while the store is still empty leaves every group unsolved. Had the flags been
        // saved first, the load itself would have restored them and the checks below would say
        // nothing about the call.
        host.Load("EgyptLevel10");
        for (var n = 1; n <= 7; n++)
        {
            host.Store.SaveBool(true, $"Level10Objective{n}Clear");
        }

        // All seven flags are set by now, so only the name can stop the restore: 8 and 0 lie
        // outside 1 to 7, and the lower-case objective1 shows that case counts.
        host.Call("GameSavingPrefs", "GameSavingPrefs", "EgyptEigthLevelSaveLogic", objective);

        Assert.All(Unsolved, g => Assert.True(host.Get(g).ActiveSelf, g));
        Assert.False(host.Get("IronDoor2").GetComponentInChildren<Animator>()!.Enabled);
    }

    private static List<Pyramid.Engine.Core.GameObject> Parts(GameTestHost host, string group)
    {
        var parts = new List<Pyramid.Engine.Core.GameObject>();
        host.Get(group).CollectActiveSelfAndDescendants(parts);
        return parts;
    }

    /// <summary>
    /// Hands one list to each part found by Parts. The result may be empty, which is why callers
    /// check for that first.
    /// </summary>
    private static List<MeshRenderer> MeshRenderersOf(GameTestHost host, string group)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var part in Parts(host, group))
        {
            part.GetComponents(renderers);
        }

        return renderers;
    }
}
