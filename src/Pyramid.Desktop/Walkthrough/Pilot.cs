using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Kit;
using Pyramid.Kit.Camera;
using Pyramid.Kit.Control;
using Pyramid.Kit.Interaction;

namespace Pyramid.Desktop.Walkthrough;

/// <summary>
/// The bot's hands and eyes: it sees where the character and the camera are and moves the stick and
/// the mouse the way a player would, through the world's input only. The walk direction is turned into
/// a stick value for the camera's current heading, and the camera is turned gently towards the way
/// the character walks, as a player looks where they go.
/// </summary>
public sealed class Pilot
{
    /// <summary>Degrees the camera turns at most per frame while walking (about half a turn a second).</summary>
    private const float MaxTurnPerFrame = 3f;

    private readonly World world;
    private PlayerCharacter? player;
    private PlayerCamera? camera;
    private PlayerInteractor? interactor;

    public Pilot(World world)
    {
        this.world = world;
    }

    /// <summary>The scene's player character, or null when there is none (between scenes).</summary>
    public PlayerCharacter? Player
    {
        get
        {
            if (player is null || player.GameObject.IsDestroyed || !player.GameObject.ActiveInHierarchy)
            {
                player = world.FindWithTag(KitNames.PlayerTag)?.GetComponent<PlayerCharacter>();
                interactor = player?.GetComponent<PlayerInteractor>();
            }

            return player;
        }
    }

    public PlayerInteractor? Interactor => Player is null ? null : interactor;

    public PlayerCamera? Camera
    {
        get
        {
            if (camera is null || camera.GameObject.IsDestroyed || !camera.GameObject.ActiveInHierarchy)
            {
                camera = world.FindWithTag(KitNames.MainCameraTag)?.GetComponent<PlayerCamera>();
            }

            return camera;
        }
    }

    /// <summary>Where the character's feet are on the floor plan (x, z).</summary>
    public Vector2 Position => Player is { } p ? Flat(p.Transform.Position) : Vector2.Zero;

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// Sets this frame's stick (and run key) to walk towards <paramref name="target"/>. True, with the
    /// stick let go, once the feet are within <paramref name="radius"/> of it.
    /// </summary>
    public bool Steer(Vector2 target, float radius, bool run)
    {
        var input = world.Input;
        input.Set(InputAction.Run, run);
        if (Player is null)
        {
            input.Move = Vector2.Zero;
            return false;
        }

        var offset = target - Position;
        var distance = offset.Length();
        if (distance <= radius)
        {
            input.Move = Vector2.Zero;
            return true;
        }

        var viewYaw = Camera?.Yaw ?? Player.Yaw;
        var direction = new Vector3(offset.X, 0f, offset.Y);

        // Ease off close to the point, so the character does not overshoot it.
        var tilt = run ? 1f : Math.Clamp(distance / 0.9f, 0.3f, 1f);
        input.Move = CameraRelative.ToMoveInput(direction, viewYaw) * tilt;

        if (distance > 1.2f)
        {
            Look(CameraRelative.YawOf(direction));
        }

        return false;
    }

    /// <summary>Turns the camera a little towards a heading, as a mouse moved sideways would.</summary>
    public void Look(float yaw)
    {
        if (Camera is null)
        {
            return;
        }

        var turn = Math.Clamp(CameraRelative.DeltaAngle(Camera.Yaw, yaw), -MaxTurnPerFrame, MaxTurnPerFrame);
        if (MathF.Abs(turn) < 0.05f)
        {
            return;
        }

        // The camera scales the mouse by the player's sensitivity setting; undo that to turn by degrees.
        var scale = KitSettings.For(world).MouseSensitivity / 100f;
        world.Input.Look = new Vector2(scale > 0f ? turn / scale : 0f, 0f);
    }

    /// <summary>Lets go of the stick and the run key.</summary>
    public void Hold()
    {
        world.Input.Move = Vector2.Zero;
        world.Input.Set(InputAction.Run, false);
    }

    /// <summary>A key pressed for one frame (use, jump).</summary>
    public void Tap(InputAction action) => world.Input.Tap(action);
}
