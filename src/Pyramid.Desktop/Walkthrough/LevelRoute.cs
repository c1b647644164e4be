namespace Pyramid.Desktop.Walkthrough;

/// <summary>
/// How the bot plays one level: the steps from the start point to the exit, the objective flags the
/// level saves, and what must look solved when the level is entered again.
/// </summary>
public sealed record LevelRoute(
    int Number,
    string Scene,
    string ExitName,
    string ClearFlag,
    string NextScene,
    IReadOnlyList<string> ObjectiveFlags,
    IReadOnlyList<RouteStep> Steps,
    IReadOnlyList<RestoreCheck> Checks);
