using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Pyramid.Desktop.Bench;

/// <summary>The save baseline: a bare SQLite file in WAL mode with synchronous FULL, one insert per transaction.</summary>
public sealed class BareSqlite : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand insert;
    private readonly SqliteParameter key;

    public BareSqlite(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "bare.db");
        // Without pooling, disposing the connection closes the file instead of keeping it open in
        // a pool.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA synchronous=FULL;");
        Execute("CREATE TABLE IF NOT EXISTS flags (key TEXT PRIMARY KEY, value INTEGER NOT NULL);");
        insert = connection.CreateCommand();
        // A name inserted before replaces its row rather than failing on the primary key, so
        // callers may repeat names.
        insert.CommandText = "INSERT OR REPLACE INTO flags (key, value) VALUES ($key, 1);";
        key = insert.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>One durable insert; returns its milliseconds.</summary>
    public double Insert(string name)
    {
        // The clock covers begin, insert and commit, because the commit is where the wait for the
        // disk falls.
        var start = Stopwatch.GetTimestamp();
        using (var transaction = connection.BeginTransaction())
        {
            insert.Transaction = transaction;
            key.Value = name;
            insert.ExecuteNonQuery();
            transaction.Commit();
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        insert.Dispose();
        connection.Dispose();
    }
}
