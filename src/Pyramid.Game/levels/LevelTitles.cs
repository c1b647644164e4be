using System.Globalization;
using Pyramid.Engine.Localization;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Levels;

/// <summary>The names the levels go by on screen, as their first hint panels give them.</summary>
public static class LevelTitles
{
    [Localized]
    private static readonly string[] Titles =
    [
        "the Torch Hall",
        "the Hall of Swords",
        "the Hall of Windows",
        "the Stone Doors",
        "the Key",
        "the Collapsing Halls",
        "the Sword Pillars",
        "the Torch Fires",
        "the Gauntlet",
        "the Great Library",
    ];

    // What the loading screen says after an exit, in English; each shows in the player's language.
    [Localized]
    private const string LevelNamed = "Level {0}, {1}";
    [Localized]
    private const string LevelCleared = "Level {0} cleared";
    [Localized]
    private const string NextLevel = "Next: {0}";
    [Localized]
    private const string LastLevelCleared = "The tomb is conquered. Back to the start.";

    /// <summary>"Level 3, the Hall of Windows"; null for a number that is no level.</summary>
    public static string? Named(int level) => level is >= 1 and <= 10
        ? string.Format(CultureInfo.InvariantCulture, Localization.Translate(LevelNamed), level, Localization.Translate(Titles[level - 1]))
        : null;

    /// <summary>The level number of a level scene ("EgyptLevel3" is 3), or 0.</summary>
    public static int NumberOf(string sceneName) =>
        sceneName.StartsWith("EgyptLevel", StringComparison.Ordinal) && int.TryParse(sceneName.AsSpan("EgyptLevel".Length), out var n) && n is >= 1 and <= 10 ? n : 0;

    /// <summary>The loading screen's heading and line after leaving <paramref name="level"/> through its exit for <paramref name="nextScene"/>.</summary>
    public static (string Title, string Detail) ClearedCaption(int level, string nextScene)
    {
        var next = Named(NumberOf(nextScene));
        return (
            string.Format(CultureInfo.InvariantCulture, Localization.Translate(LevelCleared), level),
            next is null ? Localization.Translate(LastLevelCleared) : string.Format(CultureInfo.InvariantCulture, Localization.Translate(NextLevel), next));
    }
}
