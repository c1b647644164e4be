using Microsoft.Data.Sqlite;
using Pyramid.Engine.Diagnostics;
using Pyramid.Engine.Persistence;

namespace Pyramid.Services.Persistence;

/// <summary>
/// The game's progress on SQLite: flags and flag maps in one flat key space (saving either kind under
/// a key replaces whatever was there). A map's names live in their own rows, so any scene-object name
/// round-trips. Every save is its own transaction and durable when it returns; a failed save is logged
/// and counted, never thrown. Main thread only.
/// </summary>
public sealed class SqliteProgressStore : IProgressStore, ISaveStatus, IDisposable
{
    public const string FileName = "progress.db";

    private const long FlagKind = 0;
    private const long MapKind = 1;

    private static readonly SqliteDatabaseFormat Format = new(
        FileName,
        "progress",
        1,
        "progress store",
        "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, flag INTEGER NOT NULL) WITHOUT ROWID;" +
        "CREATE TABLE map_items (key TEXT NOT NULL, position INTEGER NOT NULL, name TEXT NOT NULL, value INTEGER NOT NULL," +
        " PRIMARY KEY (key, position)) WITHOUT ROWID;",
        ["entries", "map_items"]);

    private readonly SqliteDatabaseFile file;

    /// <param name="dataFolder">The folder that holds <see cref="FileName"/> and its backups.</param>
    public SqliteProgressStore(string dataFolder, Log log)
    {
        file = new SqliteDatabaseFile(dataFolder, Format, log);
    }

    public string DatabasePath => file.Path;

    /// <summary>False when the file cannot be written: this run shows what it holds and saves nothing.</summary>
    public bool IsPersistent => file.IsPersistent;

    /// <inheritdoc/>
    public string? SaveProblem => file.SaveProblem ?? file.LastWriteError;

    /// <summary>The last failure (a save, a load, or opening the file), or null.</summary>
    public string? LastError => file.LastError;

    /// <summary>How many saves or deletes failed since start-up.</summary>
    public int FailedWrites => file.FailedWrites;

    internal SqliteDatabaseFile Database => file;

    public bool Exists(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return file.Read(
            $"look up '{key}'",
            connection =>
            {
                using var command = Command(connection, null, "SELECT 1 FROM entries WHERE key = $key", key);
                return command.ExecuteScalar() is not null;
            },
            false);
    }

    public void SaveBool(bool value, string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        file.TryWrite($"save '{key}'", transaction =>
        {
            RemoveMapItems(transaction, key);
            using var command = Command(
                transaction.Connection!,
                transaction,
                "INSERT OR REPLACE INTO entries (key, kind, flag) VALUES ($key, $kind, $flag)",
                key);
            command.Parameters.AddWithValue("$kind", FlagKind);
            command.Parameters.AddWithValue("$flag", value ? 1L : 0L);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>The stored flag; false for an absent key or a key that holds a map.</summary>
    public bool LoadBool(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return file.Read(
            $"load '{key}'",
            connection =>
            {
                using var command = Command(
                    connection, null, "SELECT flag FROM entries WHERE key = $key AND kind = $kind", key);
                command.Parameters.AddWithValue("$kind", FlagKind);
                return command.ExecuteScalar() is long flag && flag != 0;
            },
            false);
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        file.TryWrite($"delete '{key}'", transaction =>
        {
            RemoveMapItems(transaction, key);
            using var command = Command(
                transaction.Connection!, transaction, "DELETE FROM entries WHERE key = $key", key);
            command.ExecuteNonQuery();
        });
    }

    public void SaveFlagMap(IReadOnlyDictionary<string, bool> map, string key)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(key);
        file.TryWrite($"save map '{key}'", transaction =>
        {
            var connection = transaction.Connection!;
            RemoveMapItems(transaction, key);
            using (var entry = Command(
                connection,
                transaction,
                "INSERT OR REPLACE INTO entries (key, kind, flag) VALUES ($key, $kind, 0)",
                key))
            {
                entry.Parameters.AddWithValue("$kind", MapKind);
                entry.ExecuteNonQuery();
            }

            using var item = Command(
                connection,
                transaction,
                "INSERT INTO map_items (key, position, name, value) VALUES ($key, $position, $name, $value)",
                key);
            var position = item.Parameters.Add("$position", SqliteType.Integer);
            var name = item.Parameters.Add("$name", SqliteType.Text);
            var value = item.Parameters.Add("$value", SqliteType.Integer);
            var index = 0L;
            foreach (var (itemName, itemValue) in map)
            {
                position.Value = index++;
                name.Value = itemName;
                value.Value = itemValue ? 1L : 0L;
                item.ExecuteNonQuery();
            }
        });
    }

    /// <summary>A new map as last saved, in saved order; empty for an absent key or a key that holds a flag.</summary>
    public Dictionary<string, bool> LoadFlagMap(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return file.Read($"load map '{key}'", connection => ReadMap(connection, key), []);
    }

    public IReadOnlyList<ProgressEntry> Entries()
    {
        return file.Read<IReadOnlyList<ProgressEntry>>(
            "list the entries",
            connection =>
            {
                var keys = new List<(string Key, long Kind, bool Flag)>();
                using (var command = connection.CreateCommand())
                {
                    // BINARY collation: the exact, case-sensitive order of the keys.
                    command.CommandText = "SELECT key, kind, flag FROM entries ORDER BY key";
                    using var reader = command.ExecuteReader();
                    while (reader.Read())
                    {
                        keys.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2) != 0));
                    }
                }

                var entries = new List<ProgressEntry>(keys.Count);
                foreach (var (key, kind, flag) in keys)
                {
                    entries.Add(kind == MapKind
                        ? new ProgressEntry(key, false, ReadMap(connection, key))
                        : new ProgressEntry(key, flag, null));
                }

                return entries;
            },
            []);
    }

    public void Dispose() => file.Dispose();

    private static Dictionary<string, bool> ReadMap(SqliteConnection connection, string key)
    {
        var map = new Dictionary<string, bool>(StringComparer.Ordinal);
        using var command = Command(
            connection, null, "SELECT name, value FROM map_items WHERE key = $key ORDER BY position", key);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            map[reader.GetString(0)] = reader.GetInt64(1) != 0;
        }

        return map;
    }

    private static void RemoveMapItems(SqliteTransaction transaction, string key)
    {
        using var command = Command(
            transaction.Connection!, transaction, "DELETE FROM map_items WHERE key = $key", key);
        command.ExecuteNonQuery();
    }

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
