/*
 * Checks the preferences store through real files in a temporary folder: typed values under string
 * keys, its separation from the progress store beside it, and its answer to a refused write. Tests
 * write through one instance, dispose it and open another, so that what they read must have come
 * from disk. An opening also makes backups and recovers, so some tests open a store just for that.
 */
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Persistence;

public sealed class SqlitePreferencesTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_survive_reopening_and_each_key_holds_one_type()
    {
        using (var preferences = folder.OpenPreferences())
        {
            Assert.Equal(7, preferences.GetInt("volume", 7));
            Assert.Equal("en", preferences.GetString("language", "en"));
            preferences.SetInt("volume", 3);
            // The smallest int, to show that the full negative range is stored; it is read back as
            // int.MinValue below.
            preferences.SetInt("volume", -2147483648);
            preferences.SetString("language", "it");
            preferences.SetString("name", "O'Brien, \"the\" player");
            preferences.SetString("language", "ar");
            // Replaces the text stored under "name" by a number. Afterwards GetString gives its
            // default for that key and GetInt gives 5.
            preferences.SetInt("name", 5);
            preferences.DeleteKey("never set");
            Assert.Equal("wal", preferences.Database.JournalMode);
            // In SQLite 2 is FULL: the log is synced at each commit.
            Assert.Equal(2L, preferences.Database.Synchronous);
        }

        using var reopened = folder.OpenPreferences();
        // The keys were first set in the order volume, language, name, so this list is sorted,
        // with one entry for a key however often it was set.
        Assert.Equal(["language", "name", "volume"], reopened.Keys());
        Assert.Equal(int.MinValue, reopened.GetInt("volume"));
        Assert.Equal("ar", reopened.GetString("language"));
        // A key read as the type it does not hold gives the default.
        Assert.Equal(9, reopened.GetInt("language", 9));
        Assert.Equal("none", reopened.GetString("name", "none"));
        Assert.Equal(5, reopened.GetInt("name"));
        reopened.DeleteKey("volume");
        Assert.False(reopened.HasKey("volume"));
        Assert.Equal(0, reopened.FailedWrites);
        Assert.Empty(folder.Problems());
    }

    [Fact]
    public void Preferences_and_progress_keep_their_own_files_and_backups()
    {
        using (var progress = folder.OpenProgress())
        using (var preferences = folder.OpenPreferences())
        {
            progress.SaveBool(true, "Level1Clear");
            preferences.SetString("language", "ja");
        }

        folder.OpenProgress().Dispose();
        folder.OpenPreferences().Dispose();
        // Both stores back up into the same folder; listing by file name must find one backup for
        // each and not count the other's.
        var preferenceBackup = Assert.Single(DatabaseBackups.List(folder.BackupFolder, SqlitePreferences.FileName));
        Assert.Single(DatabaseBackups.List(folder.BackupFolder, SqliteProgressStore.FileName));

        // The progress file put in the preferences' place is not taken for theirs.
        var progressBytes = File.ReadAllBytes(folder.ProgressFile);
        // The copy is a sound SQLite file, so it can be refused only for the kind of data in it,
        // which the logged error names.
        File.Copy(folder.ProgressFile, folder.PreferencesFile, overwrite: true);
        using var recovered = folder.OpenPreferences();
        Assert.Equal(progressBytes, File.ReadAllBytes(recovered.Database.SetAsidePath!));
        Assert.Equal(preferenceBackup, recovered.Database.RestoredFrom);
        Assert.Equal("ja", recovered.GetString("language"));
        Assert.Contains(folder.Errors(), e => e.Contains("'progress' data"));

        // Recovering the preferences must not touch the progress file, which opens with its entry
        // and sets nothing aside.
        using var progressAfter = folder.OpenProgress();
        Assert.True(progressAfter.LoadBool("Level1Clear"));
        Assert.Null(progressAfter.Database.SetAsidePath);
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_earlier_value()
    {
        using var preferences = folder.OpenPreferences();
        preferences.SetString("language", "de");
        using (var command = preferences.Database.Connection.CreateCommand())
        {
            // SQLite then refuses writes on this connection but still reads, so the same instance
            // can show which value survived.
            command.CommandText = "PRAGMA query_only = 1";
            command.ExecuteNonQuery();
        }

        preferences.SetString("language", "fr");

        Assert.Equal(1, preferences.FailedWrites);
        Assert.Contains(folder.Errors(), e => e.Contains("could not save preference 'language'"));
        Assert.Equal("de", preferences.GetString("language"));
    }
}
