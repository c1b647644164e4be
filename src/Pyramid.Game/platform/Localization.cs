using System.Globalization;
using Pyramid.Engine.Localization;

namespace Pyramid.Game.Platform;

/// <summary>
/// The localization package as the game calls it, through the current world's service (see
/// <see cref="GameWorld"/>). The program installs it at start-up; with none (a bare test world) the game
/// speaks English and shaping changes nothing.
/// </summary>
public static class Localization
{
    private static ILocalization? Service => GameWorld.Service<ILocalization>();

    public static string CurrentLanguage => Service?.CurrentLanguage ?? "English";

    public static bool HasLanguage(string name, bool skipRegion = true, bool initialize = true, bool skipDisabled = true) =>
        Service?.HasLanguage(name, skipRegion, initialize, skipDisabled) ?? name == "English";

    public static void SetCurrentLanguage(string name) => Service?.SetCurrentLanguage(name);

    public static string Translate(string source) => Service?.Translate(source) ?? source;

    /// <summary>Keeps the vowel marks and writes Arabic-Indic digits when asked; see the Service.</summary>
    public static string ShapeRightToLeft(string text, bool keepVowelMarks, bool arabicIndicDigits) =>
        Service?.ShapeRightToLeft(text, keepVowelMarks, arabicIndicDigits) ?? text;

    /// <summary>Upper case by the rules of a language (by its name): Turkish "Türkiye" becomes "TÜRKİYE".</summary>
    public static string ToUpper(string text, string languageName)
    {
        var culture = Service?.CultureOf(languageName) ?? "";
        return text.ToUpper(culture.Length > 0 ? CultureInfo.GetCultureInfo(culture) : CultureInfo.InvariantCulture);
    }
}
