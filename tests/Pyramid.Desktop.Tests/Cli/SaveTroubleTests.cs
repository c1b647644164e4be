/*
 * Polls one SaveTrouble over two hand-set stores, first healthy, then failing one after the other,
 * to pin down that only the first trouble is announced.
 */
using Pyramid.Desktop.Cli;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Persistence;

namespace Pyramid.Desktop.Tests.Cli;

public sealed class SaveTroubleTests
{
    private sealed class Status : ISaveStatus
    {
        public string DatabasePath => "/saves/progress.db";

        public int FailedWrites { get; set; }

        public string? SaveProblem { get; set; }
    }

    [Fact]
    public void The_player_is_told_once_why_and_where_and_the_log_says_it_once()
    {
        var log = new Log();
        var progress = new Status();
        var preferences = new Status();
        var trouble = new SaveTrouble("/saves", log, progress, preferences);

        Assert.False(trouble.Poll());
        Assert.Null(trouble.Notice);

        preferences.FailedWrites = 1;
        preferences.SaveProblem = "the disk that holds /saves is full";
        Assert.True(trouble.Poll());
        progress.SaveProblem = "/saves/progress.db is read-only";
        // The second store now has a problem of its own, yet Poll stays false and the reason below
        // is still the first one.
        Assert.False(trouble.Poll());
        Assert.False(trouble.Poll());

        Assert.Equal("Progress cannot be saved: the disk that holds /saves is full.", trouble.Reason);
        Assert.Equal("The game keeps its saves in /saves", trouble.Where);
        Assert.Equal(1, log.Count);
    }
}
