using System.Globalization;
using Microsoft.Data.Sqlite;
using Pyramid.Engine.Diagnostics;
using SQLitePCL;

namespace Pyramid.Services.Persistence;

/// <summary>
/// The SQLite plumbing that opening, checking, backing up and writing a database file of ours share:
/// unpooled connections, the durability settings, and which failures belong to the machine rather than
/// to the file.
/// </summary>
internal static class SqliteConnections
{
    internal const int Busy = 5;
    internal const int Full = 13;
    internal const int CannotOpen = 14;

    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    internal static SqliteConnection OpenConnection(string dataSource, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose and block setting it aside.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Asks for WAL and synchronous FULL and reads both back: another native build may refuse or change
    /// them. Without WAL it falls back to a rollback journal, which is as durable, only slower.
    /// </summary>
    internal static (string JournalMode, long Synchronous) ConfigureDurability(
        SqliteConnection connection, Log log, string label, string path)
    {
        Scalar(connection, "PRAGMA journal_mode=WAL");
        var mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode"), CultureInfo.InvariantCulture) ?? "";
        if (mode != "wal")
        {
            log.Error($"{label}: WAL journal did not take on {path} (journal mode is '{mode}'); using a rollback journal");
            Scalar(connection, "PRAGMA journal_mode=DELETE");
            mode = Convert.ToString(Scalar(connection, "PRAGMA journal_mode"), CultureInfo.InvariantCulture) ?? "";
            if (mode != "delete")
            {
                log.Error($"{label}: rollback journal did not take either on {path} (journal mode is '{mode}'); saves may not survive a crash");
            }
        }

        Scalar(connection, "PRAGMA synchronous=FULL");
        var synchronous = Convert.ToInt64(Scalar(connection, "PRAGMA synchronous"), CultureInfo.InvariantCulture);
        if (synchronous < 2)
        {
            log.Error($"{label}: synchronous FULL did not take on {path} (level {synchronous}); saves may not survive a power cut");
        }

        return (mode, synchronous);
    }

    internal static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    internal static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        // While a file is only being checked, closing it must not write WAL frames into it: a damaged
        // file is set aside exactly as it was found.
        raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
    }

    /// <summary>A read-only URI, so a file in a folder that cannot be written still opens.</summary>
    internal static string ReadOnlySource(string file, bool immutable)
    {
        var escaped = file.Replace("%", "%25", StringComparison.Ordinal)
            .Replace("?", "%3f", StringComparison.Ordinal)
            .Replace("#", "%23", StringComparison.Ordinal);
        return "file:" + escaped + (immutable ? "?immutable=1" : "?mode=ro");
    }

    /// <summary>A failure of the machine (rights, locks, a full disk), not a sign that the file is damaged.</summary>
    internal static bool IsEnvironmental(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException;

    internal static bool IsDamage(SqliteException e) => PrimaryCode(e) is Corrupt or NotADatabase;

    internal static int PrimaryCode(SqliteException e) => e.SqliteErrorCode & 0xFF;
}
