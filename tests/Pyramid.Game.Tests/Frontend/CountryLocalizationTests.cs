/*
 * Exercises the language chooser by feeding console scripts to a headless game and reading back
 * what it prints. The constructor puts SQLite preferences and the shipped locale tables into the
 * host's world before a script loads a scene, so the chooser finds both services there. Each test
 * passes its script to Run, which fails the test if the script fails, and sorts the printed lines
 * by kind with Pairs. Stored values and the current language are also read straight from the two
 * service fields. xUnit builds a new instance for each test, so preferences start empty every
 * time.
 */
using Pyramid.Engine.Localization;
using Pyramid.Engine.Persistence;
using Pyramid.Game.Frontend;
using Pyramid.Game.Platform;
using Pyramid.Services.Localization;
using Pyramid.Services.Persistence;

namespace Pyramid.Game.Tests.Frontend;

/// <summary>
/// The language chooser on the splash, driven through the console as a player's presses would: its
/// arrows, what it shows, what it stores, and the switch of every text on screen with the shipped tables.
/// </summary>
[Collection(ProgramWideCollection.Name)]
public sealed class CountryLocalizationTests : IDisposable
{
    /// <summary>
    /// Built by its field initializer, so its log and world are ready when the constructor body
    /// needs them.
    /// </summary>
    private readonly GameTestHost host = new();
    /// <summary>
    /// Separate from the host's own data folder, which the host deletes itself; this one is removed
    /// in Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pyramid-chooser-").FullName;
    private readonly SqlitePreferences preferences;
    private readonly LocalizationService localization;

    public CountryLocalizationTests()
    {
        // The order matters: the localization service takes the preferences as an argument, so
        // they have to exist first.
        preferences = new SqlitePreferences(folder, host.Log);
        host.World.AddService<IPreferences>(preferences);
        localization = new LocalizationService(Path.Combine(AppContext.BaseDirectory, "locale"), host.Log, preferences);
        // The lookup answers null for whatever it is asked, so settings of the machine running the
        // tests cannot choose the language through it.
        localization.Start(environment: _ => null);
        host.World.AddService<ILocalization>(localization);
    }

    [Fact]
    public void First_run_starts_on_English_with_only_the_right_arrow_and_the_scenes_text()
    {
        var lines = Run("load GameSplash\nstep\nshow CountryLocalization/Left\nshow CountryLocalization/Right\nshow CountryLocalization/Name");

        Assert.Equal(0, CountryLocalization.countryLanguageCounter);
        // Pairs keeps the order of the show commands, so the first entry is Left and the second is
        // Right.
        Assert.Equal(["interactable=false focused=false", "interactable=true focused=false"], Pairs(lines, "button"));
        Assert.Equal(["English"], Pairs(lines, "text"));
        // Showing the chooser stores nothing; the entry is written once an arrow is pressed.
        Assert.False(preferences.HasKey("Country"));
        Assert.Equal("English", localization.CurrentLanguage);
    }

    [Fact]
    public void Right_from_English_shows_Brasil_in_capitals_switches_every_text_and_stores_the_entry()
    {
        var lines = Run("""
            load GameSplash
            step
            show SplashCanvas/Menu/StartButton/Label
            press CountryLocalization/Right
            step
            show CountryLocalization/Name
            show SplashCanvas/Menu/StartButton/Label
            show CountryLocalization/Left
            pref get Country
            pref get CountryCounter
            """);

        // The start label is shown before and after the press, so the three texts are the old
        // label, the chooser's name and the new label.
        Assert.Equal(["Start", "BRASIL", "Jogar"], Pairs(lines, "text"));
        Assert.Equal(["interactable=true focused=false"], Pairs(lines, "button"));
        // The name is stored in its own spelling, Brasil, while the screen shows capitals and the
        // log and the localization service use the English name Brazil.
        Assert.Equal(["Country = Brasil", "CountryCounter = 1"], Pairs(lines, "pref"));
        Assert.True(host.Log.Contains("Country Name Brazil"));
        Assert.True(host.Log.Contains("Current Localization Language Brazil"));
    }

    [Fact]
    public void The_ends_of_the_list_turn_their_arrow_off()
    {
        // Thirteen presses take the counter from 0 to 13, the last entry, and thirteen back return
        // it to 0.
        var right = string.Concat(Enumerable.Repeat("press CountryLocalization/Right\n", 13));
        var left = string.Concat(Enumerable.Repeat("press CountryLocalization/Left\n", 13));
        var lines = Run("load GameSplash\nstep\n" + right + "show CountryLocalization/Name\nshow CountryLocalization/Right\n"
            + left + "show CountryLocalization/Name\nshow CountryLocalization/Left\nshow CountryLocalization/Right");

        Assert.Equal(["УКРАЇНА", "ENGLISH"], Pairs(lines, "text"));
        Assert.Equal(["interactable=false focused=false", "interactable=false focused=false", "interactable=true focused=false"], Pairs(lines, "button"));
        // A second script on the same host sees the same preferences, so this reads what the last
        // left press stored.
        Assert.Equal(["CountryCounter = 0"], Pairs(Run("pref get CountryCounter"), "pref"));
    }

    [Fact]
    public void A_restart_shows_the_stored_name_as_stored_leaves_the_language_and_an_arrow_shows_capitals()
    {
        // Both keys are written before the scene loads, as an earlier run would have left them.
        preferences.SetInt("CountryCounter", 3);
        preferences.SetString("Country", "Français");
        var lines = Run("""
            load GameSplash
            step
            show CountryLocalization/Name
            show CountryLocalization/Left
            show CountryLocalization/Right
            press CountryLocalization/Right
            press CountryLocalization/Left
            show CountryLocalization/Name
            """);

        // Right and then left moves the counter from 3 to 4 and back to 3, so the same entry is
        // shown twice: first as stored, then in the capitals an arrow press writes.
        Assert.Equal(["Français", "FRANÇAIS"], Pairs(lines, "text"));

        // In the middle of the list the arrows stay as the scene has them.
        Assert.Equal(["interactable=true focused=false", "interactable=true focused=false"], Pairs(lines, "button"));
        Assert.Equal("French", localization.CurrentLanguage);
    }

    [Theory]
    [InlineData(1, "عربى", true)]
    [InlineData(4, "इंडिया", false)]
    [InlineData(7, "日本", false)]
    [InlineData(10, "TÜRKİYE", false)]
    [InlineData(11, "VIỆT NAM", false)]
    public void Capitals_follow_each_languages_rules_and_scripts_without_case_stay(int from, string expected, bool rightToLeft)
    {
        // The counter is seeded one entry before the expected one, since the name is put in
        // capitals only by an arrow press: 10 becomes 11 and shows TÜRKİYE, whose dotted capital İ
        // comes from Turkish casing and not from the invariant rules.
        preferences.SetInt("CountryCounter", from);
        var lines = Run("load GameSplash\nstep\npress CountryLocalization/Right\nshow CountryLocalization/Name");
        Assert.Equal([expected], Pairs(lines, "text"));
        Assert.Equal(rightToLeft, localization.RightToLeft);
    }

    [Fact]
    public void The_settings_row_is_the_same_chooser()
    {
        var lines = Run("""
            load GameSplash
            step
            press SplashCanvas/Menu/Settings
            step
            press SettingsDialog/SettingsPanel/CountryLocalization/Arrows/Right
            show SettingsDialog/SettingsPanel/CountryLocalization/Arrows/Name
            show SettingsDialog/SettingsPanel/Title
            """);

        // The panel title is read along with the name, which shows that this row switches the
        // other texts too, as the splash arrows do.
        Assert.Equal(["BRASIL", "Opções"], Pairs(lines, "text"));
        Assert.Equal("Brasil", preferences.GetString("Country"));
    }

    [Fact]
    public void A_levels_settings_hold_the_chooser_beside_everything_the_kits_hud_has()
    {
        var lines = Run("""
            load EgyptLevel1
            step 2
            show "vGameController Instance/KitHUD"
            call KitHUD PauseMenu Pause
            call KitHUD PauseMenu OpenSettings
            press SettingsPanel/CountryLocalization/Arrows/Right
            show SettingsPanel/CountryLocalization/Arrows/Name
            show SettingsPanel/Language
            """);

        // The game's HUD is the kit's with one row more: health, prompt, pause menu and fade stay.
        Assert.Equal(["HudCanvas", "PauseCanvas", "FadeCanvas"], Pairs(lines, "child").Take(3));
        // The component lines come from showing the HUD root, before the pause menu is called.
        Assert.Contains("PauseMenu enabled=true", Pairs(lines, "component"));
        // One text is expected although three objects are shown: neither the HUD root nor the
        // Language row prints a text line.
        Assert.Equal(["BRASIL"], Pairs(lines, "text"));
        Assert.Equal("Brazil", localization.CurrentLanguage);
    }

    public void Dispose()
    {
        // The preferences are closed before their folder is deleted, because on Windows an open
        // database file would make the delete throw and fail the test.
        preferences.Dispose();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string[] Run(string script)
    {
        // The script's output and errors are kept apart, and both go into the assertion message,
        // so a failing command can be found from the test result.
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.True(host.Host.RunScript(new StringReader(script), output, error), error + "\n" + output);
        // Trimming the entries also removes the carriage return that Windows line ends leave after
        // a split on the line feed.
        return output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Keeps the lines of one kind, in printed order, and cuts off the key with its colon and
    /// space: for "text" six characters go, so "text: BRASIL" gives "BRASIL".
    /// </summary>
    private static string[] Pairs(string[] lines, string key) =>
        [.. lines.Where(l => l.StartsWith(key + ": ", StringComparison.Ordinal)).Select(l => l[(key.Length + 2)..])];
}
