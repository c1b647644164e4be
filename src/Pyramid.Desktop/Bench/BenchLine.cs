namespace Pyramid.Desktop.Bench;

/// <summary>
/// One figure of the bench: the game's value, its baseline measured in the same run, their ratio, and
/// the goal. <see cref="Score"/> is how far the figure is from its goal (figure ÷ the most the goal
/// allows: 1 or less is met); null for a figure with no goal.
/// </summary>
public sealed record BenchLine(string Name, string Figure, string Baseline, double Ratio, string Goal, double? Score)
{
    public bool Met => Score is <= 1.0;
}
