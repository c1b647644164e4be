using System.Numerics;
using Pyramid.Engine.Core;
using Pyramid.Engine.Physics;

namespace Pyramid.Desktop.Walkthrough;

/// <summary>The timed traps: a dash past a trap while it is away, a run through the lane of a row that just cleared.</summary>
internal sealed partial class RouteMoves
{
    private const float GapTimeout = 20f;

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
        var wasBlocked = lanes.Select(probe.Occupied).ToArray();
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
                var blocked = probe.Occupied(lanes[i]);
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
}
