using System.Globalization;
using System.Text;

namespace Pyramid.Desktop.Text;

/// <summary>Case changes that follow the language's own rules (Turkish dotted capital I, for one).</summary>
public static class TextCase
{
    /// <summary>
    /// Upper-cases <paramref name="text"/> with the casing rules of <paramref name="cultureName"/>
    /// (a name such as "tr" or "pt-BR"), so "Türkiye" becomes "TÜRKİYE". The result is NFC. An unknown
    /// culture name falls back to the invariant rules rather than failing a label.
    /// </summary>
    public static string ToUpperFor(string text, string cultureName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var culture = FindCulture(cultureName);
        var upper = culture.TextInfo.ToUpper(text.Normalize(NormalizationForm.FormC));
        return upper.Normalize(NormalizationForm.FormC);
    }

    private static CultureInfo FindCulture(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName))
        {
            return CultureInfo.InvariantCulture;
        }

        try
        {
            return CultureInfo.GetCultureInfo(cultureName);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
