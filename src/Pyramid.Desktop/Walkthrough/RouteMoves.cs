/*
 * Plays route steps by setting input only, and leaves stepping the world to whoever enumerates the
 * frames. Run picks the routine; several start by passing on the frames of WalkTo, then watch the
 * scene through the pilot, the probe or a path lookup until a deadline on the world clock. The
 * world must be stepped between items, or neither clock nor character moves on. Enumeration should
 * stop at the first text, because an outer routine hands on an inner failure and would then carry
 * on with its own next stage.
 */
using System.Globalization;
using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.Physics;
using Pyramid.Kit.Interaction;

namespace Pyramid.Desktop.Walkthrough;

/// <summary>
/// The walkthrough's moves, one routine per kind of route step: each looks at the scene, sets the stick and
/// keys through the pilot and yields once per frame (null) or once with what went wrong. The timed traps
/// are in the second half of the class.
/// </summary>
internal sealed partial class RouteMoves
{
    private const float ArriveRadius = 0.3f;
    private const float StuckSeconds = 4f;
    private const float OpenTimeout = 15f;
    private const float PromptTimeout = 2f;
    private const float SceneChangeTimeout = 15f;

    private readonly World world;
    private readonly Pilot pilot;
    private readonly SceneProbe probe;
    private readonly Func<string, bool> standsTrue;

    public RouteMoves(World world, Pilot pilot, SceneProbe probe, Func<string, bool> standsTrue)
    {
        this.world = world;
        this.pilot = pilot;
        this.probe = probe;
        this.standsTrue = standsTrue;
    }

    private double Now => world.Clock.TimeExact;

    public static string Describe(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0})");

    /// <summary>
    /// Walk, Leap, Dash and Gap need a Point and throw without one; for Use a missing Point means
    /// standing in the target's own volume.
    /// </summary>
    public IEnumerable<string?> Run(RouteStep step, LevelRoute route) => step.Kind switch
    {
        StepKind.Walk => WalkTo(step.Point!.Value, ArriveRadius, run: false),
        StepKind.WalkTo => WalkOnto(step.Target),
        StepKind.Use => Use(step.Target, step.Point),
        StepKind.Leap => Leap(step.Point!.Value, step.To, step.Amount),
        StepKind.Dash => Dash(step),
        StepKind.Gap => Gap(step),
        StepKind.WaitOpen => WaitOpen(step.Target),
        StepKind.Wait => Wait(step.Amount),
        StepKind.Exit => Exit(step.Target, route),
        _ => [$"unknown step {step.Kind}"],
    };

    /// <summary>
    /// Zero or negative seconds yield no frame at all.
    /// </summary>
    public IEnumerable<string?> Wait(float seconds)
    {
        var until = Now + seconds;
        while (Now < until)
        {
            pilot.Hold();
            yield return null;
        }
    }

    private IEnumerable<string?> WalkTo(Vector2 target, float radius, bool run)
    {
        var best = float.MaxValue;
        var lastProgress = Now;
        while (!pilot.Steer(target, radius, run))
        {
            var distance = Vector2.Distance(pilot.Position, target);
            // Progress is measured against the best distance so far, so circling or pushing at a
            // wall does not count. With a best of 3.00, 2.96 changes nothing and 2.94 restarts the
            // four seconds. A missing character ends as stuck too, since Steer then never reports
            // arrival.
            if (distance < best - 0.05f)
            {
                best = distance;
                lastProgress = Now;
            }
            else if (Now - lastProgress > StuckSeconds)
            {
                yield return $"stuck at {Describe(pilot.Position)} on the way to {Describe(target)}";
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// Not an iterator itself: the target is looked up as soon as this is called, and its position
    /// is taken once, so a target that moves later is not followed.
    /// </summary>
    private IEnumerable<string?> WalkOnto(string path)
    {
        var target = world.FindByPath(path);
        if (target is null || !target.ActiveInHierarchy)
        {
            return [$"no {path} in the scene"];
        }

        return WalkTo(Pilot.Flat(target.Transform.Position), ArriveRadius, run: false);
    }

    private IEnumerable<string?> Use(string path, Vector2? standAt)
    {
        var target = world.FindByPath(path);
        var usable = target is { ActiveInHierarchy: true } ? target.GetComponentInChildren<Interactable>() : null;
        if (usable is null)
        {
            yield return $"nothing usable at {path}";
            yield break;
        }

        var volume = probe.VolumeOf(usable);
        if (volume is null && standAt is null)
        {
            yield return $"{path} has no use volume to walk into";
            yield break;
        }

        // A given standing point wins over the centre of the use volume.
        foreach (var frame in WalkTo(standAt ?? Pilot.Flat(volume!.WorldBounds.Center), 0.2f, run: false))
        {
            yield return frame;
        }

        // Read the prompt: only the thing named is used, once the kit offers it.
        var interactor = pilot.Interactor;
        var waitUntil = Now + PromptTimeout;
        // A null interactor also keeps the loop waiting: its target compares as null, which
        // differs from usable, so the second test is not reached.
        while (interactor?.Target != usable || interactor.TargetAvailability != Availability.Ready)
        {
            if (Now > waitUntil)
            {
                var shown = interactor is { PromptText.Length: > 0 } ? $"'{interactor.PromptText}'" : "no prompt";
                yield return $"{path} offers no use at {Describe(pilot.Position)} ({shown})";
                yield break;
            }

            pilot.Hold();
            yield return null;
            // Read again each frame, because the pilot may have found a new character.
            interactor = pilot.Interactor;
        }

        // The count is taken before the key press and compared one frame later, once the world has
        // had a step to act on it.
        var uses = interactor.UseCount;
        pilot.Tap(InputAction.Use);
        yield return null;
        if (pilot.Interactor is not { } after || after.UseCount == uses)
        {
            yield return $"pressing use did not use {path}";
        }
    }

    /// <summary>
    /// takeOff is the distance run from the start before the jump. From (0, 10.3) to (0, 16.8) with
    /// 0.8, the key is tapped near z 11.1. A takeOff longer than the run, such as 99, gives a plain
    /// run without a jump. The two points must differ, or the heading has no direction.
    /// </summary>
    private IEnumerable<string?> Leap(Vector2 from, Vector2 to, float takeOff)
    {
        foreach (var frame in WalkTo(from, 0.2f, run: false))
        {
            yield return frame;
        }

        // Face the run-up before starting it, as a player lines up a jump.
        var heading = Vector2.Normalize(to - from);
        var yaw = MathF.Atan2(heading.X, heading.Y) * MathUtil.Rad2Deg;
        var lineUp = Now + 1.5;
        // Lining up is limited to 1.5 seconds; after that the run starts whichever way the camera
        // faces.
        while (pilot.Camera is { } camera && MathF.Abs(Kit.Control.CameraRelative.DeltaAngle(camera.Yaw, yaw)) > 2f && Now < lineUp)
        {
            pilot.Hold();
            pilot.Look(yaw);
            yield return null;
        }

        var jumped = false;
        var start = Now;
        while (true)
        {
            var arrived = pilot.Steer(to, 0.5f, run: true);
            var along = Vector2.Dot(pilot.Position - from, heading);
            if (!jumped && along >= takeOff)
            {
                pilot.Tap(InputAction.Jump);
                jumped = true;
            }

            // The second test ends a jump that passes beside the point outside Steer's radius. In
            // a 6.5 long leap it holds from 6.0 along the heading.
            if (arrived || (jumped && along >= Vector2.Distance(from, to) - 0.5f))
            {
                break;
            }

            if (Now - start > 6)
            {
                yield return $"the leap ended at {Describe(pilot.Position)}";
                yield break;
            }

            yield return null;
        }

        // The frames go on until landing, so that the next step starts from the ground.
        while (pilot.Player is { IsGrounded: false })
        {
            pilot.Hold();
            yield return null;
        }
    }

    private IEnumerable<string?> WaitOpen(string path)
    {
        var until = Now + OpenTimeout;
        // A way that is already open costs no frame.
        while (probe.Blocking(path) is { } blocker)
        {
            if (Now > until)
            {
                yield return $"{blocker} still bars the way";
                yield break;
            }

            pilot.Hold();
            yield return null;
        }
    }

    private IEnumerable<string?> Exit(string path, LevelRoute route)
    {
        var exit = world.FindByPath(path);
        if (exit is null || !exit.ActiveInHierarchy)
        {
            yield return $"no {path} in the scene";
            yield break;
        }

        var volume = exit.GetComponent<Collider>();
        var target = Pilot.Flat(volume?.WorldBounds.Center ?? exit.Transform.Position);
        var best = float.MaxValue;
        var lastProgress = Now;
        // The stored clear flag ends the walk, not arrival, so Steer's result is ignored and the
        // tiny radius keeps the character pressing towards the centre.
        while (!standsTrue(route.ClearFlag))
        {
            // A missing character is a failure only while the flag is unset; the wait for the next
            // scene below does without one.
            if (pilot.Player is null)
            {
                yield return "the character vanished before the exit";
                yield break;
            }

            pilot.Steer(target, 0.05f, run: false);
            var distance = Vector2.Distance(pilot.Position, target);
            if (distance < best - 0.05f)
            {
                best = distance;
                lastProgress = Now;
            }
            else if (Now - lastProgress > StuckSeconds)
            {
                yield return $"stuck at {Describe(pilot.Position)} before the exit at {Describe(target)}";
                yield break;
            }

            yield return null;
        }

        // The exit leads on behind the loading screen.
        var until = Now + SceneChangeTimeout;
        // The flag alone is not enough: the step is done when the route's next scene is the active
        // one.
        while (world.Scenes.ActiveSceneName != route.NextScene)
        {
            if (Now > until)
            {
                yield return $"the exit did not lead to {route.NextScene} (still in {world.Scenes.ActiveSceneName})";
                yield break;
            }

            pilot.Hold();
            yield return null;
        }
    }
}
