/*
 * Puts a level back into its saved state when its scene starts, and takes the player out to the
 * splash scene on request. Start does the work common to the levels (relics, menu music, camera,
 * static flags), then calls two methods that switch on the active scene's name. A matching row
 * reads ProgressStore to choose the hint panels, then asks the scene's restore object to put the
 * objectives back. EgyptLevel6 and EgyptLevel9 have no row and get only the common work.
 * SceneExitTrigger and TimerTick share the static isLevelComplete with this class.
 */
using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Game.Platform;
using Pyramid.Game.Restore;
using Pyramid.Kit;
using Pyramid.Kit.Camera;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Levels;

/// <summary>
/// The per-level controller on the scene object "LevelLogic". Scene fields are filled in the level
/// scene; the puzzle operations live in one file per level group beside this one. The static marks
/// belong to the whole run of the program, the instance ones to one visit of the level.
/// </summary>
public partial class LevelLogic : Behaviour
{
    /// <summary>
    /// Start and the two row methods go by World.ActiveScene.Name, not by this;
    /// ReturnToSplashScreen stores the scene it is about to load here.
    /// </summary>
    internal string currentLevel = "";

    /// <summary>
    /// SceneExitTrigger sets this when the player leaves level 6, and TimerTick.TimeUp returns at
    /// once while it is true, so a countdown that reaches zero during the load does not start a
    /// load of its own.
    /// </summary>
    public static bool isLevelComplete;

    /// <summary>
    /// Filled by Start, and null when the scene has no tagged camera with a PlayerCamera, so
    /// readers must check it.
    /// </summary>
    internal PlayerCamera? _thirdPersonCamera;

    public AudioClip? swordUpwordAudioClip;

    public AudioClip? pillarSound;

    public List<GameObject> allMetalTorch = [];

    public List<GameObject> allMetalTorchInteractionObject = [];

    public List<GameObject> allSmallLiverObjects = [];

    public List<GameObject> allSmallLiverInteractionObjects = [];

    public GameObject? waterDoor;

    public GameObject? spikeCollider;

    public GameObject? objectBeforeSpikeTrap;

    public GameObject? stoneDoorBeforeTrap;

    /// <summary>
    /// Serves two scenes under different conditions: level 4 switches it on once objective 1 is
    /// saved, level 8 once objective 3 is.
    /// </summary>
    public GameObject? stoneDoorAfterTrap;

    public GameObject? TorcheFire;

    /// <summary>
    /// An instance array starts all false with each new controller; valid indexes here are 0 to 5.
    /// </summary>
    internal bool[] isMetalTorch = new bool[6];

    internal bool[] isStoneDoor = new bool[6];

    internal bool[] isSmallLiver = new bool[9];

    /// <summary>
    /// Order matters, since panels are picked by index: level 10 asks for entries 0, 1, 2, 4 and 5,
    /// so it needs at least six.
    /// </summary>
    public List<GameObject> DialogMessage = [];

    public List<GameObject> messageText = [];

    public List<GameObject> PerfumeBottlePickableEnabling = [];

    /// <summary>
    /// The static arrays are created once per run and Start does not clear them, so an entry set to
    /// true stays true in the next scene until something resets it.
    /// </summary>
    internal static bool[] isSwordPull = new bool[5];

    internal static bool[] isFloorPress = new bool[2];

    internal static bool[] isBookCollection = new bool[6];

    internal static bool[] isSecondBookCollection = new bool[4];

    internal static bool[] isRoundButtonPress = new bool[6];

    internal static bool[] isSmallWallButtonPress = new bool[3];

    internal static bool[] isFinalObjective = new bool[12];

    internal static bool[] isHandlePress = new bool[4];

    internal static bool isKeyPickup;

    internal static bool isPillarAdjust;

    public List<Animator> allSwordAnimator = [];

    public List<Animator> allRoundButtonAnimator = [];

    public List<Animator> allSmallWallButtonAnimator = [];

    public List<Animator> allHandleObjectsAnimator = [];

    public List<Animator> allTrapDoorLiverAnimator = [];

    /// <summary>
    /// Position decides the clip a pillar starts level 7 with, so inserting an entry flips the clip
    /// of each one after it.
    /// </summary>
    public List<Animator> allSwordPillarLiverAnimator = [];

    public List<GameObject> swordInterationObject = [];

    public List<GameObject> allRoundButtonObject = [];

    public List<GameObject> allSmallWallButtonObject = [];

    public List<GameObject> allHandleInteractionObjects = [];

    public List<GameObject> allFinalObjects = [];

    internal Dictionary<string, bool> level1Objective1 = [];

    internal Dictionary<string, bool> level1Objective2 = [];

    /// <summary>
    /// Start raises this once per pillar in an unsolved level 7 and leaves the total here: four
    /// pillars leave it at 4.
    /// </summary>
    internal int swordPillarCounter;

    /// <summary>
    /// Every entry of a level: the relics when the windows are solved and the relics are not, the menu
    /// music goes, the camera finds the player again, the per-visit flags clear, then the scene's row
    /// puts its saved objectives back.
    /// </summary>
    protected override void Start()
    {
        // This test stands outside the level 10 row and runs on each level entry, but the loop
        // does nothing where allFinalObjects is empty. Once objective 7 is saved, the relics are
        // left as the scene has them.
        if (ProgressStore.Exists(Level10Objective6) && !ProgressStore.Exists(Level10Objective7))
        {
            foreach (var relic in allFinalObjects)
            {
                relic.SetActive(true);
            }
        }

        // Finding no such object is accepted silently, unlike the missing camera below, which is
        // logged.
        var menuMusic = Find("MainMenuSound");
        if (menuMusic is not null)
        {
            Destroy(menuMusic);
        }

        // A missing tagged object and one without a PlayerCamera both end up as null, so one
        // warning covers the two cases and the level start goes on.
        _thirdPersonCamera = FindWithTag(KitNames.MainCameraTag)?.GetComponent<PlayerCamera>();
        if (_thirdPersonCamera is null)
        {
            World.Log.Warning($"{World.ActiveScene.Name}: no camera tagged 'MainCamera' with a PlayerCamera.");
        }
        else
        {
            _thirdPersonCamera.Reinitialize();
        }

        // These are static and would carry over from the level before: left true after the level 6
        // exit, isLevelComplete would keep the level 10 countdown from acting at zero. They are
        // cleared before the rows run, so a value written by a restore is kept.
        isLevelComplete = false;
        isKeyPickup = false;
        isPillarAdjust = false;

        // No scene name appears in both methods, so the order of these two calls does not matter.
        EgyptPyramidsPuzzleLogic();
        EgyptPyramidsAdvacnePuzzleLogic();
    }

    /// <summary>Rows of levels 1, 4 and 8.</summary>
    private void EgyptPyramidsPuzzleLogic()
    {
        switch (World.ActiveScene.Name)
        {
            case "EgyptLevel1":
                // The fullest case comes first, because a save with all three objectives also
                // passes the two-objective test and would bring message 1 back. The constant
                // Level1Objective1 holds "Level1Objective1Clear"; the shorter key
                // "Level1Objective1" is the sword map of level 2.
                if (ProgressStore.Exists(Level1Objective1) && ProgressStore.Exists(Level1Objective2) && ProgressStore.Exists(Level1Objective3))
                {
                    LevelFlow.Deactivate(World, "DialogHint1");
                }
                else if (ProgressStore.Exists(Level1Objective1) && ProgressStore.Exists(Level1Objective2))
                {
                    LevelFlow.Deactivate(World, "DialogHint1");
                    LevelFlow.ShowMessage(this, 1);
                }
                else if (ProgressStore.IsTrue(Level1Objective1))
                {
                    LevelFlow.Message(this, 0)?.SetActive(true);
                    LevelFlow.Deactivate(World, "DialogHint1");
                }

                // The hints above are set even when there is no restore object; only the restores
                // are skipped. The calls do not check here which objectives are saved.
                if (LevelFlow.Prefs(World) is { } level1)
                {
                    level1.EgyptFirstLevelSaveLogic("Objective1");
                    level1.EgyptFirstLevelSaveLogic("Objective2");
                    level1.EgyptFirstLevelSaveLogic("Objective3");
                }

                break;

            case "EgyptLevel4":
                // Without objective 1 saved neither branch runs, and the panels stay as the scene
                // has them.
                if (ProgressStore.Exists(Level4Objective1) && !ProgressStore.Exists(Level4Objective2))
                {
                    LevelFlow.ShowMessage(this, 1);
                }
                else if (ProgressStore.Exists(Level4Objective1) && ProgressStore.Exists(Level4Objective2))
                {
                    LevelFlow.Message(this, 0)?.SetActive(false);
                    LevelFlow.Message(this, 1)?.SetActive(false);
                }

                if (LevelFlow.Prefs(World) is { } level4)
                {
                    level4.EgyptForthLevelSaveLogic("Objective1");
                    level4.EgyptForthLevelSaveLogic("Objective2");
                }

                // This stands outside the block above, so the door is switched on even without a
                // restore object, and after it, so this call has the last word.
                if (ProgressStore.Exists(Level4Objective1))
                {
                    LevelFlow.Field(this, stoneDoorAfterTrap, nameof(stoneDoorAfterTrap))?.SetActive(true);
                }

                break;

            case "EgyptLevel8":
                if (LevelFlow.Prefs(World) is { } level8)
                {
                    // The ordinal in the method name counts the scenes that have a row: with none
                    // for level 6, level 8 is the seventh, and with none for level 9 either, level
                    // 10 is the eighth.
                    level8.EgyptSeventhLevelSaveLogic("Objective1");
                    level8.EgyptSeventhLevelSaveLogic("Objective2");
                    level8.EgyptSeventhLevelSaveLogic("Objective3");
                    level8.EgyptSeventhLevelSaveLogic("Objective4");
                }

                if (ProgressStore.Exists(Level8Objective3))
                {
                    LevelFlow.Field(this, stoneDoorAfterTrap, nameof(stoneDoorAfterTrap))?.SetActive(true);
                }

                break;
        }
    }

    /// <summary>Rows of levels 2, 3, 5, 7 and 10.</summary>
    private void EgyptPyramidsAdvacnePuzzleLogic()
    {
        switch (World.ActiveScene.Name)
        {
            case "EgyptLevel2":
                if (ProgressStore.Exists(Level2Objective1) && ProgressStore.Exists(Level2Objective2))
                {
                    LevelFlow.Deactivate(World, "DialogHint1");
                }
                else if (ProgressStore.Exists(Level2Objective1))
                {
                    LevelFlow.ShowMessage(this, 1);
                }

                if (LevelFlow.Prefs(World) is { } level2)
                {
                    level2.EgyptSecondLevelSaveLogic("Objective1");
                    level2.EgyptSecondLevelSaveLogic("Objective2");
                }

                break;

            case "EgyptLevel3":
                if (ProgressStore.Exists(Level3Objective1) && ProgressStore.Exists(Level3Objective2))
                {
                    LevelFlow.Deactivate(World, "DialogHint1");
                }
                else if (ProgressStore.Exists(Level3Objective1))
                {
                    LevelFlow.ShowMessage(this, 1);
                }

                if (LevelFlow.Prefs(World) is { } level3)
                {
                    level3.EgyptThirdLevelSaveLogic("Objective1");
                    level3.EgyptThirdLevelSaveLogic("Objective2");
                }

                break;

            case "EgyptLevel5":
                if (ProgressStore.Exists(Level5Objective1))
                {
                    LevelFlow.Deactivate(World, "DialogHint1");
                }

                LevelFlow.Prefs(World)?.EgyptFifthLevelSaveLogic("Objective1");
                break;

            case "EgyptLevel7":
                if (ProgressStore.Exists(Level7Objective1))
                {
                    LevelFlow.Deactivate(World, "DialogHint1");
                }

                LevelFlow.Prefs(World)?.EgyptSixthLevelSaveLogic("Objective1");
                if (!ProgressStore.Exists(Level7Objective1))
                {
                    // Odd counts turn back to 0, even ones out to 90: the levers' puzzle starts from these turns.
                    foreach (var pillar in allSwordPillarLiverAnimator)
                    {
                        swordPillarCounter++;
                        // The counter is raised first, so the first pillar sees 1 and plays the
                        // 90-0 clip, the second sees 2 and plays 0-90, and the third sees 3 and
                        // plays 90-0 again.
                        pillar.Play(swordPillarCounter % 2 == 1 ? "SwordPillar90-0Angle" : "SwordPillar0-90Angle");
                    }
                }

                break;

            case "EgyptLevel10":
                // These are separate tests, each closed by the next objective. With 1 to 5 saved
                // only message 4 is shown; with just 1 to 3 saved none is.
                if (ProgressStore.Exists(Level10Objective1) && !ProgressStore.Exists(Level10Objective2))
                {
                    LevelFlow.ShowMessage(this, 1);
                }

                if (ProgressStore.Exists(Level10Objective1) && ProgressStore.Exists(Level10Objective2) && !ProgressStore.Exists(Level10Objective3))
                {
                    LevelFlow.ShowMessage(this, 2);
                }

                if (ProgressStore.Exists(Level10Objective5) && !ProgressStore.Exists(Level10Objective6))
                {
                    LevelFlow.ShowMessage(this, 4);
                }

                if (ProgressStore.Exists(Level10Objective6) && !ProgressStore.Exists(Level10Objective7))
                {
                    LevelFlow.ShowMessage(this, 5);
                }

                // Panel 0 is hidden here even when no test above chose another panel, as between
                // objectives 3 and 5.
                if (ProgressStore.Exists(Level10Objective3))
                {
                    LevelFlow.Message(this, 0)?.SetActive(false);
                }

                if (LevelFlow.Prefs(World) is { } level10)
                {
                    level10.EgyptEigthLevelSaveLogic("Objective1");
                    level10.EgyptEigthLevelSaveLogic("Objective2");
                    level10.EgyptEigthLevelSaveLogic("Objective3");

                    // The fourth door is only put back once the small wall buttons are solved too.
                    if (ProgressStore.IsTrue(Level10Objective5))
                    {
                        level10.EgyptEigthLevelSaveLogic("Objective4");
                    }

                    level10.EgyptEigthLevelSaveLogic("Objective5");
                    level10.EgyptEigthLevelSaveLogic("Objective6");
                    level10.EgyptEigthLevelSaveLogic("Objective7");
                }

                break;
        }
    }

    /// <summary>The level's return button: nothing is saved, the level's clear flag stays unwritten.</summary>
    public void ReturnToSplashScreen()
    {
        // An ad that is not ready is skipped rather than waited for, so the button leads out of
        // the level either way.
        if (AdService.InterstitialReady())
        {
            AdService.ShowInterstitial();
        }

        // The player, game controller and display weapon outlive a scene load, so without this
        // call they would follow into the splash scene.
        PlayerObjects.Destroy(World);
        currentLevel = "GameSplash";
        // No caption is set for the loading screen here, whereas SceneExitTrigger sets one before
        // its load.
        SceneLoader.LoadWithLoadingScreen(currentLevel);
    }

    /// <summary>Opens the developer's store page in the system browser.</summary>
    public void MoreGames() => Browser.Open(World, GameSettings.DeveloperStorePage);
}
