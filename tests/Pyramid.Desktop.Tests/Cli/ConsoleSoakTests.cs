/*
 * Runs the soak in a child dotnet process and judges it by exit code and summary line. The child
 * executes this same test assembly, whose Main reads the three words passed after the path.
 */
using System.Diagnostics;

namespace Pyramid.Desktop.Tests.Cli;

/// <summary>
/// A short random console soak over every scene, in a process of its own; tools/console-soak.sh runs
/// the same for an hour and prints its summary line.
/// </summary>
public sealed class ConsoleSoakTests
{
    [Fact]
    public async Task Random_console_play_never_lets_an_exception_escape()
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ConsoleSoakProcess).Assembly.Location);
        // Eight seconds of play with seed 16.
        foreach (var word in new[] { "console-soak", "8", "16" })
        {
            start.ArgumentList.Add(word);
        }

        using var soak = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Reading of the error stream starts before output is awaited; a child blocked on a full
        // error pipe would never close its output.
        var error = soak.StandardError.ReadToEndAsync();
        var output = await soak.StandardOutput.ReadToEndAsync();
        Assert.True(soak.WaitForExit(120_000), "the soak did not end");

        Assert.True(soak.ExitCode == 0, output + await error);
        Assert.StartsWith("console-soak: 8 s, ", output);
        Assert.Contains(", 0 escaped the console,", output);
    }

    /// <summary>
    /// Prefers the dotnet that runs this process, then a non-empty DOTNET_HOST_PATH, then whichever
    /// dotnet the search path finds.
    /// </summary>
    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
