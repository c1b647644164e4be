/*
 * Checks that what one process saved can be read by another, even when the first was killed
 * without closing its store. A child process is started from the test assembly with a mode and the
 * shared folder, says "saved" once its writes are done, and is then killed. The test process opens
 * the same files itself, and in the first test a second child prints what it finds after further
 * changes.
 */
using System.Diagnostics;

namespace Pyramid.Services.Tests.Persistence;

public sealed class CrossProcessTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Saves_of_a_killed_process_are_read_by_the_next_and_back()
    {
        using (var writer = StartChild("write"))
        {
            string? line;
            try
            {
                // Blocks until the child prints a line, and gives null if it ends without one. The
                // finally block then ends the child even when reading throws.
                line = writer.StandardOutput.ReadLine();
            }
            finally
            {
                // No clean close: only what each save made durable is left.
                writer.Kill();
                // Kill returns before the process is gone; waiting makes sure its file locks are
                // released before the store is opened again.
                writer.WaitForExit();
            }

            // The message is built even when the check passes. Reading the error stream to its end
            // cannot hang here, because the child has already ended.
            Assert.True(line == "saved", $"child said '{line}': {writer.StandardError.ReadToEnd()}");
        }

        using (var store = folder.OpenProgress())
        {
            Assert.Null(store.Database.SetAsidePath);
            Assert.True(store.LoadBool("Level1Clear"));
            Assert.Equal(["Sword 1", "Door1"], store.LoadFlagMap("Level1Objective1").Keys);
            // Changes the store in both directions, so the dump below must show an entry gone as
            // well as one added.
            store.Delete("Level3Objective3Clear");
            store.SaveBool(true, "Level2Clear");
        }

        using var reader = StartChild("dump");
        // Output is drained before waiting for the exit; a child blocked on a full pipe would
        // otherwise never end.
        var output = reader.StandardOutput.ReadToEnd();
        reader.WaitForExit();
        Assert.True(reader.ExitCode == 0, reader.StandardError.ReadToEnd());
        Assert.Equal(
            "flag: Level1Clear = True\nmap: Level1Objective1 = Sword 1 | Door1\nflag: Level2Clear = True\n",
            output);
    }

    [Fact]
    public void The_ad_consent_of_a_killed_process_is_read_by_the_next()
    {
        using (var writer = StartChild("consent"))
        {
            string? line;
            try
            {
                line = writer.StandardOutput.ReadLine();
            }
            finally
            {
                writer.Kill();
                writer.WaitForExit();
            }

            Assert.True(line == "saved", $"child said '{line}': {writer.StandardError.ReadToEnd()}");
        }

        using var preferences = folder.OpenPreferences();
        // The service gets a new World and only the reopened preferences, so the answer can have
        // come from nowhere but the file.
        var ads = new Pyramid.Services.Ads.SimulatedAdService(new Pyramid.Engine.Core.World(), preferences);
        Assert.True(ads.HasConsentAnswer());
        Assert.Equal(true, ads.ConsentAnswer);
    }

    private Process StartChild(string mode)
    {
        var start = new ProcessStartInfo(KillHarness.DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(StoreChildProcess).Assembly.Location);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(folder.Path);
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }
}
