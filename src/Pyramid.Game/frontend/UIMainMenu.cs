using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Game.Levels;
using Pyramid.Game.Platform;
using static Pyramid.Game.Levels.ProgressKeys;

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

    private static readonly string[] LevelClear = [.. Enumerable.Range(1, 10).Select(ProgressKeys.LevelClear)];

    // Every progress key but the two flag maps, in the order they go.
    private static readonly string[] AllProgressKeys =
    [
        Level1Objective1, Level1Objective2, Level1Objective3, ProgressKeys.LevelClear(1),
        Level2Objective1, Level2Objective2, ProgressKeys.LevelClear(2),
        Level3Objective1, Level3Objective2, ProgressKeys.LevelClear(3),
        Level4Objective1, Level4Objective2, ProgressKeys.LevelClear(4),
        Level5Objective1, ProgressKeys.LevelClear(5),
        ProgressKeys.LevelClear(6),
        Level7Objective1, ProgressKeys.LevelClear(7),
        Level8Objective1, Level8Objective2, Level8Objective3, Level8Objective4, ProgressKeys.LevelClear(8),
        ProgressKeys.LevelClear(9),
        Level10Objective1, Level10Objective2, Level10Objective3, Level10Objective4,
        Level10Objective5, Level10Objective6, Level10Objective7, ProgressKeys.LevelClear(10),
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
