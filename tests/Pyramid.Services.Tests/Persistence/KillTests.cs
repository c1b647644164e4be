namespace Pyramid.Services.Tests.Persistence;

/// <summary>
/// A real child process killed with SIGKILL at random moments: the short form of tools/kill-soak.sh.
/// The seed is fixed so a failure repeats; the long form draws a new one each run.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Kills = 24;

    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("save")]
    [InlineData("backup")]
    [InlineData("recover")]
    public void A_kill_at_any_moment_loses_nothing_acknowledged_and_leaves_no_half_made_file(string kind)
    {
        var report = KillHarness.Run(kind, Kills, folder.Path, seed: 16);

        Assert.True(report.Faults.Count == 0, string.Join("\n", report.Faults));
        Assert.Equal(0, report.Lost);
        Assert.Equal(0, report.Damaged);
        // The kills landed inside the loops, not before them.
        Assert.True(report.Acknowledged > Kills, report.ToString());
    }
}
