using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Frontend;

/// <summary>
/// The level choice: ten level buttons unlocked by the clear flag of the level before, a restart button
/// once every level is cleared, back to the splash, and two store pages.
/// </summary>
public class UIMainMenu : Behaviour
{
    public Button[] levelPlayButton = [];

    public Button[] restartButton = [];

    /// <summary>The level last asked for, for the whole run; unset until the first <see cref="LoadLevel"/>.</summary>
    public static string? currentLevel;

    private static readonly string[] LevelClear =
    [
        "Level1Clear", "Level2Clear", "Level3Clear", "Level4Clear", "Level5Clear",
        "Level6Clear", "Level7Clear", "Level8Clear", "Level9Clear", "Level10Clear",
    ];

    // Every progress key but the two flag maps, in the order they go.
    private static readonly string[] AllProgressKeys =
    [
        "Level1Objective1Clear", "Level1Objective2Clear", "Level1Objective3Clear", "Level1Clear",
        "Level2Objective1Clear", "Level2Objective2Clear", "Level2Clear",
        "Level3Objective1Clear", "Level3Objective2Clear", "Level3Clear",
        "Level4Objective1Clear", "Level4Objective2Clear", "Level4Clear",
        "Level5Objective1Clear", "Level5Clear",
        "Level6Clear",
        "Level7Objective1Clear", "Level7Clear",
        "Level8Objective1Clear", "Level8Objective2Clear", "Level8Objective3Clear", "Level8Objective4Clear", "Level8Clear",
        "Level9Clear",
        "Level10Objective1Clear", "Level10Objective2Clear", "Level10Objective3Clear", "Level10Objective4Clear",
        "Level10Objective5Clear", "Level10Objective6Clear", "Level10Objective7Clear", "Level10Clear",
    ];

    /// <summary>The 32 keys the restart deletes, in order.</summary>
    public static IReadOnlyList<string> RestartKeys => AllProgressKeys;

    protected override void Start()
    {
        var allCleared = true;
        foreach (var key in LevelClear)
        {
            allCleared &= ProgressStore.Exists(key);
        }

        if (allCleared)
        {
            Log("true");
            restartButton[0].GameObject.SetActive(true);
        }

        for (var i = 1; i <= 9; i++)
        {
            var key = LevelClear[i - 1];
            if (!ProgressStore.Exists(key))
            {
                levelPlayButton[i].interactable = false;
            }
            else if (ProgressStore.LoadBool(key))
            {
                levelPlayButton[i].interactable = true;
            }
        }
    }

    public void LoadLevel(string levelName)
    {
        currentLevel = levelName;
        if (!RequiredFlag(levelName, out var flag))
        {
            return;
        }

        if (flag is not null && !ProgressStore.IsTrue(flag))
        {
            return;
        }

        if (AdService.InterstitialReady())
        {
            AdService.ShowInterstitial();
        }

        SceneLoader.LoadWithLoadingScreen(currentLevel);
    }

    public void RestartLevel(string levelName)
    {
        _ = levelName;
        foreach (var key in AllProgressKeys)
        {
            ProgressStore.Delete(key);
        }

        restartButton[0].GameObject.SetActive(false);
    }

    public void ReturnToSplashScreen()
    {
        if (AdService.InterstitialReady())
        {
            AdService.ShowInterstitial();
        }

        SceneLoader.LoadWithLoadingScreen("GameSplash");
    }

    public void LikeGame() => Browser.Open(World, GameSettings.GameStorePage);

    public void MoreApps() => Browser.Open(World, GameSettings.DeveloperStorePage);

    // "EgyptLevelN" needs "Level(N-1)Clear"; level 1 needs nothing; any other name is no level.
    private static bool RequiredFlag(string levelName, out string? flag)
    {
        flag = null;
        for (var n = 1; n <= 10; n++)
        {
            if (levelName == LevelSceneNames[n - 1])
            {
                flag = n == 1 ? null : LevelClear[n - 2];
                return true;
            }
        }

        return false;
    }

    private static readonly string[] LevelSceneNames =
    [
        "EgyptLevel1", "EgyptLevel2", "EgyptLevel3", "EgyptLevel4", "EgyptLevel5",
        "EgyptLevel6", "EgyptLevel7", "EgyptLevel8", "EgyptLevel9", "EgyptLevel10",
    ];
}
