/*
 * Covers the progress store from a fresh file to failed saves: flags and maps under string keys,
 * their order and replacement, durability, and what is reported when a write is refused. Tests use
 * the public methods and, where those could hide something, the helpers at the end, which run SQL
 * on the store's own connection. A test that closes and reopens the store checks the file; one
 * that stays with a single instance checks its behaviour while open. The shared folder object
 * collects the log lines that several tests search for errors.
 */
using Microsoft.Data.Sqlite;
using Pyramid.Services.Persistence;

namespace Pyramid.Services.Tests.Persistence;

public sealed class SqliteProgressStoreTests : IDisposable
{
    private readonly StoreFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_fresh_store_answers_absent_for_everything_without_complaint()
    {
        using var store = folder.OpenProgress();

        Assert.True(store.IsPersistent);
        Assert.False(store.Exists("Level1Clear"));
        Assert.False(store.LoadBool("Level1Clear"));
        Assert.Empty(store.LoadFlagMap("Level1Objective1"));
        Assert.Empty(store.Entries());
        // Deleting a key that was never saved counts neither as a failure nor as a problem in the
        // log.
        store.Delete("Level3Objective3Clear");
        Assert.False(store.Exists("Level3Objective3Clear"));
        Assert.Equal(0, store.FailedWrites);
        Assert.Null(store.LastError);
        Assert.Empty(folder.Problems());
    }

    [Fact]
    public void Flags_and_maps_share_one_case_sensitive_key_space()
    {
        using var store = folder.OpenProgress();

        store.SaveBool(true, "Level5Objective1Clear");
        // Saving the same flag twice must leave one entry, which Assert.Single checks below.
        store.SaveBool(true, "Level5Objective1Clear");
        Assert.True(store.Exists("Level5Objective1Clear"));
        Assert.True(store.LoadBool("Level5Objective1Clear"));
        Assert.False(store.Exists("level5objective1clear"));
        Assert.Single(store.Entries());

        // A map replaces the flag under the same key...
        store.SaveFlagMap(new Dictionary<string, bool> { ["Sword1"] = true, ["Door1"] = true }, "Level5Objective1Clear");
        Assert.True(store.Exists("Level5Objective1Clear"));
        // A key that holds a map answers false as a flag, though Exists says true.
        Assert.False(store.LoadBool("Level5Objective1Clear"));
        var entry = Assert.Single(store.Entries());
        Assert.Equal(["Sword1", "Door1"], entry.Map!.Keys);

        // ...and a flag replaces the map, leaving none of its names behind.
        store.SaveBool(true, "Level5Objective1Clear");
        Assert.Empty(store.LoadFlagMap("Level5Objective1Clear"));
        entry = Assert.Single(store.Entries());
        Assert.Null(entry.Map);
        Assert.True(entry.Flag);
        // Counted in the table itself, because rows left without their entry might not show
        // through Entries or LoadFlagMap.
        Assert.Equal(0L, CountRows(store, "map_items"));

        store.SaveFlagMap(new Dictionary<string, bool> { ["Trap 1"] = true }, "Level1Objective2");
        store.Delete("Level1Objective2");
        store.Delete("Level5Objective1Clear");
        Assert.False(store.Exists("Level1Objective2"));
        Assert.Empty(store.Entries());
        Assert.Equal(0L, CountRows(store, "map_items"));
        Assert.Empty(folder.Problems());
    }

    [Fact]
    public void A_map_is_replaced_whole_and_any_name_round_trips_in_order()
    {
        // Names with quotes, separators, SQL text, control characters and other scripts must come
        // back unchanged. "Sword 1" and "Sword 1 " differ only by the space at the end, so
        // trimming would merge them.
        var names = new[]
        {
            "Sword 1", "O'Brien's \"door\"", "a, b, c", "", " padded ", "x'); DROP TABLE entries; --",
            "Tür/Öffner\\1", "名前", "tab\tand\nnewline", "=true", "Sword 1 ",
        };
        // An even length gives true, which mixes both values: "Sword 1" has 7 characters and is
        // false, "Sword 1 " has 8 and is true.
        var map = names.ToDictionary(n => n, n => n.Length % 2 == 0);
        using (var store = folder.OpenProgress())
        {
            // The second save must remove "Old", not merge with it; the comparison of all keys
            // below would show it.
            store.SaveFlagMap(new Dictionary<string, bool> { ["Old"] = true, ["Sword 1"] = false }, "Level1Objective1");
            store.SaveFlagMap(map, "Level1Objective1");
        }

        using var reopened = folder.OpenProgress();
        var loaded = reopened.LoadFlagMap("Level1Objective1");
        // Comparing the key sequence checks the order, and comparing the dictionaries checks the
        // values.
        Assert.Equal(names, loaded.Keys);
        Assert.Equal(map, loaded);
        // A loaded map belongs to the caller: a change to it must not show in the next load.
        loaded["Added"] = true;
        Assert.False(reopened.LoadFlagMap("Level1Objective1").ContainsKey("Added"));
    }

    [Fact]
    public void Entries_survive_reopening_and_a_clean_close_leaves_nothing_in_the_journal()
    {
        using (var store = folder.OpenProgress())
        {
            Assert.Equal("wal", store.Database.JournalMode);
            Assert.Equal(2L, store.Database.Synchronous);
            // The properties above are what the store reports; these two ask SQLite itself, so a
            // setting that was reported but not applied would be caught.
            Assert.Equal("wal", Pragma(store, "journal_mode"));
            Assert.Equal(2L, Pragma(store, "synchronous"));
            store.SaveBool(true, "Level1Clear");
            store.SaveBool(true, "Level3Objective3Clear");
            store.Delete("Level3Objective3Clear");
            store.SaveFlagMap(new Dictionary<string, bool> { ["Door1"] = true }, "Level1Objective1");
        }

        var wal = folder.ProgressFile + "-wal";
        // When the last connection closes, SQLite copies the WAL into the database and normally
        // deletes it. A missing file and an empty one are both a clean close.
        Assert.True(!File.Exists(wal) || new FileInfo(wal).Length == 0, "the closing checkpoint left frames in the WAL");

        using var reopened = folder.OpenProgress();
        var entries = reopened.Entries();
        Assert.Equal(["Level1Clear", "Level1Objective1"], entries.Select(e => e.Key));
        Assert.True(entries[0].Flag);
        Assert.Equal(new Dictionary<string, bool> { ["Door1"] = true }, entries[1].Map);
        Assert.Null(reopened.Database.SetAsidePath);
        Assert.Empty(folder.Problems());
    }

    [Fact]
    public void A_save_is_on_disk_before_the_writer_closes()
    {
        using var writer = folder.OpenProgress();
        writer.SaveBool(true, "Level2Clear");
        writer.SaveFlagMap(new Dictionary<string, bool> { ["Trap 3"] = true }, "Level1Objective2");

        // Opened while the writer is still open, so what it reads must have come through the files
        // and not from the writer's memory or its closing.
        using var reader = folder.OpenProgress();
        Assert.True(reader.LoadBool("Level2Clear"));
        Assert.True(reader.LoadFlagMap("Level1Objective2")["Trap 3"]);
        writer.Delete("Level2Clear");
        // The reader sees the delete without being reopened, so it does not answer from what it
        // loaded at its start.
        Assert.False(reader.Exists("Level2Clear"));
    }

    /// <summary>
    /// Each text is SQL to run on the open store. {pages} is replaced by the current page count;
    /// the text without it passes through the replacement unchanged.
    /// </summary>
    public static TheoryData<string> Refusals => new()
    {
        // A full disk: the file may not grow past the pages it has.
        "PRAGMA max_page_count = {pages}",
        // A folder that turned read-only.
        "PRAGMA query_only = 1",
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_failed_save_is_logged_counted_and_keeps_earlier_entries(string refusal)
    {
        var saved = new Dictionary<string, bool> { ["Sword 1"] = true, ["Sword 2"] = true };
        using (var store = folder.OpenProgress())
        {
            store.SaveBool(true, "Level1Clear");
            store.SaveFlagMap(saved, "Level1Objective1");
            var pages = Pragma(store, "page_count");
            Execute(store, refusal.Replace("{pages}", Convert.ToString(pages)));

            // 3000 names of at least 48 characters come to more than 144,000 characters, far
            // beyond what the pages already in the file can take. The save can therefore fail
            // after part of it was written, and the old map must still be whole.
            var large = Enumerable.Range(0, 3000).ToDictionary(i => $"Sword {i} " + new string('x', 40), _ => true);
            store.SaveFlagMap(large, "Level1Objective1");

            // One failed call counts once, however many names the map had.
            Assert.Equal(1, store.FailedWrites);
            Assert.Contains("Level1Objective1", store.LastError);
            Assert.Contains(folder.Errors(), e => e.Contains("could not save map 'Level1Objective1'"));
            Assert.Equal(saved, store.LoadFlagMap("Level1Objective1"));
            Assert.True(store.LoadBool("Level1Clear"));
        }

        // Both settings last only as long as their connection, so the reopened store can write
        // again and starts with a failure count of zero.
        using var reopened = folder.OpenProgress();
        Assert.Equal(saved, reopened.LoadFlagMap("Level1Objective1"));
        Assert.True(reopened.LoadBool("Level1Clear"));
        Assert.Equal(2, reopened.Entries().Count);
        reopened.SaveBool(true, "Level2Clear");
        Assert.Equal(0, reopened.FailedWrites);
    }

    [Fact]
    public void An_unusable_data_folder_leaves_the_file_alone_and_reports_every_save_failed()
    {
        // The data folder's path is taken by a plain file: nothing can be created there.
        var blocked = Path.Combine(folder.Path, "blocked");
        File.WriteAllText(blocked, "not a folder");

        // Built directly, because the folder's OpenProgress would use the folder itself and not
        // the blocked path inside it.
        using var store = new SqliteProgressStore(blocked, folder.Log);
        store.SaveBool(true, "Level1Clear");

        // The run stays consistent in memory, but the save is reported as not done.
        Assert.False(store.IsPersistent);
        Assert.True(store.LoadBool("Level1Clear"));
        Assert.Equal(1, store.FailedWrites);
        Assert.NotNull(store.SaveProblem);
        Assert.Contains(folder.Errors(), e => e.Contains(blocked) && e.Contains("nothing of this run is saved"));
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    internal static object? Pragma(SqliteProgressStore store, string name)
    {
        using var command = store.Database.Connection.CreateCommand();
        command.CommandText = "PRAGMA " + name;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Runs on the store's own connection, since limits such as query_only would not affect the
    /// store if set on another one.
    /// </summary>
    private static void Execute(SqliteProgressStore store, string sql)
    {
        using var command = store.Database.Connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A table name cannot be a parameter, so it is joined into the text. count(*) always gives one
    /// row with a 64-bit integer, which makes the direct cast valid.
    /// </summary>
    private static long CountRows(SqliteProgressStore store, string table)
    {
        using var command = store.Database.Connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM " + table;
        return (long)command.ExecuteScalar()!;
    }
}
