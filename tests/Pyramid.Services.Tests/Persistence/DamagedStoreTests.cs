/*
 * Checks that a progress store which finds its file ruined keeps the ruined bytes, tells the log
 * and carries on from a backup or from empty. Each start-up is played by opening and disposing a
 * store on one folder: a start that finds a good file backs it up before anything new is saved. A
 * backup therefore holds the state of the previous run, and the expected counts follow from that.
 * Damaged files are mostly cut or altered from real ones, built in a separate subfolder so the
 * store under test is not touched.
 */
using System.Text;
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Persistence;

public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// Stands in for a side file next to the damaged database; it must move along with it
    /// unchanged.
    /// </summary>
    private static readonly byte[] JunkWal = Encoding.ASCII.GetBytes("left over from a crash, not a WAL");

    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Pairs each of the eight kinds of damage with and without a backup, which gives 16 cases.
    /// </summary>
    public static TheoryData<string, bool> Damages()
    {
        var data = new TheoryData<string, bool>();
        foreach (var damage in new[] { "empty", "zeros", "text", "cut header", "half", "scribbled page", "foreign database", "preferences file" })
        {
            data.Add(damage, false);
            data.Add(damage, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_byte_for_byte_and_the_store_recovers(string damage, bool withBackup)
    {
        if (withBackup)
        {
            using (var first = folder.OpenProgress())
            {
                first.SaveBool(true, "Level1Clear");
                first.SaveFlagMap(new Dictionary<string, bool> { ["Sword 1"] = true }, "Level1Objective1");
            }

            // The second start-up finds a good file and backs it up.
            folder.OpenProgress().Dispose();
            Assert.Single(Directory.GetFiles(folder.BackupFolder));
        }

        // Building the damage may open other stores that write to the same log, so the lines are
        // cleared only afterwards. What is found later comes from the recovery alone.
        var bytes = MakeDamage(damage);
        File.WriteAllBytes(folder.ProgressFile, bytes);
        File.WriteAllBytes(folder.ProgressFile + "-wal", JunkWal);
        folder.Lines.Clear();

        using (var store = folder.OpenProgress())
        {
            var aside = store.Database.SetAsidePath;
            Assert.NotNull(aside);
            Assert.StartsWith(folder.ProgressFile + ".damaged-", aside);
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            // The side file keeps its "-wal" ending after the new name, so database and WAL still
            // belong together when someone inspects them.
            Assert.Equal(JunkWal, File.ReadAllBytes(aside + "-wal"));
            Assert.Contains(folder.Errors(), e => e.Contains(folder.ProgressFile + " is damaged") && e.Contains(aside));

            Assert.True(store.IsPersistent);
            if (withBackup)
            {
                Assert.NotNull(store.Database.RestoredFrom);
                Assert.True(store.LoadBool("Level1Clear"));
                Assert.True(store.LoadFlagMap("Level1Objective1")["Sword 1"]);
            }
            else
            {
                Assert.Null(store.Database.RestoredFrom);
                Assert.Empty(store.Entries());
            }

            store.SaveBool(true, "Level2Clear");
        }

        // The recovery logged errors of its own; they are dropped so that Problems shows only
        // whether the repaired file opens cleanly.
        folder.Lines.Clear();
        using var reopened = folder.OpenProgress();
        Assert.Null(reopened.Database.SetAsidePath);
        Assert.True(reopened.LoadBool("Level2Clear"));
        Assert.Equal(withBackup, reopened.Exists("Level1Clear"));
        Assert.Empty(folder.Problems());
    }

    [Fact]
    public void Restore_skips_a_damaged_backup_for_an_older_good_one()
    {
        using (var store = folder.OpenProgress())
        {
            store.SaveBool(true, "Level1Clear");
        }

        folder.OpenProgress().Dispose();
        using (var store = folder.OpenProgress())
        {
            store.SaveBool(true, "Level2Clear");
        }

        // The first start has nothing to back up. The second and third each copy a store with only
        // Level1Clear, and this fourth one copies the store with Level2Clear as well, which makes
        // three.
        folder.OpenProgress().Dispose();
        var backups = Backups();
        Assert.Equal(3, backups.Count);
        // Ruins the newest backup, the only one with Level2Clear. The next one was made before
        // that save, so Level1Clear returns and Level2Clear is lost.
        File.WriteAllBytes(backups[0], new byte[4096]);
        File.WriteAllText(folder.ProgressFile, "damaged");

        using var recovered = folder.OpenProgress();
        Assert.Equal(backups[1], recovered.Database.RestoredFrom);
        Assert.True(recovered.LoadBool("Level1Clear"));
        Assert.False(recovered.Exists("Level2Clear"));
        Assert.Contains(folder.Problems(), p => p.Contains(backups[0]) && p.Contains("unusable"));
    }

    [Fact]
    public void Only_the_newest_few_backups_are_kept_and_each_stands_alone()
    {
        // Run i backs up the i - 1 flags saved before it, and the first run backs up nothing. That
        // makes KeepNewest + 2 backups, of which the two oldest must go.
        for (var i = 1; i <= BackupShelf.KeepNewest + 3; i++)
        {
            using var store = folder.OpenProgress();
            store.SaveBool(true, $"Level{i}Clear");
        }

        var backups = Backups();
        Assert.Equal(BackupShelf.KeepNewest, backups.Count);
        // Counts the files of any name in the folder, so a side file left beside a backup would
        // show up here.
        Assert.Equal(BackupShelf.KeepNewest, Directory.GetFiles(folder.BackupFolder).Length);

        // The newest was made at the last start-up, before that run's save; it opens on its own.
        var elsewhere = Path.Combine(folder.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        // The copy takes the store's own file name, because a store opens that name in the folder
        // it is given.
        File.Copy(backups[0], Path.Combine(elsewhere, SqliteProgressStore.FileName));
        using var fromBackup = new SqliteProgressStore(elsewhere, folder.Log);
        Assert.Null(fromBackup.Database.SetAsidePath);
        Assert.Equal(BackupShelf.KeepNewest + 2, fromBackup.Entries().Count);
        Assert.False(fromBackup.Exists($"Level{BackupShelf.KeepNewest + 3}Clear"));
    }

    [Fact]
    public void Side_files_without_their_database_are_kept_apart_from_the_new_one()
    {
        // SQLite finds a WAL by its file name alone, so one left behind would be taken as
        // belonging to the newly created database.
        File.WriteAllBytes(folder.ProgressFile + "-wal", JunkWal);

        using var store = folder.OpenProgress();

        Assert.Empty(store.Entries());
        var kept = Assert.Single(Directory.GetFiles(folder.Path, "*.orphaned-*-wal"));
        Assert.Equal(JunkWal, File.ReadAllBytes(kept));
    }

    /// <summary>
    /// The tests rely on the newest backup coming first in this list.
    /// </summary>
    private IReadOnlyList<string> Backups() =>
        DatabaseBackups.List(folder.BackupFolder, SqliteProgressStore.FileName);

    /// <summary>Bytes of a damaged progress file, made from a real store where the damage needs one.</summary>
    private byte[] MakeDamage(string damage)
    {
        switch (damage)
        {
            case "empty":
                return [];
            case "zeros":
                return new byte[8192];
            case "text":
                return Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(1, 10).Select(i => $"Level{i}Clear=true\n")));
            case "cut header":
                // A SQLite header is 100 bytes long, so 60 bytes keep its opening signature but
                // break off inside it.
                return RealFile(SqliteProgressStore.FileName)[..60];
            case "half":
                var real = RealFile(SqliteProgressStore.FileName);
                return real[..(real.Length / 2)];
            case "scribbled page":
                // The header is intact; only SQLite's own check finds the ruined page.
                var scribbled = RealFile(SqliteProgressStore.FileName);
                // Overwrites bytes 12288 to 16383, the fourth page when pages are 4096 bytes. The
                // file must be at least 16384 bytes long or taking the span throws, which is one
                // reason why RealFile stores so much.
                scribbled.AsSpan(4096 * 3, 4096).Fill(0xAA);
                return scribbled;
            case "foreign database":
                // A sound SQLite file with tables of another make: nothing is corrupt, and it must
                // still be refused.
                return ForeignDatabase();
            case "preferences file":
                return RealFile(SqlitePreferences.FileName);
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>
    /// Each store is closed at the end of its block, before the file is read. SQLite moves the
    /// WAL's content into the main file on the last close, so the bytes returned are complete by
    /// themselves.
    /// </summary>
    private byte[] RealFile(string fileName)
    {
        var source = Path.Combine(folder.Path, "source");
        if (fileName == SqlitePreferences.FileName)
        {
            using var preferences = new SqlitePreferences(source, folder.Log);
            preferences.SetString("language", "en");
        }
        else
        {
            using var store = new SqliteProgressStore(source, folder.Log);
            for (var i = 0; i < 400; i++)
            {
                store.SaveBool(true, $"Level{i}Objective{i}Clear");
            }

            store.SaveFlagMap(Enumerable.Range(0, 400).ToDictionary(i => $"Sword {i}", _ => true), "Level1Objective1");
        }

        return File.ReadAllBytes(Path.Combine(source, fileName));
    }

    private byte[] ForeignDatabase()
    {
        var path = Path.Combine(folder.Path, "foreign.db");
        using (var connection = SqliteConnections.OpenConnection(path, Microsoft.Data.Sqlite.SqliteOpenMode.ReadWriteCreate))
        {
            using var command = connection.CreateCommand();
            // The table holds a Level1Clear key, so a store that took this file for its own could
            // not pass as empty in the case without a backup.
            command.CommandText = "CREATE TABLE entries (key TEXT PRIMARY KEY, flag INTEGER); INSERT INTO entries VALUES ('Level1Clear', 1);";
            command.ExecuteNonQuery();
        }

        return File.ReadAllBytes(path);
    }
}
