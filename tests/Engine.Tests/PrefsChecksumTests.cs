/*
 * Tests that the SQLite profile detects rows altered behind the game's back. The main test writes
 * a realistic profile, flips one byte in every page of a copy under 60 fixed seeds, and demands
 * that each value read is the saved one and that a loss comes with a notice. The others upgrade a
 * table without checksums, alter one value through plain SQL, and round-trip extreme values.
 * Stores are disposed before their file is read or opened again, because an open store holds the
 * profile.
 */
using System.Buffers.Binary;
using Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace Engine.Tests;

/// Every row of the profile carries a checksum written with it: a value changed on the disk by
/// anything but the game is never read as if the game had saved it.
public sealed class PrefsChecksumTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("prefs-sum-").FullName;
    string DbPath => Path.Combine(dir, "profile.db");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Taking a notice removes it, so this empties the store's queue and a second call returns just
    /// what came since.
    /// </summary>
    static List<string> Notices(IPreferenceStore store)
    {
        var list = new List<string>();
        while (store.TakeNotice() is { } n) list.Add(n);
        return list;
    }

    /// <summary>
    /// Changes the file without going through the store, so checksums are not updated. Pooling is
    /// off so that closing the connection lets go of the file; a pooled one would keep it open.
    /// </summary>
    static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// What a played game keeps (its balance, coins, choices per slot, the odometer, the plate), and
    /// for a profile of many pages as many keys again many times over.
    static Dictionary<string, object> PlayedProfile(int extraKeys)
    {
        // The values are boxed as int, float or string, and WriteProfile picks the setter by that
        // runtime type. Later comparisons use Equals, so a float read back as an int would count
        // as a change.
        var values = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["Cash"] = 12_460, ["carsel"] = 2, ["carselview"] = 2, ["spawnoras"] = 7, ["ledd"] = 3, ["freecash"] = 1,
            ["controls"] = 2, ["graphics"] = 3, ["gearboxtype"] = 2, ["mission"] = 4, ["misspanel"] = 1, ["cam"] = 1,
            ["distance"] = 48_213.5f, ["gyrosensivity"] = 0.75f, ["buttonsensivity"] = 3.5f,
            ["licensepl"] = "B 07 XYZ",
        };
        // Coins 3, 6, 9, 12 and 15 hold 0, the others 1, so stored zeros are covered as well as
        // missing keys.
        for (int coin = 1; coin <= 15; coin++) values["Coin" + coin] = coin % 3 == 0 ? 0 : 1;
        foreach (var slot in new[] { 1, 2, 4 })
        {
            values[$"CarColor{slot}"] = slot + 2;
            values[$"Rims{slot}Color"] = slot;
            values[$"Windows{slot}"] = 2;
            values[$"PaintjobCar{slot}"] = 6;
            values[$"Car{slot}Horn"] = slot + 1;
        }
        for (int model = 1; model <= 13; model++) values[$"Car{model}PoliceActive"] = model % 2;
        // The three types take turns: i = 1 gives 0.25f, i = 2 gives "value 2", i = 3 gives the
        // int 23757.
        for (int i = 0; i < extraKeys; i++) values[$"Extra{i:D4}"] = (i % 3) switch { 0 => (object)(i * 7919), 1 => i * 0.25f, _ => "value " + i };
        return values;
    }

    /// <summary>
    /// The file name carries the number of values, so profiles of different sizes do not collide.
    /// The store is disposed before the path is returned, which is what puts the values on the
    /// disk.
    /// </summary>
    string WriteProfile(Dictionary<string, object> values)
    {
        var path = Path.Combine(dir, $"original-{values.Count}.db");
        using (var store = new SqlitePreferenceStore(path))
            foreach (var (key, value) in values)
                switch (value)
                {
                    case int i: store.SetInt(key, i); break;
                    case float f: store.SetFloat(key, f); break;
                    default: store.SetString(key, (string)value); break;
                }
        // A clean exit leaves one self-contained file.
        Assert.False(File.Exists(path + "-wal") && new FileInfo(path + "-wal").Length > 0);
        // The caller copies this one file, so content left in a -wal file beside it would be
        // missing from the copies.
        return path;
    }

    /// <summary>
    /// With 0 extra keys the profile is small; with 1500 it must span more than 8 pages, so that
    /// damage also lands beyond the first few.
    /// </summary>
    public static TheoryData<int> Sizes => new() { 0, 1500 };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_profile_with_a_byte_changed_in_every_page_never_reads_a_changed_value_and_says_when_it_lost_one(int extraKeys)
    {
        var original = PlayedProfile(extraKeys);
        var bytes = File.ReadAllBytes(WriteProfile(original));
        // SQLite keeps its page size as a big-endian 16-bit number at offset 16 of the header.
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(16));
        int pages = bytes.Length / pageSize;
        if (extraKeys > 0) Assert.True(pages > 8, $"the profile has {pages} pages");
        int caughtByChecksum = 0, toldOtherwise = 0, unharmed = 0;
        for (int seed = 1; seed <= 60; seed++)
        {
            // A fixed seed makes a failure repeatable; the seed is named in the messages for that
            // reason.
            var random = new Random(seed);
            var damaged = (byte[])bytes.Clone();
            // The offset is drawn from 0 to pageSize - 1 and the mask from 1 to 255. A mask of 0
            // would leave the byte as it was, so it is excluded.
            for (int page = 0; page < pages; page++)
                damaged[page * pageSize + random.Next(pageSize)] ^= (byte)random.Next(1, 256);
            // A folder per seed keeps the files one run leaves beside its profile away from the
            // next run.
            var folder = Directory.CreateDirectory(Path.Combine(dir, $"seed{seed}")).FullName;
            var path = Path.Combine(folder, "profile.db");
            File.WriteAllBytes(path, damaged);

            using var store = new SqlitePreferenceStore(path);
            // Entries are read before the notices are taken, so damage found while opening and
            // damage found while reading are both reported.
            var read = store.Entries();
            var notices = Notices(store);
            foreach (var entry in read)
            {
                Assert.True(original.TryGetValue(entry.Key, out var was), $"seed {seed}: a key that was never saved was read: {entry.Key}");
                Assert.True(was.Equals(entry.Value), $"seed {seed}: \"{entry.Key}\" read {entry.ValueText}, where {was} was saved; told: {string.Join(" | ", notices)}");
            }
            // Silence is allowed just when nothing is lost. The values were compared above, so an
            // equal count here means that the whole profile was read.
            if (notices.Count == 0)
            {
                Assert.True(read.Count == original.Count, $"seed {seed}: {original.Count - read.Count} saved values went missing without a word");
                unharmed++;
            }
            else if (notices.Any(n => n.Contains("damaged on the disk", StringComparison.Ordinal))) caughtByChecksum++;
            else toldOtherwise++;
        }
        // The checksums are what finds these: SQLite's own check at the start passes them.
        Assert.True(caughtByChecksum > 0, $"no change was found by a checksum ({toldOtherwise} told otherwise, {unharmed} unharmed)");
    }

    [Fact]
    public void A_profile_from_before_the_checksums_opens_with_every_value_and_gets_them_in_one_transaction()
    {
        // The table has key, type and value but no checksum column. The type numbers are 0 for
        // int, 1 for float and 2 for string.
        Sql(DbPath, "PRAGMA journal_mode=WAL; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;" +
            "INSERT INTO prefs VALUES ('Cash', 0, 1260), ('distance', 1, 3000.5), ('licensepl', 2, 'CJ 01 ABC'), ('Coin7', 0, 1);");
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            Assert.Equal((1260, 3000.5f, "CJ 01 ABC", 1), (store.GetInt("Cash"), store.GetFloat("distance"), store.GetString("licensepl"), store.GetInt("Coin7")));
            Assert.Empty(Notices(store));
        }
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // All four rows must hold an integer checksum after one open and close, though the
            // store set no value itself.
            cmd.CommandText = "SELECT count(*) FROM prefs WHERE typeof(checksum) = 'integer'";
            Assert.Equal(4L, cmd.ExecuteScalar());
        }
        // Another program changes a value and leaves the checksum: that row, and only it, is a new player's.
        Sql(DbPath, "UPDATE prefs SET value = 999999 WHERE key = 'Cash';");
        using var again = new SqlitePreferenceStore(DbPath);
        // The altered Cash reads as 0, like an absent key, and not as 999999; its three neighbours
        // keep their values.
        Assert.Equal((0, 3000.5f, "CJ 01 ABC", 1), (again.GetInt("Cash"), again.GetFloat("distance"), again.GetString("licensepl"), again.GetInt("Coin7")));
        var notice = Assert.Single(Notices(again));
        Assert.Contains("damaged on the disk", notice);
        Assert.Contains("\"Cash\"", notice);
        again.SetInt("Cash", 500);                        // the game writes it: sound again
        // Disposed by hand so that the third store finds the profile free. The using declaration
        // disposes it again at the end, so a second Dispose must do no harm.
        again.Dispose();
        using var third = new SqlitePreferenceStore(DbPath);
        Assert.Equal(500, third.GetInt("Cash"));
        Assert.Empty(Notices(third));
    }

    [Fact]
    public void Values_at_the_edges_of_their_types_keep_their_checksums()
    {
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            store.SetInt("least", int.MinValue);
            store.SetInt("most", int.MaxValue);
            // -0f equals 0f, so a plain comparison could not tell a lost sign; the check below
            // looks at the sign itself.
            store.SetFloat("negative zero", -0f);
            store.SetFloat("infinite", float.PositiveInfinity);
            store.SetFloat("tiny", float.Epsilon);
            store.SetString("empty", "");
            store.SetString("romanian", "ȘOSEA Ţ 1 🚗");
            // An empty key is a valid key and is stored as its own row, which the count of 8 at
            // the end includes.
            store.SetString("", "a key of no letters");
        }
        using var again = new SqlitePreferenceStore(DbPath);
        Assert.Empty(Notices(again));
        Assert.Equal((int.MinValue, int.MaxValue), (again.GetInt("least"), again.GetInt("most")));
        Assert.True(float.IsNegative(again.GetFloat("negative zero")));
        Assert.Equal((float.PositiveInfinity, float.Epsilon), (again.GetFloat("infinite"), again.GetFloat("tiny")));
        Assert.Equal(("", "ȘOSEA Ţ 1 🚗", "a key of no letters"), (again.GetString("empty"), again.GetString("romanian"), again.GetString("")));
        Assert.Equal(8, again.Entries().Count);
    }
}
