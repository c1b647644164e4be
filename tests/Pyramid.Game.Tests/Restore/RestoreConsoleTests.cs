/*
 * Drives the restore through the host's text console instead of through direct calls. A script
 * saves flags, loads a level and shows objects; RunScript returns whether it succeeded and writes
 * its results to the output writer. The tests keep only the lines starting with "active:", so
 * their order follows the order of the show commands.
 */
namespace Pyramid.Game.Tests.Restore;

/// <summary>A level's restored state checked by hand: store a flag, load the level, look at the objects.</summary>
[Collection(ProgramWideCollection.Name)]
public sealed class RestoreConsoleTests
{
    [Fact]
    public void A_console_script_stores_a_flag_loads_the_level_and_shows_the_restored_objects()
    {
        using var host = new GameTestHost();
        var output = new StringWriter();
        var error = new StringWriter();
        var script = """
            flag save Level4Objective1Clear
            load EgyptLevel4
            show Objective1
            show DialogMessage1
            show StoneDoorOpened
            """;

        var ok = host.Host.RunScript(new StringReader(script), output, error);

        // The error text becomes the failure message, so a broken script explains itself.
        Assert.True(ok, error.ToString());
        // TrimEntries also strips a trailing carriage return, so either style of line ending gives
        // the same lines.
        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal(["active: false", "active: true", "active: true"], lines.Where(l => l.StartsWith("active:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_level_8_restore_reads_back_through_the_console()
    {
        using var host = new GameTestHost();
        var output = new StringWriter();
        // Flags 1 and 4 are saved but not 2, so Objective2 has to stay active between two inactive
        // ones.
        var script = """
            flag save Level8Objective1Clear
            flag save Level8Objective4Clear
            load EgyptLevel8
            show Objective1
            show Objective2
            show Objective4
            """;

        Assert.True(host.Host.RunScript(new StringReader(script), output, new StringWriter()));

        var lines = output.ToString().Split('\n', StringSplitOptions.TrimEntries);
        Assert.Equal(["active: false", "active: true", "active: false"], lines.Where(l => l.StartsWith("active:", StringComparison.Ordinal)));
    }
}
