using Pyramid.Engine.Animation;
using Pyramid.Engine.Audio;
using Pyramid.Engine.Core;
using Pyramid.Kit.Camera;

namespace Pyramid.Game.Levels;

/// <summary>
/// The per-level controller on the scene object "LevelLogic". Scene fields are filled in the level
/// scene; the puzzle operations live in one file per level group beside this one. The static marks
/// belong to the whole run of the program, the instance ones to one visit of the level.
/// </summary>
public partial class LevelLogic : Behaviour
{
    internal string currentLevel = "";

    public static bool isLevelComplete;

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

    public GameObject? stoneDoorAfterTrap;

    public GameObject? TorcheFire;

    internal bool[] isMetalTorch = new bool[6];

    internal bool[] isStoneDoor = new bool[6];

    internal bool[] isSmallLiver = new bool[9];

    public List<GameObject> DialogMessage = [];

    public List<GameObject> messageText = [];

    public List<GameObject> PerfumeBottlePickableEnabling = [];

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

    public List<Animator> allSwordPillarLiverAnimator = [];

    public List<GameObject> swordInterationObject = [];

    public List<GameObject> allRoundButtonObject = [];

    public List<GameObject> allSmallWallButtonObject = [];

    public List<GameObject> allHandleInteractionObjects = [];

    public List<GameObject> allFinalObjects = [];

    internal Dictionary<string, bool> level1Objective1 = [];

    internal Dictionary<string, bool> level1Objective2 = [];

    internal int swordPillarCounter;
}
