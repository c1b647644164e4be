using System.Text;

namespace Pyramid.Services.Localization;

/// <summary>
/// Prepares a string of a right-to-left script for the text layer, which joins and orders it with
/// HarfBuzz and the bidi rules when it draws. Here only the two choices are made: whether the Arabic
/// vowel marks stay, and whether the digits of Arabic text become Arabic-Indic digits. A string with
/// no right-to-left letter comes back as it went in.
/// </summary>
public static class RightToLeftText
{
    public static string Shape(string text, bool keepVowelMarks, bool arabicIndicDigits)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!HasRightToLeft(text))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!keepVowelMarks && IsHaraka(c))
            {
                continue;
            }

            result.Append(arabicIndicDigits && c is >= '0' and <= '9' ? (char)('\u0660' + (c - '0')) : c);
        }

        return result.ToString();
    }

    public static bool HasRightToLeft(string text)
    {
        foreach (var c in text)
        {
            // Hebrew, Arabic, Syriac, Thaana, N'Ko and the Arabic presentation forms.
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF')
            {
                return true;
            }
        }

        return false;
    }

    // The Arabic short vowels, tanwin, shadda and sukun, the superscript alef and the extended marks.
    private static bool IsHaraka(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06ED';
}
