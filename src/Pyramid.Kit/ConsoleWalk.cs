/*
 * Plays the game from two console commands by writing to the world's input and stepping the world
 * itself, so a whole walk or turn runs inside one command call. Walk aims the stick relative to
 * the camera's yaw each frame, while Look feeds the mouse value that PlayerCamera picks up on the
 * step; the new yaw then goes into the next frame's aim. The walk command notes the hit counts of
 * the scene's DamageOnContact components beforehand and compares them afterwards to name what hit
 * the player.
 */
using System.Numerics;
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Kit.Camera;
using Pyramid.Kit.Combat;
using Pyramid.Kit.Control;

namespace Pyramid.Kit;

/// <summary>
/// The console's walk and turn: the player character goes through the world's input only, the stick held
/// towards a point and the mouse turning the view the way it walks, as a player would, frame by frame.
/// </summary>
public static class ConsoleWalk
{
    /// <summary>Feet this close to the point (metres, on the floor plan) count as there.</summary>
    public const float ArriveRadius = 0.25f;

    /// <summary>A walk gives up after this much game time, seconds.</summary>
    public const float MostSeconds = 60f;

    /// <summary>No closer by this much in <see cref="StuckSeconds"/>: something stands in the way.</summary>
    private const float StuckProgress = 0.1f;

    private const float StuckSeconds = 1f;

    // About half a turn a second, as a mouse moved steadily.
    private const float TurnPerFrame = 3f;

    /// <summary>How a walk ended, as the console prints it.</summary>
    public enum Outcome
    {
        Arrived,
        Blocked,
        Hurt,
        Died,
        TimeOut,
        SceneChanged,
    }

    /// <summary>
    /// The last arm also takes any value without an arm of its own, so a new outcome prints as
    /// "scene changed" until it gets one.
    /// </summary>
    public static string Describe(Outcome outcome) => outcome switch
    {
        Outcome.Arrived => "arrived",
        Outcome.Blocked => "blocked",
        Outcome.Hurt => "hurt",
        Outcome.Died => "died",
        Outcome.TimeOut => "time out",
        _ => "scene changed",
    };

    public static void AddTo(GameConsole console, World world)
    {
        console.Add("walk", "walk X Z [run]", "walks the player character towards X Z with the stick (running with run) and says where and why it stopped: arrived, blocked, hurt, died, time out", (a, o) =>
        {
            var player = Require(world);
            var target = new Vector2(GameConsole.ParseFloat(GameConsole.Arg(a, 0, "X")), GameConsole.ParseFloat(GameConsole.Arg(a, 1, "Z")));
            var run = false;
            if (a.Count > 2)
            {
                run = a[2] == "run" ? true : throw new ConsoleException($"walk takes 'run' or nothing after X Z, not '{a[2]}'");
            }

            // The smaller of the console's cap and the time limit counted in steps; with a step of
            // 0.02 s, 60 s would give 3000 frames.
            var frames = Math.Min(console.MaxFramesPerCommand, (int)(MostSeconds / World.FixedStep));
            var hazards = Hazards(world);
            // Copied before walking and matched by index afterwards, so hits from before this walk
            // are not reported again.
            var hits = hazards.Select(h => h.HitCount).ToArray();
            var (outcome, lost) = Walk(world, player, target, run, frames);

            o.Pair("stopped", Describe(outcome));
            // After a scene change the player object may be destroyed, so nothing is read from it.
            if (outcome != Outcome.SceneChanged)
            {
                o.Pair("position", GameConsole.Format(player.Transform.Position));
                o.Pair("health", GameConsole.Format(player.Health));
                o.Pair("distance", GameConsole.Format(Vector2.Distance(Flat(player.Transform.Position), target)));
            }

            if (lost > 0f)
            {
                o.Pair("lost", GameConsole.Format(lost));
            }

            for (var i = 0; i < hazards.Count; i++)
            {
                if (!hazards[i].GameObject.IsDestroyed && hazards[i].HitCount > hits[i])
                {
                    o.Pair("hit by", hazards[i].GameObject.Path);
                }
            }

            o.Pair("time", GameConsole.Format(world.Clock.Time));
        });
        console.Add("turn", "turn DEG", "turns the view DEG degrees (positive to the right) with the mouse, as a player looks round", (a, o) =>
        {
            var camera = world.FindWithTag(KitNames.MainCameraTag)?.GetComponent<PlayerCamera>()
                ?? throw new ConsoleException("there is no player camera in the scene");
            var degrees = GameConsole.ParseFloat(GameConsole.Arg(a, 0, "DEG"));
            if (MathF.Abs(degrees) > 360f)
            {
                throw new ConsoleException($"turn takes -360 to 360 degrees, not '{a[0]}'");
            }

            var left = degrees;
            var frames = 0;
            // Counts down by the angle the view really turned, not the one asked for; 90 degrees
            // at 3 a frame takes about 30 steps.
            while (MathF.Abs(left) > 0.05f && frames < console.MaxFramesPerCommand)
            {
                var before = camera.Yaw;
                Look(world, Math.Clamp(left, -TurnPerFrame, TurnPerFrame));
                world.Step();
                frames++;
                var turned = CameraRelative.DeltaAngle(before, camera.Yaw);
                // The view did not move, as when input is blocked or the sensitivity is 0; going
                // on would only use up frames to the cap.
                if (MathF.Abs(turned) < 1e-3f)
                {
                    break;
                }

                left -= turned;
            }

            o.Pair("yaw", GameConsole.Format(camera.Yaw));
            o.Pair("time", GameConsole.Format(world.Clock.Time));
        });
    }

    /// <summary>Walks until the character is there, cannot get closer, is hurt or dies, or the frames run out.</summary>
    public static (Outcome Outcome, float Lost) Walk(World world, PlayerCharacter player, Vector2 target, bool run, int frames)
    {
        var scene = world.ActiveScene;
        var lost = 0f;
        void OnDamaged(float amount) => lost += amount;
        player.Damaged += OnDamaged;
        try
        {
            var best = Vector2.Distance(Flat(player.Transform.Position), target);
            var bestAt = world.Clock.Time;
            for (var frame = 0; frame < frames; frame++)
            {
                var offset = target - Flat(player.Transform.Position);
                var distance = offset.Length();
                if (distance <= ArriveRadius)
                {
                    return (Outcome.Arrived, lost);
                }

                var camera = world.FindWithTag(KitNames.MainCameraTag)?.GetComponent<PlayerCamera>();
                var viewYaw = camera?.Yaw ?? player.Yaw;
                var direction = new Vector3(offset.X, 0f, offset.Y);

                // Ease off near the point so a walk does not overshoot it; a run goes flat out.
                var tilt = run ? 1f : Math.Clamp(distance / 0.9f, 0.3f, 1f);
                // The stick is relative to the view, so it is worked out anew as the view turns.
                // When walking, 0.45 m from the point gives half tilt, and from 0.27 m inwards the
                // tilt stays at 0.3.
                world.Input.Move = CameraRelative.ToMoveInput(direction, viewYaw) * tilt;
                world.Input.Set(InputAction.Run, run);
                // Close to the point a small sidestep swings the bearing widely, so the view is
                // left alone there.
                if (camera is not null && distance > 1.2f)
                {
                    Look(world, Math.Clamp(CameraRelative.DeltaAngle(camera.Yaw, CameraRelative.YawOf(direction)), -TurnPerFrame, TurnPerFrame));
                }

                world.Step();

                // Comes first because the checks below read the player.
                if (!ReferenceEquals(world.ActiveScene, scene) || player.GameObject.IsDestroyed)
                {
                    return (Outcome.SceneChanged, lost);
                }

                // Tested before the damage check, or a fatal hit could be reported as hurt.
                if (player.IsDead)
                {
                    return (Outcome.Died, lost);
                }

                if (lost > 0f)
                {
                    return (Outcome.Hurt, lost);
                }

                var now = Vector2.Distance(Flat(player.Transform.Position), target);
                // Measured against the best distance, not the last frame, so slow progress adds
                // up: from 5 m, 4.95 does not count yet but 4.89 does.
                if (now < best - StuckProgress)
                {
                    best = now;
                    bestAt = world.Clock.Time;
                }
                else if (world.Clock.Time - bestAt >= StuckSeconds)
                {
                    return (Outcome.Blocked, lost);
                }
            }

            // The loop tests for arrival before a step, so the position after the last step needs
            // its own test.
            return (Vector2.Distance(Flat(player.Transform.Position), target) <= ArriveRadius ? Outcome.Arrived : Outcome.TimeOut, lost);
        }
        finally
        {
            // Runs on every way out, exceptions included; otherwise the stick would stay held
            // after the command and the handler would stay attached to the player.
            player.Damaged -= OnDamaged;
            world.Input.Move = Vector2.Zero;
            world.Input.Set(InputAction.Run, false);
        }
    }

    // The camera scales the mouse by the player's sensitivity; undone here so a turn is in degrees.
    private static void Look(World world, float degrees)
    {
        if (MathF.Abs(degrees) < 0.05f)
        {
            return;
        }

        var scale = KitSettings.For(world).MouseSensitivity / 100f;
        // At sensitivity 50 the scale is 0.5, so 3 degrees go in as 6 and the camera halves them
        // again. At sensitivity 0 the input is 0 instead of a division by zero.
        world.Input.Look = new Vector2(scale > 0f ? degrees / scale : 0f, 0f);
    }

    /// <summary>
    /// Goes through the tree with its own stack. GetComponents has to append to the list, as it is
    /// called once per object with the same one.
    /// </summary>
    private static List<DamageOnContact> Hazards(World world)
    {
        var found = new List<DamageOnContact>();
        var pending = new Stack<GameObject>(world.ActiveScene.Roots);
        while (pending.Count > 0)
        {
            var go = pending.Pop();
            go.GetComponents(found);
            foreach (var child in go.Transform.Children)
            {
                pending.Push(child.GameObject);
            }
        }

        return found;
    }

    /// <summary>
    /// World Z lands in the vector's Y, which is why Walk puts offset.Y back into Z for its
    /// direction.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static PlayerCharacter Require(World world) =>
        world.FindWithTag(KitNames.PlayerTag)?.GetComponent<PlayerCharacter>()
        ?? throw new ConsoleException("there is no player character in the scene");
}
