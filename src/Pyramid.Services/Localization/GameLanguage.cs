namespace Pyramid.Services.Localization;

/// <summary>One language the game speaks: the name the chooser passes, its culture and its file.</summary>
/// <param name="Name">As the chooser passes it ("English", "Brazil", "Arabic", ...).</param>
/// <param name="Culture">The culture code, which also names the .po file ("pt-BR" reads pt-BR.po).</param>
/// <param name="RightToLeft">Written right to left.</param>
public sealed record GameLanguage(string Name, string Culture, bool RightToLeft = false)
{
    /// <summary>The fourteen languages, in the chooser's order. English is the source of every text.</summary>
    public static readonly IReadOnlyList<GameLanguage> All =
    [
        new("English", "en"),
        new("Brazil", "pt-BR"),
        new("Arabic", "ar", RightToLeft: true),
        new("French", "fr"),
        new("German", "de"),
        new("Hindi", "hi"),
        new("Italian", "it"),
        new("Indonesian", "id"),
        new("Japanese", "ja"),
        new("Russian", "ru"),
        new("Spanish", "es"),
        new("Turkish", "tr"),
        new("Vietnamese", "vi"),
        new("Ukrainian", "uk"),
    ];

    public static GameLanguage English => All[0];
}
