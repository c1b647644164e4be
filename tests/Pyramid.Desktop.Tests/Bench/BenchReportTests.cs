using Pyramid.Desktop.Bench;

namespace Pyramid.Desktop.Tests.Bench;

/// <summary>The memory rate is fitted through every sample, not read from the first and the last.</summary>
public sealed class BenchReportTests
{
    public static TheoryData<double[], double[], double> Series => new()
    {
        // A steady rise of 3 MB a minute.
        { [0, 1, 2, 3], [10, 13, 16, 19], 3.0 },
        // Flat with steps either way: the ends alone (100 then 104) would read as +0.8 a minute.
        { [0, 1, 2, 3, 4, 5], [100, 104, 100, 104, 100, 104], 0.343 },
        { [0, 1, 2, 3, 4], [101, 99, 101, 99, 101], 0.0 },
        // Too little to fit.
        { [0], [10], double.NaN },
        { [2, 2, 2], [10, 11, 12], double.NaN },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void The_slope_is_the_least_squares_fit(double[] minutes, double[] megabytes, double slope)
    {
        var points = minutes.Zip(megabytes, static (x, y) => (x, y)).ToList();
        Assert.Equal(slope, BenchReport.Slope(points), 3);
    }

    [Fact]
    public void Rounds_of_a_repeating_series_leave_only_the_change_between_them()
    {
        // Three scenes a round holding 90, 100 and 110 MB, flat, cut off after a round and a scene:
        // every sample fitted reads as growth, the rounds do not.
        var flat = Enumerable.Range(0, 10).Select(static i => (i / 60.0, new[] { 90.0, 100, 110 }[i % 3])).ToList();
        Assert.True(BenchReport.Slope(flat) > 5);
        var rounds = BenchReport.RoundMeans(flat, 3);
        Assert.Equal(3, rounds.Count);
        Assert.Equal(0.0, BenchReport.Slope(rounds), 6);

        // The same with a real megabyte a round more.
        var growing = flat.Select(static (p, i) => (p.Item1, p.Item2 + (i / 3))).ToList();
        Assert.Equal(20.0, BenchReport.Slope(BenchReport.RoundMeans(growing, 3)), 6);
        Assert.Equal(flat, BenchReport.RoundMeans(flat, 1));
    }
}
