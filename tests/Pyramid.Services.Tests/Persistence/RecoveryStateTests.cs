/*
 * Puts the files of a progress store into chosen states by hand, then opens the store and checks
 * what the opening alone did with them. StoreWithBackup supplies the starting point, a closed
 * store with two entries and one backup; a test then damages, moves, deletes or adds files before
 * calling OpenProgress. The checks read the reopened store, the RecoveryJournal and the folder
 * itself. Stores have to be closed before their files are touched, which is why openings that only
 * matter for their side effects are disposed at once. One test calls BackupShelf.ToRemove directly
 * and needs no files.
 */
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Persistence;

/// <summary>
/// The states a kill can leave a recovery or a backup in, made by hand, and what the next start makes
/// of each: it finishes the recovery, never starts empty while a backup holds data, and never rotates
/// the last backup that holds data out.
/// </summary>
public sealed class RecoveryStateTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each text has to match a case label in the test below. A row without a case would run with
    /// just the two damaged files and prove nothing about an interrupted recovery.
    /// </summary>
    public static TheoryData<string> KilledRecoveries() =>
    [
        "copy staged, nothing moved yet",
        "copy staged, damaged file moved, its journal not yet",
        "copy staged, damaged file and its journal moved",
        "copy in place, note not yet removed",
        "copy staged, note never written",
        "no store at all",
    ];

    [Theory]
    [MemberData(nameof(KilledRecoveries))]
    public void The_next_start_finishes_a_recovery_a_kill_interrupted(string state)
    {
        var backup = StoreWithBackup();
        var journal = new RecoveryJournal(folder.ProgressFile);
        // The name handed to Begin, as a running recovery would have chosen it. The checks further
        // down ask the store for its own SetAsidePath instead, since without a note this name
        // never reaches the store.
        var aside = folder.ProgressFile + ".damaged-20261225-000000";
        var damage = "damaged by a test"u8.ToArray();
        File.WriteAllBytes(folder.ProgressFile, damage);
        // SQLite looks for a rollback journal under the database name plus "-journal". Both files
        // get the same bytes, so one array serves to check both after they are set aside.
        File.WriteAllBytes(folder.ProgressFile + "-journal", damage);
        switch (state)
        {
            case "copy staged, nothing moved yet":
                // The copy is staged before the note is written; the case "copy staged, note never
                // written" is a kill between these two calls.
                journal.StageCopy(backup);
                journal.Begin(aside, backup);
                break;
            case "copy staged, damaged file moved, its journal not yet":
                journal.StageCopy(backup);
                journal.Begin(aside, backup);
                File.Move(folder.ProgressFile, aside);
                break;
            case "copy staged, damaged file and its journal moved":
                journal.StageCopy(backup);
                journal.Begin(aside, backup);
                File.Move(folder.ProgressFile, aside);
                File.Move(folder.ProgressFile + "-journal", aside + "-journal");
                break;
            case "copy in place, note not yet removed":
                // Nothing is staged here, because in this state the copy has already reached its
                // final place. The File.Copy below puts it there, and just the note is left over.
                journal.Begin(aside, backup);
                File.Move(folder.ProgressFile, aside);
                File.Move(folder.ProgressFile + "-journal", aside + "-journal");
                File.Copy(backup, folder.ProgressFile);
                break;
            case "copy staged, note never written":
                journal.StageCopy(backup);
                break;
            // With neither file nor note, the backup is the one source of the entries. The empty
            // name switches off the set-aside checks, as there is no damaged file to keep.
            case "no store at all":
                File.Delete(folder.ProgressFile);
                File.Delete(folder.ProgressFile + "-journal");
                aside = "";
                break;
        }

        using (var store = folder.OpenProgress())
        {
            Assert.True(store.IsPersistent);
            Assert.True(store.LoadBool("Level1Clear"));
            Assert.True(store.LoadFlagMap("Level1Objective1")["Sword 1"]);
            Assert.False(journal.Exists);
            Assert.False(File.Exists(journal.RestoredCopyPath));
            // SQLite would take a journal left under this name as belonging to the restored file.
            Assert.False(File.Exists(folder.ProgressFile + "-journal"));
            if (aside.Length > 0)
            {
                // The damaged file and its side file are kept, byte for byte, under one name.
                var setAside = store.Database.SetAsidePath!;
                Assert.Equal(damage, File.ReadAllBytes(setAside));
                Assert.Equal(damage, File.ReadAllBytes(setAside + "-journal"));
            }

            store.SaveBool(true, "Level2Clear");
        }

        // A second opening shows that the recovery is over: nothing is set aside again, and the
        // save made after it is still there.
        using var reopened = folder.OpenProgress();
        Assert.Null(reopened.Database.SetAsidePath);
        Assert.True(reopened.LoadBool("Level2Clear"));
    }

    [Fact]
    public void Starts_of_an_emptied_store_never_rotate_the_last_backup_with_data_out()
    {
        var full = File.ReadAllBytes(StoreWithBackup());

        // The store lost its data (a restart, or an older build that started fresh): many starts follow.
        File.Delete(folder.ProgressFile);
        Directory.Delete(folder.BackupFolder, recursive: true);
        Directory.CreateDirectory(folder.BackupFolder);
        // The stamp is older than that of any backup the starts below make, so a rotation that
        // went by age alone would drop this one first.
        File.WriteAllBytes(Path.Combine(folder.BackupFolder, SqliteProgressStore.FileName + ".20260101-000000.bak"), full);
        folder.OpenProgress().Dispose();
        using (var emptied = folder.OpenProgress())
        {
            // Deleting both entries leaves a healthy file without data, which is a different case
            // from a damaged or missing file.
            emptied.Delete("Level1Clear");
            emptied.Delete("Level1Objective1");
        }

        // More starts than KeepNewest, so that the newest places alone could not hold a backup
        // from each of them.
        for (var i = 0; i < BackupShelf.KeepNewest + 4; i++)
        {
            folder.OpenProgress().Dispose();
        }

        var backups = DatabaseBackups.List(folder.BackupFolder, SqliteProgressStore.FileName);
        Assert.Contains(backups, b => b.EndsWith(".20260101-000000.bak", StringComparison.Ordinal));
        Assert.True(backups.Count <= BackupShelf.KeepNewest + BackupShelf.KeepDays + 1, string.Join(", ", backups));

        // And a damaged store comes back with that data, not as the empty store of the later backups.
        File.WriteAllText(folder.ProgressFile, "damaged");
        using var recovered = folder.OpenProgress();
        Assert.True(recovered.LoadBool("Level1Clear"));
    }

    [Fact]
    public void The_last_backup_of_each_recent_day_is_kept()
    {
        var entries = new List<BackupShelf.StampedBackup>();
        foreach (var stamp in new[] { "20261225-090000", "20261225-080000", "20261225-070000", "20261225-060000", "20261224-230000", "20261224-100000", "20261201-100000" })
        {
            // The stamp also serves as the last argument, so the result can be compared as plain
            // stamps. The number is the same for each entry, which leaves the stamps as the only
            // difference.
            entries.Add(new BackupShelf.StampedBackup(stamp, 1, stamp));
        }

        var removed = BackupShelf.ToRemove(entries, _ => 1);

        // Of the four from the 25th the three newest stay and 060000 goes. On the 24th 230000 is
        // the last of its day and stays, so 100000 goes. The 1st has a single backup, which stays
        // although it is the oldest.
        Assert.Equal(["20261225-060000", "20261224-100000"], removed);
    }

    [Fact]
    public void Backups_a_kill_cut_off_are_removed_at_the_next_start()
    {
        StoreWithBackup();
        var cut = Path.Combine(folder.BackupFolder, SqliteProgressStore.FileName + ".20261225-010101.bak.tmp");
        File.WriteAllText(cut, "half a backup");
        File.WriteAllText(cut + "-journal", "its journal");

        folder.OpenProgress().Dispose();

        Assert.Empty(Directory.GetFiles(folder.BackupFolder, "*.tmp*"));
        // One backup comes from StoreWithBackup and one from the start just made; the cut-off file
        // is not counted as a third.
        Assert.Equal(2, DatabaseBackups.List(folder.BackupFolder, SqliteProgressStore.FileName).Count);
    }

    /// <summary>A store with progress and one backup of it; returns the backup.</summary>
    private string StoreWithBackup()
    {
        using (var store = folder.OpenProgress())
        {
            store.SaveBool(true, "Level1Clear");
            store.SaveFlagMap(new Dictionary<string, bool> { ["Sword 1"] = true }, "Level1Objective1");
        }

        // The backup is made by a start that finds data, so a second opening is needed.
        // Assert.Single also shows that the first start, on an empty folder, left none.
        folder.OpenProgress().Dispose();
        return Assert.Single(DatabaseBackups.List(folder.BackupFolder, SqliteProgressStore.FileName));
    }
}
