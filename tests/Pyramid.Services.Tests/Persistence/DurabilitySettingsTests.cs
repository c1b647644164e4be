/*
 * Checks the fallback for a database that cannot use a write-ahead log: ConfigureDurability must
 * log the refusal and report the settings that are really in force.
 */
using Microsoft.Data.Sqlite;
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Persistence;

public sealed class DurabilitySettingsTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void When_WAL_does_not_take_the_refusal_is_logged_and_a_rollback_journal_is_used()
    {
        // SQLite's lock-free file system offers no shared memory, so it cannot run a WAL.
        var path = Path.Combine(folder.Path, "plain.db");
        // The file: form of the data source lets the connection name its file system layer.
        // Without pooling, disposing really closes the file before the folder is deleted.
        using var connection = new SqliteConnection($"Data Source=file:{path}?vfs=unix-none;Pooling=False");
        connection.Open();

        var (mode, synchronous) = SqliteConnections.ConfigureDurability(connection, folder.Log, "progress store", path);

        Assert.Equal("delete", mode);
        // SQLite reports this setting as a number, where 2 is FULL.
        Assert.Equal(2L, synchronous);
        Assert.Contains(folder.Errors(), e => e.Contains("WAL journal did not take") && e.Contains(path));
    }
}
