using Pyramid.Engine.Localization;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.UI;
using Pyramid.Game.Frontend;
using Pyramid.Game.Platform;
using Pyramid.Services.Localization;
using Pyramid.Services.Persistence;

namespace Pyramid.Game.Tests.Frontend;

/// <summary>The language chooser on a small screen: its arrows, what it shows, what it stores and switches.</summary>
public sealed class CountryLocalizationTests : IDisposable
{
    private const string Fixture = """
        object Canvas {
            Canvas { }
            object CountryLocalization {
                CountryLocalization { leftArrowButton: CountryLocalization/Left; rightArrowButton: CountryLocalization/Right; countryLaunguageText: CountryLocalization/Name }
                object Left { UIRect { } Button { onClick: [CountryLocalization CountryLocalization.LeftSelectionButton] } }
                object Right { UIRect { } Button { onClick: [CountryLocalization CountryLocalization.RightSelectionButton] } }
                object Name { UIRect { } Text { text: "Language"; localize: false } }
            }
            object Hint { UIRect { } Text { text: "Start" } }
        }
        """;

    private readonly GameTestHost host = new();
    private readonly string folder = Directory.CreateTempSubdirectory("pyramid-chooser-").FullName;
    private readonly SqlitePreferences preferences;
    private readonly LocalizationService localization;

    public CountryLocalizationTests()
    {
        preferences = new SqlitePreferences(folder, host.Log);
        host.World.AddService<IPreferences>(preferences);
        foreach (var culture in new[] { "pt-BR", "ar", "fr", "de", "hi", "it", "id", "ja", "ru", "es", "tr", "vi", "uk" })
        {
            // Tables of one text each stand in for the shipped ones, so the switch shows.
            File.WriteAllText(Path.Combine(folder, culture + ".po"), $"msgid \"Start\"\nmsgstr \"Start ({culture})\"\n");
        }

        localization = new LocalizationService(folder, host.Log, preferences);
        localization.Start(environment: _ => null);
        host.World.AddService<ILocalization>(localization);
        Localization.Use(localization);
    }

    private Button Left => host.Get<Button>("CountryLocalization/Left");

    private Button Right => host.Get<Button>("CountryLocalization/Right");

    private string Shown => host.Get<Text>("CountryLocalization/Name").DisplayText;

    [Fact]
    public void First_run_starts_on_English_with_only_the_right_arrow_and_the_scenes_text()
    {
        host.LoadText(Fixture);
        host.Step();

        Assert.Equal(0, CountryLocalization.countryLanguageCounter);
        Assert.False(Left.interactable);
        Assert.True(Right.interactable);
        Assert.Equal("Language", Shown);
        Assert.False(preferences.HasKey("Country"));
        Assert.Equal("English", localization.CurrentLanguage);
    }

    [Fact]
    public void Right_from_English_shows_Brasil_in_capitals_switches_and_stores_the_entry()
    {
        host.LoadText(Fixture);
        host.Step();
        Assert.True(Right.Press());

        Assert.Equal("BRASIL", Shown);
        Assert.True(host.Log.Contains("Country Name Brazil"));
        Assert.True(host.Log.Contains("Current Localization Language Brazil"));
        Assert.Equal("Brasil", preferences.GetString("Country"));
        Assert.Equal(1, preferences.GetInt("CountryCounter"));
        Assert.True(Left.interactable);

        // Every localized text on screen follows at once.
        Assert.Equal("Start (pt-BR)", host.Get<Text>("Canvas/Hint").DisplayText);
    }

    [Fact]
    public void The_ends_of_the_list_turn_their_arrow_off()
    {
        host.LoadText(Fixture);
        host.Step();
        for (var i = 0; i < 13; i++)
        {
            Assert.True(Right.Press());
        }

        Assert.Equal("УКРАЇНА", Shown);
        Assert.False(Right.interactable);
        Assert.Equal("Ukrainian", localization.CurrentLanguage);

        for (var i = 0; i < 13; i++)
        {
            Assert.True(Left.Press());
        }

        Assert.Equal(0, CountryLocalization.countryLanguageCounter);
        Assert.False(Left.interactable);
        Assert.True(Right.interactable);
        Assert.Equal("ENGLISH", Shown);
    }

    [Fact]
    public void A_restart_shows_the_stored_name_as_stored_and_an_arrow_shows_capitals()
    {
        preferences.SetInt("CountryCounter", 3);
        preferences.SetString("Country", "Français");
        host.LoadText(Fixture);
        host.Step();

        Assert.Equal("Français", Shown);

        // Start-up leaves the language alone; the arrows keep what the scene gave them in the middle.
        Assert.Equal("English", localization.CurrentLanguage);
        Assert.True(Left.interactable);
        Assert.True(Right.interactable);

        Assert.True(Right.Press());
        Assert.True(Left.Press());
        Assert.Equal("FRANÇAIS", Shown);
    }

    [Theory]
    [InlineData(1, "عربى")]
    [InlineData(4, "इंडिया")]
    [InlineData(7, "日本")]
    [InlineData(10, "TÜRKİYE")]
    [InlineData(11, "VIỆT NAM")]
    public void Capitals_follow_each_languages_rules_and_scripts_without_case_stay(int from, string expected)
    {
        preferences.SetInt("CountryCounter", from);
        host.LoadText(Fixture);
        host.Step();
        Assert.True(Right.Press());
        Assert.Equal(expected, Shown);
    }

    public void Dispose()
    {
        Localization.Use(null);
        preferences.Dispose();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
