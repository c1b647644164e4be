namespace Pyramid.Desktop.Tests.Text;

/// <summary>The fourteen names of the language chooser, each with its culture and upper-case form.</summary>
internal static class DisplayNames
{
    public static readonly (string Name, string Culture, string Upper)[] All =
    [
        ("English", "en", "ENGLISH"),
        ("Brasil", "pt-BR", "BRASIL"),
        ("عربى", "ar", "عربى"),
        ("Français", "fr", "FRANÇAIS"),
        ("Deutschland", "de", "DEUTSCHLAND"),
        ("इंडिया", "hi", "इंडिया"),
        ("Italiano", "it", "ITALIANO"),
        ("Indonesia", "id", "INDONESIA"),
        ("日本", "ja", "日本"),
        ("РУССКИЙ", "ru", "РУССКИЙ"),
        ("Español", "es", "ESPAÑOL"),
        ("Türkiye", "tr", "TÜRKİYE"),
        ("Việt Nam", "vi", "VIỆT NAM"),
        ("Україна", "uk", "УКРАЇНА"),
    ];

    /// <summary>The 28 strings shown: every name and its upper-case form (some are the same text), with the culture.</summary>
    public static IEnumerable<object[]> Shown()
    {
        foreach (var (name, culture, upper) in All)
        {
            yield return ["name", name, culture];
            yield return ["upper", upper, culture];
        }
    }

    /// <summary>The font file the text layer's table gives the script of each culture's name.</summary>
    public static string ExpectedFontFile(string culture) => culture switch
    {
        "ar" => "NotoSansArabic-Regular.ttf",
        "hi" => "NotoSansDevanagari-Regular.ttf",
        "ja" => "ipag.ttf",
        _ => "NotoSans-Regular.ttf",
    };
}
