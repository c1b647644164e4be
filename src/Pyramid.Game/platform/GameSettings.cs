using Pyramid.Engine.Diagnostics;
using Pyramid.Services.Platform;

namespace Pyramid.Game.Platform;

/// <summary>
/// The addresses the game opens in the browser. They come from a settings file of "name = value"
/// lines ('#' starts a comment); a missing file, an unknown name or a value that is not an http or
/// https address leaves the default in place.
/// </summary>
public static class GameSettings
{
    public const string DefaultGameStorePage = "https://pyramid-game.example/store/pyramid";
    public const string DefaultDeveloperStorePage = "https://pyramid-game.example/store/developer";
    public const string DefaultPromotedGameStorePage = "https://pyramid-game.example/store/promoted";
    public const string DefaultPrivacyPage = "https://pyramid-game.example/privacy";

    /// <summary>This game's store page.</summary>
    public static string GameStorePage { get; private set; } = DefaultGameStorePage;

    /// <summary>The developer's page of games ("More games").</summary>
    public static string DeveloperStorePage { get; private set; } = DefaultDeveloperStorePage;

    /// <summary>The store page of the game the promotion video shows.</summary>
    public static string PromotedGameStorePage { get; private set; } = DefaultPromotedGameStorePage;

    public static string PrivacyPage { get; private set; } = DefaultPrivacyPage;

    /// <summary>Back to the built-in addresses.</summary>
    public static void Reset()
    {
        GameStorePage = DefaultGameStorePage;
        DeveloperStorePage = DefaultDeveloperStorePage;
        PromotedGameStorePage = DefaultPromotedGameStorePage;
        PrivacyPage = DefaultPrivacyPage;
    }

    /// <summary>Reads the settings file over the defaults; problems are logged and the defaults kept.</summary>
    public static void Load(string path, Log? log = null)
    {
        Reset();
        if (!File.Exists(path))
        {
            return;
        }

        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Settings '{path}' could not be read ({ex.Message}); the built-in addresses are used.");
            return;
        }

        for (var i = 0; i < lines.Length; i++)
        {
            Apply(lines[i], $"{path}:{i + 1}", log);
        }
    }

    private static void Apply(string line, string where, Log? log)
    {
        var text = StripComment(line).Trim();
        if (text.Length == 0)
        {
            return;
        }

        var equals = text.IndexOf('=');
        if (equals <= 0)
        {
            log?.Warning($"{where}: expected 'name = address'.");
            return;
        }

        var name = text[..equals].Trim();
        var value = text[(equals + 1)..].Trim();
        if (SystemUrlOpener.WhyNotWebAddress(value, out _) is { } refusal)
        {
            // Not echoed: a refused address may hold a password.
            log?.Warning($"{where}: the address of '{name}' is refused ({refusal}); it keeps its default.");
            return;
        }

        switch (name)
        {
            case "gameStorePage":
                GameStorePage = value;
                break;
            case "developerStorePage":
                DeveloperStorePage = value;
                break;
            case "promotedGameStorePage":
                PromotedGameStorePage = value;
                break;
            case "privacyPage":
                PrivacyPage = value;
                break;
            default:
                log?.Warning($"{where}: unknown setting '{name}'.");
                break;
        }
    }

    // A comment starts at a '#' that begins the line or follows a space, so an address may keep its fragment.
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }

        return line;
    }
}
