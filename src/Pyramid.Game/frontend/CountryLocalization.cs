using Pyramid.Engine.Core;
using Pyramid.Engine.Persistence;
using Pyramid.Engine.UI;
using Pyramid.Game.Platform;

namespace Pyramid.Game.Frontend;

/// <summary>
/// The language chooser: a left and a right arrow step through the fourteen languages; the display
/// name shows in its own script, the localization switches when it has the language, and the choice is
/// remembered in the preferences so the chooser opens on it next time.
/// </summary>
public class CountryLocalization : Behaviour
{
    public const int TotalCountriesLanguage = 14;

    /// <summary>The entry on show, for the whole run (and under "CountryCounter" across runs).</summary>
    public static int countryLanguageCounter;

    public Button? leftArrowButton;

    public Button? rightArrowButton;

    public Text? countryLaunguageText;

    public string[] countryLaunguage;

    public string[] countryName;

    public CountryLocalization()
    {
        countryLaunguage =
        [
            "English", "Brasil", "عربى", "Français", "Deutschland", "इंडिया", "Italiano",
            "Indonesia", "日本", "РУССКИЙ", "Español", "Türkiye", "Việt Nam", "Україна",
        ];
        countryName =
        [
            "English", "Brazil", "Arabic", "French", "German", "Hindi", "Italian",
            "Indonesian", "Japanese", "Russian", "Spanish", "Turkish", "Vietnamese", "Ukrainian",
        ];
    }

    private IPreferences Preferences => World.GetService<IPreferences>()!;

    protected override void Start()
    {
        // The names of the languages stand in their own scripts whatever the current language.
        countryLaunguageText!.localize = false;
        countryLanguageCounter = Preferences.GetInt("CountryCounter", 0);
        if (countryLanguageCounter <= 0)
        {
            leftArrowButton!.interactable = false;
            rightArrowButton!.interactable = true;
        }

        if (countryLanguageCounter >= countryLaunguage.Length - 1)
        {
            rightArrowButton!.interactable = false;
            leftArrowButton!.interactable = true;
        }

        var stored = Preferences.GetString("Country", "");
        if (stored.Length > 0)
        {
            countryLaunguageText!.text = Localization.ShapeRightToLeft(stored, true, true);
        }
    }

    public void RightSelectionButton()
    {
        if (countryLanguageCounter < countryLaunguage.Length - 1)
        {
            countryLanguageCounter++;
        }
        else
        {
            countryLanguageCounter--;
        }

        leftArrowButton!.interactable = true;
        ShowAndSwitch();
        if (countryLanguageCounter == countryLaunguage.Length - 1)
        {
            rightArrowButton!.interactable = false;
        }

        Remember();
    }

    public void LeftSelectionButton()
    {
        if (countryLanguageCounter > 0)
        {
            countryLanguageCounter--;
        }
        else
        {
            countryLanguageCounter++;
        }

        rightArrowButton!.interactable = true;
        ShowAndSwitch();
        if (countryLanguageCounter == 0)
        {
            leftArrowButton!.interactable = false;
        }

        Remember();
    }

    private void ShowAndSwitch()
    {
        var index = countryLanguageCounter;
        var shown = Localization.ToUpper(countryLaunguage[index], countryName[index]);
        countryLaunguageText!.text = Localization.ShapeRightToLeft(shown, true, true);
        World.Log.Info("Country Name " + countryName[index]);
        if (Localization.HasLanguage(countryName[index], true, true, true))
        {
            Localization.SetCurrentLanguage(countryName[index]);
            World.Log.Info("Current Localization Language " + Localization.CurrentLanguage);
        }
    }

    private void Remember()
    {
        Preferences.SetString("Country", countryLaunguage[countryLanguageCounter]);
        Preferences.SetInt("CountryCounter", countryLanguageCounter);
    }
}
