using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Game.Platform;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Restore;

/// <summary>
/// Puts a level's solved objectives back when the level is entered again: each restore looks up its
/// objective's row, and when the row's flag stands true, switches the solved-state objects on and the
/// unsolved ones off. One per level scene, registered before anything of the scene starts. The rows
/// are here, the level-2 replay and the scene steps in the files beside this one.
/// </summary>
public partial class GameSavingPrefs : Behaviour
{
    // The one of the running game: one per world, so a level picture's scene or a test's never stands in for it.
    private static readonly WorldSlot<GameSavingPrefs> _instance = new();

    internal Dictionary<string, bool> level1Objective1 = [];

    internal Dictionary<string, bool> level1Objective2 = [];

    // Component kinds of the group swaps, in the order they are switched on. They stand before the
    // tables, whose rows take them as the class is set up.
    private static readonly Type[] MeshColliderAndRenderer = [typeof(MeshCollider), typeof(MeshRenderer)];

    private static readonly Type[] Everything =
        [typeof(MeshCollider), typeof(MeshRenderer), typeof(AudioSource), typeof(Animator), typeof(Light), typeof(Renderer)];

    private static readonly Type[] SkinnedAndMesh = [typeof(SkinnedMeshRenderer), typeof(MeshCollider), typeof(MeshRenderer)];

    private static readonly Type[] SkinnedAndEverything =
    [
        typeof(SkinnedMeshRenderer), typeof(MeshCollider), typeof(MeshRenderer), typeof(AudioSource), typeof(Animator),
        typeof(Light), typeof(Renderer),
    ];

    private static readonly Dictionary<string, RestoreRow> FirstLevel = new(StringComparer.Ordinal)
    {
        ["Objective1"] = Swap(Level1Objective1, "Objective1Clear", MeshColliderAndRenderer, "Objective1"),
        ["Objective2"] = Swap(Level1Objective2, "Objective2Clear", Everything, "Objective2"),
        ["Objective3"] = Swap(Level1Objective3, "Objective3Clear", MeshColliderAndRenderer, "Objective3") with { LogsWhetherSaved = true },
    };

    // Level 2 reads the store itself: its rows have no flag of their own to stand true.
    private static readonly Dictionary<string, Action<GameSavingPrefs>> SecondLevel = new(StringComparer.Ordinal)
    {
        ["Objective1"] = prefs => prefs.RestoreSwords(),
        ["Objective2"] = prefs => prefs.RestoreFloorTiles(),
    };

    private static readonly Dictionary<string, RestoreRow> ThirdLevel = new(StringComparer.Ordinal)
    {
        ["Objective1"] = Swap(Level3Objective1, "Objective1Clear", MeshColliderAndRenderer, "Objective1"),
        ["Objective2"] = Swap(Level3Objective2, "Objective2Clear", MeshColliderAndRenderer, "Objective2"),
    };

    private static readonly Dictionary<string, RestoreRow> FourthLevel = new(StringComparer.Ordinal)
    {
        // The first sequence has no solved group: its unsolved one only goes.
        ["Objective1"] = new(Level4Objective1, prefs => prefs.DeactivateNamed("Objective1")),
        ["Objective2"] = Swap(Level4Objective2, "Objective2Clear", Everything, "Objective2"),
    };

    private static readonly Dictionary<string, RestoreRow> FifthLevel = new(StringComparer.Ordinal)
    {
        ["Objective1"] = Swap(Level5Objective1, "Objective1Clear", MeshColliderAndRenderer, "Objective1") with { LogsWhetherSaved = true },
    };

    private static readonly Dictionary<string, RestoreRow> SixthLevel = new(StringComparer.Ordinal)
    {
        ["Objective1"] = Swap(Level7Objective1, "Objective1Clear", MeshColliderAndRenderer, "Objective1"),
    };

    private static readonly Dictionary<string, RestoreRow> SeventhLevel = new(StringComparer.Ordinal)
    {
        ["Objective1"] = Swap(Level8Objective1, "Objective1Clear", SkinnedAndMesh, "Objective1"),
        ["Objective2"] = Swap(Level8Objective2, "Objective2Clear", SkinnedAndMesh, "Objective2"),
        ["Objective3"] = Swap(Level8Objective3, "Objective3Clear", SkinnedAndMesh, "Objective3"),

        // The last fire also brings its door, lights and sound.
        ["Objective4"] = Swap(Level8Objective4, "Objective4Clear", SkinnedAndEverything, "Objective4"),
    };

    private static readonly Dictionary<string, RestoreRow> EighthLevel = new(StringComparer.Ordinal)
    {
        ["Objective1"] = Swap(Level10Objective1, "Level3_Objective1Clear", MeshColliderAndRenderer, "Level3_Objective1"),
        ["Objective2"] = new(Level10Objective2, prefs =>
        {
            prefs.OpenDoor("IronDoor2");
            prefs.DeactivateNamed("Level3_Objective2");
        }),
        ["Objective3"] = new(Level10Objective3, prefs =>
        {
            prefs.StartOwnAnimatorFast("WallButton");
            prefs.StartOwnAnimatorFast("BookShelf");
            prefs.OpenDoor("IronDoor3");
            prefs.DeactivateNamed("Level3_Objective3");
        }),
        ["Objective4"] = new(Level10Objective4, prefs =>
        {
            prefs.OpenDoor("IronDoor4");
            prefs.DeactivateNamed("Level3_Objective4");
        }),
        ["Objective5"] = new(Level10Objective5, prefs =>
        {
            prefs.OpenDoor("IronDoor5");
            prefs.DeactivateNamed("Level3_Objective5");
            prefs.SwitchOnMeshRenderers("Level3_Objective5_ObjectiveComplete");

            // The buttons stopped the countdown for good: with its display left on, a re-entered
            // level would count down again with no button left to stop it, and reload itself.
            prefs.DeactivateNamed("TimerText");
        }),
        ["Objective6"] = new(Level10Objective6, prefs =>
        {
            prefs.OpenDoor("IronDoor6");
            prefs.DeactivateNamed("Level3_Objective6");
            prefs.SwitchOnMeshRenderers("Level3_Objective6_ObjectiveComplete");
        }),
        ["Objective7"] = new(Level10Objective7, prefs =>
        {
            // The unsolved relics go first, then the placed ones are switched on.
            prefs.DeactivateNamed("Level3_FinalObjective");
            prefs.SwitchOn("Level3_FinalObjective_Complete", MeshColliderAndRenderer);
        }),
    };

    public static GameSavingPrefs? Instance => _instance.Current;

    /// <summary>The instance of that world's scene, or null; for callers that have their world at hand.</summary>
    internal static GameSavingPrefs? Of(World world) => _instance.In(world);

    protected override void Awake()
    {
        // The previous scene's instance is gone with its scene.
        if (_instance.In(World) is { } other && other != this && !other.GameObject.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }

        _instance.Set(World, this);
    }

    protected override void OnDestroy() => _instance.Clear(World, this);

    /// <summary>Level 1: the small button, the torch order, the final torch.</summary>
    public void EgyptFirstLevelSaveLogic(string state) => Restore(FirstLevel, state);

    /// <summary>
    /// Level 2: the swords and doors are animated into place at speed 5. Objective 2 also runs after each
    /// respawn in levels 1 and 2; level 1 holds none of its objects, so what is missing is passed over there.
    /// </summary>
    public void EgyptSecondLevelSaveLogic(string state)
    {
        if (SecondLevel.TryGetValue(state, out var restore))
        {
            restore(this);
        }
    }

    /// <summary>Level 3: the floor button and the wall button.</summary>
    public void EgyptThirdLevelSaveLogic(string levelStatus) => Restore(ThirdLevel, levelStatus);

    /// <summary>Level 4: the two stone-door sequences.</summary>
    public void EgyptForthLevelSaveLogic(string savingStatus) => Restore(FourthLevel, savingStatus);

    /// <summary>Level 5: the key place.</summary>
    public void EgyptFifthLevelSaveLogic(string levelStatus) => Restore(FifthLevel, levelStatus);

    /// <summary>Level 7: the sword pillars and the final door.</summary>
    public void EgyptSixthLevelSaveLogic(string levelStatus) => Restore(SixthLevel, levelStatus);

    /// <summary>Level 8: the four torch fires; the last one also brings its door, lights and sound.</summary>
    public void EgyptSeventhLevelSaveLogic(string savingStatus) => Restore(SeventhLevel, savingStatus);

    /// <summary>Level 10: seven objectives behind seven doors; each saved one opens its door at speed 5.</summary>
    public void EgyptEigthLevelSaveLogic(string objective) => Restore(EighthLevel, objective);

    private static RestoreRow Swap(string flag, string group, Type[] kinds, string hidden) =>
        new(flag, prefs => prefs.GroupSwap(group, kinds, hidden));

    // An objective the level does not know does nothing; a flag that does not stand true leaves the
    // objective unsolved.
    private void Restore(Dictionary<string, RestoreRow> rows, string objective)
    {
        if (!rows.TryGetValue(objective, out var row))
        {
            return;
        }

        if (row.LogsWhetherSaved)
        {
            Log(ProgressStore.Exists(row.Flag) ? "True" : "False");
        }

        if (ProgressStore.IsTrue(row.Flag))
        {
            row.Put(this);
        }
    }

    /// <summary>One objective: the flag that must stand true and what puts the objective back.</summary>
    private sealed record RestoreRow(string Flag, Action<GameSavingPrefs> Put)
    {
        /// <summary>Writes whether the flag exists before it is tested, for following a restore in the log.</summary>
        public bool LogsWhetherSaved { get; init; }
    }
}
