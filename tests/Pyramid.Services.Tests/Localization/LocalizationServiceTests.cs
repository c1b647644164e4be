/*
 * Checks how LocalizationService finds, chooses and reports languages, using tiny .po tables
 * written to a temporary folder. The constructor writes the tables first, because a service reads
 * them from that folder when it is started or asked to initialise. Log lines are gathered in a
 * list, so tests can assert on what was reported. Services built in the same test share one
 * preferences store, and that is how a chosen language passes from one to the next.
 */
using Pyramid.Engine.Diagnostics;
using Pyramid.Services.Localization;
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Localization;

public sealed class LocalizationServiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pyramid-locale-").FullName;
    private readonly Log log = new();
    private readonly List<string> lines = [];
    private readonly SqlitePreferences preferences;

    public LocalizationServiceTests()
    {
        // The sink drops its first argument and keeps the text, which is all the tests search.
        log.AddSink((_, text) => lines.Add(text));
        preferences = new SqlitePreferences(folder, log);
        Write("de", "msgid \"Start\"\nmsgstr \"Los\"\n");
        Write("pt-BR", "msgid \"Start\"\nmsgstr \"Começar\"\n");
        Write("ar", "msgid \"Start\"\nmsgstr \"ابدأ\"\n");
        // The entry with the empty msgid is the header. Its X-Disabled line is what makes the two
        // Japanese rows below differ.
        Write("ja", "msgid \"\"\nmsgstr \"\"\n\"X-Disabled: yes\\n\"\n\nmsgid \"Start\"\nmsgstr \"スタート\"\n");
    }

    [Fact]
    public void A_text_the_table_lacks_shows_in_English_and_is_logged_once()
    {
        var service = Started();
        service.SetCurrentLanguage("German");

        Assert.Equal("Los", service.Translate("Start"));
        Assert.Equal("Back", service.Translate("Back"));
        Assert.Equal("Back", service.Translate("Back"));
        // Single demands exactly one match, so the second Translate("Back") must not have logged
        // again.
        Assert.Single(lines, l => l.Contains("lacks \"Back\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// With skipRegion, "pt" finds the pt-BR table and "German (Austria)" falls back to de; without
    /// it both are unknown. Japanese is disabled by its header, so it is found only when
    /// skipDisabled is false.
    /// </summary>
    [Theory]
    [InlineData("German", true, true, true, true)]
    [InlineData("de", true, true, true, true)]
    [InlineData("Brazil", true, true, true, true)]
    [InlineData("pt", true, true, true, true)]
    [InlineData("pt", false, true, true, false)]
    [InlineData("German (Austria)", true, true, true, true)]
    [InlineData("German (Austria)", false, true, true, false)]
    [InlineData("Japanese", true, true, true, false)]
    [InlineData("Japanese", true, true, false, true)]
    [InlineData("French", true, true, true, false)] // no table for it here
    [InlineData("Klingon", true, true, true, false)]
    [InlineData("German", true, false, true, false)] // not initialised and not asked to
    public void Knows_a_language_by_its_options(string name, bool skipRegion, bool initialize, bool skipDisabled, bool expected)
    {
        // Start is not called here, so the initialize argument alone decides whether the tables
        // get read. In the last row it is false, and even German is unknown.
        var service = new LocalizationService(folder, log, preferences);
        Assert.Equal(expected, service.HasLanguage(name, skipRegion, initialize, skipDisabled));
    }

    [Fact]
    public void Starts_in_the_kept_language_else_the_systems_else_English()
    {
        string? Env(string name) => name == "LANG" ? "de_DE.UTF-8" : null;

        var first = new LocalizationService(folder, log, preferences);
        first.Start(environment: Env);
        Assert.Equal("German", first.CurrentLanguage);

        // The choice is written to the shared preferences, so the next service comes up in Arabic
        // although LANG still says German.
        first.SetCurrentLanguage("Arabic");
        var next = new LocalizationService(folder, log, preferences);
        next.Start(environment: Env);
        Assert.Equal("Arabic", next.CurrentLanguage);
        Assert.True(next.RightToLeft);

        // The kept language outranks the environment, so it has to go before the fallback can be
        // seen.
        preferences.DeleteKey(LocalizationService.LanguageKey);
        var unknown = new LocalizationService(folder, log, preferences);
        // LC_ALL yields "C" and any other variable Swedish. Neither leads to a table in this
        // folder, which leaves English.
        unknown.Start(environment: name => name == "LC_ALL" ? "C" : "sv_SE.UTF-8");
        Assert.Equal("English", unknown.CurrentLanguage);
    }

    [Fact]
    public void A_broken_table_is_logged_and_its_language_left_out()
    {
        // The translation lacks its quotes on the second line, hence "ru.po:2" in the log. The
        // table has to be written before Started reads the folder.
        Write("ru", "msgid \"Start\"\nmsgstr Пуск\n");
        var service = Started();
        Assert.False(service.HasLanguage("Russian"));
        Assert.Contains(lines, l => l.Contains("ru.po:2", StringComparison.Ordinal));
    }

    [Fact]
    public void Lists_what_each_table_lacks()
    {
        var missing = Started().Missing(["Start", "Back"]);
        Assert.Contains(missing, m => m.Language.Culture == "de" && m.Source == "Back");
        Assert.DoesNotContain(missing, m => m.Language.Culture == "de" && m.Source == "Start");
        // French has no table here at all, yet it is reported as lacking the text. English is
        // never listed, because the source texts are English themselves.
        Assert.Contains(missing, m => m.Language.Culture == "fr" && m.Source == "Start");
        Assert.DoesNotContain(missing, m => m.Language.Culture == "en");
    }

    /// <summary>
    /// The flags are independent of the text's script: "Level 10" keeps its digits even with digits
    /// on, while 2026 next to Arabic letters becomes ٢٠٢٦.
    /// </summary>
    [Theory]
    [InlineData("عَرَبِيّ 2026", true, true, "عَرَبِيّ ٢٠٢٦")]
    [InlineData("عَرَبِيّ 2026", false, false, "عربي 2026")]
    [InlineData("Level 10", true, true, "Level 10")]
    [InlineData("", true, true, "")]
    public void Right_to_left_text_keeps_or_drops_its_vowel_marks_and_digits(string text, bool vowels, bool digits, string expected)
    {
        Assert.Equal(expected, RightToLeftText.Shape(text, vowels, digits));
    }

    public void Dispose()
    {
        // The preferences database lies inside the folder, so it is closed before the folder is
        // deleted.
        preferences.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// An environment that answers null to everything keeps the language settings of the machine
    /// running the tests out of the result.
    /// </summary>
    private LocalizationService Started()
    {
        var service = new LocalizationService(folder, log, preferences);
        service.Start(environment: _ => null);
        return service;
    }

    private void Write(string culture, string text) => File.WriteAllText(Path.Combine(folder, culture + ".po"), text);
}
