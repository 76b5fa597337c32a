/*
 * Checks how SqlitePreferenceStore behaves when its file is foreign, damaged, locked, read-only or
 * on a full disk. Most tests prepare a profile.db in a temporary folder, often through a raw
 * SQLite connection or by copying files, then open a store on it and compare the values read, the
 * Persistent flag and the notices. Notices empties the store's queue, so an assertion on it covers
 * only what was said since the previous call. Several tests open a second store on the same path
 * to show what really reached the disk.
 */
using System.Security.Cryptography;
using Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace Engine.Tests;

/// The profile never stops the game: whatever the file holds, wherever it lies, the game starts,
/// reads what can be read and says once what it could not do.
public sealed class ProfileRobustnessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a folder
    /// or a profile.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("profile-robust-").FullName;
    string DbPath => Path.Combine(dir, "profile.db");

    /// <summary>
    /// Runs after the test body, so stores and connections must be closed by then, and a folder
    /// made read-only must be writable again, or the delete can fail.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file; a pooled one would
    /// keep its handle and could hold up the copies, locks and deletes of these tests. The extra
    /// text is appended as it stands, so it must begin with a semicolon.
    /// </summary>
    static SqliteConnection Connect(string path, string extra = "")
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False" + extra);
        c.Open();
        return c;
    }

    static void Sql(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives "" both for no row and for a NULL value; numbers are formatted the same way under
    /// every culture, so 450 becomes "450".
    /// </summary>
    static string Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// TakeNotice hands out one notice per call until it returns null, so a second call here lists
    /// only newer ones. Tests rely on this to show that a problem is not told twice.
    /// </summary>
    static List<string> Notices(IPreferenceStore store)
    {
        var list = new List<string>();
        while (store.TakeNotice() is { } n) list.Add(n);
        return list;
    }

    /// <summary>
    /// One string of names and content hashes for the files directly in the folder. They are sorted
    /// because GetFiles promises no order; an added, missing or changed file changes the result.
    /// </summary>
    static string Hash(string folder) =>
        string.Join(",", Directory.GetFiles(folder).Order(StringComparer.Ordinal).Select(f => Path.GetFileName(f) + ":" + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))));

    /// A profile written by hand or by another program: its table keeps none of our rules.
    void WriteForeignProfile(string badType, string badValue)
    {
        // Type and value arrive as SQL literals and are pasted in unquoted, so each case picks its
        // storage class: 450 is stored as an integer, '450' as text, x'00ff' as a blob. The value
        // column declares no type, so SQLite converts nothing, and 'int' stays text in the INTEGER
        // column because it is not a number.
        using var c = Connect(DbPath);
        Sql(c, "PRAGMA journal_mode=WAL; CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER, value);");
        Sql(c, $"INSERT INTO prefs VALUES ('carsel', 0, 2), ('licensepl', 2, 'CJ 01 ABC'), ('Cash', {badType}, {badValue});");
    }

    /// <summary>
    /// The two whole numbers out of range are 4294967296, which is 2 to the power 32 and would
    /// become 0 if cut to 32 bits, and -2147483649, one below the smallest int.
    /// </summary>
    [Theory]
    [InlineData("NULL", "450", "no type")]
    [InlineData("7", "450", "an unknown type")]
    [InlineData("'int'", "450", "an unknown type")]
    [InlineData("0", "NULL", "no value")]
    [InlineData("0", "4294967296", "a whole number beyond 32 bits")]
    [InlineData("0", "-2147483649", "a whole number beyond 32 bits")]
    [InlineData("0", "450.5", "a decimal number where a whole number belongs")]
    [InlineData("0", "'450'", "text where a whole number belongs")]
    [InlineData("1", "'0.5'", "text where a decimal number belongs")]
    [InlineData("2", "x'00ff'", "raw bytes where text belongs")]
    [InlineData("2", "7", "a whole number where text belongs")]
    public void A_row_the_store_cannot_read_is_skipped_named_once_and_left_as_it_is_until_written(string type, string value, string why)
    {
        WriteForeignProfile(type, value);
        string original;
        // quote() keeps apart what plain text would blur: the number 450 comes back as 450, the
        // text as '450' in quotes, and NULL as the word NULL. A row that changed only its storage
        // class would therefore be noticed.
        using (var c = Connect(DbPath)) original = Scalar(c, "SELECT quote(type) || ' ' || quote(value) FROM prefs WHERE key = 'Cash'");

        using (var store = new SqlitePreferenceStore(DbPath))
        {
            // The unreadable Cash gives the default 0, while its two neighbours are read normally:
            // one bad row does not spoil the rest.
            Assert.Equal((0, 2, "CJ 01 ABC"), (store.GetInt("Cash"), store.GetInt("carsel"), store.GetString("licensepl")));
            Assert.Equal(["carsel", "licensepl"], store.Entries().Select(e => e.Key));
            var notice = Assert.Single(Notices(store));
            Assert.Contains($"\"Cash\" ({why})", notice);
            Assert.True(store.Persistent);

            store.SetInt("carsel", 3);                       // another key: the row stays as it was
            using (var c = Connect(DbPath)) Assert.Equal(original, Scalar(c, "SELECT quote(type) || ' ' || quote(value) FROM prefs WHERE key = 'Cash'"));
            store.SetInt("Cash", 500);                       // the game writes it: now it is ours
        }
        // A fresh store sees only what the file holds, so this proves that both writes were saved,
        // and the empty notice list that the rewritten Cash row is readable again.
        using var again = new SqlitePreferenceStore(DbPath);
        Assert.Equal((500, 3), (again.GetInt("Cash"), again.GetInt("carsel")));
        Assert.Empty(Notices(again));
    }

    [Fact]
    public void A_NULL_type_in_the_games_own_table_is_an_unreadable_row_not_a_damaged_file()
    {
        // SQLite would refuse the NULL under a NOT NULL rule, so the table is created without it,
        // the row is inserted, and only then is the stored table definition rewritten. Closing the
        // connection makes the store read the altered definition afresh.
        using (var c = Connect(DbPath))
        {
            Sql(c, "PRAGMA journal_mode=WAL; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER, value) WITHOUT ROWID;");
            Sql(c, "INSERT INTO prefs VALUES ('Cash', NULL, 450), ('carsel', 0, 4);");
            // As if edited by hand: the rule the rows no longer keep goes back into the table.
            Sql(c, "PRAGMA writable_schema=ON; UPDATE sqlite_schema SET sql = 'CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID' WHERE name = 'prefs'; PRAGMA writable_schema=OFF;");
        }
        using var store = new SqlitePreferenceStore(DbPath);
        Assert.Equal((0, 4), (store.GetInt("Cash"), store.GetInt("carsel")));
        Assert.Contains("\"Cash\" (no type)", Assert.Single(Notices(store)));
        // A file that is set aside gets ".damaged-" in its name; finding none shows that the
        // profile stayed in place.
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Keys_read_as_another_type_count_as_unset_and_are_named_once(string kind)
    {
        IPreferenceStore store = kind == "memory" ? new MemoryPreferenceStore() : new SqlitePreferenceStore(DbPath);
        store.SetString("Cash", "500");
        store.SetInt("distance", 3);
        // Cash is read wrongly twice and distance once, yet a single notice names both keys:
        // notices are gathered until they are taken.
        Assert.Equal((0, 0, 0f), (store.GetInt("Cash"), store.GetInt("Cash"), store.GetFloat("distance")));
        var notice = Assert.Single(Notices(store));
        Assert.Contains("\"Cash\" (text, read as a whole number)", notice);
        Assert.Contains("\"distance\" (a whole number, read as a decimal number)", notice);
        Assert.Equal(0, store.GetInt("Cash"));
        Assert.Equal(3, store.GetInt("distance"));           // read as what it holds: nothing to say
        Assert.Empty(Notices(store));
        (store as IDisposable)?.Dispose();
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("folder")]
    [InlineData("folder/")]
    public void A_path_that_names_no_file_leaves_the_game_on_memory(string given)
    {
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        // The empty path and "/" go to the store as given; the other two are placed under the test
        // folder, where "folder" is an existing directory and "folder/" has no file name at all.
        var path = given.Length == 0 || given.StartsWith('/') ? given : Path.Combine(dir, given);
        using var store = new SqlitePreferenceStore(path);
        Assert.False(store.Persistent);
        Assert.Contains("cannot be saved", Assert.Single(Notices(store)));
        store.SetInt("Cash", 100);
        Assert.Equal(100, store.GetInt("Cash"));
    }

    /// A profile with three values whose last writes are still in its journal, copied as a crash or a
    /// clean exit would leave it. Returns the folder holding the copy.
    string ProfileLeftBy(string state)
    {
        var copy = Directory.CreateDirectory(Path.Combine(dir, "copy")).FullName;
        var store = new SqlitePreferenceStore(DbPath);
        store.SetInt("Cash", 1260);
        store.SetString("licensepl", "B 07 XYZ");
        store.SetFloat("gyrosensivity", 0.25f);
        // Committed before any copying, so that all three values are in the database files and not
        // just in the store's memory.
        store.Commit();
        if (state == "clean exit")
        {
            // Disposing first moves everything into the main file, so copying that one file is
            // enough.
            store.Dispose();
            File.Copy(DbPath, Path.Combine(copy, "profile.db"));
            return copy;
        }
        // Copied while the store is still open, because a clean close would empty the journal. The
        // "-shm" file is SQLite's index of the journal; without it a reader has to find the
        // journal's contents by itself.
        foreach (var suffix in state == "killed, index kept" ? new[] { "", "-wal", "-shm" } : ["", "-wal"])
            File.Copy(DbPath + suffix, Path.Combine(copy, "profile.db" + suffix));
        store.Dispose();
        return copy;
    }

    [ReadOnlyFolderTheory]
    [InlineData("clean exit")]
    [InlineData("killed, index kept")]
    [InlineData("killed, only the journal")]
    public void A_profile_in_a_read_only_folder_is_read_whole_and_the_game_runs_on_memory(string state)
    {
        var folder = ProfileLeftBy(state);
        // Taken before the folder is locked and compared after it is unlocked, so it shows that
        // opening, reading and setting values left no trace among the files.
        var before = Hash(folder);
        ProfileFolders.MakeReadOnly(folder, true);
        try
        {
            using var store = new SqlitePreferenceStore(Path.Combine(folder, "profile.db"));
            Assert.Equal((1260, "B 07 XYZ", 0.25f), (store.GetInt("Cash"), store.GetString("licensepl"), store.GetFloat("gyrosensivity")));
            Assert.False(store.Persistent);
            var notice = Assert.Single(Notices(store));
            Assert.Contains("cannot be saved", notice);
            Assert.Contains("changes made now will not be kept", notice);
            store.SetInt("Cash", 1000);
            Assert.Equal(1000, store.GetInt("Cash"));
            Assert.Empty(Notices(store));
        }
        finally { ProfileFolders.MakeReadOnly(folder, false); }
        // Comes after the finally block, which also has to run when an assertion fails, as Dispose
        // could not delete a read-only folder.
        Assert.Equal(before, Hash(folder));
    }

    [Fact]
    public void A_journal_cut_short_by_a_crash_gives_every_change_committed_before_the_cut()
    {
        var store = new SqlitePreferenceStore(DbPath);
        store.SetInt("Cash", 100);
        store.Commit();
        store.SetInt("Cash", 200);
        store.Commit();
        // Both files are read before Dispose, which would fold the journal into the main file and
        // leave nothing to cut.
        var main = File.ReadAllBytes(DbPath);
        var journal = File.ReadAllBytes(DbPath + "-wal");
        store.Dispose();
        // The journal ends with the frame of the second write: cut into it, and the first write is what was committed.
        var cut = WalImage.Apply(main, journal[..^100]);
        var whole = WalImage.Apply(main, journal);
        Assert.NotEmpty(whole);
        Assert.Equal(100, CashIn(cut));
        Assert.Equal(200, CashIn(whole));
        // With an empty journal there is nothing to apply, and the image comes back equal to the
        // main file.
        Assert.Equal(main, WalImage.Apply(main, []));
    }

    /// Reads "Cash" from a database image the way the store reads its copies.
    int CashIn(byte[] image)
    {
        var file = Path.Combine(dir, $"image-{Guid.NewGuid():N}.db");
        // Works on a copy, so the caller's image keeps its bytes.
        image = (byte[])image.Clone();
        // Bytes 18 and 19 of an SQLite header hold the write and read format versions; 1 means the
        // rollback journal, 2 the write-ahead log. Setting both to 1 lets the image open as a
        // plain file with no "-wal" beside it.
        image[18] = image[19] = 1;
        File.WriteAllBytes(file, image);
        using var c = Connect(file);
        return int.Parse(Scalar(c, "SELECT value FROM prefs WHERE key = 'Cash'"), System.Globalization.CultureInfo.InvariantCulture);
    }

    [ReadOnlyFolderFact]
    public void A_damaged_profile_in_a_read_only_folder_cannot_be_set_aside_and_the_game_runs_on_memory()
    {
        var folder = Directory.CreateDirectory(Path.Combine(dir, "ro")).FullName;
        // The text does not begin with SQLite's file header, so it cannot be opened as a database.
        File.WriteAllText(Path.Combine(folder, "profile.db"), "not a database" + new string('x', 4096));
        ProfileFolders.MakeReadOnly(folder, true);
        try
        {
            using var store = new SqlitePreferenceStore(Path.Combine(folder, "profile.db"));
            Assert.False(store.Persistent);
            Assert.Contains("cannot be set aside", Assert.Single(Notices(store)));
            store.SetInt("Cash", 5);
            Assert.Equal(5, store.GetInt("Cash"));
        }
        finally { ProfileFolders.MakeReadOnly(folder, false); }
        // Still one file: no renamed copy and no new profile was left beside the damaged one.
        Assert.Single(Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("a write in progress")]
    [InlineData("the file held alone")]
    public async Task A_profile_locked_by_another_program_is_read_and_the_start_waits_about_two_seconds(string hold)
    {
        // Creates the profile and closes it, so that the other connection can then take its lock
        // unopposed.
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            store.SetInt("Cash", 700);
            store.SetString("licensepl", "IS 22 RAL");
        }
        using var other = Connect(DbPath);
        if (hold == "the file held alone")
        {
            // Exclusive locking: no index file, nobody else may even read; its last write sits in its journal.
            Sql(other, "PRAGMA locking_mode=EXCLUSIVE;");
            // The row stores a checksum next to its value, so a change made by hand has to write
            // both: the sum is computed for the new value 900, not for the old 700.
            var sum = RowSum.Of("Cash"u8, PrefType.Int, 900, []);
            Sql(other, $"UPDATE prefs SET value = 900, checksum = {sum} WHERE key = 'Cash';");
        }
        Sql(other, "BEGIN EXCLUSIVE;");

        // Opened on another thread so that a start that hangs ends in a TimeoutException instead
        // of blocking the whole run.
        var opening = Task.Run(() => new SqlitePreferenceStore(DbPath));
        // Before, the start waited about 30 s here; a bound well above the 2 s it may wait keeps the test short.
        var locked = await opening.WaitAsync(TimeSpan.FromSeconds(15));
        using (locked)
        {
            // Under exclusive locking the store must find the 900 that sits in the other program's
            // journal; in the other case nothing was changed after 700.
            Assert.Equal((hold == "the file held alone" ? 900 : 700, "IS 22 RAL"), (locked.GetInt("Cash"), locked.GetString("licensepl")));
            Assert.False(locked.Persistent);
            var notice = Assert.Single(Notices(locked));
            Assert.Contains("another program is using it", notice);
            Assert.Contains("changes made now will not be kept", notice);
            locked.SetInt("Cash", 1);
        }
        Sql(other, "ROLLBACK;");
        // Setting Cash to 1 changed the store's memory only, so the file must not show it once the
        // lock is gone.
        Assert.NotEqual("1", Scalar(other, "SELECT value FROM prefs WHERE key = 'Cash'"));
    }

    [Fact]
    public void A_write_that_fails_during_play_is_told_once_for_its_kind_kept_in_memory_and_saved_later()
    {
        // With no delay each Commit tries the file again, so the second failure below is a real
        // attempt that is not announced again.
        var store = new SqlitePreferenceStore(DbPath) { RetryDelay = TimeSpan.Zero };
        store.SetInt("Cash", 100);
        store.Commit();
        using (var other = Connect(DbPath))
        {
            Sql(other, "BEGIN EXCLUSIVE;");
            store.SetInt("Cash", 200);
            store.Commit();
            store.SetString("licensepl", "CJ 01 ABC");
            store.Commit();
            Assert.False(store.Persistent);
            var notice = Assert.Single(Notices(store));           // the same kind again: told once
            Assert.Contains("could not be saved (another program is using it)", notice);
            Assert.Equal(200, store.GetInt("Cash"));
            Sql(other, "ROLLBACK;");
        }
        // No one sets Cash or licensepl again: this commit has to write all three keys, which the
        // reopened store then confirms.
        store.SetInt("carsel", 2);                                 // the next commit takes the waiting ones along
        store.Commit();
        Assert.True(store.Persistent);
        store.Dispose();
        using var again = new SqlitePreferenceStore(DbPath);
        Assert.Equal((200, "CJ 01 ABC", 2), (again.GetInt("Cash"), again.GetString("licensepl"), again.GetInt("carsel")));
        Assert.Empty(Notices(again));
    }

    [Fact]
    public void A_clean_exit_leaves_one_self_contained_file()
    {
        var store = new SqlitePreferenceStore(DbPath);
        store.SetInt("Cash", 450);
        store.SetString("licensepl", "B 01 DRM");
        store.Dispose();
        // SQLite may delete the journal or leave it empty; either way nothing is left in it that
        // the main file lacks.
        Assert.True(!File.Exists(DbPath + "-wal") || new FileInfo(DbPath + "-wal").Length == 0);
        var alone = Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "alone")).FullName, "profile.db");
        File.Copy(DbPath, alone);
        using var copy = new SqlitePreferenceStore(alone);
        Assert.Equal((450, "B 01 DRM"), (copy.GetInt("Cash"), copy.GetString("licensepl")));
    }

    [TinyDiskFact]
    public void On_a_full_disk_the_profile_is_read_and_a_failed_write_waits_in_memory_until_there_is_room()
    {
        // Declared before the stores, so it is disposed after them and the disk is unmounted last.
        using var disk = new TinyDisk();
        var path = Path.Combine(disk.Folder, "profile.db");
        using (var first = new SqlitePreferenceStore(path)) first.SetInt("Cash", 1260);

        // No room even for the journal's index: the start reads the file from a copy in memory.
        disk.Fill();
        using (var full = new SqlitePreferenceStore(path))
        {
            Assert.Equal(1260, full.GetInt("Cash"));
            Assert.False(full.Persistent);
            Assert.Contains("cannot be saved (the disk is full)", Assert.Single(Notices(full)));
        }
        disk.Free();

        // Opened while there is room, so the store starts out persistent and the failure comes
        // from a commit. The one-hour delay keeps the second commit from trying again.
        using var store = new SqlitePreferenceStore(path) { RetryDelay = TimeSpan.FromHours(1) };
        disk.Fill();
        store.SetString("licensepl", new string('x', 8000));
        store.Commit();
        store.SetInt("Cash", 1000);
        store.Commit();                                          // within the wait: not tried, not told again
        var notice = Assert.Single(Notices(store));
        Assert.Contains("could not be saved (the disk is full)", notice);
        Assert.False(store.Persistent);
        disk.Free();
        // Ends the wait, so the next commit writes carsel together with the licensepl and Cash
        // still held in memory.
        store.RetryDelay = TimeSpan.Zero;
        store.SetInt("carsel", 4);
        store.Commit();
        Assert.True(store.Persistent);
        store.Dispose();
        using var again = new SqlitePreferenceStore(path);
        Assert.Equal((1000, 8000, 4), (again.GetInt("Cash"), again.GetString("licensepl").Length, again.GetInt("carsel")));
    }

    [TinyDiskFact]
    public void Changes_that_still_cannot_be_saved_at_exit_are_told_as_lost()
    {
        using var disk = new TinyDisk();
        using var store = new SqlitePreferenceStore(Path.Combine(disk.Folder, "profile.db"));
        store.SetInt("Cash", 5);
        store.Commit();
        disk.Fill();
        // Two keys changed after the disk filled up make the "2 changes" below; the 5 was
        // committed earlier and is not counted.
        store.SetString("licensepl", new string('x', 8000));
        store.SetInt("Cash", 6);
        store.Commit();
        // Takes the notice of the failed write, so that only the one about lost changes remains
        // after Dispose.
        Assert.Single(Notices(store));
        // Called by hand because the last notice is made here and read afterwards; the using
        // declaration disposes the store a second time at the end.
        store.Dispose();
        Assert.Contains("2 changes to your profile could not be saved and are lost (the disk is full)", Assert.Single(Notices(store)));
    }
}
