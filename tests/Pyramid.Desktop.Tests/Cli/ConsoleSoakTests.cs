using System.Globalization;

namespace Pyramid.Desktop.Tests.Cli;

/// <summary>
/// A short random console soak over every scene; tools/console-soak.sh runs it for an hour
/// (PYRAMID_CONSOLE_SOAK_SECONDS) and prints its summary line.
/// </summary>
public sealed class ConsoleSoakTests
{
    [Fact]
    public void RandomConsolePlayNeverLetsAnExceptionEscape()
    {
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("PYRAMID_CONSOLE_SOAK_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 8;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("PYRAMID_SOAK_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 16;
        using var soak = new ConsoleSoak(seed);

        soak.Run(TimeSpan.FromSeconds(seconds), TimeSpan.FromSeconds(Math.Max(1, seconds / 60)));

        var summary = soak.Summary(seconds) + $", seed {seed}";
        if (Environment.GetEnvironmentVariable("PYRAMID_SOAK_REPORT") is { Length: > 0 } report)
        {
            File.WriteAllLines(report, [summary, .. soak.Faults, soak.LastLoggedException ?? ""]);
        }

        Assert.True(soak.Faults.Count == 0, summary + "\n" + string.Join("\n", soak.Faults));
        Assert.True(soak.SceneLoads > 1 && soak.Commands > 1000, summary);
    }
}
