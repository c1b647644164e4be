using Pyramid.Game.Restore;
using Pyramid.Kit.Control;

namespace Pyramid.Game.Levels;

/// <summary>
/// The kit's game controller with the game's respawn hook: a respawn does not run the level start-up
/// again, so the traps that fired before the death are put back here.
/// </summary>
public class LevelGameController : GameController
{
    internal LevelLogic? levelLogic;

    protected override void Start()
    {
        base.Start();
        levelLogic = FindLevelLogic();
    }

    protected override void OnRespawned()
    {
        base.OnRespawned();

        // A controller kept from an earlier load of the level would still hold that load's controller.
        if (levelLogic is null || levelLogic.GameObject.IsDestroyed)
        {
            levelLogic = FindLevelLogic();
        }

        var scene = World.ActiveScene.Name;
        if (scene is "EgyptLevel1" or "EgyptLevel2")
        {
            if (levelLogic is null)
            {
                World.Log.Warning($"{scene}: no LevelLogic for the respawn hook.");
            }
            else
            {
                levelLogic.DisableSpike();
            }

            GameSavingPrefs.Of(World)?.EgyptSecondLevelSaveLogic("Objective2");
        }

        if (World.ActiveScene.Name == "EgyptLevel4")
        {
            LevelLogic.DisableWallTrap();
        }
    }

    private LevelLogic? FindLevelLogic() => Find("LevelLogic")?.GetComponent<LevelLogic>();
}
