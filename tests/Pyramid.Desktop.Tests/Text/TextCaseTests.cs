/*
 * Checks upper-casing against the shared table of display names and a handful of hand-picked
 * cases, each passing a text and its culture to TextCase.ToUpperFor and comparing exact strings.
 */
using Pyramid.Desktop.Text;

namespace Pyramid.Desktop.Tests.Text;

public sealed class TextCaseTests
{
    public static IEnumerable<object[]> Names()
    {
        foreach (var (name, culture, upper) in DisplayNames.All)
        {
            yield return [name, culture, upper];
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Display_names_upper_case_with_their_own_culture(string name, string culture, string upper)
    {
        Assert.Equal(upper, TextCase.ToUpperFor(name, culture));
    }

    [Theory]
    [InlineData("Türkiye", "tr", "TÜRKİYE")]
    [InlineData("Türkiye", "en", "TÜRKIYE")]
    [InlineData("istanbul", "tr", "İSTANBUL")]
    [InlineData("Franc\u0327ais", "fr", "FRAN\u00C7AIS")]
    [InlineData("Vie\u0323\u0302t Nam", "vi", "VI\u1EC6T NAM")]
    [InlineData("Español", "not a culture!", "ESPAÑOL")]
    [InlineData("Español", "", "ESPAÑOL")]
    public void Culture_rules_apply_and_the_result_is_composed(string text, string culture, string expected)
    {
        Assert.Equal(expected, TextCase.ToUpperFor(text, culture));
    }
}
