/*
 * Enters each listed level twice and compares the visits. The first host has an empty run and
 * records which components of the solved groups are off; the second has every objective flag and
 * the sword map stored before the scene loads, so the restore runs as part of entering. Switchable
 * picks the components that matter and Key turns them into text, since the objects of one host
 * cannot be compared with those of another. Shown gives the same verdict for single doors, buttons
 * and activated objects on both visits.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Levels;
using Pyramid.Game.Tests.Levels;

namespace Pyramid.Game.Tests.Restore;

/// <summary>
/// The shipped level scenes hold what their restores need: with every flag stored, each solved group
/// has parts that were off and come on, each unsolved group goes, and nothing is missing on the way.
/// </summary>
[Collection(ProgramWideCollection.Name)]
public sealed class LevelScenesRestoreTests
{
    /// <summary>
    /// Level 2 lists no groups, so only its two doors are checked there.
    /// </summary>
    public static TheoryData<int, string[], string[]> Levels() => new()
    {
        // level, "solved:unsolved" group pairs (no solved group: ":unsolved"), objects a restore activates or animates
        { 1, ["Objective1Clear:Objective1", "Objective2Clear:Objective2", "Objective3Clear:Objective3"], [] },
        { 2, [], ["Door1", "Door2"] },
        { 3, ["Objective1Clear:Objective1", "Objective2Clear:Objective2"], [] },
        { 4, [":Objective1", "Objective2Clear:Objective2"], ["StoneDoorOpened"] },
        { 5, ["Objective1Clear:Objective1"], [] },
        { 7, ["Objective1Clear:Objective1"], [] },
        { 8, ["Objective1Clear:Objective1", "Objective2Clear:Objective2", "Objective3Clear:Objective3", "Objective4Clear:Objective4"], ["StoneDoorOpened"] },
        {
            10,
            [
                "Level3_Objective1Clear:Level3_Objective1", ":Level3_Objective2", ":Level3_Objective3", ":Level3_Objective4",
                "Level3_Objective5_ObjectiveComplete:Level3_Objective5", "Level3_Objective6_ObjectiveComplete:Level3_Objective6",
                "Level3_FinalObjective_Complete:Level3_FinalObjective",
            ],
            ["IronDoor2", "IronDoor3", "IronDoor4", "IronDoor5", "IronDoor6", "WallButton", "BookShelf"]
        },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Entering_a_level_with_everything_solved_visibly_restores_every_objective(int level, string[] groups, string[] restored)
    {
        var scene = $"EgyptLevel{level}";
        // Splitting ":Objective1" gives an empty first part and "Objective1", so an empty Solved
        // marks a pair without a solved group.
        var pairs = groups.Select(g => g.Split(':')).Select(p => (Solved: p[0], Unsolved: p[1])).ToList();

        // A first visit: the unsolved groups stand, the solved ones hold parts switched off.
        var offAtFirst = new Dictionary<string, HashSet<string>>();
        var restoredAtFirst = new Dictionary<string, bool>();
        using (var fresh = new GameTestHost())
        {
            fresh.Load(scene);
            foreach (var (solved, unsolved) in pairs)
            {
                Assert.True(fresh.Get(unsolved).ActiveInHierarchy, $"{unsolved} should stand on a first visit");
                if (solved.Length > 0)
                {
                    // Only components that are off now are recorded; one already on could not
                    // prove later that a restore happened. An empty set fails at once, because the
                    // later comparison could then never succeed.
                    offAtFirst[solved] = Switchable(fresh.Get(solved)).Where(c => !c.Enabled).Select(Key).ToHashSet();
                    Assert.True(offAtFirst[solved].Count > 0, $"{solved} has nothing for its restore to switch on");
                }
            }

            foreach (var name in restored)
            {
                // Where the object holds an Animator, it counts as shown only if active with that
                // animator enabled; otherwise being active is enough.
                restoredAtFirst[name] = Shown(fresh.Get(name));
                Assert.False(restoredAtFirst[name], $"{name} should not show solved on a first visit");
            }
        }

        using var host = new GameTestHost();
        var problems = new List<string>();
        // The sink is attached before the scene loads, so that everything above Info level logged
        // during the restore is caught.
        host.Log.AddSink((lvl, text) =>
        {
            if (lvl != LogLevel.Info)
            {
                problems.Add(text);
            }
        });
        foreach (var key in LevelStartupTests.AllObjectiveKeys)
        {
            host.Store.SaveBool(true, key);
        }

        var swords = new[] { "Invector-Sword 1A", "Invector-Sword 2A", "Invector-Sword 3A", "Invector-Sword 1B", "Invector-Sword 2B", "Invector-Sword 3B", "Door1" };
        // The swords and Door1 are kept in one stored map rather than under flags of their own,
        // and it too must be in place before the load.
        host.Store.SaveFlagMap(swords.ToDictionary(s => s, _ => true), ProgressKeys.SwordMap);

        host.Load(scene);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        foreach (var (solved, unsolved) in pairs)
        {
            // ActiveSelf is asked here, not ActiveInHierarchy, so the group itself must have been
            // switched off; an inactive parent would not do.
            Assert.False(host.Get(unsolved).ActiveSelf, $"{unsolved} should be gone");
            if (solved.Length > 0)
            {
                var onNow = Switchable(host.Get(solved)).Where(c => c.Enabled).Select(Key).ToHashSet();
                // One component that was off and is now on is enough. If A and B were off and B
                // and C are on now, B passes the group; if only C is on, it fails, as C was on
                // before.
                Assert.True(offAtFirst[solved].Overlaps(onNow), $"nothing of {solved} came on");
            }
        }

        foreach (var name in restored)
        {
            Assert.True(Shown(host.Get(name)), $"{name} should show solved");
        }
    }

    // The kinds a group swap may switch on, on the group and its active descendants.
    private static IEnumerable<Component> Switchable(GameObject group)
    {
        var parts = new List<GameObject>();
        group.CollectActiveSelfAndDescendants(parts);
        return parts.SelectMany(p => p.Components).Where(c => c is MeshCollider or Renderer or AudioSource or Animator or Light);
    }

    /// <summary>
    /// Joins the object's path and the type name, which gives the same text for the same component
    /// in both hosts.
    /// </summary>
    private static string Key(Component c) => $"{c.GameObject.Path}#{c.GetType().Name}";

    // A door or button restored runs its controller; an object restored by activation stands active.
    private static bool Shown(GameObject target) =>
        target.GetComponentInChildren<Animator>() is { } animator ? target.ActiveInHierarchy && animator.Enabled : target.ActiveInHierarchy;
}
