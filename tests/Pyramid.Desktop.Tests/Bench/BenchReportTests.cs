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
}
