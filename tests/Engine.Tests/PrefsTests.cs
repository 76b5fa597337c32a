/*
 * Tests the basic contract of a preference store: typed values by case-sensitive key, with zero or
 * empty text for what is absent. The first test runs on the memory store and the SQLite store
 * alike, so the two must behave the same. The rest are about the file: values survive a reopen, a
 * damaged file is set aside for a fresh one, and a path that cannot be used leaves the game on
 * memory with a single notice.
 */
using Engine.Prefs;

namespace Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("prefs-").FullName;
    string DbPath => Path.Combine(dir, "profile.db");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    /// <summary>
    /// Returned as the interface, which has no Dispose of its own in use here; the test casts to
    /// release the SQLite file before the directory is deleted.
    /// </summary>
    IPreferenceStore Make(string kind) => kind == "memory" ? new MemoryPreferenceStore() : new SqlitePreferenceStore(DbPath);

    [Theory]
    [MemberData(nameof(Stores))]
    public void Absent_keys_read_as_zero_and_keys_are_case_sensitive(string kind)
    {
        var store = Make(kind);
        Assert.Equal((0, 0f, ""), (store.GetInt("Cash"), store.GetFloat("distance"), store.GetString("licensepl")));
        store.SetInt("Cash", 260);
        store.SetFloat("distance", 12.5f);
        store.SetString("licensepl", "B 123 ABC");
        Assert.Equal((260, 0), (store.GetInt("Cash"), store.GetInt("cash")));
        Assert.Equal(12.5f, store.GetFloat("distance"));
        Assert.Equal("B 123 ABC", store.GetString("licensepl"));
        // A key read as another type than it holds reads as absent.
        Assert.Equal((0f, ""), (store.GetFloat("Cash"), store.GetString("Cash")));
        // Reading the absent "cash" and reading Cash as other types must not have added entries.
        Assert.Equal(["Cash", "distance", "licensepl"], store.Entries().Select(e => e.Key));
        (store as IDisposable)?.Dispose();
    }

    [Fact]
    public void Values_survive_a_reopen_with_their_types_and_nothing_is_created_ahead()
    {
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            Assert.Empty(store.Entries());
            store.SetInt("Coin7", 1);
            store.SetFloat("gyrosensivity", 0.1f);
            store.SetString("licensepl", "ȘOSEA 1");
            // The same key again replaces its value, so the reopened store lists it once. Nothing
            // calls Commit; Dispose does the saving.
            store.SetInt("Coin7", 1);
        }
        using var again = new SqlitePreferenceStore(DbPath);
        // The float must come back as "0.1" and not as the longer number that 0.1f becomes when
        // widened to a double.
        Assert.Equal(
            [("Coin7", PrefType.Int, "1"), ("gyrosensivity", PrefType.Float, "0.1"), ("licensepl", PrefType.String, "ȘOSEA 1")],
            again.Entries().Select(e => (e.Key, e.Type, e.ValueText)));
        Assert.Null(again.TakeNotice());
    }

    /// <summary>
    /// The first text has no SQLite header at all; the second starts with the real one, so the
    /// damage shows just past it.
    /// </summary>
    [Theory]
    [InlineData("this is not a database, it is a shopping list")]
    [InlineData("SQLite format 3\0 followed by rubbish where the pages should be............................................")]
    public void A_damaged_profile_is_kept_aside_and_a_fresh_one_starts(string contents)
    {
        File.WriteAllText(DbPath, contents + new string('x', 4096));
        using var store = new SqlitePreferenceStore(DbPath);
        var notice = store.TakeNotice();
        Assert.Contains("damaged", notice);
        Assert.Null(store.TakeNotice());                      // told once
        var aside = Directory.GetFiles(dir, "profile.db.damaged-*");
        // Exactly one file is set aside, with its content untouched, so the player could still
        // recover it.
        Assert.Equal(contents + new string('x', 4096), File.ReadAllText(Assert.Single(aside)));
        Assert.Empty(store.Entries());
        store.SetInt("Cash", 5);
        store.Commit();
        Assert.True(store.Persistent);
        store.Dispose();
        using var reopened = new SqlitePreferenceStore(DbPath);
        Assert.Equal(5, reopened.GetInt("Cash"));
    }

    [Fact]
    public void A_profile_that_cannot_be_written_keeps_the_game_on_memory_and_says_so_once()
    {
        // The profile's folder cannot be made: a file stands where it should be.
        var blocker = Path.Combine(dir, "blocked");
        // A file in the folder's place makes creating the folder fail whatever rights the test
        // runs with.
        File.WriteAllText(blocker, "");
        using var store = new SqlitePreferenceStore(Path.Combine(blocker, "profile.db"));
        Assert.False(store.Persistent);
        Assert.Contains("cannot be saved", store.TakeNotice());
        store.SetInt("Cash", 100);
        store.SetInt("Cash", 200);
        Assert.Equal(200, store.GetInt("Cash"));
        // Later writes go to memory and do not repeat the notice.
        Assert.Null(store.TakeNotice());
    }
}
