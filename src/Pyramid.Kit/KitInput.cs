using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Kit.UI;

namespace Pyramid.Kit;

/// <summary>
/// What the kit's parts read as the player's input: the world's input (keyboard, mouse, gamepad, the bot)
/// plus the on-screen rig when it is shown, and nothing while a menu, the pause or the console holds it.
/// </summary>
internal static class KitInput
{
    public static bool IsBlocked(World world) => world.Input.Blocked || PauseMenu.IsPaused(world);

    public static Vector2 Move(World world)
    {
        var move = world.Input.Move;
        var rig = TouchRig.ShownIn(world);
        if (rig is not null)
        {
            move += rig.Stick;
        }

        return move.LengthSquared() > 1f ? Vector2.Normalize(move) : move;
    }

    /// <summary>Degrees to turn the camera this frame; the rig's look pad is read once per frame.</summary>
    public static Vector2 Look(World world)
    {
        var look = world.Input.Look;
        var rig = TouchRig.ShownIn(world);
        if (rig is not null)
        {
            look += rig.TakeLook();
        }

        return look;
    }

    /// <summary>A press of the action this frame, from the devices or the rig's buttons.</summary>
    public static bool WasPressed(World world, InputAction action) =>
        world.Input.WasPressed(action) || TouchRig.ShownIn(world)?.TakePress(action) == true;

    public static bool IsRunHeld(World world) =>
        world.Input.IsHeld(InputAction.Run) || TouchRig.ShownIn(world)?.RunOn == true;
}
