using System.Globalization;
using Pyramid.Engine.Localization;

namespace Pyramid.Game.Platform;

/// <summary>
/// The localization package as the game calls it. The program installs the service at start-up; with
/// none installed (a bare test world) the game speaks English and shaping changes nothing.
/// </summary>
public static class Localization
{
    private static ILocalization? service;

    public static void Use(ILocalization? backend) => service = backend;

    public static string CurrentLanguage => service?.CurrentLanguage ?? "English";

    public static bool HasLanguage(string name, bool skipRegion = true, bool initialize = true, bool skipDisabled = true) =>
        service?.HasLanguage(name, skipRegion, initialize, skipDisabled) ?? name == "English";

    public static void SetCurrentLanguage(string name) => service?.SetCurrentLanguage(name);

    public static string Translate(string source) => service?.Translate(source) ?? source;

    /// <summary>Keeps the vowel marks and writes Arabic-Indic digits when asked; see the service.</summary>
    public static string ShapeRightToLeft(string text, bool keepVowelMarks, bool arabicIndicDigits) =>
        service?.ShapeRightToLeft(text, keepVowelMarks, arabicIndicDigits) ?? text;

    /// <summary>Upper case by the rules of a language (by its name): Turkish "Türkiye" becomes "TÜRKİYE".</summary>
    public static string ToUpper(string text, string languageName)
    {
        var culture = service?.CultureOf(languageName) ?? "";
        return text.ToUpper(culture.Length > 0 ? CultureInfo.GetCultureInfo(culture) : CultureInfo.InvariantCulture);
    }
}
