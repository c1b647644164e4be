using System.Globalization;
using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Input;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.Physics;
using Pyramid.Engine.Rendering;
using Pyramid.Engine.UI;
using Pyramid.Kit.Interaction;

namespace Pyramid.Desktop.Walkthrough;

/// <summary>
/// Plays levels headless at the fixed step with the keyboard's inputs only: each route step is a small
/// routine that looks at the scene, sets the stick and keys for one frame and lets the frame run. It
/// never calls the game's operations; what happens in the level happens because the character walked,
/// jumped and pressed use. After the exit it loads the level again and checks that what was solved
/// shows solved.
/// </summary>
public sealed class WalkthroughRunner
{
    /// <summary>Game seconds a level may take before the bot gives up on it.</summary>
    public const float LevelTimeLimit = 900f;

    private const float ArriveRadius = 0.3f;
    private const float StuckSeconds = 4f;
    private const float OpenTimeout = 15f;
    private const float GapTimeout = 20f;
    private const float PromptTimeout = 2f;
    private const float SceneChangeTimeout = 15f;
    private const float RestoreSettleSeconds = 0.5f;
    private const float RestoreTimeout = 10f;

    // A way is free when nothing solid stands between ankle and head height.
    private const float StepOverHeight = 0.36f;
    private const float HeadHeight = 1.9f;

    private readonly World world;
    private readonly IProgressStore progress;
    private readonly TextWriter? trace;
    private readonly Pilot pilot;
    private readonly List<GameObject> parts = [];
    private double levelStart;

    public WalkthroughRunner(World world, IProgressStore progress, TextWriter? trace)
    {
        this.world = world;
        this.progress = progress;
        this.trace = trace;
        pilot = new Pilot(world);
    }

    private double Now => world.Clock.TimeExact;

    /// <summary>Runs after every frame of a route (the camera check watches the view through it).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>The scene the level's exit led to, once it was reached.</summary>
    public string? SceneAfterExit { get; private set; }

    /// <summary>
    /// Plays the level from its start point to its exit, then enters it again and checks it. With
    /// <paramref name="loaded"/> the level is already on screen (chosen from its card).
    /// </summary>
    public LevelOutcome Play(LevelRoute route, bool loaded = false)
    {
        world.Input.ReleaseAll();
        SceneAfterExit = null;
        if (!loaded)
        {
            world.Scenes.LoadNow(route.Scene);
        }

        levelStart = Now;
        Trace($"{route.Scene}: loaded, {CountObjects()} objects");

        var failure = RunSteps(route);
        var seconds = Now - levelStart;
        var solved = route.ObjectiveFlags.Count(StandsTrue);
        pilot.Hold();

        if (failure is null && solved < route.ObjectiveFlags.Count)
        {
            failure = "not solved: " + string.Join(", ", route.ObjectiveFlags.Where(f => !StandsTrue(f)));
        }

        if (failure is null)
        {
            failure = CheckRestored(route);
        }

        return new LevelOutcome(route.Scene, solved, route.ObjectiveFlags.Count, seconds, failure);
    }

    private bool StandsTrue(string key) => progress.Exists(key) && progress.LoadBool(key);

    private void Trace(string line) => trace?.WriteLine(line);

    // ----- The route -----

    private string? RunSteps(LevelRoute route)
    {
        // A moment to look around: the level's start-up settles and the camera finds the character.
        var settle = Frames(Wait(0.5f));
        if (settle is not null)
        {
            return settle;
        }

        for (var i = 0; i < route.Steps.Count; i++)
        {
            var step = route.Steps[i];
            var health = pilot.Player?.Health ?? 0f;
            Trace(string.Create(CultureInfo.InvariantCulture, $"  {Now - levelStart,7:0.0} s  health {health,3:0}  step {i + 1}: {step}"));
            var failure = Frames(Run(step, route));
            pilot.Hold();
            if (failure is not null)
            {
                return $"step {i + 1} ({step}): {failure}";
            }
        }

        return null;
    }

    // Drives one routine: each item it yields is a frame (null) or a failure; a frame then runs.
    private string? Frames(IEnumerable<string?> routine)
    {
        foreach (var status in routine)
        {
            if (status is not null)
            {
                return status;
            }

            DismissAdvert();
            world.Step();
            AfterFrame?.Invoke();

            if (pilot.Player is { IsDead: true } dead)
            {
                return string.Create(CultureInfo.InvariantCulture, $"the character died at {Describe(Pilot.Flat(dead.Transform.Position))}");
            }

            if (Now - levelStart > LevelTimeLimit)
            {
                return "out of time";
            }
        }

        return null;
    }

    private IEnumerable<string?> Run(RouteStep step, LevelRoute route) => step.Kind switch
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

    private IEnumerable<string?> Wait(float seconds)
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

        var volume = VolumeOf(usable);
        if (volume is null && standAt is null)
        {
            yield return $"{path} has no use volume to walk into";
            yield break;
        }

        foreach (var frame in WalkTo(standAt ?? Pilot.Flat(volume!.WorldBounds.Center), 0.2f, run: false))
        {
            yield return frame;
        }

        // Read the prompt: only the thing named is used, once the kit offers it.
        var interactor = pilot.Interactor;
        var waitUntil = Now + PromptTimeout;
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
            interactor = pilot.Interactor;
        }

        var uses = interactor.UseCount;
        pilot.Tap(InputAction.Use);
        yield return null;
        if (pilot.Interactor is not { } after || after.UseCount == uses)
        {
            yield return $"pressing use did not use {path}";
        }
    }

    // The trigger volume the player stands in to use something: on it or below it.
    private Collider? VolumeOf(Interactable usable)
    {
        parts.Clear();
        usable.GameObject.CollectActiveSelfAndDescendants(parts);
        foreach (var part in parts)
        {
            foreach (var component in part.Components)
            {
                if (component is Collider { isTrigger: true, Enabled: true } collider)
                {
                    return collider;
                }
            }
        }

        return null;
    }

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

        while (pilot.Player is { IsGrounded: false })
        {
            pilot.Hold();
            yield return null;
        }
    }

    private IEnumerable<string?> Dash(RouteStep step)
    {
        var from = step.Point!.Value;
        foreach (var frame in WalkTo(from, 0.2f, run: false))
        {
            yield return frame;
        }

        var trap = world.FindByPath(step.Target)?.GetComponent<Engine.Animation.Animator>();
        var watched = world.FindByPath(step.Watch);
        if (trap is null || watched is null)
        {
            yield return $"no trap {step.Target} with {step.Watch} to watch";
            yield break;
        }

        var heading = step.To - from;
        var yaw = MathF.Atan2(heading.X, heading.Y) * MathUtil.Rad2Deg;

        // A sleeping trap is woken with a step into it, then watched from where it cannot reach.
        if (!trap.Enabled)
        {
            var probeUntil = Now + 4;
            while (!trap.Enabled)
            {
                if (Now > probeUntil)
                {
                    yield return $"{step.Target} did not wake";
                    yield break;
                }

                pilot.Steer(step.To, 0.2f, run: false);
                yield return null;
            }

            foreach (var frame in WalkTo(from, 0.2f, run: false))
            {
                yield return frame;
            }
        }

        var wasShown = watched.ActiveInHierarchy;
        var watchUntil = Now + 6;
        while (true)
        {
            var shown = watched.ActiveInHierarchy;
            if (shown != wasShown && shown == step.OnAppear)
            {
                break;
            }

            wasShown = shown;
            if (Now > watchUntil)
            {
                yield return $"{step.Watch} never {(step.OnAppear ? "appeared" : "vanished")}";
                yield break;
            }

            pilot.Hold();
            pilot.Look(yaw);
            yield return null;
        }

        foreach (var frame in WalkTo(step.To, 0.4f, run: true))
        {
            yield return frame;
        }
    }

    private IEnumerable<string?> Gap(RouteStep step)
    {
        var from = step.Point!.Value;
        foreach (var frame in WalkTo(from, 0.2f, run: false))
        {
            yield return frame;
        }

        var row = world.FindByPath(step.Target);
        if (row is null)
        {
            yield return $"no row {step.Target}";
            yield break;
        }

        // The lanes are the row's parts that can bar or hurt: blocks, jets (not the ceiling over them).
        var lanes = new List<GameObject>();
        foreach (var child in row.Transform.Children)
        {
            if (child.GameObject.GetComponentInChildren<Collider>(includeInactive: true) is not null)
            {
                lanes.Add(child.GameObject);
            }
        }

        // A lane is taken the moment its block lifts or its jet falls silent, never one already clear:
        // that one may be about to close again. The same lane drawn twice shows no change, so the watch
        // spans several draws.
        var wasBlocked = lanes.Select(Occupied).ToArray();
        var heading = step.To - from;
        var yaw = MathF.Atan2(heading.X, heading.Y) * MathUtil.Rad2Deg;
        var until = Now + GapTimeout;
        GameObject? clear = null;
        while (clear is null)
        {
            if (Now > until)
            {
                yield return $"no lane of {step.Target} cleared";
                yield break;
            }

            pilot.Hold();
            pilot.Look(yaw);
            yield return null;
            for (var i = 0; i < lanes.Count; i++)
            {
                var blocked = Occupied(lanes[i]);
                if (wasBlocked[i] && !blocked)
                {
                    clear = lanes[i];
                }

                wasBlocked[i] = blocked;
            }
        }

        var x = clear.Transform.Position.X;
        foreach (var frame in WalkTo(new Vector2(x, from.Y), 0.2f, run: true))
        {
            yield return frame;
        }

        foreach (var frame in WalkTo(new Vector2(x, step.To.Y), 0.4f, run: true))
        {
            yield return frame;
        }
    }

    // A lane is occupied while something solid stands in it or something in it hurts.
    private bool Occupied(GameObject lane)
    {
        if (!lane.ActiveInHierarchy)
        {
            return false;
        }

        if (Blocking(lane.Transform.Path) is not null)
        {
            return true;
        }

        parts.Clear();
        lane.CollectActiveSelfAndDescendants(parts);
        return parts.Any(p => p.GetComponent<Kit.Combat.DamageOnContact>() is { Enabled: true });
    }

    private IEnumerable<string?> WaitOpen(string path)
    {
        var until = Now + OpenTimeout;
        while (Blocking(path) is { } blocker)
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

    /// <summary>The solid part of the object that still stands in the way, or null when the way is free.</summary>
    private string? Blocking(string path)
    {
        var door = world.FindByPath(path);
        if (door is null || !door.ActiveInHierarchy)
        {
            return null;
        }

        // Heights are taken from the floor the character stands on, so a sunken hall's door counts too.
        var floor = pilot.Player?.Transform.Position.Y ?? 0f;
        parts.Clear();
        door.CollectActiveSelfAndDescendants(parts);
        foreach (var part in parts)
        {
            foreach (var component in part.Components)
            {
                if (component is Collider { isTrigger: false } solid && PhysicsWorld.IsLive(solid))
                {
                    var bounds = solid.WorldBounds;
                    if (bounds.Max.Y > floor + StepOverHeight && bounds.Min.Y < floor + HeadHeight && !IsFrame(part))
                    {
                        return part.Transform.Path;
                    }
                }
            }
        }

        return null;
    }

    // Jambs and lintels stand beside and above the way; only the moving leaf can bar it.
    private static bool IsFrame(GameObject part) =>
        part.Name.StartsWith("Jamb", StringComparison.Ordinal) || part.Name == "Lintel";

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
        while (!StandsTrue(route.ClearFlag))
        {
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

        SceneAfterExit = world.Scenes.ActiveSceneName;
    }

    // An advert between levels or after a respawn: a player closes it as soon as its button lets them.
    public void DismissAdvert()
    {
        if (world.GetService<Pyramid.Services.Ads.SimulatedAdService>() is { Overlay.CanClose: true } ads)
        {
            ads.CloseOverlay();
        }
    }

    // ----- Entering again -----

    private string? CheckRestored(LevelRoute route)
    {
        world.Input.ReleaseAll();
        world.Scenes.LoadNow(route.Scene);
        var start = Now;
        Trace($"{route.Scene}: entered again");
        List<RestoreCheck> failing = [.. route.Checks];
        while (true)
        {
            if (Now - start >= RestoreSettleSeconds)
            {
                failing.RemoveAll(Holds);
                if (failing.Count == 0)
                {
                    return null;
                }
            }

            if (Now - start > RestoreTimeout)
            {
                return "on entering again: " + string.Join(", ", failing.Select(c => $"not {c}"));
            }

            DismissAdvert();
            world.Step();
        }
    }

    private bool Holds(RestoreCheck check)
    {
        if (check.Kind == CheckKind.Flag)
        {
            return StandsTrue(check.Target);
        }

        var target = world.FindByPath(check.Target);
        return check.Kind switch
        {
            CheckKind.Gone => target is null || !target.ActiveInHierarchy,
            CheckKind.Present => target is { ActiveInHierarchy: true },
            CheckKind.Open => Blocking(check.Target) is null,
            CheckKind.Lit => target is { ActiveInHierarchy: true } && Any<Light>(target),
            CheckKind.Shown => target is { ActiveInHierarchy: true } && Any<Renderer>(target),
            _ => false,
        };
    }

    private bool Any<T>(GameObject root)
        where T : Component
    {
        parts.Clear();
        root.CollectActiveSelfAndDescendants(parts);
        foreach (var part in parts)
        {
            foreach (var component in part.Components)
            {
                if (component is T { Enabled: true })
                {
                    return true;
                }
            }
        }

        return false;
    }

    private int CountObjects()
    {
        var count = 0;
        foreach (var root in world.ActiveScene.Roots)
        {
            parts.Clear();
            root.CollectActiveSelfAndDescendants(parts);
            count += parts.Count;
        }

        return count;
    }

    private static string Describe(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0})");
}
