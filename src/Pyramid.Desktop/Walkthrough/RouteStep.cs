using System.Globalization;
using System.Numerics;

namespace Pyramid.Desktop.Walkthrough;

/// <summary>
/// One thing the bot does on its way through a level, as a person would. Points are floor positions
/// (x, z) in metres; targets are scene paths, looked up when the step starts, so the bot goes where the
/// object is rather than where the route thought it was.
/// </summary>
public sealed record RouteStep(StepKind Kind, string Target, Vector2? Point, Vector2 To, float Amount, string Watch = "", bool OnAppear = false)
{
    public static RouteStep Walk(float x, float z) => new(StepKind.Walk, "", new Vector2(x, z), default, 0f);

    public static RouteStep WalkTo(string path) => new(StepKind.WalkTo, path, null, default, 0f);

    public static RouteStep Use(string path) => new(StepKind.Use, path, null, default, 0f);

    /// <summary>Use, standing at a given point inside the object's use volume.</summary>
    public static RouteStep UseFrom(string path, float x, float z) => new(StepKind.Use, path, new Vector2(x, z), default, 0f);

    /// <summary>From (x, z) run towards (toX, toZ) and jump after <paramref name="takeOff"/> metres.</summary>
    public static RouteStep Leap(float x, float z, float toX, float toZ, float takeOff) =>
        new(StepKind.Leap, "", new Vector2(x, z), new Vector2(toX, toZ), takeOff);

    /// <summary>
    /// From (x, z), wakes the trap if it sleeps, watches <paramref name="watch"/> (one of its moving
    /// parts) until it appears (or vanishes), then runs to (toX, toZ).
    /// </summary>
    public static RouteStep Dash(string trap, string watch, bool onAppear, float x, float z, float toX, float toZ) =>
        new(StepKind.Dash, trap, new Vector2(x, z), new Vector2(toX, toZ), 0f, watch, onAppear);

    /// <summary>
    /// From (x, z), watches the lanes of <paramref name="row"/> (its children: falling blocks, fire jets)
    /// until one of them clears, then runs along that lane to <paramref name="toZ"/>.
    /// </summary>
    public static RouteStep Gap(string row, float x, float z, float toZ) =>
        new(StepKind.Gap, row, new Vector2(x, z), new Vector2(x, toZ), 0f);

    public static RouteStep WaitOpen(string path) => new(StepKind.WaitOpen, path, null, default, 0f);

    public static RouteStep Wait(float seconds) => new(StepKind.Wait, "", null, default, seconds);

    public static RouteStep Exit(string path) => new(StepKind.Exit, path, null, default, 0f);

    public override string ToString() => Kind switch
    {
        StepKind.Walk => $"walk to {Format(Point!.Value)}",
        StepKind.WalkTo => $"walk onto {Target}",
        StepKind.Use => Point is { } p ? $"use {Target} from {Format(p)}" : $"use {Target}",
        StepKind.Leap => $"leap from {Format(Point!.Value)} towards {Format(To)}",
        StepKind.Dash => $"run past {Target} from {Format(Point!.Value)} to {Format(To)} when {Watch} {(OnAppear ? "appears" : "vanishes")}",
        StepKind.Gap => $"run through {Target} from {Format(Point!.Value)} to z {To.Y.ToString("0.##", CultureInfo.InvariantCulture)} when a lane clears",
        StepKind.WaitOpen => $"wait for {Target} to open",
        StepKind.Wait => $"wait {Amount.ToString("0.##", CultureInfo.InvariantCulture)} s",
        StepKind.Exit => $"walk into {Target}",
        _ => Kind.ToString(),
    };

    private static string Format(Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Y:0.##})");
}
