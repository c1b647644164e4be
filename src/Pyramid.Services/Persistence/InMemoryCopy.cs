using Microsoft.Data.Sqlite;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Services.Persistence;

/// <summary>
/// The copy in memory that a run works on when its file cannot be written: what the file holds when it
/// can be read (read-only), else the best good backup, else an empty store. Nothing is moved or changed
/// on disk.
/// </summary>
internal static class InMemoryCopy
{
    public static SqliteConnection Open(
        string path, SqliteDatabaseFormat format, DatabaseCheck check, DatabaseBackups backups, Log log, out string? shownFrom)
    {
        shownFrom = null;
        var memory = SqliteConnections.OpenConnection(":memory:", SqliteOpenMode.Memory);
        var sources = new List<string>();
        if (File.Exists(path))
        {
            sources.Add(path);
        }

        try
        {
            sources.AddRange(backups.RestoreCandidates());
        }
        catch (Exception e) when (SqliteConnections.IsEnvironmental(e))
        {
            log.Warning($"{format.Label}: the backups in {backups.Folder} cannot be read ({e.Message})");
        }

        foreach (var source in sources)
        {
            if (TryOpenReadOnly(source, format, check, log) is not { } connection)
            {
                continue;
            }

            using (connection)
            {
                connection.BackupDatabase(memory);
            }

            shownFrom = source;
            return memory;
        }

        format.CreateSchema(memory);
        return memory;
    }

    private static SqliteConnection? TryOpenReadOnly(string file, SqliteDatabaseFormat format, DatabaseCheck check, Log log)
    {
        foreach (var immutable in new[] { false, true })
        {
            try
            {
                var problem = check.FindDamage(file, SqliteOpenMode.ReadOnly, out var connection, SqliteConnections.ReadOnlySource(file, immutable));
                if (connection is not null)
                {
                    return connection;
                }

                log.Warning($"{format.Label}: {file} cannot be shown ({problem})");
                return null;
            }
            catch (SqliteException e) when (SqliteConnections.PrimaryCode(e) == SqliteConnections.CannotOpen && !immutable)
            {
                // A folder that cannot be written holds no room for the WAL's side files: read the file as it is.
            }
            catch (Exception e) when (SqliteConnections.IsEnvironmental(e))
            {
                log.Warning($"{format.Label}: {file} cannot be read ({e.Message})");
                return null;
            }
        }

        return null;
    }
}
