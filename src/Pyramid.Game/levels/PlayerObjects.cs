using Pyramid.Engine.Core;
using Pyramid.Kit;
using Pyramid.Kit.Control;

namespace Pyramid.Game.Levels;

/// <summary>
/// The controller kit's objects that outlive a scene load. A level is left only after they are
/// destroyed, so the next scene brings its own player, game controller and display weapon.
/// </summary>
public static class PlayerObjects
{
    /// <summary>Destroys, in this order, the player, the game controller and the display weapon (end of frame).</summary>
    public static void Destroy(World world)
    {
        DestroyIfFound(world, world.FindWithTag(KitNames.PlayerTag));
        DestroyIfFound(world, world.Find(GameController.InstanceName));
        DestroyIfFound(world, world.Find(KitNames.DisplayWeapon));
    }

    private static void DestroyIfFound(World world, GameObject? target)
    {
        if (target is not null)
        {
            world.Destroy(target);
        }
    }
}
