using Microsoft.Data.Sqlite;
using Pyramid.Engine.Diagnostics;
using SQLitePCL;

namespace Pyramid.Services.Persistence;

/// <summary>
/// One durable SQLite file of ours, shared by the progress store and the preferences. Opening finishes a
/// recovery that a killed run began, checks the file, lets <see cref="DatabaseRecovery"/> set a damaged
/// one aside and restore the newest good backup, and keeps a backup of a good one through
/// <see cref="DatabaseBackups"/>. A good file that cannot be written is read into memory, so progress
/// shows, and every save of the run is reported failed. Writes run one transaction each; a failed write
/// is logged and counted, never thrown, because game code does not check results. Main thread only.
/// </summary>
internal sealed class SqliteDatabaseFile : IDisposable
{
    private readonly SqliteDatabaseFormat format;
    private readonly Log log;
    private readonly DatabaseCheck check;
    private readonly DatabaseBackups backups;
    private readonly DatabaseRecovery recovery;
    private bool disposed;

    public SqliteDatabaseFile(string folder, SqliteDatabaseFormat format, Log log)
    {
        this.format = format;
        this.log = log;
        Folder = folder;
        Path = System.IO.Path.Combine(folder, format.FileName);
        check = new DatabaseCheck(format);
        backups = new DatabaseBackups(folder, Path, format, check, log);
        recovery = new DatabaseRecovery(folder, Path, format, check, backups, log);
        try
        {
            Directory.CreateDirectory(folder);
            if (Directory.Exists(Path))
            {
                throw new StoreNotWritableException($"{Path} is a folder, not a database file");
            }

            recovery.FinishInterrupted();
            backups.RemoveLeftovers();
            RemoveUnfinishedNewFile();
            Connection = OpenOrRecover();
            IsPersistent = true;
        }
        catch (Exception e) when (SqliteConnections.IsEnvironmental(e))
        {
            // The file may be fine (read-only, locked, unreadable folder): leave it where it is, show what
            // it holds and keep playing, but say plainly that nothing of this run is saved.
            SaveProblem = Describe(e);
            LastError = SaveProblem;
            Connection = InMemoryCopy.Open(Path, format, check, backups, log, out var shownFrom);
            ShownFrom = shownFrom;
            JournalMode = "memory";
            var shown = ShownFrom is null ? "starting empty" : $"showing what {ShownFrom} holds";
            var detail = e is StoreNotWritableException ? "" : $" ({e.Message})";
            log.Error($"{format.Label}: cannot save to {Path}: {SaveProblem}{detail}; {shown}, and nothing of this run is saved");
        }
    }

    public string Folder { get; }

    public string Path { get; }

    public string BackupFolder => backups.Folder;

    public SqliteConnection Connection { get; }

    /// <summary>False when the file could not be written and this run works on a copy in memory.</summary>
    public bool IsPersistent { get; }

    /// <summary>Why this run cannot save at all, or null when the file is in use.</summary>
    public string? SaveProblem { get; }

    /// <summary>The file or backup the in-memory copy was read from when <see cref="IsPersistent"/> is false.</summary>
    public string? ShownFrom { get; }

    /// <summary>The journal mode read back after opening ("wal", or "delete" when WAL did not take).</summary>
    public string JournalMode { get; private set; } = "";

    /// <summary>The synchronous level read back after opening (2 is FULL).</summary>
    public long Synchronous { get; private set; }

    /// <summary>Where a damaged file was moved at start-up, if one was.</summary>
    public string? SetAsidePath => recovery.SetAsidePath;

    /// <summary>The backup restored at start-up, if one was.</summary>
    public string? RestoredFrom => recovery.RestoredFrom;

    /// <summary>True when start-up finished a recovery that an earlier, killed run had begun.</summary>
    public bool FinishedInterruptedRecovery => recovery.FinishedInterruptedRecovery;

    /// <summary>The last failure, for the console and tests.</summary>
    public string? LastError { get; private set; }

    /// <summary>The last failed save or delete, or null while every one went to disk.</summary>
    public string? LastWriteError { get; private set; }

    public int FailedWrites { get; private set; }

    /// <summary>Runs <paramref name="write"/> in its own transaction; false (logged) when it failed.</summary>
    public bool TryWrite(string what, Action<SqliteTransaction> write)
    {
        SqliteTransaction? transaction = null;
        try
        {
            transaction = Connection.BeginTransaction();
            write(transaction);
            transaction.Commit();
            if (IsPersistent)
            {
                return true;
            }

            // The in-memory copy keeps this run consistent, but the save did not reach the disk.
            FailedWrites++;
            LastWriteError = $"could not {what}: {SaveProblem}";
            Fail(LastWriteError);
            return false;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            FailedWrites++;
            LastWriteError = $"could not {what}: {e.Message}; earlier entries are unchanged";
            Fail(LastWriteError);
            return false;
        }
        finally
        {
            DisposeQuietly(transaction);
        }
    }

    /// <summary>Runs a read; on failure logs it and answers <paramref name="fallback"/>.</summary>
    public T Read<T>(string what, Func<SqliteConnection, T> read, T fallback)
    {
        try
        {
            return read(Connection);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Fail($"could not {what}: {e.Message}");
            return fallback;
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (IsPersistent && JournalMode == "wal")
        {
            try
            {
                using var command = Connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                using var reader = command.ExecuteReader();
                if (reader.Read() && reader.GetInt64(0) != 0)
                {
                    log.Warning($"{format.Label}: the closing checkpoint of {Path} was blocked; the journal is kept");
                }
            }
            catch (SqliteException e)
            {
                log.Warning($"{format.Label}: the closing checkpoint of {Path} failed ({e.Message}); the journal is kept");
            }
        }

        Connection.Dispose();
    }

    private string Describe(Exception e) => e switch
    {
        StoreNotWritableException => e.Message,
        SqliteException s when SqliteConnections.PrimaryCode(s) == SqliteConnections.CannotOpen => $"the folder {Folder} cannot be written",
        SqliteException s when SqliteConnections.PrimaryCode(s) == SqliteConnections.Busy => $"{Path} is in use by another run of the game",
        SqliteException s when SqliteConnections.PrimaryCode(s) == SqliteConnections.Full => $"the disk that holds {Folder} is full",
        UnauthorizedAccessException => $"the folder {Folder} cannot be written",
        IOException when !Directory.Exists(Folder) => $"the folder {Folder} cannot be made",
        _ => e.Message,
    };

    private static void DisposeQuietly(SqliteTransaction? transaction)
    {
        try
        {
            transaction?.Dispose();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // SQLite already rolled back on its own (for example after SQLITE_FULL).
        }
    }

    private void Fail(string message)
    {
        LastError = message;
        log.Error($"{format.Label}: {message}");
    }

    /// <summary>A new file whose making a kill cut off (see <see cref="CreateFresh"/>).</summary>
    private void RemoveUnfinishedNewFile()
    {
        File.Delete(Path + ".new");
        File.Delete(Path + ".new-journal");
    }

    private SqliteConnection OpenOrRecover()
    {
        if (!File.Exists(Path))
        {
            recovery.SetAsideOrphanedSideFiles();

            // No file but backups: a store that was lost (or never finished its recovery) comes back.
            var restored = recovery.RestoreFromBackups(damage: null);
            if (restored is not null)
            {
                return Configure(restored);
            }

            log.Info($"{format.Label}: no database yet, creating {Path}");
            return CreateFresh();
        }

        var damage = check.FindDamage(Path, SqliteOpenMode.ReadWrite, out var connection);
        if (connection is not null)
        {
            var ready = Configure(connection);
            backups.Make(ready);
            return ready;
        }

        var recovered = recovery.RestoreFromBackups(damage);
        if (recovered is not null)
        {
            return Configure(recovered);
        }

        recovery.SetAside(Path, damage!);
        log.Warning($"{format.Label}: no usable backup in {BackupFolder}; starting a fresh {Path}");
        return CreateFresh();
    }

    /// <summary>
    /// Sets the file up for saving and proves that it can be written: a read-only file opens without
    /// complaint and would fail only at the first save, which game code never checks.
    /// </summary>
    private SqliteConnection Configure(SqliteConnection connection)
    {
        try
        {
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new StoreNotWritableException($"{Path} is read-only");
            }

            (JournalMode, Synchronous) = SqliteConnections.ConfigureDurability(connection, log, format.Label, Path);
            try
            {
                using var transaction = connection.BeginTransaction();
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = "UPDATE meta SET value = value WHERE name = 'kind'";
                command.ExecuteNonQuery();
                transaction.Commit();
            }
            catch (SqliteException e)
            {
                throw new StoreNotWritableException($"{Path} cannot be written ({e.Message})");
            }

            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Builds the new file under a temporary name, in rollback mode so the header and schema are in the
    /// file itself (not only in a WAL), then renames it into place: a crash never leaves a half-made file.
    /// </summary>
    private SqliteConnection CreateFresh()
    {
        var temporary = Path + ".new";
        File.Delete(temporary);
        File.Delete(temporary + "-journal");
        using (var connection = SqliteConnections.OpenConnection(temporary, SqliteOpenMode.ReadWriteCreate))
        {
            SqliteConnections.Scalar(connection, "PRAGMA journal_mode=DELETE");
            SqliteConnections.Scalar(connection, "PRAGMA synchronous=FULL");
            format.CreateSchema(connection);
        }

        File.Move(temporary, Path);
        DirectorySync.Flush(Folder);
        var problem = check.FindDamage(Path, SqliteOpenMode.ReadWrite, out var created);
        if (created is null)
        {
            throw new IOException($"the new database fails its own check ({problem})");
        }

        return Configure(created);
    }
}
