/*
 * Loads a route's scene and steps the world itself, frame by frame, until the route's checks have
 * held or the time is up. CheckRestored owns that loop and returns null for success or a text
 * naming what still fails. Holds judges a single check from the stored flags, the scene tree or
 * the probe.
 */
using Pyramid.Engine.Core;
using Pyramid.Engine.Rendering;

namespace Pyramid.Desktop.Walkthrough;

/// <summary>
/// Enters a level again after its exit and waits, a little past the start-up, for every check of the route
/// to hold: what was solved must show solved.
/// </summary>
internal sealed class RestoreVerifier
{
    private const float RestoreSettleSeconds = 0.5f;
    private const float RestoreTimeout = 10f;

    private readonly World world;
    private readonly SceneProbe probe;
    private readonly Func<string, bool> standsTrue;
    private readonly Action dismissAdvert;
    private readonly TextWriter? trace;

    public RestoreVerifier(World world, SceneProbe probe, Func<string, bool> standsTrue, Action dismissAdvert, TextWriter? trace)
    {
        this.world = world;
        this.probe = probe;
        this.standsTrue = standsTrue;
        this.dismissAdvert = dismissAdvert;
        this.trace = trace;
    }

    private double Now => world.Clock.TimeExact;

    public string? CheckRestored(LevelRoute route)
    {
        world.Input.ReleaseAll();
        world.Scenes.LoadNow(route.Scene);
        var start = Now;
        trace?.WriteLine($"{route.Scene}: entered again");
        List<RestoreCheck> failing = [.. route.Checks];
        while (true)
        {
            if (Now - start >= RestoreSettleSeconds)
            {
                // A check that has held once is dropped and not asked again, so the checks need
                // not all hold in the same frame.
                failing.RemoveAll(Holds);
                if (failing.Count == 0)
                {
                    return null;
                }
            }

            // Tested after the checks, so one that comes true in the last frame still counts.
            if (Now - start > RestoreTimeout)
            {
                return "on entering again: " + string.Join(", ", failing.Select(c => $"not {c}"));
            }

            dismissAdvert();
            world.Step();
        }
    }

    private bool Holds(RestoreCheck check)
    {
        // A flag's target is a key and not a path, so it is answered before the scene lookup.
        if (check.Kind == CheckKind.Flag)
        {
            return standsTrue(check.Target);
        }

        // A path that finds nothing satisfies Gone and fails Present, Lit and Shown; Open ignores
        // this lookup and goes by the probe.
        var target = world.FindByPath(check.Target);
        return check.Kind switch
        {
            CheckKind.Gone => target is null || !target.ActiveInHierarchy,
            CheckKind.Present => target is { ActiveInHierarchy: true },
            CheckKind.Open => probe.Blocking(check.Target) is null,
            CheckKind.Lit => target is { ActiveInHierarchy: true } && probe.Any<Light>(target),
            CheckKind.Shown => target is { ActiveInHierarchy: true } && probe.Any<Renderer>(target),
            _ => false,
        };
    }
}
