using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Pyramid.Engine.Diagnostics;
using SQLitePCL;

namespace Pyramid.Services.Persistence;

/// <summary>
/// One durable SQLite file of ours, shared by the progress store and the preferences. Opening finishes a
/// recovery that a killed run began, checks the file, sets a damaged one aside (never deletes it) together
/// with its side files, restores the newest good backup through a journaled step, and keeps backups made
/// at start-up. A good file that cannot be written is read into memory, so progress shows, and every save
/// of the run is reported failed. Writes run one transaction each; a failed write is logged and counted,
/// never thrown, because game code does not check results. Main thread only.
/// </summary>
internal sealed class SqliteDatabaseFile : IDisposable
{
    /// <summary>"PYRM" in the file header: every database this game writes carries it.</summary>
    internal const int ApplicationId = 0x5059524D;

    internal const int KeepBackups = BackupShelf.KeepNewest;

    internal const string BackupFolderName = "backups";

    private const int HeaderSize = 100;
    private const int ApplicationIdOffset = 68;
    private const int Busy = 5;
    private const int Full = 13;
    private const int CannotOpen = 14;

    private static readonly string[] SideSuffixes = ["-wal", "-shm", "-journal"];
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("SQLite format 3\0");

    private readonly SqliteDatabaseFormat format;
    private readonly Log log;
    private readonly RecoveryJournal journal;
    private bool disposed;

    public SqliteDatabaseFile(string folder, SqliteDatabaseFormat format, Log log)
    {
        this.format = format;
        this.log = log;
        Folder = folder;
        Path = System.IO.Path.Combine(folder, format.FileName);
        BackupFolder = System.IO.Path.Combine(folder, BackupFolderName);
        journal = new RecoveryJournal(Path);
        try
        {
            Directory.CreateDirectory(folder);
            if (Directory.Exists(Path))
            {
                throw new StoreNotWritableException($"{Path} is a folder, not a database file");
            }

            FinishInterruptedRecovery();
            RemoveLeftovers();
            Connection = OpenOrRecover();
            IsPersistent = true;
        }
        catch (Exception e) when (IsEnvironmental(e))
        {
            // The file may be fine (read-only, locked, unreadable folder): leave it where it is, show what
            // it holds and keep playing, but say plainly that nothing of this run is saved.
            SaveProblem = Describe(e);
            LastError = SaveProblem;
            Connection = OpenNotSaving();
            JournalMode = "memory";
            var shown = ShownFrom is null ? "starting empty" : $"showing what {ShownFrom} holds";
            var detail = e is StoreNotWritableException ? "" : $" ({e.Message})";
            log.Error($"{format.Label}: cannot save to {Path}: {SaveProblem}{detail}; {shown}, and nothing of this run is saved");
        }
    }

    public string Folder { get; }

    public string Path { get; }

    public string BackupFolder { get; }

    public SqliteConnection Connection { get; }

    /// <summary>False when the file could not be written and this run works on a copy in memory.</summary>
    public bool IsPersistent { get; }

    /// <summary>Why this run cannot save at all, or null when the file is in use.</summary>
    public string? SaveProblem { get; }

    /// <summary>The file or backup the in-memory copy was read from when <see cref="IsPersistent"/> is false.</summary>
    public string? ShownFrom { get; private set; }

    /// <summary>The journal mode read back after opening ("wal", or "delete" when WAL did not take).</summary>
    public string JournalMode { get; private set; } = "";

    /// <summary>The synchronous level read back after opening (2 is FULL).</summary>
    public long Synchronous { get; private set; }

    /// <summary>Where a damaged file was moved at start-up, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The backup restored at start-up, if one was.</summary>
    public string? RestoredFrom { get; private set; }

    /// <summary>True when start-up finished a recovery that an earlier, killed run had begun.</summary>
    public bool FinishedInterruptedRecovery { get; private set; }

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

    private static bool IsEnvironmental(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException;

    private static bool IsDamage(SqliteException e)
    {
        const int corrupt = 11;
        const int notADatabase = 26;
        var primary = e.SqliteErrorCode & 0xFF;
        return primary is corrupt or notADatabase;
    }

    private string Describe(Exception e) => e switch
    {
        StoreNotWritableException => e.Message,
        SqliteException s when (s.SqliteErrorCode & 0xFF) == CannotOpen => $"the folder {Folder} cannot be written",
        SqliteException s when (s.SqliteErrorCode & 0xFF) == Busy => $"{Path} is in use by another run of the game",
        SqliteException s when (s.SqliteErrorCode & 0xFF) == Full => $"the disk that holds {Folder} is full",
        UnauthorizedAccessException => $"the folder {Folder} cannot be written",
        IOException when !Directory.Exists(Folder) => $"the folder {Folder} cannot be made",
        _ => e.Message,
    };

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        // While a file is only being checked, closing it must not write WAL frames into it: a damaged
        // file is set aside exactly as it was found.
        raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
    }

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

    private static string Stamp() => DateTime.UtcNow.ToString(BackupShelf.StampFormat, CultureInfo.InvariantCulture);

    private static bool AnyExists(string path)
    {
        if (File.Exists(path))
        {
            return true;
        }

        foreach (var suffix in SideSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A read-only URI, so a file in a folder that cannot be written still opens.</summary>
    private static string ReadOnlySource(string file, bool immutable)
    {
        var escaped = file.Replace("%", "%25", StringComparison.Ordinal)
            .Replace("?", "%3f", StringComparison.Ordinal)
            .Replace("#", "%23", StringComparison.Ordinal);
        return "file:" + escaped + (immutable ? "?immutable=1" : "?mode=ro");
    }

    private void Fail(string message)
    {
        LastError = message;
        log.Error($"{format.Label}: {message}");
    }

    // ----- Start-up -----

    /// <summary>
    /// A run killed during a recovery left its note: put the restored copy in place (setting aside what
    /// of the damaged file is still there), or, when the copy is already in place, only drop the note.
    /// </summary>
    private void FinishInterruptedRecovery()
    {
        journal.DiscardUncommitted();
        if (!journal.Exists)
        {
            return;
        }

        var note = journal.Read();
        var aside = note?.Aside ?? FreeName(Path + ".damaged-" + Stamp(), AnyExists);
        if (File.Exists(journal.RestoredCopyPath))
        {
            MoveAside(aside);
            File.Move(journal.RestoredCopyPath, Path);
            DirectorySync.Flush(Folder);
        }

        journal.End();
        FinishedInterruptedRecovery = true;
        SetAsidePath = aside;
        RestoredFrom = note?.Backup;
        log.Warning($"{format.Label}: finished the recovery an earlier run began: {Path} restored from {note?.Backup ?? "a backup"}, the damaged file is at {aside}");
    }

    /// <summary>Backups and new files whose writing a kill cut off.</summary>
    private void RemoveLeftovers()
    {
        foreach (var leftover in BackupShelf.Leftovers(BackupFolder, format.FileName))
        {
            TryDelete(leftover);
        }

        File.Delete(Path + ".new");
        File.Delete(Path + ".new-journal");
    }

    private SqliteConnection OpenOrRecover()
    {
        if (!File.Exists(Path))
        {
            SetAsideOrphanedSideFiles();

            // No file but backups: a store that was lost (or never finished its recovery) comes back.
            var restored = RestoreFromBackups(damage: null);
            if (restored is not null)
            {
                return restored;
            }

            log.Info($"{format.Label}: no database yet, creating {Path}");
            return CreateFresh();
        }

        var damage = FindDamage(Path, SqliteOpenMode.ReadWrite, out var connection);
        if (connection is not null)
        {
            var ready = Configure(connection);
            MakeBackup(ready);
            return ready;
        }

        var recovered = RestoreFromBackups(damage);
        if (recovered is not null)
        {
            return recovered;
        }

        SetAside(Path, damage!);
        log.Warning($"{format.Label}: no usable backup in {BackupFolder}; starting a fresh {Path}");
        return CreateFresh();
    }

    /// <summary>
    /// Puts the best good backup in place of a damaged file (or of none) and opens it; null when no
    /// backup serves. The damaged file is moved aside only once the copy is complete and the journal
    /// says so.
    /// </summary>
    private SqliteConnection? RestoreFromBackups(string? damage)
    {
        foreach (var backup in RestoreCandidates())
        {
            journal.StageCopy(backup);
            var copyProblem = FindDamage(journal.RestoredCopyPath, SqliteOpenMode.ReadOnly, out var checkedCopy);
            checkedCopy?.Dispose();
            if (copyProblem is not null)
            {
                log.Warning($"{format.Label}: the copy of backup {backup} does not check ({copyProblem}); trying an older one");
                File.Delete(journal.RestoredCopyPath);
                continue;
            }

            string? aside = null;
            if (damage is not null)
            {
                aside = FreeName(Path + ".damaged-" + Stamp(), AnyExists);
                journal.Begin(aside, backup);
                MoveAside(aside);
                log.Error($"{format.Label}: {Path} is damaged ({damage}); moved it aside to {aside}");
            }

            File.Move(journal.RestoredCopyPath, Path);
            DirectorySync.Flush(Folder);
            if (damage is not null)
            {
                journal.End();
                SetAsidePath = aside;
            }

            var again = FindDamage(Path, SqliteOpenMode.ReadWrite, out var connection);
            if (connection is not null)
            {
                RestoredFrom = backup;
                log.Warning(damage is null
                    ? $"{format.Label}: {Path} was missing; restored it from backup {backup}"
                    : $"{format.Label}: restored {Path} from backup {backup}");
                return Configure(connection);
            }

            SetAside(Path, again!);
            damage = again;
        }

        return null;
    }

    /// <summary>Good backups to restore from: the newest that holds data first, then the other good ones, newest first.</summary>
    private List<string> RestoreCandidates()
    {
        var withData = new List<string>();
        var empty = new List<string>();
        foreach (var backup in BackupShelf.Scan(BackupFolder, format.FileName))
        {
            var entries = EntriesIn(backup.File, out var problem);
            if (problem is not null)
            {
                log.Warning($"{format.Label}: backup {backup.File} is unusable ({problem}); trying an older one");
                continue;
            }

            (entries > 0 ? withData : empty).Add(backup.File);
        }

        if (withData.Count > 0)
        {
            return [withData[0], .. empty, .. withData.Skip(1)];
        }

        return empty;
    }

    /// <summary>How many rows a good file of ours holds (0 for an empty store); -1 with the reason when it is not good.</summary>
    private long EntriesIn(string file, out string? problem)
    {
        try
        {
            problem = FindDamage(file, SqliteOpenMode.ReadOnly, out var connection);
            if (connection is null)
            {
                return -1;
            }

            using (connection)
            {
                var rows = 0L;
                foreach (var table in format.Tables)
                {
                    rows += Convert.ToInt64(Scalar(connection, $"SELECT count(*) FROM \"{table}\""), CultureInfo.InvariantCulture);
                }

                return rows;
            }
        }
        catch (Exception e) when (IsEnvironmental(e))
        {
            problem = e.Message;
            return -1;
        }
    }

    /// <summary>
    /// Null and an open, checked connection when <paramref name="file"/> is a good file of ours; otherwise
    /// why it is damaged. Throws when the file cannot be examined at all (that is not damage).
    /// </summary>
    private string? FindDamage(string file, SqliteOpenMode mode, out SqliteConnection? connection, string? dataSource = null)
    {
        connection = null;
        var headerProblem = CheckHeader(file);
        if (headerProblem is not null)
        {
            return headerProblem;
        }

        SqliteConnection? candidate = null;
        try
        {
            candidate = OpenConnection(dataSource ?? file, mode);
            SetCheckpointOnClose(candidate, false);
            var problem = CheckContents(candidate);
            if (problem is not null)
            {
                candidate.Dispose();
                return problem;
            }

            SetCheckpointOnClose(candidate, true);
            connection = candidate;
            return null;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            candidate?.Dispose();
            return e.Message;
        }
        catch
        {
            candidate?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the header without SQLite: a 0-byte file opens as an empty database and must not pass for
    /// a new game, and a file that is not ours is never touched by SQLite before it is set aside.
    /// </summary>
    private static string? CheckHeader(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length == 0)
        {
            return "the file is empty";
        }

        Span<byte> header = stackalloc byte[HeaderSize];
        if (stream.Length < HeaderSize || stream.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) < HeaderSize)
        {
            return $"the file is only {stream.Length} bytes, shorter than a database header";
        }

        if (!header[..Magic.Length].SequenceEqual(Magic))
        {
            return "not a SQLite database";
        }

        var applicationId = BinaryPrimitives.ReadInt32BigEndian(header[ApplicationIdOffset..]);
        if (applicationId != ApplicationId)
        {
            return $"not a Pyramid database (application id 0x{applicationId:X8})";
        }

        return null;
    }

    private string? CheckContents(SqliteConnection connection)
    {
        var tables = new HashSet<string>(StringComparer.Ordinal);
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                tables.Add(reader.GetString(0));
            }
        }

        if (!tables.Contains("meta"))
        {
            return "it has no meta table";
        }

        string? kind = null;
        string? version = null;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, value FROM meta WHERE name IN ('kind', 'format')";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var value = reader.IsDBNull(1) ? null : reader.GetValue(1).ToString();
                if (reader.GetString(0) == "kind")
                {
                    kind = value;
                }
                else
                {
                    version = value;
                }
            }
        }

        var expectedVersion = format.Version.ToString(CultureInfo.InvariantCulture);
        if (kind != format.Kind || version != expectedVersion)
        {
            return $"it holds '{kind}' data of format {version}, not '{format.Kind}' of format {expectedVersion}";
        }

        foreach (var table in format.Tables)
        {
            if (!tables.Contains(table))
            {
                return $"it has no {table} table";
            }
        }

        var findings = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA quick_check(5)";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                findings.Add(reader.GetString(0).ReplaceLineEndings(" "));
            }
        }

        if (findings.Count != 1 || findings[0] != "ok")
        {
            return "quick check failed: " + string.Join("; ", findings);
        }

        return null;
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

            (JournalMode, Synchronous) = ConfigureDurability(connection, log, format.Label, Path);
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
        using (var connection = OpenConnection(temporary, SqliteOpenMode.ReadWriteCreate))
        {
            Scalar(connection, "PRAGMA journal_mode=DELETE");
            Scalar(connection, "PRAGMA synchronous=FULL");
            CreateSchema(connection);
        }

        File.Move(temporary, Path);
        DirectorySync.Flush(Folder);
        var problem = FindDamage(Path, SqliteOpenMode.ReadWrite, out var created);
        if (created is null)
        {
            throw new IOException($"the new database fails its own check ({problem})");
        }

        return Configure(created);
    }

    /// <summary>
    /// This run's copy in memory: what the file holds when it can be read (read-only), else the best good
    /// backup, else an empty store.
    /// </summary>
    private SqliteConnection OpenNotSaving()
    {
        var memory = OpenConnection(":memory:", SqliteOpenMode.Memory);
        var sources = new List<string>();
        if (File.Exists(Path))
        {
            sources.Add(Path);
        }

        try
        {
            sources.AddRange(RestoreCandidates());
        }
        catch (Exception e) when (IsEnvironmental(e))
        {
            log.Warning($"{format.Label}: the backups in {BackupFolder} cannot be read ({e.Message})");
        }

        foreach (var source in sources)
        {
            if (TryOpenReadOnly(source) is not { } connection)
            {
                continue;
            }

            using (connection)
            {
                connection.BackupDatabase(memory);
            }

            ShownFrom = source;
            return memory;
        }

        CreateSchema(memory);
        return memory;
    }

    private SqliteConnection? TryOpenReadOnly(string file)
    {
        foreach (var immutable in new[] { false, true })
        {
            try
            {
                var problem = FindDamage(file, SqliteOpenMode.ReadOnly, out var connection, ReadOnlySource(file, immutable));
                if (connection is not null)
                {
                    return connection;
                }

                log.Warning($"{format.Label}: {file} cannot be shown ({problem})");
                return null;
            }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == CannotOpen && !immutable)
            {
                // A folder that cannot be written holds no room for the WAL's side files: read the file as it is.
            }
            catch (Exception e) when (IsEnvironmental(e))
            {
                log.Warning($"{format.Label}: {file} cannot be read ({e.Message})");
                return null;
            }
        }

        return null;
    }

    private void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            $"PRAGMA application_id = {ApplicationId};" +
            "CREATE TABLE meta (name TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;" +
            "INSERT INTO meta (name, value) VALUES ('kind', $kind), ('format', $format);" +
            format.Schema;
        command.Parameters.AddWithValue("$kind", format.Kind);
        command.Parameters.AddWithValue("$format", format.Version.ToString(CultureInfo.InvariantCulture));
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    /// <summary>Moves the file and its side files aside under one fresh name; never deletes anything.</summary>
    private void SetAside(string file, string reason)
    {
        var target = FreeName(file + ".damaged-" + Stamp(), AnyExists);
        var moved = MoveAside(target, file);
        SetAsidePath = target;
        var sides = moved.Count == 0 ? "" : " (with " + string.Join(", ", moved) + ")";
        log.Error($"{format.Label}: {file} is damaged ({reason}); moved it aside to {target}{sides}");
    }

    /// <summary>
    /// Moves whatever of the file and its side files is still there to <paramref name="target"/>; safe to
    /// repeat after a kill. A side file never stays beside a restored file, where SQLite would replay it.
    /// </summary>
    private List<string> MoveAside(string target, string? file = null)
    {
        file ??= Path;
        var moved = new List<string>();
        foreach (var suffix in SideSuffixes)
        {
            if (File.Exists(file + suffix))
            {
                var to = File.Exists(target + suffix) ? FreeName(target + suffix, File.Exists) : target + suffix;
                File.Move(file + suffix, to);
                moved.Add(to);
            }
        }

        if (File.Exists(file))
        {
            File.Move(file, File.Exists(target) ? FreeName(target, File.Exists) : target);
        }

        DirectorySync.Flush(Folder);
        return moved;
    }

    /// <summary>Side files with no database would be replayed into the new one: keep them apart.</summary>
    private void SetAsideOrphanedSideFiles()
    {
        var target = FreeName(Path + ".orphaned-" + Stamp(), AnyExists);
        foreach (var suffix in SideSuffixes)
        {
            if (File.Exists(Path + suffix))
            {
                File.Move(Path + suffix, target + suffix);
                log.Warning($"{format.Label}: {Path + suffix} has no database; moved it aside to {target + suffix}");
            }
        }
    }

    private static string FreeName(string baseName, Func<string, bool> taken)
    {
        var name = baseName;
        for (var n = 2; taken(name); n++)
        {
            name = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }

    /// <summary>Backs the open database up through SQLite's backup API; a failure only costs the backup.</summary>
    private void MakeBackup(SqliteConnection connection)
    {
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(BackupFolder);
            var name = BackupShelf.NextName(BackupFolder, format.FileName, DateTime.UtcNow);
            temporary = name + BackupShelf.TemporarySuffix;
            using (var destination = OpenConnection(temporary, SqliteOpenMode.ReadWriteCreate))
            {
                connection.BackupDatabase(destination);
                // A backup stands alone: no WAL beside it, so it can be checked read-only and copied.
                Scalar(destination, "PRAGMA journal_mode=DELETE");
            }

            File.Move(temporary, name);
            temporary = null;
            DirectorySync.Flush(BackupFolder);
            log.Info($"{format.Label}: backed up {Path} to {name}");
            PruneBackups();
        }
        catch (Exception e) when (IsEnvironmental(e))
        {
            log.Warning($"{format.Label}: could not back up {Path} into {BackupFolder} ({e.Message})");
            if (temporary is not null)
            {
                TryDelete(temporary);
            }
        }
    }

    private void PruneBackups()
    {
        var backups = BackupShelf.Scan(BackupFolder, format.FileName);
        foreach (var file in BackupShelf.ToRemove(backups, f => EntriesIn(f, out _)))
        {
            TryDelete(file);
        }
    }

    private void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{format.Label}: could not remove {file} ({e.Message})");
        }
    }

    /// <summary>The backups of <paramref name="fileName"/> in <paramref name="backupFolder"/>, newest first.</summary>
    internal static IReadOnlyList<string> ListBackups(string backupFolder, string fileName)
    {
        var found = BackupShelf.Scan(backupFolder, fileName);
        var files = new string[found.Count];
        for (var i = 0; i < found.Count; i++)
        {
            files[i] = found[i].File;
        }

        return files;
    }
}
