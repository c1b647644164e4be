using Pyramid.Engine.Scenes;
using Pyramid.Engine.UI;
using Pyramid.Game.Levels;
using Pyramid.Game.Restore;
using Pyramid.Kit.Camera;

namespace Pyramid.Game.Tests.Levels;

/// <summary>The level skeletons and the splash: valid, and holding every object the level flow finds by name.</summary>
public sealed class LevelScenesTests
{
    public static TheoryData<string> FlowScenes()
    {
        var data = new TheoryData<string>();
        for (var n = 1; n <= 10; n++)
        {
            data.Add($"EgyptLevel{n}");
        }

        foreach (var scene in new[] { "LogoVideo", "PromotionVideo", "GameSplash", "LevelSelection", "QuickPlay" })
        {
            data.Add(scene);
        }
        return data;
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= 10; n++)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(FlowScenes))]
    public void Every_scene_passes_the_validator(string scene)
    {
        using var host = new GameTestHost();
        var errors = SceneManager.Validate(host.World.Scenes.Library!, scene);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_holds_its_controllers_exit_player_objects_and_panels(int level)
    {
        using var host = new GameTestHost();
        host.Load($"EgyptLevel{level}");

        Assert.NotNull(host.Get<LevelLogic>("LevelLogic"));
        Assert.Same(host.Get<GameSavingPrefs>("GameSavingPrefs"), GameSavingPrefs.Instance);
        var exit = host.Get($"ExitTriggerLevel{level}");
        Assert.NotNull(exit.GetComponent<SceneExitTrigger>());
        Assert.True(exit.GetComponent<Pyramid.Engine.Physics.BoxCollider>()!.isTrigger);
        Assert.NotNull(host.World.FindWithTag("Player"));
        Assert.NotNull(host.World.Find("vGameController Instance")!.GetComponent<LevelGameController>());
        Assert.NotNull(host.World.Find("vMeleeDisplayWeapon_Standalone(Clone)"));
        Assert.NotNull(host.World.Find("CF2-Rig"));
        Assert.NotNull(host.World.FindWithTag("MainCamera")!.GetComponent<PlayerCamera>());

        // Every message panel is a UI object under the level's canvas, with a hint to read.
        foreach (var panel in host.Get<LevelLogic>("LevelLogic").DialogMessage)
        {
            Assert.NotNull(panel.GetComponentInParent<Canvas>());
            Assert.False(string.IsNullOrWhiteSpace(panel.GetComponentInChildren<Text>(includeInactive: true)?.text));
        }
    }
}
