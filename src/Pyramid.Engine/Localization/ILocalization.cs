namespace Pyramid.Engine.Localization;

/// <summary>
/// The localization service as the engine and the game call it: which languages it knows, which one
/// is current, and the translation of a source (English) text into it.
/// </summary>
public interface ILocalization
{
    /// <summary>The name of the current language, as the chooser passes it ("English", "Brazil", ...).</summary>
    string CurrentLanguage { get; }

    /// <summary>The culture of the current language ("en", "pt-BR", "ar", ...), for casing and glyph forms.</summary>
    string CurrentCulture { get; }

    /// <summary>True while the current language is written right to left.</summary>
    bool RightToLeft { get; }

    /// <summary>Goes up by one on every change of language, so cached texts know to refresh.</summary>
    int Revision { get; }

    /// <param name="name">A language name or culture code.</param>
    /// <param name="skipRegion">A name may match without its region part ("Portuguese (Brazil)" as "Portuguese", "pt-BR" as "pt").</param>
    /// <param name="initialize">Load the tables first if that has not happened yet.</param>
    /// <param name="skipDisabled">A language switched off in its table does not count.</param>
    bool HasLanguage(string name, bool skipRegion = true, bool initialize = true, bool skipDisabled = true);

    /// <summary>The culture code of a language known by that name or code ("Turkish" is "tr"), or "" for none.</summary>
    string CultureOf(string name);

    /// <summary>Switches every text on screen to the language; an unknown name changes nothing.</summary>
    void SetCurrentLanguage(string name);

    /// <summary>The text in the current language; the source itself when the table lacks it.</summary>
    string Translate(string source);

    /// <summary>
    /// Prepares right-to-left text for the text layer, which joins and orders it when it draws: keeps or
    /// drops the Arabic vowel marks, and writes the digits of Arabic text as Arabic-Indic digits. Text
    /// without a right-to-left letter comes back unchanged.
    /// </summary>
    string ShapeRightToLeft(string text, bool keepVowelMarks, bool arabicIndicDigits);
}
