/*
 * Starts pyramid.dll as a child process for each table row and checks its exit code, standard
 * output and standard error. Three tables feed three theories, and all of them go through Run,
 * which builds the command, controls the display variables, feeds standard input and collects the
 * results. OUT in a row stands for the temporary folder, put in by the theories because the tables
 * are static and cannot see the field.
 */
using System.Diagnostics;

namespace Pyramid.Desktop.Tests.Cli;

/// <summary>
/// The real program, started as a child: every bad option or argument of every verb is one clear
/// line on standard error and exit 2, before any window opens or any file is touched; a bad console
/// line is one line and a non-zero exit, and so is a verb that needs a window where there is no display.
/// </summary>
public sealed class BadOptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each row gets its own empty folder and Dispose
    /// removes it, with whatever the child left there.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pyramid-options-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each row holds a command line and a fragment of the expected message. The rows lean on the
    /// machine: /etc/hostname must be an existing file, and /missing must not exist.
    /// </summary>
    public static TheoryData<string, string> BadCommandLines() => new()
    {
        { "console --seed abc", "--seed takes a whole number" },
        { "console --seed 99999999999", "--seed takes a whole number" },
        { "console --seed", "--seed needs a value" },
        { "console --seed 1 --seed 2", "--seed is given twice" },
        { "console --scene NoSuch", "unknown scene 'NoSuch'" },
        { "console --script /missing/script.txt", "there is no file '/missing/script.txt'" },
        { "console --script /", "is a folder, not a file" },
        { "console --verbose 3", "--verbose takes no value" },
        { "console --speed 3", "'console' has no option --speed" },
        { "console stray", "'console' takes no argument 'stray'" },
        { "console --data-dir /etc/hostname", "is a file, not a folder" },
        { "play --scene NoSuch", "unknown scene 'NoSuch'" },
        { "play --windowed 10x10", "--windowed takes WIDTHxHEIGHT" },
        { "play --windowed", "--windowed needs a value" },
        { "play --windowed 800x600 --fullscreen", "exclude each other" },
        { "--fullscreen yes", "--fullscreen takes no value" },
        { "screenshot --scene EgyptLevel1", "'screenshot' needs --out" },
        { "screenshot --out x.png", "'screenshot' needs --scene" },
        { "screenshot --scene EgyptLevel1 --out shot.jpg", "--out takes a .png file" },
        { "screenshot --scene EgyptLevel1 --out /missing/shot.png", "there is no folder '/missing'" },
        { "screenshot --scene EgyptLevel1 --out OUT/shot.png --seconds -1", "--seconds takes a number from 0 to 600" },
        { "screenshot --scene EgyptLevel1 --out OUT/shot.png --seconds Infinity", "--seconds takes a number from 0 to 600" },
        { "screenshot --scene EgyptLevel1 --out OUT/shot.png --size 1280", "--size takes WIDTHxHEIGHT" },
        { "screenshot --scene NoSuch --out OUT/shot.png", "unknown scene 'NoSuch'" },
        { "screenshot --scene EgyptLevel1 --out OUT/shot.png --console /missing", "there is no file '/missing'" },
        { "validate --scenes /missing", "there is no folder '/missing'" },
        { "validate extra", "'validate' takes no argument 'extra'" },
        { "walkthrough --levels 11", "--levels takes level numbers" },
        { "walkthrough --levels 3-1", "--levels takes level numbers" },
        { "walkthrough --seed 1.5", "--seed takes a whole number" },
        { "fly", "unknown verb 'fly'" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_is_one_clear_line_and_exit_two(string commandLine, string message)
    {
        var (code, output, error) = Run(commandLine.Replace("OUT", folder, StringComparison.Ordinal), "");

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Dropping empty entries removes the piece after the final newline, so Single counts lines
        // with text.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(message, line);
        // The search includes subfolders, so a file written under xdg, where Run points
        // XDG_DATA_HOME, fails the test too.
        Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A null display leaves DISPLAY unset. The last row sets one that must not exist on the
    /// machine, to reach the later failure of opening it.
    /// </summary>
    public static TheoryData<string, string?, string> WindowVerbsWithoutADisplay() => new()
    {
        { "screenshot --scene EgyptLevel1 --out OUT/shot.png", null, "DISPLAY is not set" },
        { "play --scene EgyptLevel1", null, "DISPLAY is not set" },
        { "bench --quick", null, "DISPLAY is not set" },
        { "screenshot --scene EgyptLevel1 --out OUT/shot.png", ":4321", "cannot open the display ':4321'" },
    };

    [Theory]
    [MemberData(nameof(WindowVerbsWithoutADisplay))]
    public void A_window_verb_without_a_display_is_one_clear_line_and_exit_one(string commandLine, string? display, string message)
    {
        // The options are valid and the data folder lies inside the temporary one, so the display
        // is what is left to fail: exit 1, where a bad option gives 2.
        var (code, output, error) = Run(commandLine.Replace("OUT", folder, StringComparison.Ordinal) + $" --data-dir {folder}/data", "", display);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: ", line);
        Assert.Contains(message, line);
        Assert.False(File.Exists(Path.Combine(folder, "shot.png")));
    }

    /// <summary>
    /// The rows differ in the check they reach: 1e9 parses as a number and fails on the range,
    /// while NaN is refused as a number at all.
    /// </summary>
    public static TheoryData<string, string> BadConsoleLines() => new()
    {
        { "wait -1", "wait takes 0 to 3600 seconds" },
        { "wait 1e9", "wait takes 0 to 3600 seconds" },
        { "wait NaN", "'NaN' is not a number" },
        { "step 999999999", "step runs at most 216000 frames" },
        { "step -1", "'-1' is not a whole number" },
        { "step 1 2", "'step' takes at most 1 argument(s)" },
        { "scene EgyptLevel1", "'scene' takes at most 0 argument(s)" },
        { "flag save Level1Clear again", "'flag' takes at most 2 argument(s)" },
        { "log 1 2", "'log' takes at most 1 argument(s)" },
    };

    [Theory]
    [MemberData(nameof(BadConsoleLines))]
    public void A_bad_console_line_is_one_clear_line_and_a_non_zero_exit(string line, string message)
    {
        // The bad line stands between two good ones. A single "scene:" line of output shows that
        // the first ran and that the script stopped before the third.
        var (code, output, error) = Run($"console --data-dir {folder}", $"scene\n{line}\nscene\n");

        Assert.Equal(1, code);
        Assert.StartsWith("scene:", Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var reported = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: line 2: ", reported);
        Assert.Contains(message, reported);
    }

    /// <summary>
    /// Runs one command line to its end. Words are split at spaces, so neither an argument nor the
    /// temporary folder's path may contain one.
    /// </summary>
    private (int Code, string Output, string Error) Run(string commandLine, string input, string? display = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        // "dotnet exec" runs the built assembly beside the tests directly, with no project or
        // build step.
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "pyramid.dll"));
        foreach (var word in commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            start.ArgumentList.Add(word);
        }

        // No display: a bad command line must fail before any window is asked for.
        start.Environment.Remove("DISPLAY");
        // Without this, a Wayland desktop could still offer the child a window.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        // Moves the user data location into the temporary folder, for the command lines that give
        // no --data-dir.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "xdg");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Both reads start before the input is written and the exit awaited; a child that filled a
        // pipe nobody was reading would block and never end.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.StandardInput.Write(input);
        // Closing signals the end of input; a console still waiting for lines would otherwise run
        // into the timeout.
        process.StandardInput.Close();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException($"pyramid {commandLine} did not end");
        }

        // The child has exited, so Result waits only for the rest of each stream.
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Prefers the dotnet that runs these tests, so the child uses the same installation. If the
    /// current process has another name, such as a test host's own executable, DOTNET_HOST_PATH is
    /// tried, and last the dotnet found on the PATH.
    /// </summary>
    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        // Dropping the extension lets dotnet.exe match as well.
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        // The length pattern rejects null and empty alike, so a variable set to nothing also falls
        // back to the PATH.
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
