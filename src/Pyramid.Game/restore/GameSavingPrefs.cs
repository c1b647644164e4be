using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Platform;
using Pyramid.Kit.Combat;

namespace Pyramid.Game.Restore;

/// <summary>
/// Puts a level's solved objectives back when the level is entered again: each restore looks at its
/// objective's flag and, when it stands true, switches the solved-state objects on and the unsolved
/// ones off. One per level scene, registered before anything of the scene starts.
/// </summary>
public class GameSavingPrefs : Behaviour
{
    private static GameSavingPrefs? _instance;

    internal Dictionary<string, bool> level1Objective1 = [];

    internal Dictionary<string, bool> level1Objective2 = [];

    // Component kinds of the group swaps, in the order they are switched on.
    private static readonly Type[] MeshColliderAndRenderer = [typeof(MeshCollider), typeof(MeshRenderer)];

    private static readonly Type[] Everything =
        [typeof(MeshCollider), typeof(MeshRenderer), typeof(AudioSource), typeof(Animator), typeof(Light), typeof(Renderer)];

    private static readonly Type[] SkinnedAndMesh = [typeof(SkinnedMeshRenderer), typeof(MeshCollider), typeof(MeshRenderer)];

    private static readonly Type[] SkinnedAndEverything =
    [
        typeof(SkinnedMeshRenderer), typeof(MeshCollider), typeof(MeshRenderer), typeof(AudioSource), typeof(Animator),
        typeof(Light), typeof(Renderer),
    ];

    private readonly List<GameObject> scratch = [];

    public static GameSavingPrefs? Instance => _instance;

    protected override void Awake()
    {
        // The previous scene's instance is gone with its scene; one of another world (a test host) is not live here.
        if (_instance is not null && _instance != this && !_instance.GameObject.IsDestroyed && _instance.World == World)
        {
            Destroy(GameObject);
            return;
        }

        _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Level 1: the small button, the torch order, the final torch.</summary>
    public void EgyptFirstLevelSaveLogic(string state)
    {
        switch (state)
        {
            case "Objective1":
                if (StandsTrue("Level1Objective1Clear"))
                {
                    GroupSwap("Objective1Clear", MeshColliderAndRenderer, "Objective1");
                }

                break;
            case "Objective2":
                if (StandsTrue("Level1Objective2Clear"))
                {
                    GroupSwap("Objective2Clear", Everything, "Objective2");
                }

                break;
            case "Objective3":
                Log(ProgressStore.Exists("Level1Objective3Clear") ? "True" : "False");
                if (StandsTrue("Level1Objective3Clear"))
                {
                    GroupSwap("Objective3Clear", MeshColliderAndRenderer, "Objective3");
                }

                break;
        }
    }

    /// <summary>
    /// Level 2: the swords and doors are animated into place at speed 5. Objective 2 also runs after each
    /// respawn in levels 1 and 2; level 1 holds none of its objects, so what is missing is passed over there.
    /// </summary>
    public void EgyptSecondLevelSaveLogic(string state)
    {
        switch (state)
        {
            case "Objective1":
                RestoreSwords();
                break;
            case "Objective2":
                RestoreFloorTiles();
                break;
        }
    }

    /// <summary>Level 3: the floor button and the wall button.</summary>
    public void EgyptThirdLevelSaveLogic(string levelStatus)
    {
        switch (levelStatus)
        {
            case "Objective1":
                if (StandsTrue("Level3Objective1Clear"))
                {
                    GroupSwap("Objective1Clear", MeshColliderAndRenderer, "Objective1");
                }

                break;
            case "Objective2":
                if (StandsTrue("Level3Objective2Clear"))
                {
                    GroupSwap("Objective2Clear", MeshColliderAndRenderer, "Objective2");
                }

                break;
        }
    }

    /// <summary>Level 4: the two stone-door sequences.</summary>
    public void EgyptForthLevelSaveLogic(string savingStatus)
    {
        switch (savingStatus)
        {
            case "Objective1":
                if (StandsTrue("Level4Objective1Clear"))
                {
                    DeactivateNamed("Objective1");
                }

                break;
            case "Objective2":
                if (StandsTrue("Level4Objective2Clear"))
                {
                    GroupSwap("Objective2Clear", Everything, "Objective2");
                }

                break;
        }
    }

    /// <summary>Level 5: the key place.</summary>
    public void EgyptFifthLevelSaveLogic(string levelStatus)
    {
        if (levelStatus != "Objective1")
        {
            return;
        }

        Log(ProgressStore.Exists("Level5Objective1Clear") ? "True" : "False");
        if (StandsTrue("Level5Objective1Clear"))
        {
            GroupSwap("Objective1Clear", MeshColliderAndRenderer, "Objective1");
        }
    }

    /// <summary>Level 7: the sword pillars and the final door.</summary>
    public void EgyptSixthLevelSaveLogic(string levelStatus)
    {
        if (levelStatus == "Objective1" && StandsTrue("Level7Objective1Clear"))
        {
            GroupSwap("Objective1Clear", MeshColliderAndRenderer, "Objective1");
        }
    }

    /// <summary>Level 8: the four torch fires; the last one also brings its door, lights and sound.</summary>
    public void EgyptSeventhLevelSaveLogic(string savingStatus)
    {
        switch (savingStatus)
        {
            case "Objective1":
                if (StandsTrue("Level8Objective1Clear"))
                {
                    GroupSwap("Objective1Clear", SkinnedAndMesh, "Objective1");
                }

                break;
            case "Objective2":
                if (StandsTrue("Level8Objective2Clear"))
                {
                    GroupSwap("Objective2Clear", SkinnedAndMesh, "Objective2");
                }

                break;
            case "Objective3":
                if (StandsTrue("Level8Objective3Clear"))
                {
                    GroupSwap("Objective3Clear", SkinnedAndMesh, "Objective3");
                }

                break;
            case "Objective4":
                if (StandsTrue("Level8Objective4Clear"))
                {
                    GroupSwap("Objective4Clear", SkinnedAndEverything, "Objective4");
                }

                break;
        }
    }

    /// <summary>Level 10: seven objectives behind seven doors; each saved one opens its door at speed 5.</summary>
    public void EgyptEigthLevelSaveLogic(string objective)
    {
        switch (objective)
        {
            case "Objective1":
                if (StandsTrue("Level10Objective1Clear"))
                {
                    GroupSwap("Level3_Objective1Clear", MeshColliderAndRenderer, "Level3_Objective1");
                }

                break;
            case "Objective2":
                if (StandsTrue("Level10Objective2Clear"))
                {
                    OpenDoor("IronDoor2");
                    DeactivateNamed("Level3_Objective2");
                }

                break;
            case "Objective3":
                if (StandsTrue("Level10Objective3Clear"))
                {
                    StartOwnAnimatorFast("WallButton");
                    StartOwnAnimatorFast("BookShelf");
                    OpenDoor("IronDoor3");
                    DeactivateNamed("Level3_Objective3");
                }

                break;
            case "Objective4":
                if (StandsTrue("Level10Objective4Clear"))
                {
                    OpenDoor("IronDoor4");
                    DeactivateNamed("Level3_Objective4");
                }

                break;
            case "Objective5":
                if (StandsTrue("Level10Objective5Clear"))
                {
                    OpenDoor("IronDoor5");
                    DeactivateNamed("Level3_Objective5");
                    SwitchOnMeshRenderers("Level3_Objective5_ObjectiveComplete");

                    // The buttons stopped the countdown for good: with its display left on, a re-entered
                    // level would count down again with no button left to stop it, and reload itself.
                    DeactivateNamed("TimerText");
                }

                break;
            case "Objective6":
                if (StandsTrue("Level10Objective6Clear"))
                {
                    OpenDoor("IronDoor6");
                    DeactivateNamed("Level3_Objective6");
                    SwitchOnMeshRenderers("Level3_Objective6_ObjectiveComplete");
                }

                break;
            case "Objective7":
                if (StandsTrue("Level10Objective7Clear"))
                {
                    // The unsolved relics go first, then the placed ones are switched on.
                    DeactivateNamed("Level3_FinalObjective");
                    SwitchOn("Level3_FinalObjective_Complete", MeshColliderAndRenderer);
                }

                break;
        }
    }

    private static bool StandsTrue(string key) => ProgressStore.Exists(key) && ProgressStore.LoadBool(key);

    private void RestoreSwords()
    {
        if (!StandsTrue("Level2Objective1Clear"))
        {
            return;
        }

        // The map is always saved just before this flag, so it is there whenever the flag is.
        level1Objective1 = ProgressStore.LoadFlagMap("Level1Objective1");
        foreach (var (name, pulled) in level1Objective1)
        {
            var target = FindNamed(name, quiet: false);
            var animator = target?.GetComponentInChildren<Animator>();
            if (target is null || animator is null)
            {
                if (target is not null)
                {
                    World.Log.Warning($"{World.ActiveScene.Name}: '{name}' has no animator to restore.");
                }

                continue;
            }

            animator.Speed = 5f;
            if (name == "Door1")
            {
                animator.Enabled = true;
            }
            else if (pulled)
            {
                animator.Play("SwordLiverDown");
                target.GetComponentInChildren<BoxCollider>()?.GameObject.SetActive(false);
            }
        }
    }

    private void RestoreFloorTiles()
    {
        var exists = ProgressStore.Exists("Level2Objective2Clear");
        if (exists && !ProgressStore.LoadBool("Level2Objective2Clear"))
        {
            return;
        }

        // The respawn hook runs this in level 1 too, where none of the tiles or doors exist.
        var quiet = World.ActiveScene.Name != "EgyptLevel2";
        if (exists)
        {
            foreach (var tile in FindGameObjectsWithTag("Collectable"))
            {
                if (!tile.Name.Contains("Invector-NoSpike", StringComparison.Ordinal))
                {
                    continue;
                }

                scratch.Clear();
                tile.CollectActiveSelfAndDescendants(scratch);
                foreach (var part in scratch)
                {
                    if (part.Name == "collection")
                    {
                        part.SetActive(false);
                    }
                    else if (part.Name == "fi_vil_combs_floortile2_01")
                    {
                        part.GetComponent<Animator>()?.Play("FloorDown");
                    }
                }
            }

            if (FindNamed("Door2", quiet)?.GetComponentInChildren<Animator>() is { } door)
            {
                door.Speed = 5f;
                door.Enabled = true;
            }
        }
        else
        {
            Log("Objective Clear");
        }

        RestartSpikeObjects();
    }

    /// <summary>Puts the fired trap tiles back: spikes down, tiles up, harmful volumes off.</summary>
    private void RestartSpikeObjects()
    {
        if (!ProgressStore.Exists("Level1Objective2"))
        {
            return;
        }

        level1Objective2 = ProgressStore.LoadFlagMap("Level1Objective2");
        var quiet = World.ActiveScene.Name != "EgyptLevel2";
        foreach (var name in level1Objective2.Keys)
        {
            var tile = FindNamed(name, quiet);
            if (tile is null)
            {
                continue;
            }

            scratch.Clear();
            tile.CollectActiveSelfAndDescendants(scratch);
            foreach (var part in scratch)
            {
                if (part.Name == "Spike")
                {
                    part.GetComponent<Animator>()?.Play("SpikeDown");
                }

                if (part.Tag == "FloorBox")
                {
                    part.GetComponent<Animator>()?.Play("FloorUp");
                }

                if (part.Name == "triggerRagdoll")
                {
                    if (part.GetComponent<DamageOnContact>() is { } damage)
                    {
                        damage.Enabled = false;
                    }

                    if (part.GetComponent<BoxCollider>() is { } volume)
                    {
                        volume.Enabled = false;
                    }
                }
            }
        }
    }

    /// <summary>Switches on the given kinds on the solved group and its active descendants, then hides the unsolved group.</summary>
    private void GroupSwap(string group, Type[] kinds, string hidden)
    {
        SwitchOn(group, kinds);
        DeactivateNamed(hidden);
    }

    private void SwitchOn(string group, Type[] kinds)
    {
        var root = FindNamed(group, quiet: false);
        if (root is null)
        {
            return;
        }

        scratch.Clear();
        root.CollectActiveSelfAndDescendants(scratch);
        foreach (var part in scratch)
        {
            foreach (var kind in kinds)
            {
                var component = part.GetComponent(kind);
                if (component is not null)
                {
                    component.Enabled = true;
                }
            }
        }
    }

    private void SwitchOnMeshRenderers(string group)
    {
        var root = FindNamed(group, quiet: false);
        if (root is null)
        {
            return;
        }

        scratch.Clear();
        root.CollectActiveSelfAndDescendants(scratch);
        var renderers = new List<MeshRenderer>();
        foreach (var part in scratch)
        {
            part.GetComponents(renderers);
        }

        foreach (var renderer in renderers)
        {
            renderer.Enabled = true;
        }
    }

    private void OpenDoor(string door)
    {
        var animator = FindNamed(door, quiet: false)?.GetComponentInChildren<Animator>();
        if (animator is null)
        {
            return;
        }

        animator.Speed = 5f;
        animator.Enabled = true;
    }

    // The wall button and the bookshelf: the speed goes on the first controller found below, the
    // switch on the object's own one (they are the same when the object carries it).
    private void StartOwnAnimatorFast(string name)
    {
        var target = FindNamed(name, quiet: false);
        if (target is null)
        {
            return;
        }

        if (target.GetComponentInChildren<Animator>() is { } below)
        {
            below.Speed = 5f;
        }

        if (target.GetComponent<Animator>() is { } own)
        {
            own.Enabled = true;
        }
    }

    private void DeactivateNamed(string name) => FindNamed(name, quiet: false)?.SetActive(false);

    private GameObject? FindNamed(string name, bool quiet)
    {
        var found = Find(name);
        if (found is null && !quiet)
        {
            World.Log.Warning($"{World.ActiveScene.Name}: no active object '{name}' to restore.");
        }

        return found;
    }
}
