using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Pyramid.Engine.Diagnostics;
using SQLitePCL;

namespace Pyramid.Services.Persistence;

/// <summary>
/// One durable SQLite file of ours, shared by the progress store and the preferences. Opening checks the
/// file, sets a damaged one aside (never deletes it) together with its side files, restores the newest
/// good backup or starts fresh, and keeps a few backups made at start-up. Writes run one transaction
/// each; a failed write is logged and counted, never thrown, because game code does not check results.
/// Main thread only.
/// </summary>
internal sealed class SqliteDatabaseFile : IDisposable
{
    /// <summary>"PYRM" in the file header: every database this game writes carries it.</summary>
    internal const int ApplicationId = 0x5059524D;

    internal const int KeepBackups = 3;

    internal const string BackupFolderName = "backups";

    private const int HeaderSize = 100;
    private const int ApplicationIdOffset = 68;
    private const string StampFormat = "yyyyMMdd-HHmmss";
    private const string BackupExtension = ".bak";

    private static readonly string[] SideSuffixes = ["-wal", "-shm", "-journal"];
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("SQLite format 3\0");

    private readonly SqliteDatabaseFormat format;
    private readonly Log log;
    private bool disposed;

    public SqliteDatabaseFile(string folder, SqliteDatabaseFormat format, Log log)
    {
        this.format = format;
        this.log = log;
        Path = System.IO.Path.Combine(folder, format.FileName);
        BackupFolder = System.IO.Path.Combine(folder, BackupFolderName);
        try
        {
            Directory.CreateDirectory(folder);
            Connection = OpenOrRecover();
            IsPersistent = true;
        }
        catch (Exception e) when (IsEnvironmental(e))
        {
            // The file may be fine (locked, unreadable folder): leave it where it is and keep playing.
            LastError = $"cannot use {Path}: {e.Message}";
            log.Error($"{format.Label}: {LastError}; this run keeps its data in memory only and saves nothing");
            Connection = OpenInMemory();
            JournalMode = "memory";
        }
    }

    public string Path { get; }

    public string BackupFolder { get; }

    public SqliteConnection Connection { get; }

    /// <summary>False when the file could not be used and this run works in memory.</summary>
    public bool IsPersistent { get; }

    /// <summary>The journal mode read back after opening ("wal", or "delete" when WAL did not take).</summary>
    public string JournalMode { get; private set; } = "";

    /// <summary>The synchronous level read back after opening (2 is FULL).</summary>
    public long Synchronous { get; private set; }

    /// <summary>Where a damaged file was moved at start-up, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The backup restored at start-up, if one was.</summary>
    public string? RestoredFrom { get; private set; }

    /// <summary>The last failure, for the console and tests.</summary>
    public string? LastError { get; private set; }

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
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            FailedWrites++;
            Fail($"could not {what}: {e.Message}; earlier entries are unchanged");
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

    private static string Stamp() => DateTime.UtcNow.ToString(StampFormat, CultureInfo.InvariantCulture);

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

    private void Fail(string message)
    {
        LastError = message;
        log.Error($"{format.Label}: {message}");
    }

    private SqliteConnection OpenOrRecover()
    {
        if (!File.Exists(Path))
        {
            SetAsideOrphanedSideFiles();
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

        SetAside(Path, damage!);
        foreach (var backup in Backups())
        {
            string? problem;
            try
            {
                problem = FindDamage(backup, SqliteOpenMode.ReadOnly, out var checkedBackup);
                checkedBackup?.Dispose();
            }
            catch (Exception e) when (IsEnvironmental(e))
            {
                problem = e.Message;
            }

            if (problem is not null)
            {
                log.Warning($"{format.Label}: backup {backup} is unusable ({problem}); trying an older one");
                continue;
            }

            CopyInto(backup, Path);
            var again = FindDamage(Path, SqliteOpenMode.ReadWrite, out connection);
            if (connection is not null)
            {
                RestoredFrom = backup;
                log.Warning($"{format.Label}: restored {Path} from backup {backup}");
                return Configure(connection);
            }

            SetAside(Path, again!);
        }

        log.Warning($"{format.Label}: no usable backup in {BackupFolder}; starting a fresh {Path}");
        return CreateFresh();
    }

    /// <summary>
    /// Null and an open, checked connection when <paramref name="file"/> is a good file of ours; otherwise
    /// why it is damaged. Throws when the file cannot be examined at all (that is not damage).
    /// </summary>
    private string? FindDamage(string file, SqliteOpenMode mode, out SqliteConnection? connection)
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
            candidate = OpenConnection(file, mode);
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

    private SqliteConnection Configure(SqliteConnection connection)
    {
        try
        {
            (JournalMode, Synchronous) = ConfigureDurability(connection, log, format.Label, Path);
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
        var problem = FindDamage(Path, SqliteOpenMode.ReadWrite, out var created);
        if (created is null)
        {
            throw new IOException($"the new database fails its own check ({problem})");
        }

        return Configure(created);
    }

    private SqliteConnection OpenInMemory()
    {
        var connection = OpenConnection(":memory:", SqliteOpenMode.Memory);
        CreateSchema(connection);
        return connection;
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
        var moved = new List<string>();
        File.Move(file, target);
        foreach (var suffix in SideSuffixes)
        {
            if (File.Exists(file + suffix))
            {
                File.Move(file + suffix, target + suffix);
                moved.Add(target + suffix);
            }
        }

        SetAsidePath = target;
        var sides = moved.Count == 0 ? "" : " (with " + string.Join(", ", moved) + ")";
        log.Error($"{format.Label}: {file} is damaged ({reason}); moved it aside to {target}{sides}");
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

    private static void CopyInto(string source, string destination)
    {
        var temporary = destination + ".restore";
        File.Copy(source, temporary, overwrite: true);
        File.Move(temporary, destination);
    }

    /// <summary>Backs the open database up through SQLite's backup API; a failure only costs the backup.</summary>
    private void MakeBackup(SqliteConnection connection)
    {
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(BackupFolder);
            var name = NextBackupName();
            temporary = name + ".tmp";
            using (var destination = OpenConnection(temporary, SqliteOpenMode.ReadWriteCreate))
            {
                connection.BackupDatabase(destination);
                // A backup stands alone: no WAL beside it, so it can be checked read-only and copied.
                Scalar(destination, "PRAGMA journal_mode=DELETE");
            }

            File.Move(temporary, name);
            temporary = null;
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

    private IReadOnlyList<string> Backups() => ListBackups(BackupFolder, format.FileName);

    private void PruneBackups()
    {
        var backups = Backups();
        for (var i = KeepBackups; i < backups.Count; i++)
        {
            TryDelete(backups[i]);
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

    /// <summary>
    /// A name that sorts after every existing backup, even within one second or when the clock went
    /// back, so that pruning never removes the backup just made.
    /// </summary>
    private string NextBackupName()
    {
        var stamp = Stamp();
        var n = 1;
        var existing = ScanBackups(BackupFolder, format.FileName);
        if (existing.Count > 0 && string.CompareOrdinal(existing[0].Stamp, stamp) >= 0)
        {
            stamp = existing[0].Stamp;
            n = existing[0].N + 1;
        }

        var suffix = n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture);
        return System.IO.Path.Combine(BackupFolder, format.FileName + "." + stamp + suffix + BackupExtension);
    }

    /// <summary>The backups of <paramref name="fileName"/> in <paramref name="backupFolder"/>, newest first.</summary>
    internal static IReadOnlyList<string> ListBackups(string backupFolder, string fileName)
    {
        var found = ScanBackups(backupFolder, fileName);
        var files = new string[found.Count];
        for (var i = 0; i < found.Count; i++)
        {
            files[i] = found[i].File;
        }

        return files;
    }

    /// <summary>Backup names are FILE.STAMP.bak, then FILE.STAMP-N.bak for later ones of the same second.</summary>
    private static List<(string Stamp, int N, string File)> ScanBackups(string backupFolder, string fileName)
    {
        var found = new List<(string Stamp, int N, string File)>();
        if (!Directory.Exists(backupFolder))
        {
            return found;
        }

        var prefix = fileName + ".";
        foreach (var file in Directory.GetFiles(backupFolder, prefix + "*" + BackupExtension))
        {
            var name = System.IO.Path.GetFileName(file);
            var middle = name[prefix.Length..^BackupExtension.Length];
            if (middle.Length < StampFormat.Length
                || !DateTime.TryParseExact(middle[..StampFormat.Length], StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            {
                continue;
            }

            var n = 1;
            var rest = middle[StampFormat.Length..];
            if (rest.Length > 0 && (rest[0] != '-' || !int.TryParse(rest[1..], NumberStyles.None, CultureInfo.InvariantCulture, out n)))
            {
                continue;
            }

            found.Add((middle[..StampFormat.Length], n, file));
        }

        found.Sort((a, b) =>
        {
            var byStamp = string.CompareOrdinal(b.Stamp, a.Stamp);
            return byStamp != 0 ? byStamp : b.N.CompareTo(a.N);
        });
        return found;
    }
}
