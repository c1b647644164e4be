namespace Pyramid.Game.Levels;

/// <summary>
/// Every key of the progress store, spelled here once: the puzzle operations, the exits, the restores
/// and the menus name them from this class. The scheme is flat: "LevelNClear" for a level left through
/// its exit, "LevelNObjectiveMClear" for a solved objective, and the two flag maps of level 2, whose
/// "Level1" prefix does not name the level.
/// </summary>
public static class ProgressKeys
{
    /// <summary>The sword map of level 2.</summary>
    public const string SwordMap = "Level1Objective1";

    /// <summary>The fired trap tiles of level 2.</summary>
    public const string TrapTileMap = "Level1Objective2";

    public const string Level1Objective1 = "Level1Objective1Clear";
    public const string Level1Objective2 = "Level1Objective2Clear";
    public const string Level1Objective3 = "Level1Objective3Clear";
    public const string Level2Objective1 = "Level2Objective1Clear";
    public const string Level2Objective2 = "Level2Objective2Clear";
    public const string Level3Objective1 = "Level3Objective1Clear";
    public const string Level3Objective2 = "Level3Objective2Clear";
    public const string Level4Objective1 = "Level4Objective1Clear";
    public const string Level4Objective2 = "Level4Objective2Clear";
    public const string Level5Objective1 = "Level5Objective1Clear";
    public const string Level7Objective1 = "Level7Objective1Clear";
    public const string Level8Objective1 = "Level8Objective1Clear";
    public const string Level8Objective2 = "Level8Objective2Clear";
    public const string Level8Objective3 = "Level8Objective3Clear";
    public const string Level8Objective4 = "Level8Objective4Clear";
    public const string Level10Objective1 = "Level10Objective1Clear";
    public const string Level10Objective2 = "Level10Objective2Clear";
    public const string Level10Objective3 = "Level10Objective3Clear";
    public const string Level10Objective4 = "Level10Objective4Clear";
    public const string Level10Objective5 = "Level10Objective5Clear";
    public const string Level10Objective6 = "Level10Objective6Clear";
    public const string Level10Objective7 = "Level10Objective7Clear";

    /// <summary>Only ever deleted by the level selection's reset.</summary>
    public const string Level3Objective3 = "Level3Objective3Clear";

    /// <summary>Only ever deleted by the level selection's reset.</summary>
    public const string Level3Objective4 = "Level3Objective4Clear";

    private static readonly string[] ClearKeys =
    [
        "",
        "Level1Clear",
        "Level2Clear",
        "Level3Clear",
        "Level4Clear",
        "Level5Clear",
        "Level6Clear",
        "Level7Clear",
        "Level8Clear",
        "Level9Clear",
        "Level10Clear",
    ];

    /// <summary>"Level1Clear" to "Level10Clear".</summary>
    public static string LevelClear(int level) =>
        level is >= 1 and <= 10 ? ClearKeys[level] : throw new ArgumentOutOfRangeException(nameof(level), level, "Levels are 1 to 10.");
}
