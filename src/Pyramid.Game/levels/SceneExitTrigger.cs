using System.Globalization;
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

    private static readonly Dictionary<string, (string Flag, string NextScene)> Exits = new(StringComparer.Ordinal)
    {
        ["ExitTriggerLevel1"] = ("Level1Clear", "EgyptLevel2"),
        ["ExitTriggerLevel2"] = ("Level2Clear", "EgyptLevel3"),
        ["ExitTriggerLevel3"] = ("Level3Clear", "EgyptLevel4"),
        ["ExitTriggerLevel4"] = ("Level4Clear", "EgyptLevel5"),
        ["ExitTriggerLevel5"] = ("Level5Clear", "EgyptLevel6"),
        ["ExitTriggerLevel6"] = ("Level6Clear", "EgyptLevel7"),
        ["ExitTriggerLevel7"] = ("Level7Clear", "EgyptLevel8"),
        ["ExitTriggerLevel8"] = ("Level8Clear", "EgyptLevel9"),
        ["ExitTriggerLevel9"] = ("Level9Clear", "EgyptLevel10"),
        ["ExitTriggerLevel10"] = ("Level10Clear", "GameSplash"),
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

        ProgressStore.SaveBool(true, row.Flag);
        GameObject.SetActive(false);
        if (AdService.InterstitialReady())
        {
            AdService.ShowInterstitial();
        }

        PlayerObjects.Destroy(World);
        var (title, detail) = LevelTitles.ClearedCaption(int.Parse(Name.AsSpan("ExitTriggerLevel".Length), CultureInfo.InvariantCulture), row.NextScene);
        SceneLoader.SetCaption(title, detail);
        SceneLoader.LoadWithLoadingScreen(row.NextScene);
    }
}
