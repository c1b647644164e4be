/*
 * Steps a static counter through the quick-play levels and turns it into the scene name that the
 * start button loads. Each arrow handler moves the counter, swaps the picture, then calls
 * SelectLevel, which looks up the previous level's clear flag and sets the start button to match.
 * LoadLevel then loads whichever name was selected last. Counter and name are static, so they
 * outlive the scene and Start puts both back to the first level; LevelCaption reads the same
 * counter.
 */
using System.Numerics;
using Pyramid.Engine.Animation;
using Pyramid.Engine.Core;
using Pyramid.Engine.UI;
using Pyramid.Game.Levels;
using Pyramid.Game.Platform;
using static Pyramid.Game.Levels.ProgressKeys;

namespace Pyramid.Game.Frontend;

/// <summary>
/// Quick play for the first levels: one level in view with its picture, arrows to step through them, a start
/// button enabled only when the level in view is unlocked, and a restart of levels 1 to 4.
/// </summary>
public class UILevelSelectionScreen : Behaviour
{
    /// <summary>One picture name per level, by index.</summary>
    public string[] levelSpriteImage = [];

    public Image? levelBackgroundImage;

    /// <summary>
    /// Bounds the counter, which also indexes levelSpriteImage, so that array needs at least this
    /// many entries.
    /// </summary>
    public int NumberOFLevel = 4;

    public static int currentLevelCounter;

    public Button? leftSelectionButton;

    public Button? RightSelectionButton;

    public Button? startGameButton;

    public GameObject? restartButtonObject;

    public string[] levelName = [];

    public static string currentLevel = "EgyptLevel1";

    /// <summary>
    /// The four clear flags also drive the locks and the restart button, so deleting them locks
    /// levels 2 to 4 again when SelectLevel next looks.
    /// </summary>
    private static readonly string[] RestartKeys =
    [
        ProgressKeys.LevelClear(1), ProgressKeys.LevelClear(2), ProgressKeys.LevelClear(3), ProgressKeys.LevelClear(4),
        Level1Objective1, Level1Objective2, Level1Objective3,
        Level2Objective1, Level2Objective2,
        Level3Objective1, Level3Objective2, Level3Objective3, Level3Objective4,
    ];

    /// <summary>
    /// Sets neither the picture nor the start button's interactable state, so the scene itself must
    /// open showing level 1.
    /// </summary>
    protected override void Start()
    {
        currentLevel = "EgyptLevel1";
        Focus(startGameButton!);
        currentLevelCounter = 0;
        // Tests only that the four keys exist; their stored values are not read.
        if (ProgressStore.Exists(ProgressKeys.LevelClear(1)) && ProgressStore.Exists(ProgressKeys.LevelClear(2)) && ProgressStore.Exists(ProgressKeys.LevelClear(3)) && ProgressStore.Exists(ProgressKeys.LevelClear(4)))
        {
            restartButtonObject!.SetActive(true);
        }
    }

    public void OnRightButtonSelection()
    {
        var n = NumberOFLevel;
        if (currentLevelCounter <= n - 1)
        {
            currentLevelCounter++;
        }

        if (currentLevelCounter < n)
        {
            leftSelectionButton!.interactable = true;
            levelBackgroundImage!.sprite = levelSpriteImage[currentLevelCounter];
        }

        // With four levels, a press at index 2 moves to 3, the last one, and switches this arrow
        // off.
        if (currentLevelCounter >= n - 1)
        {
            RightSelectionButton!.interactable = false;
        }

        SelectLevel(currentLevelCounter);
    }

    public void OnLeftButtonSelection()
    {
        var n = NumberOFLevel;
        if (currentLevelCounter >= 1)
        {
            currentLevelCounter--;
        }

        if (currentLevelCounter <= n)
        {
            levelBackgroundImage!.sprite = levelSpriteImage[currentLevelCounter];
        }

        // Any index above 0 has come down from a higher one, so the right arrow has somewhere to
        // go; at 0 the left arrow goes off.
        if (currentLevelCounter > 0)
        {
            RightSelectionButton!.interactable = true;
        }
        else
        {
            leftSelectionButton!.interactable = false;
        }

        SelectLevel(currentLevelCounter);
    }

    /// <summary>
    /// An index outside levelName keeps the previous name, and the lock check then runs on that
    /// name.
    /// </summary>
    public void SelectLevel(int levelNumber)
    {
        if (levelNumber >= 0 && levelNumber < levelName.Length)
        {
            currentLevel = levelName[levelNumber];
        }

        string? flag;
        switch (currentLevel)
        {
            case "EgyptLevel1":
                flag = null;
                break;
            case "EgyptLevel2":
                flag = ProgressKeys.LevelClear(1);
                Log(ProgressStore.Exists(ProgressKeys.LevelClear(1)) ? "True" : "False");
                break;
            case "EgyptLevel3":
                flag = ProgressKeys.LevelClear(2);
                break;
            case "EgyptLevel4":
                flag = ProgressKeys.LevelClear(3);
                break;
            default:
                return;
        }

        var start = startGameButton!;
        // A missing flag means locked: with EgyptLevel3 in view and no clear flag for level 2, the
        // button goes off, at normal scale with its animator stopped.
        if (flag is not null && !ProgressStore.Exists(flag))
        {
            start.interactable = false;
            start.Transform.LocalScale = Vector3.One;
            SetAnimator(start, false);
            return;
        }

        // A flag stored as false leaves the button, its animator and the focus as the last
        // selection set them.
        if (flag is not null && !ProgressStore.LoadBool(flag))
        {
            return;
        }

        Focus(start);
        start.interactable = true;
        if (currentLevel is "EgyptLevel3" or "EgyptLevel4")
        {
            start.Transform.LocalScale = Vector3.One;
        }

        SetAnimator(start, true);
    }

    /// <summary>
    /// Makes no lock check of its own; the start button's interactable state is what holds a locked
    /// level back.
    /// </summary>
    public void LoadLevel()
    {
        SceneLoader.LoadWithLoadingScreen(currentLevel);
        if (AdService.InterstitialReady())
        {
            AdService.ShowInterstitial();
        }
    }

    public void RestartGame()
    {
        foreach (var key in RestartKeys)
        {
            ProgressStore.Delete(key);
        }

        restartButtonObject!.SetActive(false);
    }

    public void ReturnToSplashScreen()
    {
        if (AdService.InterstitialReady())
        {
            AdService.ShowInterstitial();
        }

        World.Scenes.LoadScene("GameSplash");
    }

    /// <summary>
    /// Registers a UIFocus when the world has none, so ScreenNavigation finds the same instance and
    /// both work on one focus.
    /// </summary>
    private void Focus(Button button)
    {
        var focus = World.GetService<UIFocus>();
        if (focus is null)
        {
            focus = new UIFocus();
            World.AddService(focus);
        }

        focus.Focused = button;
    }

    private static void SetAnimator(Button button, bool enabled)
    {
        var animator = button.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = enabled;
        }
    }
}
