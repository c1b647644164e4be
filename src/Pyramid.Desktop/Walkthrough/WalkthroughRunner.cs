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
/// routine (<see cref="RouteMoves"/>) that looks at the scene, sets the stick and keys for one frame and
/// lets the frame run. It
/// never calls the game's operations; what happens in the level happens because the character walked,
/// jumped and pressed use. After the exit it loads the level again and checks that what was solved
/// shows solved.
/// </summary>
public sealed class WalkthroughRunner
{
    /// <summary>Game seconds a level may take before the bot gives up on it.</summary>
    public const float LevelTimeLimit = 900f;

    private readonly World world;
    private readonly IProgressStore progress;
    private readonly TextWriter? trace;
    private readonly Pilot pilot;
    private readonly SceneProbe probe;
    private readonly RouteMoves moves;
    private readonly RestoreVerifier restore;
    private double levelStart;

    public WalkthroughRunner(World world, IProgressStore progress, TextWriter? trace)
    {
        this.world = world;
        this.progress = progress;
        this.trace = trace;

        // Its frames run far faster than the clock: a level loaded behind the loading screen must be
        // there on the frame the game's time says, not whenever the worker building it is done.
        world.Scenes.WaitForReads = true;
        pilot = new Pilot(world);
        probe = new SceneProbe(world, pilot);
        moves = new RouteMoves(world, pilot, probe, progress.IsTrue);
        restore = new RestoreVerifier(world, probe, progress.IsTrue, DismissAdvert, trace);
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
        Trace($"{route.Scene}: loaded, {probe.CountObjects()} objects");

        var failure = RunSteps(route);
        var seconds = Now - levelStart;
        var solved = route.ObjectiveFlags.Count(progress.IsTrue);
        pilot.Hold();

        if (failure is null && solved < route.ObjectiveFlags.Count)
        {
            failure = "not solved: " + string.Join(", ", route.ObjectiveFlags.Where(f => !progress.IsTrue(f)));
        }

        if (failure is null)
        {
            failure = restore.CheckRestored(route);
        }

        return new LevelOutcome(route.Scene, solved, route.ObjectiveFlags.Count, seconds, failure);
    }

    private void Trace(string line) => trace?.WriteLine(line);

    // ----- The route -----

    private string? RunSteps(LevelRoute route)
    {
        // A moment to look around: the level's start-up settles and the camera finds the character.
        var settle = Frames(moves.Wait(0.5f));
        if (settle is not null)
        {
            return settle;
        }

        for (var i = 0; i < route.Steps.Count; i++)
        {
            var step = route.Steps[i];
            var health = pilot.Player?.Health ?? 0f;
            Trace(string.Create(CultureInfo.InvariantCulture, $"  {Now - levelStart,7:0.0} s  health {health,3:0}  step {i + 1}: {step}"));
            var failure = Frames(moves.Run(step, route));
            pilot.Hold();
            if (failure is not null)
            {
                return $"step {i + 1} ({step}): {failure}";
            }

            if (step.Kind == StepKind.Exit)
            {
                SceneAfterExit = world.Scenes.ActiveSceneName;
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
                return string.Create(CultureInfo.InvariantCulture, $"the character died at {RouteMoves.Describe(Pilot.Flat(dead.Transform.Position))}");
            }

            if (Now - levelStart > LevelTimeLimit)
            {
                return "out of time";
            }
        }

        return null;
    }

    // An advert between levels or after a respawn: a player closes it as soon as its button lets them.
    public void DismissAdvert()
    {
        if (world.GetService<Pyramid.Services.Ads.SimulatedAdService>() is { Overlay.CanClose: true } ads)
        {
            ads.CloseOverlay();
        }
    }
}
