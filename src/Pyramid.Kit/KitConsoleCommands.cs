/*
 * Registers console commands that inspect and drive the player character, next to those
 * ConsoleWalk adds to the same console. Each handler captures the world and looks the player up
 * through RequirePlayer when it runs, not at registration, so a character spawned or replaced
 * later is still found. Results go back as name and value pairs on the handler's output object.
 */
using System.Numerics;
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Kit.Control;
using Pyramid.Kit.Interaction;

namespace Pyramid.Kit;

/// <summary>The console's commands for the player character: die, player, tp, use, walk and turn.</summary>
public static class KitConsoleCommands
{
    public static void AddTo(GameConsole console, World world)
    {
        ConsoleWalk.AddTo(console, world);
        console.Add("die", "die", "the player character dies; the kit's death handling follows", (_, o) =>
        {
            var player = RequirePlayer(world);
            player.Die();
            o.Pair("died", player.GameObject.Path);
        });
        console.Add("player", "player", "the player character's position, health and what it carries", (_, o) =>
        {
            var player = RequirePlayer(world);
            var interactor = player.GetComponent<PlayerInteractor>();
            o.Pair("object", player.GameObject.Path);
            o.Pair("position", GameConsole.Format(player.Transform.Position));
            o.Pair("yaw", GameConsole.Format(player.Yaw));
            o.Pair("health", GameConsole.Format(player.Health));
            o.Pair("maxhealth", GameConsole.Format(player.maxHealth));
            o.Pair("dead", player.IsDead ? "true" : "false");
            o.Pair("grounded", player.IsGrounded ? "true" : "false");
            o.Pair("carrying", player.GetComponent<Inventory>()?.Describe() ?? "nothing");
            o.Pair("target", interactor?.Target is { } target ? target.GameObject.Path : "none");
            o.Pair("prompt", interactor is { PromptText.Length: > 0 } ? interactor.PromptText : "none");
        });
        console.Add("tp", "tp X Y Z [YAW]", "moves the player character there, standing still (facing YAW degrees, the camera behind)", (a, o) =>
        {
            var player = RequirePlayer(world);
            // The coordinates and, below, YAW are parsed before Teleport is entered, so an
            // argument that fails to parse leaves the player where it stood.
            var position = new Vector3(
                GameConsole.ParseFloat(GameConsole.Arg(a, 0, "X")),
                GameConsole.ParseFloat(GameConsole.Arg(a, 1, "Y")),
                GameConsole.ParseFloat(GameConsole.Arg(a, 2, "Z")));
            if (a.Count > 3)
            {
                player.Teleport(position, GameConsole.ParseFloat(a[3]));
                // Comes after the teleport so that the camera snaps to the new place; without YAW
                // it is not snapped.
                world.FindWithTag("MainCamera")?.GetComponent<Pyramid.Kit.Camera.PlayerCamera>()?.SnapBehindTarget();
            }
            else
            {
                player.Teleport(position);
            }

            o.Pair("position", GameConsole.Format(player.Transform.Position));
        });
        console.Add("use", "use", "presses the use action for the next frame", (_, o) =>
        {
            var player = RequirePlayer(world);
            world.Input.Tap(InputAction.Use);
            // The target as it stands now, before the tap is handled, so the reported object can
            // differ from the one in reach on the next frame.
            var target = player.GetComponent<PlayerInteractor>()?.Target;
            o.Pair("use", target is null ? "nothing in reach" : target.GameObject.Path);
        });
    }

    /// <summary>
    /// Throws both when no object has the tag and when the tagged object has no PlayerCharacter, so
    /// handlers need no null check.
    /// </summary>
    private static PlayerCharacter RequirePlayer(World world) =>
        world.FindWithTag(KitNames.PlayerTag)?.GetComponent<PlayerCharacter>()
        ?? throw new ConsoleException("there is no player character in the scene");
}
