using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;
using Pyramid.Game.Platform;
using Pyramid.Kit;

namespace Pyramid.Game.Levels;

/// <summary>
/// The exit volume of a level. Its own object's name says which level it ends; the player walking in
/// marks the level clear, and the next scene loads behind the loading screen. It fires once.
/// </summary>
public class SceneExitTrigger : Behaviour
{
    private const string TimedLevelExit = "ExitTriggerLevel6";

    // Exit volume -> the level it ends (whose clear flag it writes) and the scene that follows.
    private static readonly Dictionary<string, (int Level, string NextScene)> Exits = new(StringComparer.Ordinal)
    {
        ["ExitTriggerLevel1"] = (1, "EgyptLevel2"),
        ["ExitTriggerLevel2"] = (2, "EgyptLevel3"),
        ["ExitTriggerLevel3"] = (3, "EgyptLevel4"),
        ["ExitTriggerLevel4"] = (4, "EgyptLevel5"),
        ["ExitTriggerLevel5"] = (5, "EgyptLevel6"),
        ["ExitTriggerLevel6"] = (6, "EgyptLevel7"),
        ["ExitTriggerLevel7"] = (7, "EgyptLevel8"),
        ["ExitTriggerLevel8"] = (8, "EgyptLevel9"),
        ["ExitTriggerLevel9"] = (9, "EgyptLevel10"),
        ["ExitTriggerLevel10"] = (10, "GameSplash"),
    };

    /// <summary>The scene an exit volume of that name leads to, or null when the name is no exit.</summary>
    public static string? NextSceneFor(string exitName) => Exits.TryGetValue(exitName, out var row) ? row.NextScene : null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != KitNames.PlayerTag || !Exits.TryGetValue(Name, out var row))
        {
            return;
        }

        var timed = Name == TimedLevelExit;
        if (timed)
        {
            // Stops the countdown from acting on its own while the next level loads.
            LevelLogic.isLevelComplete = true;
        }

        Find(KitNames.TouchRig)?.SetActive(false);
        if (timed)
        {
            // The countdown deactivates itself when it runs out; then there is nothing left to stop.
            Find("TimerTick")?.SetActive(false);
        }

        ProgressStore.SaveBool(true, ProgressKeys.LevelClear(row.Level));
        GameObject.SetActive(false);
        if (AdService.InterstitialReady())
        {
            AdService.ShowInterstitial();
        }

        PlayerObjects.Destroy(World);
        var (title, detail) = LevelTitles.ClearedCaption(row.Level, row.NextScene);
        SceneLoader.SetCaption(title, detail);
        SceneLoader.LoadWithLoadingScreen(row.NextScene);
    }
}
