/*
 * Runs the preference store and the game on one SQLite file in a folder made for each test. A test
 * first fills the file, either through Store, which commits what its callback sets, or through
 * Stored, which inserts rows without the store's checks, and then starts a TestGame on it.
 * WriteStage is the probe into the writing: the store calls it with the name of each stage. One
 * test copies the files at every stage and has Whole judge the copies, another counts the
 * odometer's rows.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Prefs;
using Game.Garage;
using Game.Profile;
using Game.Rewards.Coins;
using Microsoft.Data.Sqlite;
using TestSupport;

namespace Game.Tests;

/// The profile as the player's save, on a real profile file: what a kill at any moment between two
/// writes leaves, what a damaged value starts, and what a drive writes to the disk.
public sealed class ProfileSaveTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("profile-save-").FullName;
    string DbPath => Path.Combine(dir, "profile.db");
    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Starting values are committed before the store is returned, so they are no part of what a
    /// test observes later through WriteStage. Without a callback the store opens whatever the file
    /// already holds.
    /// </summary>
    SqlitePreferenceStore Store(Action<SqlitePreferenceStore>? before = null)
    {
        var store = new SqlitePreferenceStore(DbPath, ProfileRanges.Check);
        if (before is not null)
        {
            before(store);
            store.Commit();
        }
        return store;
    }

    /// The profile's files as a kill at this moment would leave them, copied to a folder of their own.
    string Snapshot(int n)
    {
        // Each n needs a folder of its own, since File.Copy throws when the target exists.
        var folder = Directory.CreateDirectory(Path.Combine(dir, $"kill-{n}")).FullName;
        // In write-ahead mode the newest commits may be only in the -wal file, so copying the
        // database alone could lose them. SQLite rebuilds its shared-memory index from the log, so
        // that file is not needed.
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(DbPath + suffix)) File.Copy(DbPath + suffix, Path.Combine(folder, "profile.db" + suffix));
        return Path.Combine(folder, "profile.db");
    }

    /// Every earning and payment of these actions against what it bought: the balance equals the start
    /// plus everything earned minus everything paid, each purchase on disk with its payment or neither.
    static string? Whole(string profile, int start)
    {
        using var store = new SqlitePreferenceStore(profile, ProfileRanges.Check);
        int paint = store.GetInt(ProfileKeys.CarColor(1)) != 0 ? 1 : 0;
        int tint = store.GetInt(ProfileKeys.Windows(1)) == 2 ? 1 : 0;
        int horn = store.GetInt(ProfileKeys.CarHorn(1)) == 2 ? 1 : 0;
        int free = store.GetInt(ProfileKeys.FreeCash);
        int coins = Enumerable.Range(1, CollectCoin.Count).Count(n => store.GetInt(ProfileKeys.Coin(n)) == 1);
        // With a start of 1000, paint and a horn on disk make 1000 - 100 - 200 = 700; a balance of
        // 900 would mean that the horn came without its payment.
        int expected = start - 100 * paint - 100 * tint - 200 * horn + 1000 * free + 260 * coins;
        int cash = store.GetInt(ProfileKeys.Cash);
        return cash == expected ? null
            : $"{cash} lei on disk, but paint {paint}, tint {tint}, horn {horn}, free cash {free} and {coins} coins make {expected}";
    }

    [Fact]
    public void A_kill_between_any_two_writes_of_a_purchase_or_a_coin_leaves_the_payment_and_what_it_bought_together_or_neither()
    {
        const int Start = 1000;
        var store = Store(s => s.SetInt(ProfileKeys.Cash, Start));
        var snapshots = new List<(string Stage, string Path)>();
        var game = TestGame.Start(store: store);
        // Set only after the game has started, so its opening writes are not copied. The list's
        // count is read under the lock, which gives each copy its own folder number.
        store.WriteStage = stage => { lock (snapshots) snapshots.Add((stage, Snapshot(snapshots.Count))); };
        var changer = game.First<ColorChanger1>();
        // Each action as a button press does it, between two frames; each frame commits.
        foreach (var act in new Action[] { changer.SetColorRed_Car, changer.SetWindows50, changer.SetCar1Horn2, () => game.First<Cash>().OnShowComplete("rewardedVideo", Engine.Ads.ShowCompletionState.Completed) })
        {
            act();
            game.Frame();
        }
        // A coin on the road: its pay and its mark.
        store.WriteStage = null;
        // Choosing the car and loading the road happen with the copying off, because only the
        // coin's own writes matter next.
        store.SetInt(ProfileKeys.CarSel, 1);
        game.Runtime.LoadScene(GameSetup.Gameplay);
        game.Frames(2);
        store.WriteStage = stage => { lock (snapshots) snapshots.Add((stage, Snapshot(snapshots.Count))); };
        var coin = game.First<CollectCoin>().CoinObject(1)!;
        // A collider on an object tagged Player sets off the pickup without driving a car to the
        // coin.
        Triggers.Enter(coin, game.Scene.Create("Visitor", tag: "Player").AddComponent<Collider>());
        game.Frame();
        store.WriteStage = null;

        // 1860 in all. This proves that all five actions took effect; otherwise the copies could
        // agree simply because nothing was bought.
        Assert.Equal(Start - 100 - 100 - 200 + 1000 + 260, store.GetInt(ProfileKeys.Cash));
        // With the next check, shows that the probe fired in the garage and on the road, as an
        // empty list of copies would pass the test.
        Assert.Contains(snapshots, s => s.Stage == "set " + ProfileKeys.CarColor(1));
        Assert.Contains(snapshots, s => s.Stage == "set " + ProfileKeys.Coin(1));
        var broken = snapshots.Select(s => (s.Stage, Problem: Whole(s.Path, Start))).Where(s => s.Problem is not null).ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken.Select(b => $"killed at \"{b.Stage}\": {b.Problem}")));
        store.Dispose();
    }

    /// <summary>
    /// Writes the table directly, so values that are out of range reach the file. Call it before a
    /// store opens the path: CREATE TABLE fails if the table is already there. Pooling is off so
    /// that the file is released when the connection is disposed.
    /// </summary>
    static void Stored(string path, params (string Key, int Value)[] rows)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;"
            + string.Concat(rows.Select(r => $"INSERT INTO prefs VALUES ('{r.Key}', 0, {r.Value});"));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The values lie just below, just above and far above the valid 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(99)]
    public void A_spawn_index_outside_the_cities_starts_the_drive_with_a_car_at_the_start_and_says_so_once(int spawn)
    {
        Stored(DbPath, (ProfileKeys.CarSel, 2), (ProfileKeys.SpawnOras, spawn), (ProfileKeys.Mission, -1), (ProfileKeys.Coin(3), 7));
        using var store = Store();
        var notice = store.TakeNotice();
        // The first call took the notice, so the second must find none. That one notice names all
        // three bad rows, as the next checks show.
        Assert.Null(store.TakeNotice());
        Assert.Contains($"\"spawnoras\" ({spawn}, where 0 to 9 belongs)", notice);
        Assert.Contains("\"mission\" (-1, where 1 to 10 belongs)", notice);
        Assert.Contains("\"Coin3\" (7, where 0 to 1 belongs)", notice);
        var game = TestGame.Start(store: store, scene: GameSetup.Gameplay);
        var car = game.Scene.FindWithTag("Player");
        Assert.NotNull(car);
        Assert.True(Vector3.Distance(game.Object("SpawnPos").Transform.Position, car.Transform.Position) < 0.05f);
    }

    [Theory]
    [InlineData(0, "Vehicle1")]
    [InlineData(7, "Vehicle1")]       // outside 1..4: the garage shows the first car, as for a new player
    [InlineData(3, "Vehicle3")]
    public void The_garage_shows_a_car_whatever_slot_the_profile_holds(int slot, string shown)
    {
        Stored(DbPath, (ProfileKeys.CarSelView, slot));
        using var store = Store();
        var game = TestGame.Start(store: store);
        // A missing car becomes the text "no car", so the test fails with a readable message
        // instead of a null reference.
        Assert.StartsWith(shown, game.First<CarSelectMenu>().obj?.Name ?? "no car", StringComparison.Ordinal);
    }

    [Fact]
    public void A_drive_writes_the_odometer_to_the_disk_once_a_second_not_every_physics_step_and_all_of_it_at_the_scene_change()
    {
        using var store = Store(s => s.SetInt(ProfileKeys.CarSel, 1));
        var game = TestGame.Start(store: store, scene: GameSetup.Gameplay);
        int distanceRows = 0;
        // Counts the distance rows as they are written, since reading the value afterwards could
        // not tell how often it was saved.
        store.WriteStage = s => { if (s == "row " + ProfileKeys.Distance) distanceRows++; };
        var car = game.First<VehicleKit.VehicleController>();
        car.ExternalControl = true;
        car.ThrottleInput = 1f;
        game.Run(5);
        float driven = store.GetFloat(ProfileKeys.Distance);
        Assert.True(driven > 20f, $"the car drove {driven} units");
        Assert.InRange(distanceRows, 4, 6);                  // 5 s of driving: about five, not 500
        game.Runtime.LoadScene(GameSetup.CarSelection);
        game.Frame();
        store.WriteStage = null;
        // A second connection sees only committed data, so a match with the store's own value
        // shows that the last part of a second driven was not left behind. SQLite returns the
        // number as a double, and converting it back to float is exact.
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'distance'";
        Assert.Equal(store.GetFloat(ProfileKeys.Distance), Convert.ToSingle(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture));
    }
}
