/*
 * Checks that a label whose digits change can be composed from a template and still match the
 * whole text shaped and rasterised afresh, byte for byte. DigitTemplate.TryBuild makes the
 * template from a first text, DigitLabel composes later texts into its bitmap, and the fixture's
 * shaper and rasterizer give the expected image. DigitTemplates is tested for when it offers a
 * template, which depends on the texts learned and on its Clock.
 */
using Pyramid.Desktop.Text;
using Pyramid.Game.Levels;

namespace Pyramid.Desktop.Tests.Text;

public sealed class DigitLabelTests : IClassFixture<TextFixture>
{
    private readonly TextFixture fonts;

    public DigitLabelTests(TextFixture fixture)
    {
        fonts = fixture;
        fonts.RequireFonts();
    }

    [Theory]
    [InlineData(" 15 : 00", TextWeight.Regular, 24)]
    [InlineData(" 04 : 00", TextWeight.Bold, 37)]
    [InlineData("LEVEL 10", TextWeight.Bold, 18)]
    [InlineData("3/7", TextWeight.Regular, 55)]
    public void A_digit_label_draws_every_text_as_the_whole_label_is(string first, TextWeight weight, int pixelSize)
    {
        var template = DigitTemplate.TryBuild(fonts.Shaper, first, weight);
        Assert.NotNull(template);
        using var label = new DigitLabel(template, pixelSize);
        // A leading space marks the timer labels, which run through 900 timer values; the others
        // get the numbers 0 to 99 in their digits.
        var texts = first.StartsWith(' ')
            ? Enumerable.Range(0, 900).Select(s => TimerTick.Format(s))
            : Enumerable.Range(0, 100).Select(n => Vary(first, n));
        var composed = 0;
        foreach (var text in texts)
        {
            var whole = fonts.Rasterizer.Rasterize(fonts.Shaper.Shape(text, weight), pixelSize);
            if (!label.TryCompose(text))
            {
                // Only a text whose ink needs another bitmap may be refused.
                Assert.True(whole.Width != label.Width || whole.Height != label.Height || whole.OriginX != label.OriginX, text);
                continue;
            }

            composed++;
            Assert.Equal((whole.Width, whole.Height, whole.OriginX, whole.BaselineY, whole.Advance), (label.Width, label.Height, label.OriginX, label.BaselineY, label.Advance));
            Assert.True(whole.Rgba.AsSpan(0, whole.Width * whole.Height * 4).SequenceEqual(label.Rgba), text);
        }

        // Refused texts skip the comparison, so without this check a label that refused everything
        // would pass.
        Assert.True(composed > 0);
    }

    [Fact]
    public void Only_labels_whose_digits_can_change_alone_get_a_template()
    {
        Assert.Null(DigitTemplate.TryBuild(fonts.Shaper, "No digits", TextWeight.Regular));
        Assert.Null(DigitTemplate.TryBuild(fonts.Shaper, "1\n2", TextWeight.Regular));
        Assert.Null(DigitTemplate.TryBuild(fonts.Shaper, "المستوى 3", TextWeight.Regular));

        // A row of labels alike in one frame is a list, not a counter.
        var templates = new DigitTemplates(fonts.Shaper);
        templates.Learn("Level 1", TextWeight.Regular);
        templates.Learn("Level 2", TextWeight.Regular);
        // "Level 1" and "Level 2" were learned at the same clock value, and that rules the pattern
        // out even when "Level 3" follows on a later one.
        templates.Clock++;
        templates.Learn("Level 3", TextWeight.Regular);
        Assert.Null(templates.Find("Level 4", TextWeight.Regular));

        templates.Learn(" 05 : 00", TextWeight.Regular);
        templates.Learn(" 05 : 00", TextWeight.Regular);
        // The same text learned twice is neither a list nor a change, so there is no template yet.
        Assert.Null(templates.Find(" 04 : 59", TextWeight.Regular));
        templates.Clock++;
        templates.Learn(" 04 : 59", TextWeight.Regular);
        // A different text at a later clock value makes it a counter, and Find then serves a text
        // it was never taught. Another weight or another separator does not match.
        Assert.NotNull(templates.Find(" 04 : 58", TextWeight.Regular));
        Assert.Null(templates.Find(" 04 : 58", TextWeight.Bold));
        Assert.Null(templates.Find(" 04 - 58", TextWeight.Regular));
    }

    /// <summary>
    /// Writes n into the digits from right to left and leaves other characters alone. Digits left
    /// over become 0: 42 turns "3/7" into "4/2", and 7 turns "LEVEL 10" into "LEVEL 07".
    /// </summary>
    private static string Vary(string text, int n)
    {
        var chars = text.ToCharArray();
        for (var i = chars.Length - 1; i >= 0; i--)
        {
            if (DigitTemplate.IsDigit(chars[i]))
            {
                chars[i] = (char)('0' + (n % 10));
                n /= 10;
            }
        }

        return new string(chars);
    }
}
