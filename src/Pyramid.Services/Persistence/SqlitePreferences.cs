/*
 * Keeps preferences as rows of a single table and leaves opening, recovery, backups and error
 * handling to `SqliteDatabaseFile`. Reads pass a lambda to `file.Read`, which answers with the
 * given fallback when the query fails. Saves and deletes pass one to `file.TryWrite`, which
 * commits it in its own transaction; its false result is dropped here, so callers learn of a
 * failure through the status properties.
 */
using Microsoft.Data.Sqlite;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Persistence;

namespace Pyramid.Services.Persistence;

/// <summary>
/// The engine's preferences (ints and strings by key) in their own SQLite file, with the progress
/// store's guarantees. A key holds one value of one type; reading it as the other type gives the
/// default. A failed write is logged and counted, never thrown. Main thread only.
/// </summary>
public sealed class SqlitePreferences : IPreferences, ISaveStatus, IDisposable
{
    public const string FileName = "preferences.db";

    /// <summary>
    /// The CHECK lets a row through only when exactly one value column is filled: for the int 5 it
    /// compares 0 &lt;&gt; 1 and passes, for two NULLs 1 &lt;&gt; 1 and fails. This SQL runs only
    /// when a new file is made, so editing it leaves existing files as they are.
    /// </summary>
    private static readonly SqliteDatabaseFormat Format = new(
        FileName,
        "preferences",
        1,
        "preferences",
        "CREATE TABLE preferences (key TEXT NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT," +
        " CHECK ((int_value IS NULL) <> (text_value IS NULL))) WITHOUT ROWID;",
        ["preferences"]);

    private readonly SqliteDatabaseFile file;

    /// <param name="dataFolder">The folder that holds <see cref="FileName"/> and its backups.</param>
    public SqlitePreferences(string dataFolder, Log log)
    {
        file = new SqliteDatabaseFile(dataFolder, Format, log);
    }

    public string DatabasePath => file.Path;

    public bool IsPersistent => file.IsPersistent;

    /// <inheritdoc/>
    public string? SaveProblem => file.SaveProblem ?? file.LastWriteError;

    /// <summary>
    /// Also set by failed reads, which `SaveProblem` leaves out; a later success does not clear it.
    /// </summary>
    public string? LastError => file.LastError;

    public int FailedWrites => file.FailedWrites;

    internal SqliteDatabaseFile Database => file;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return file.Read(
            $"look up preference '{key}'",
            connection =>
            {
                using var command = Command(connection, null, "SELECT 1 FROM preferences WHERE key = $key", key);
                // A missing row gives null, while a row of either type gives 1.
                return command.ExecuteScalar() is not null;
            },
            false);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return file.Read(
            $"read preference '{key}'",
            connection =>
            {
                using var command = Command(connection, null, "SELECT int_value FROM preferences WHERE key = $key", key);
                // An absent key yields null and a key holding text yields DBNull; neither is a
                // long, so both end in the default. The cast loses nothing of a value stored by
                // `SetInt`.
                return command.ExecuteScalar() is long value ? (int)value : defaultValue;
            },
            defaultValue);
    }

    public void SetInt(string key, int value) => Write(key, value, null);

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return file.Read(
            $"read preference '{key}'",
            connection =>
            {
                using var command = Command(connection, null, "SELECT text_value FROM preferences WHERE key = $key", key);
                // A stored empty string is returned as it is, not replaced by the default.
                return command.ExecuteScalar() as string ?? defaultValue;
            },
            defaultValue);
    }

    public void SetString(string key, string value)
    {
        // Without this check a null would leave both columns NULL, and the table's CHECK would
        // turn a caller's mistake into a logged write failure.
        ArgumentNullException.ThrowIfNull(value);
        Write(key, null, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Deleting an absent key touches no row and still succeeds.
        file.TryWrite($"delete preference '{key}'", transaction =>
        {
            using var command = Command(
                transaction.Connection!, transaction, "DELETE FROM preferences WHERE key = $key", key);
            command.ExecuteNonQuery();
        });
    }

    public IReadOnlyList<string> Keys()
    {
        return file.Read<IReadOnlyList<string>>(
            "list the preferences",
            connection =>
            {
                var keys = new List<string>();
                using var command = connection.CreateCommand();
                command.CommandText = "SELECT key FROM preferences ORDER BY key";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    keys.Add(reader.GetString(0));
                }

                return keys;
            },
            []);
    }

    public void Dispose() => file.Dispose();

    /// <summary>
    /// Exactly one of the two values must be non-null.
    /// </summary>
    private void Write(string key, long? intValue, string? textValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        file.TryWrite($"save preference '{key}'", transaction =>
        {
            // Replacing the whole row is what lets a key change type: saving "high" over 5 leaves
            // `int_value` NULL.
            using var command = Command(
                transaction.Connection!,
                transaction,
                "INSERT OR REPLACE INTO preferences (key, int_value, text_value) VALUES ($key, $int, $text)",
                key);
            command.Parameters.AddWithValue("$int", (object?)intValue ?? DBNull.Value);
            command.Parameters.AddWithValue("$text", (object?)textValue ?? DBNull.Value);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// The caller disposes the command. Writes must pass their open transaction, since the provider
    /// refuses a command that lacks it; reads pass null and so cannot run inside a write.
    /// </summary>
    private static SqliteCommand Command(
        SqliteConnection connection, SqliteTransaction? transaction, string sql, string key)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.Parameters.AddWithValue("$key", key);
        return command;
    }
}
