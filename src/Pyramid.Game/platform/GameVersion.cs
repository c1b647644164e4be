namespace Pyramid.Game.Platform;

/// <summary>
/// The release version of the game, as the program's project file states it. The program installs it at
/// start-up; until then (a test host that never does) it reads "dev".
/// </summary>
public static class GameVersion
{
    public const string Unreleased = "dev";

    public static string Current { get; private set; } = Unreleased;

    public static void Use(string version) => Current = string.IsNullOrWhiteSpace(version) ? Unreleased : version.Trim();
}
