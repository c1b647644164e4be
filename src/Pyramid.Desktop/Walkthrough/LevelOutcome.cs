using System.Globalization;

namespace Pyramid.Desktop.Walkthrough;

/// <summary>How one level of the walkthrough went: one line of the report.</summary>
public sealed record LevelOutcome(string Scene, int Solved, int Objectives, double Seconds, string? Failure)
{
    public bool Ok => Failure is null;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"level: {Scene} objectives: {Solved}/{Objectives} time: {Seconds:0.0} result: {(Failure is null ? "ok" : "failed (" + Failure + ")")}");
}
