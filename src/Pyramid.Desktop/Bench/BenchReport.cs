using System.Globalization;

namespace Pyramid.Desktop.Bench;

/// <summary>The bench's lines, printed as they come, and the summary line at the end.</summary>
public sealed class BenchReport
{
    private readonly List<BenchLine> lines = [];
    private readonly TextWriter output;

    public BenchReport(TextWriter output)
    {
        this.output = output;
    }

    /// <summary>False in the short form: the figures are printed, no goal is judged.</summary>
    public bool JudgeGoals { get; init; } = true;

    public IReadOnlyList<BenchLine> Lines => lines;

    public void Add(BenchLine line)
    {
        lines.Add(line);
        var verdict = line.Score is null || !JudgeGoals ? "" : line.Met ? "  met" : "  NOT MET";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{line.Name}: {line.Figure}  baseline {line.Baseline}  ratio {line.Ratio:0.00}  goal {line.Goal}{verdict}"));
        output.Flush();
    }

    /// <summary>`bench: N of M goals met; worst RATIO NAME`, the worst being the figure furthest over (or nearest to) its goal.</summary>
    public string Summary()
    {
        var judged = lines.Where(l => l.Score is not null).ToList();
        if (judged.Count == 0)
        {
            return "bench: 0 of 0 goals met";
        }

        var worst = judged.MaxBy(l => l.Score!.Value)!;
        var met = JudgeGoals ? judged.Count(l => l.Met) : 0;
        var text = string.Create(CultureInfo.InvariantCulture, $"bench: {met} of {judged.Count} goals met; worst {worst.Score:0.00} {worst.Name}");
        return JudgeGoals ? text : text + " (short form: no goal judged)";
    }

    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    /// <summary>
    /// The means of each run of <paramref name="period"/> points in turn (an unfinished last run left
    /// out): a series that repeats a pattern (a scene a second, round and round) reads the same in each
    /// mean, so only a change from round to round is left for <see cref="Slope"/> to find.
    /// </summary>
    public static List<(double X, double Y)> RoundMeans(IReadOnlyList<(double X, double Y)> points, int period)
    {
        var means = new List<(double X, double Y)>(points.Count / Math.Max(1, period));
        for (var start = 0; period >= 1 && start + period <= points.Count; start += period)
        {
            double x = 0, y = 0;
            for (var i = start; i < start + period; i++)
            {
                x += points[i].X;
                y += points[i].Y;
            }

            means.Add((x / period, y / period));
        }

        return means;
    }

    /// <summary>
    /// The least-squares slope of y over x: resident memory moves in steps of several megabytes as the
    /// collector and the driver hand pages back, so a rate read from two samples says more about where
    /// the steps fell than about growth. NaN with fewer than two distinct x.
    /// </summary>
    public static double Slope(IReadOnlyList<(double X, double Y)> points)
    {
        if (points.Count < 2)
        {
            return double.NaN;
        }

        double meanX = 0, meanY = 0;
        foreach (var (x, y) in points)
        {
            meanX += x;
            meanY += y;
        }

        meanX /= points.Count;
        meanY /= points.Count;
        double across = 0, spread = 0;
        foreach (var (x, y) in points)
        {
            across += (x - meanX) * (y - meanY);
            spread += (x - meanX) * (x - meanX);
        }

        return spread > 0 ? across / spread : double.NaN;
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
