/*
 * Pins down how WalkthroughVerb.ParseLevels reads a list of level numbers and ranges: order is
 * kept, repeats are dropped ("2,2,1-3" gives 2, 1, 3) and spaces are ignored.
 */
using Pyramid.Desktop.Cli;

namespace Pyramid.Desktop.Tests.Walkthrough;

public class LevelListTests
{
    [Theory]
    [InlineData("1-5", new[] { 1, 2, 3, 4, 5 })]
    [InlineData("3", new[] { 3 })]
    [InlineData("1,3,5", new[] { 1, 3, 5 })]
    [InlineData("2-3,5", new[] { 2, 3, 5 })]
    [InlineData("5,1-2", new[] { 5, 1, 2 })]
    [InlineData("2,2,1-3", new[] { 2, 1, 3 })]
    [InlineData(" 4 - 5 ", new[] { 4, 5 })]
    public void Reads_levels_in_the_order_given_each_once(string text, int[] expected) =>
        Assert.Equal(expected, WalkthroughVerb.ParseLevels(text));

    /// <summary>
    /// Covers empty lists, numbers outside 1 to 10, backward or incomplete ranges, and signs or
    /// words. Each must raise a UsageException rather than give an empty or shortened list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(",")]
    [InlineData("0")]
    [InlineData("11")]
    [InlineData("5-1")]
    [InlineData("1-")]
    [InlineData("-2")]
    [InlineData("1-2-3")]
    [InlineData("one")]
    [InlineData("+3")]
    public void Refuses_what_names_no_level(string text) =>
        Assert.Throws<UsageException>(() => WalkthroughVerb.ParseLevels(text));
}
