using Microsoft.Data.Sqlite;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Services.Persistence;

/// <summary>
/// The backups of one database file: one made at each start-up from the file just checked, the shelf
/// pruned after it, leftovers of a cut-off backup removed, and the good ones offered for a restore.
/// Making a backup never stops a start: a failure only costs that backup.
/// </summary>
internal sealed class DatabaseBackups
{
    internal const string FolderName = "backups";

    private readonly SqliteDatabaseFormat format;
    private readonly DatabaseCheck check;
    private readonly Log log;
    private readonly string databasePath;

    public DatabaseBackups(string dataFolder, string databasePath, SqliteDatabaseFormat format, DatabaseCheck check, Log log)
    {
        this.format = format;
        this.check = check;
        this.log = log;
        this.databasePath = databasePath;
        Folder = Path.Combine(dataFolder, FolderName);
    }

    public string Folder { get; }

    /// <summary>The backups of <paramref name="fileName"/> in <paramref name="backupFolder"/>, newest first.</summary>
    internal static IReadOnlyList<string> List(string backupFolder, string fileName)
    {
        var found = BackupShelf.Scan(backupFolder, fileName);
        var files = new string[found.Count];
        for (var i = 0; i < found.Count; i++)
        {
            files[i] = found[i].File;
        }

        return files;
    }

    /// <summary>Backs the open database up through SQLite's backup API, then prunes the shelf.</summary>
    public void Make(SqliteConnection connection)
    {
        string? temporary = null;
        try
        {
            Directory.CreateDirectory(Folder);
            var name = BackupShelf.NextName(Folder, format.FileName, DateTime.UtcNow);
            temporary = name + BackupShelf.TemporarySuffix;
            using (var destination = SqliteConnections.OpenConnection(temporary, SqliteOpenMode.ReadWriteCreate))
            {
                connection.BackupDatabase(destination);
                // A backup stands alone: no WAL beside it, so it can be checked read-only and copied.
                SqliteConnections.Scalar(destination, "PRAGMA journal_mode=DELETE");
            }

            File.Move(temporary, name);
            temporary = null;
            DirectorySync.Flush(Folder);
            log.Info($"{format.Label}: backed up {databasePath} to {name}");
            Prune();
        }
        catch (Exception e) when (SqliteConnections.IsEnvironmental(e))
        {
            log.Warning($"{format.Label}: could not back up {databasePath} into {Folder} ({e.Message})");
            if (temporary is not null)
            {
                TryDelete(temporary);
            }
        }
    }

    /// <summary>Good backups to restore from: the newest that holds data first, then the other good ones, newest first.</summary>
    public List<string> RestoreCandidates()
    {
        var withData = new List<string>();
        var empty = new List<string>();
        foreach (var backup in BackupShelf.Scan(Folder, format.FileName))
        {
            var entries = check.EntriesIn(backup.File, out var problem);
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

    /// <summary>Backups whose writing a kill cut off.</summary>
    public void RemoveLeftovers()
    {
        foreach (var leftover in BackupShelf.Leftovers(Folder, format.FileName))
        {
            TryDelete(leftover);
        }
    }

    private void Prune()
    {
        var backups = BackupShelf.Scan(Folder, format.FileName);
        foreach (var file in BackupShelf.ToRemove(backups, f => check.EntriesIn(f, out _)))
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
}
