using System.Globalization;

namespace Pyramid.Services.Persistence;

/// <summary>
/// The backups of one database file in the backups folder: FILE.STAMP.bak, then FILE.STAMP-N.bak for
/// later ones of the same second. Knows their order, the next name, and which ones to keep.
/// </summary>
internal static class BackupShelf
{
    /// <summary>The newest few are always kept.</summary>
    internal const int KeepNewest = 3;

    /// <summary>Besides them, the last backup of each of this many most recent days.</summary>
    internal const int KeepDays = 7;

    internal const string Extension = ".bak";

    internal const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>Where a backup is written before it is renamed into place.</summary>
    internal const string TemporarySuffix = ".tmp";

    /// <summary>A backup's file with the stamp and the number of its name.</summary>
    internal readonly record struct StampedBackup(string Stamp, int N, string File)
    {
        public string Day => Stamp[..8];
    }

    /// <summary>The backups of <paramref name="fileName"/>, newest first.</summary>
    internal static List<StampedBackup> Scan(string folder, string fileName)
    {
        var found = new List<StampedBackup>();
        if (!Directory.Exists(folder))
        {
            return found;
        }

        var prefix = fileName + ".";
        foreach (var file in Directory.GetFiles(folder, prefix + "*" + Extension))
        {
            var name = Path.GetFileName(file);
            var middle = name[prefix.Length..^Extension.Length];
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

            found.Add(new StampedBackup(middle[..StampFormat.Length], n, file));
        }

        found.Sort((a, b) =>
        {
            var byStamp = string.CompareOrdinal(b.Stamp, a.Stamp);
            return byStamp != 0 ? byStamp : b.N.CompareTo(a.N);
        });
        return found;
    }

    /// <summary>
    /// A name that sorts after every existing backup, even within one second or when the clock went
    /// back, so that pruning never removes the backup just made.
    /// </summary>
    internal static string NextName(string folder, string fileName, DateTime utcNow)
    {
        var stamp = utcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        var n = 1;
        var existing = Scan(folder, fileName);
        if (existing.Count > 0 && string.CompareOrdinal(existing[0].Stamp, stamp) >= 0)
        {
            stamp = existing[0].Stamp;
            n = existing[0].N + 1;
        }

        var suffix = n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture);
        return Path.Combine(folder, fileName + "." + stamp + suffix + Extension);
    }

    /// <summary>
    /// The backups to remove: every one that is not among the newest few, not the last of one of the
    /// most recent days, and not the fullest (newest of the fullest when several hold as much). Keeping
    /// the fullest means a store that lost its data, backed up on later starts, never rotates out the
    /// last copy that held it. <paramref name="entriesIn"/> is -1 for a backup that cannot be read.
    /// </summary>
    internal static List<string> ToRemove(IReadOnlyList<StampedBackup> newestFirst, Func<string, long> entriesIn)
    {
        var keep = new HashSet<string>(StringComparer.Ordinal);
        var days = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < newestFirst.Count; i++)
        {
            var backup = newestFirst[i];
            if (i < KeepNewest)
            {
                keep.Add(backup.File);
            }

            if (days.Count < KeepDays && days.Add(backup.Day))
            {
                keep.Add(backup.File);
            }
        }

        string? fullest = null;
        var most = 0L;
        foreach (var backup in newestFirst)
        {
            var entries = entriesIn(backup.File);
            if (entries > most)
            {
                most = entries;
                fullest = backup.File;
            }
        }

        if (fullest is not null)
        {
            keep.Add(fullest);
        }

        var remove = new List<string>();
        foreach (var backup in newestFirst)
        {
            if (!keep.Contains(backup.File))
            {
                remove.Add(backup.File);
            }
        }

        return remove;
    }

    /// <summary>Backups whose writing was cut off (the process was killed): FILE.*.bak.tmp and its journal.</summary>
    internal static IEnumerable<string> Leftovers(string folder, string fileName)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.GetFiles(folder, fileName + ".*" + Extension + TemporarySuffix + "*");
    }
}
