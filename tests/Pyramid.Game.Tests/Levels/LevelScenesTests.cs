/*
 * Loads each of the ten level scenes into its own test host and looks up, by name or tag, the
 * objects the level flow depends on. Levels() feeds the numbers 1 to 10 to the one theory, which
 * builds the scene name and the exit trigger's name from the number. The checks read the scene as
 * Load leaves it, with no frame stepped.
 */
using Pyramid.Engine.UI;
using Pyramid.Game.Levels;
using Pyramid.Game.Restore;
using Pyramid.Kit.Camera;

namespace Pyramid.Game.Tests.Levels;

/// <summary>The level scenes hold every object the level flow finds by name (the validator checks the rest).</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class LevelScenesTests
{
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
    [MemberData(nameof(Levels))]
    public void A_level_holds_its_controllers_exit_player_objects_and_panels(int level)
    {
        using var host = new GameTestHost();
        host.Load($"EgyptLevel{level}");

        Assert.NotNull(host.Get<LevelLogic>("LevelLogic"));
        // Identity, not mere presence: the static Instance must be this scene's component, so one
        // left over from an earlier row would fail.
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
            // A panel without a Text gives null here, which counts as blank and fails like an
            // empty hint.
            Assert.False(string.IsNullOrWhiteSpace(panel.GetComponentInChildren<Text>(includeInactive: true)?.text));
        }
    }
}
