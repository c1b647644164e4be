/*
 * Checks which objects outlive a scene load: the game controller with its HUD, the display weapon
 * and the touch rig. Tests load scene text under level names through the shared host and step the
 * world, since part of the outcome, such as a destroyed object going away, is asserted only after
 * a step. They look objects up by their well-known names and compare identities, so a kept object
 * can be told from a fresh one of the same name. The last two tests cover the weapon's place on
 * the player's back and the HUD with the player gone. xUnit builds a new instance per test case,
 * so no kept object leaks from one case into another.
 */
using Pyramid.Kit.Control;
using Pyramid.Kit.UI;

namespace Pyramid.Kit.Tests.Control;

public sealed class GameControllerTests : IDisposable
{
    /// <summary>
    /// Has a player and a camera but no controller or weapon, so a controller found after this load
    /// can only be the one carried over.
    /// </summary>
    private const string NoController = """
        import "prefabs/kit.prefabs"
        object Floor { position: 0 -0.5 0; BoxCollider { size: 20 1 20 } }
        object Player : Player { }
        object "Main Camera" : ThirdPersonCamera { }
        """;

    private readonly KitTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looks at root objects only and skips destroyed ones, so a replaced object does not count as
    /// a duplicate.
    /// </summary>
    private int CountNamed(string name) => host.World.Roots.Count(r => r.Name == name && !r.IsDestroyed);

    [Theory]
    [InlineData("GameController")]
    [InlineData("\"vGameController Instance\"")]
    public void The_controller_names_itself_and_is_kept_across_loads_with_the_display_weapon_hud_and_rig(string objectName)
    {
        // The replacement relies on this exact text in the room scene. If the room wrote it
        // differently, Replace would change nothing and both cases would test the same name.
        var level = KitTestHost.Room.Replace("object GameController :", "object " + objectName + " :");
        host.Load(level, "LevelA");
        host.Step();
        var controller = host.World.Find(GameController.InstanceName);
        Assert.NotNull(controller);
        Assert.True(controller.IsPersistent);
        // In the first case the object was authored under this very name, so finding nothing here
        // proves it was renamed.
        Assert.Null(host.World.Find("GameController"));
        var weapon = host.World.Find(KitNames.DisplayWeapon);
        Assert.NotNull(weapon);
        Assert.True(weapon.IsPersistent);
        Assert.NotNull(controller.Transform.Find(KitNames.Hud));
        Assert.NotNull(host.World.Find(KitNames.TouchRig));

        host.Load(NoController, "LevelB");
        host.Step();
        Assert.Same(controller, host.World.Find(GameController.InstanceName));
        Assert.Same(weapon, host.World.Find(KitNames.DisplayWeapon));

        // A scene that brings its own controller replaces the kept one at once.
        host.Load(level, "LevelA");
        // Looked up before any step, so the load itself must put the new controller in place. The
        // old one is checked for destruction only after the step.
        var replacement = host.World.Find(GameController.InstanceName);
        Assert.NotSame(controller, replacement);
        host.Step();
        Assert.True(controller.IsDestroyed);
        Assert.Equal(1, CountNamed(GameController.InstanceName));
        Assert.Equal(1, CountNamed(KitNames.DisplayWeapon));
        Assert.Single(host.World.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void A_weapon_the_scene_brings_is_kept_too_and_replaces_an_older_one()
    {
        var level = KitTestHost.Room + "\nobject \"vMeleeDisplayWeapon_Standalone(Clone)\" : vMeleeDisplayWeapon_Standalone { }";
        host.Load(level, "LevelA");
        host.Step();
        var weapon = host.World.Find(KitNames.DisplayWeapon)!;
        Assert.True(weapon.IsPersistent);

        host.Load(level, "LevelA");
        host.Step();
        Assert.True(weapon.IsDestroyed);
        Assert.Equal(1, CountNamed(KitNames.DisplayWeapon));
    }

    [Fact]
    public void A_level_exit_destroys_the_player_objects_by_name_and_the_next_level_brings_its_own()
    {
        host.Load(KitTestHost.Room, "LevelA");
        host.Step();
        // The rig is switched off rather than destroyed, so the last assertion can show that the
        // next level switches it on again.
        host.World.Find(KitNames.TouchRig)!.SetActive(false);
        host.World.Destroy(host.World.FindWithTag("Player")!);
        host.World.Destroy(host.World.Find(GameController.InstanceName)!);
        host.World.Destroy(host.World.Find(KitNames.DisplayWeapon)!);
        host.Step();
        Assert.Null(host.World.Find(GameController.InstanceName));
        Assert.Null(host.World.Find(KitNames.DisplayWeapon));
        Assert.Empty(host.World.PersistentRoots);

        host.Load(KitTestHost.Room, "LevelB");
        host.Step();
        Assert.NotNull(host.World.Find(GameController.InstanceName));
        Assert.NotNull(host.World.Find(KitNames.DisplayWeapon));
        Assert.True(host.World.Find(KitNames.TouchRig)!.ActiveInHierarchy);
    }

    [Fact]
    public void The_display_weapon_rides_on_the_players_back()
    {
        host.Load(KitTestHost.Room);
        // A diagonal walk moves and turns the player first, so the positions match only if the
        // weapon follows the back.
        host.Walk(new(1f, 1f), 1f);
        var back = host.Player.Transform.Find("Figure")!.Find("Hips")!.Find("Torso")!.Find("Back")!;
        var weapon = host.World.Find(KitNames.DisplayWeapon)!;
        Assert.Equal(back.Position, weapon.Transform.Position);
    }

    [Fact]
    public void Without_a_player_the_hud_hides_and_the_pause_key_does_nothing()
    {
        host.Load(KitTestHost.Room);
        host.Step();
        Assert.True(host.Get("KitHUD/HudCanvas").ActiveSelf);
        host.World.Destroy(host.World.FindWithTag("Player")!);
        host.Step(12);
        Assert.False(host.Get("KitHUD/HudCanvas").ActiveSelf);
        host.Press(Pyramid.Engine.Input.InputAction.Pause);
        Assert.False(PauseMenu.IsPaused(host.World));
        // A running clock is checked as well as the menu state, since a pause could show in
        // either.
        Assert.Equal(1f, host.World.Clock.TimeScale);
    }
}
