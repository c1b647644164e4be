using System.Text;

namespace Pyramid.Services.Persistence;

/// <summary>
/// The note that a recovery is under way: where the damaged file goes and which backup replaces it.
/// It is written (whole, by a rename) only once the restored copy is complete beside the damaged file,
/// and removed once that copy is in place, so a run killed at any moment leaves either the damaged
/// state, which the next start recovers again, or a note that the next start finishes.
/// </summary>
internal sealed class RecoveryJournal
{
    public const string Suffix = ".recovery";

    /// <summary>The restored copy, complete and synced, waiting beside the damaged file.</summary>
    public const string RestoredSuffix = ".restore";

    private readonly string databasePath;

    public RecoveryJournal(string databasePath)
    {
        this.databasePath = databasePath;
    }

    public string JournalPath => databasePath + Suffix;

    public string RestoredCopyPath => databasePath + RestoredSuffix;

    public bool Exists => File.Exists(JournalPath);

    /// <summary>Writes the note durably; the recovery may move files only after this returns.</summary>
    public void Begin(string asidePath, string backupPath)
    {
        var temporary = JournalPath + ".tmp";
        var text = $"aside\t{asidePath}\nbackup\t{backupPath}\n";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(Encoding.UTF8.GetBytes(text));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, JournalPath, overwrite: true);
        DirectorySync.Flush(Path.GetDirectoryName(databasePath)!);
    }

    /// <summary>The aside path and backup of the note, or null when it cannot be read as one.</summary>
    public (string Aside, string Backup)? Read()
    {
        string? aside = null;
        string? backup = null;
        foreach (var line in File.ReadAllLines(JournalPath, Encoding.UTF8))
        {
            var tab = line.IndexOf('\t');
            if (tab <= 0)
            {
                continue;
            }

            var value = line[(tab + 1)..];
            switch (line[..tab])
            {
                case "aside":
                    aside = value;
                    break;
                case "backup":
                    backup = value;
                    break;
            }
        }

        return aside is { Length: > 0 } && backup is not null ? (aside, backup) : null;
    }

    public void End()
    {
        File.Delete(JournalPath);
        DirectorySync.Flush(Path.GetDirectoryName(databasePath)!);
    }

    /// <summary>Copies <paramref name="backup"/> beside the database and syncs it to disk.</summary>
    public void StageCopy(string backup)
    {
        var copy = RestoredCopyPath;
        using (var source = new FileStream(backup, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var destination = new FileStream(copy, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            source.CopyTo(destination);
            destination.Flush(flushToDisk: true);
        }
    }

    /// <summary>Removes a copy and a half-written note that no recovery ever committed to.</summary>
    public void DiscardUncommitted()
    {
        File.Delete(JournalPath + ".tmp");
        if (!Exists)
        {
            File.Delete(RestoredCopyPath);
        }
    }
}
