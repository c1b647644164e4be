/*
 * Makes store files or their folder unwritable and checks that reads still work, that saves are
 * reported as failed, and that nothing on disk changed. Lock takes the write permission away and
 * records the path; Unlock gives it back, either within the test or from Dispose. The last test
 * puts folders where both database files belong and runs console commands against the two stores.
 * It expects a save error to reach the user as a ConsoleException.
 */
using System.Diagnostics;
using Pyramid.Engine.Console;
using Pyramid.Engine.Core;
using Pyramid.Engine.Persistence;
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Persistence;

/// <summary>
/// Stores that cannot be written: what they hold still shows, every save of the run is reported as not
/// done, and the file is left exactly as it was. Root ignores file modes, so as root the file or folder
/// is made immutable instead.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnwritableStoreTests : IDisposable
{
    private readonly StoreFolder folder = new();
    /// <summary>
    /// Paths that Lock has changed and that are still to be unlocked.
    /// </summary>
    private readonly List<string> locked = [];

    /// <summary>
    /// Unlocking comes first, because the contents of a read-only or immutable folder cannot be
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        foreach (var path in locked)
        {
            Unlock(path);
        }

        folder.Dispose();
    }

    [Theory]
    [InlineData("read-only file")]
    [InlineData("read-only folder")]
    [InlineData("folder in place of the file")]
    public void What_the_store_holds_shows_and_every_save_is_reported_failed(string how)
    {
        using (var first = folder.OpenProgress())
        {
            first.SaveBool(true, "Level1Clear");
            first.SaveFlagMap(new Dictionary<string, bool> { ["Sword 1"] = true }, "Level1Objective1");
        }

        // A second start leaves a backup, which is all that shows when the file itself is gone.
        folder.OpenProgress().Dispose();
        // Stays null when a folder replaces the file, and so tells the checks at the end which of
        // the two outcomes to expect.
        byte[]? before = null;
        switch (how)
        {
            case "read-only file":
                before = File.ReadAllBytes(folder.ProgressFile);
                Lock(folder.ProgressFile);
                break;
            case "read-only folder":
                before = File.ReadAllBytes(folder.ProgressFile);
                Lock(folder.Path);
                break;
            default:
                File.Delete(folder.ProgressFile);
                Directory.CreateDirectory(folder.ProgressFile);
                break;
        }

        // Drops the lines of the earlier starts, so the errors checked below come from the
        // unwritable store.
        folder.Lines.Clear();
        using (var store = folder.OpenProgress())
        {
            Assert.False(store.IsPersistent);
            Assert.True(store.LoadBool("Level1Clear"));
            Assert.True(store.LoadFlagMap("Level1Objective1")["Sword 1"]);

            store.SaveBool(true, "Level2Clear");
            // A delete is a write too: with the save above it makes the two failures expected
            // below.
            store.Delete("Level1Clear");

            Assert.Equal(2, store.FailedWrites);
            Assert.Contains(folder.Path, store.SaveProblem);
            Assert.Contains(folder.Errors(), e => e.Contains("cannot save to " + folder.ProgressFile));
            // A file that cannot be written is not a damaged one, so it must not be moved aside.
            Assert.Null(store.Database.SetAsidePath);
        }

        foreach (var path in locked)
        {
            Unlock(path);
        }

        // Emptied so that Dispose does not unlock the same paths a second time.
        locked.Clear();
        if (before is not null)
        {
            Assert.Equal(before, File.ReadAllBytes(folder.ProgressFile));
            // With the lock gone the file opens normally. Level1Clear is still there and
            // Level2Clear is not, so neither the refused delete nor the refused save reached it.
            using var again = folder.OpenProgress();
            Assert.True(again.IsPersistent);
            Assert.True(again.LoadBool("Level1Clear"));
            Assert.False(again.Exists("Level2Clear"));
        }
        else
        {
            Assert.True(Directory.Exists(folder.ProgressFile));
        }
    }

    [Theory]
    [InlineData("flag save Level1Clear", "flag save Level1Clear was not saved")]
    [InlineData("flag delete Level1Clear", "flag delete Level1Clear was not saved")]
    [InlineData("pref set Country 3", "pref set Country was not saved")]
    [InlineData("pref set Name abc", "pref set Name was not saved")]
    public void The_console_says_a_save_failed_and_stops(string line, string message)
    {
        Directory.CreateDirectory(folder.ProgressFile);
        Directory.CreateDirectory(folder.PreferencesFile);
        using var store = folder.OpenProgress();
        using var preferences = folder.OpenPreferences();
        var world = new World(folder.Log);
        // Registered under their interfaces, so that the console commands work on the two blocked
        // stores.
        world.AddService<IProgressStore>(store);
        world.AddService<IPreferences>(preferences);
        var console = new GameConsole(world);
        var output = new List<string>();

        var error = Assert.Throws<ConsoleException>(() => console.Execute(line, new ConsoleOutput(output.Add)));

        Assert.Contains(message, error.Message);
        Assert.Contains("is a folder, not a database file", error.Message);
        // The command must stop before it prints anything, or the user would read a result for a
        // save that failed.
        Assert.Empty(output);
    }

    private void Lock(string path)
    {
        // Recorded before the change, so that Dispose undoes it even if a later step in this
        // method throws.
        locked.Add(path);
        if (Environment.IsPrivilegedProcess)
        {
            Chattr("+i", path);
        }
        else
        {
            var mode = File.GetUnixFileMode(path);
            // Clears the three write bits and leaves the others: rw-r--r-- becomes r--r--r--, and
            // a folder with rwx------ becomes r-x------.
            File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        }

        // The lock must hold, or the case would prove nothing.
        var probe = Directory.Exists(path) ? System.IO.Path.Combine(path, "probe") : path;
        try
        {
            using var stream = new FileStream(probe, FileMode.OpenOrCreate, FileAccess.Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        File.Delete(probe);
        Assert.Fail($"{path} could not be made read-only here");
    }

    private static void Unlock(string path)
    {
        if (Environment.IsPrivilegedProcess)
        {
            Chattr("-i", path);
        }
        else if (Path.Exists(path))
        {
            // Only the owner's write bit is set again, which is enough for the user who runs the
            // test to write and delete.
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserWrite);
        }
    }

    /// <summary>
    /// Changes the immutable attribute, which holds even for root. The exit code is not examined
    /// here; after "+i" the probe in Lock shows whether the change took effect.
    /// </summary>
    private static void Chattr(string change, string path)
    {
        var start = new ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add(change);
        start.ArgumentList.Add(path);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("chattr did not start");
        process.WaitForExit();
    }
}
