/*
 * Exercises the log file on a real disk: lines readable while the file is still open, rotation of
 * full files, and a folder that can't be created. Every test works in its own temporary folder,
 * which Dispose removes afterwards.
 */
using Pyramid.Desktop.Diagnostics;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Desktop.Tests.Diagnostics;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the GUID gives each test a separate folder. It
    /// isn't created here, and the first test relies on Open to make it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pyramid-log-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Lines_are_on_disk_at_once_with_their_level()
    {
        using var file = LogFile.Open(folder, out var problem)!;
        Assert.Null(problem);
        file.Write(LogLevel.Info, "Ads: interstitial shown.");
        file.Write(LogLevel.Warning, "a warning");

        var lines = ReadShared(file.Path);
        Assert.EndsWith(" info Ads: interstitial shown.", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" warning a warning", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_file_moves_aside_and_only_three_old_ones_are_kept()
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, LogFile.FileName);

        // A file left full (by a crash mid-write) rotates when the game starts.
        File.WriteAllText(path, "old\n" + new string('x', (int)LogFile.MaxBytes));
        // With 1100 writes, each run adds over 1.1 million characters.
        var filler = new string('x', 1000);
        for (var run = 0; run < 4; run++)
        {
            // Disposed at the end of each pass, so the next Open meets a closed file, as a new
            // start of the game would.
            using var file = LogFile.Open(folder, out _)!;
            file.Write(LogLevel.Info, $"run {run}");

            // And one that fills while the game runs rotates on the spot.
            for (var i = 0; i < 1100; i++)
            {
                file.Write(LogLevel.Info, filler);
            }
        }

        Assert.True(File.Exists(path + ".1") && File.Exists(path + ".2") && File.Exists(path + ".3"));
        Assert.False(File.Exists(path + ".4"));
        Assert.True(new FileInfo(path).Length < LogFile.MaxBytes);
        // Opening run 0 moves the "old" file to .1; three further rotations push it through .2 and
        // .3 and out.
        Assert.DoesNotContain(Directory.GetFiles(folder), f => File.ReadLines(f).First() == "old");
        // Run 3's first line sits in .1 only if the file rotated once after it was written.
        Assert.Contains("info run 3", File.ReadAllText(path + ".1"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_file_and_a_reason()
    {
        Directory.CreateDirectory(folder);
        // A regular file stands where a parent folder is needed, so creating a folder below it
        // fails.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        Assert.Null(LogFile.Open(Path.Combine(blocker, "pyramid"), out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    private static string[] ReadShared(string path)
    {
        // The log still has the file open for writing, so this reader must share write access or
        // the open can fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
