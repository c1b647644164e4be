using System.Globalization;
using Microsoft.Data.Sqlite;
using Pyramid.Engine.Diagnostics;

namespace Pyramid.Services.Persistence;

/// <summary>
/// Brings one database file back when it is damaged or missing: finishes a recovery that a killed run
/// began, sets a damaged file aside together with its side files (never deletes one), and puts the best
/// good backup in its place through the recovery journal, so a kill at any moment leaves a state that
/// the next start recovers from. Opening and configuring the result is the caller's job.
/// </summary>
internal sealed class DatabaseRecovery
{
    private static readonly string[] SideSuffixes = ["-wal", "-shm", "-journal"];

    private readonly SqliteDatabaseFormat format;
    private readonly DatabaseCheck check;
    private readonly DatabaseBackups backups;
    private readonly RecoveryJournal journal;
    private readonly Log log;
    private readonly string folder;
    private readonly string path;

    public DatabaseRecovery(string folder, string path, SqliteDatabaseFormat format, DatabaseCheck check, DatabaseBackups backups, Log log)
    {
        this.folder = folder;
        this.path = path;
        this.format = format;
        this.check = check;
        this.backups = backups;
        this.log = log;
        journal = new RecoveryJournal(path);
    }

    /// <summary>Where a damaged file was moved, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The backup restored, if one was.</summary>
    public string? RestoredFrom { get; private set; }

    /// <summary>True when this start finished a recovery that an earlier, killed run had begun.</summary>
    public bool FinishedInterruptedRecovery { get; private set; }

    /// <summary>
    /// A run killed during a recovery left its note: put the restored copy in place (setting aside what
    /// of the damaged file is still there), or, when the copy is already in place, only drop the note.
    /// </summary>
    public void FinishInterrupted()
    {
        journal.DiscardUncommitted();
        if (!journal.Exists)
        {
            return;
        }

        var note = journal.Read();
        var aside = note?.Aside ?? FreeName(path + ".damaged-" + Stamp(), AnyExists);
        if (File.Exists(journal.RestoredCopyPath))
        {
            MoveAside(aside);
            File.Move(journal.RestoredCopyPath, path);
            DirectorySync.Flush(folder);
        }

        journal.End();
        FinishedInterruptedRecovery = true;
        SetAsidePath = aside;
        RestoredFrom = note?.Backup;
        log.Warning($"{format.Label}: finished the recovery an earlier run began: {path} restored from {note?.Backup ?? "a backup"}, the damaged file is at {aside}");
    }

    /// <summary>
    /// Puts the best good backup in place of a damaged file (<paramref name="damage"/> says why) or of
    /// none (null) and answers it open and checked; null when no backup serves. The damaged file is
    /// moved aside only once the copy is complete and the journal says so.
    /// </summary>
    public SqliteConnection? RestoreFromBackups(string? damage)
    {
        foreach (var backup in backups.RestoreCandidates())
        {
            journal.StageCopy(backup);
            var copyProblem = check.FindDamage(journal.RestoredCopyPath, SqliteOpenMode.ReadOnly, out var checkedCopy);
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
                aside = FreeName(path + ".damaged-" + Stamp(), AnyExists);
                journal.Begin(aside, backup);
                MoveAside(aside);
                log.Error($"{format.Label}: {path} is damaged ({damage}); moved it aside to {aside}");
            }

            File.Move(journal.RestoredCopyPath, path);
            DirectorySync.Flush(folder);
            if (damage is not null)
            {
                journal.End();
                SetAsidePath = aside;
            }

            var again = check.FindDamage(path, SqliteOpenMode.ReadWrite, out var connection);
            if (connection is not null)
            {
                RestoredFrom = backup;
                log.Warning(damage is null
                    ? $"{format.Label}: {path} was missing; restored it from backup {backup}"
                    : $"{format.Label}: restored {path} from backup {backup}");
                return connection;
            }

            SetAside(path, again!);
            damage = again;
        }

        return null;
    }

    /// <summary>Moves the file and its side files aside under one fresh name; never deletes anything.</summary>
    public void SetAside(string file, string reason)
    {
        var target = FreeName(file + ".damaged-" + Stamp(), AnyExists);
        var moved = MoveAside(target, file);
        SetAsidePath = target;
        var sides = moved.Count == 0 ? "" : " (with " + string.Join(", ", moved) + ")";
        log.Error($"{format.Label}: {file} is damaged ({reason}); moved it aside to {target}{sides}");
    }

    /// <summary>Side files with no database would be replayed into the new one: keep them apart.</summary>
    public void SetAsideOrphanedSideFiles()
    {
        var target = FreeName(path + ".orphaned-" + Stamp(), AnyExists);
        foreach (var suffix in SideSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
                log.Warning($"{format.Label}: {path + suffix} has no database; moved it aside to {target + suffix}");
            }
        }
    }

    /// <summary>
    /// Moves whatever of the file and its side files is still there to <paramref name="target"/>; safe to
    /// repeat after a kill. A side file never stays beside a restored file, where SQLite would replay it.
    /// </summary>
    private List<string> MoveAside(string target, string? file = null)
    {
        file ??= path;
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

        DirectorySync.Flush(folder);
        return moved;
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

    private static string FreeName(string baseName, Func<string, bool> taken)
    {
        var name = baseName;
        for (var n = 2; taken(name); n++)
        {
            name = baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return name;
    }
}
