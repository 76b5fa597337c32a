/*
 * Tests when and how the SQLite profile reaches the disk, and what happens when the file cannot be
 * used. Writes change the store's memory at once and are handed over as numbered batches by Commit
 * or EndFrame; a separate writer puts them in transactions, and Dispose waits for it. The tests
 * follow this through the WriteStage hook, which names each step, and through OnDisk, which reads
 * the file over a connection of its own. Others cover a second game on one profile, foreign or
 * vanished files, rejected values and unusable paths, and the last checks the size limit on lines
 * read from standard input.
 */
using Engine.Prefs;
using Microsoft.Data.Sqlite;
using TestSupport;

namespace Engine.Tests;

/// The profile as the player's save: a frame's writes land together, a value written every step
/// reaches the disk once a second, one game at a time, and a file that is not the game's, or that
/// goes from under it, is handled with one notice.
public sealed class PrefsCommitTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("prefs-commit-").FullName;
    string DbPath => Path.Combine(dir, "profile.db");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// What another program reading the file sees: every row, key → value as text.
    static Dictionary<string, string> OnDisk(string path)
    {
        // A missing file and a file without the prefs table both give an empty result, so a test
        // can ask before the first commit has made either.
        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return rows;
        // Read-only mode does not create the file, so looking cannot change what is being tested.
        // Without pooling the handle is gone once the method returns, and the file can then be
        // moved or deleted.
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_schema WHERE name = 'prefs'";
        if (cmd.ExecuteScalar() is null) return rows;
        // The command is used again for the rows once the table is known to exist; selecting from
        // a missing table would throw.
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return rows;
    }

    /// <summary>
    /// Empties the queue, so a later empty result means that nothing new was told.
    /// </summary>
    static List<string> Notices(IPreferenceStore store)
    {
        var list = new List<string>();
        while (store.TakeNotice() is { } n) list.Add(n);
        return list;
    }

    [Fact]
    public void Writes_are_read_at_once_and_reach_the_disk_together_in_one_transaction_at_the_commit()
    {
        using var store = new SqlitePreferenceStore(DbPath);
        var stages = new List<string>();
        store.WriteStage = stages.Add;
        store.SetInt("Cash", 900);
        store.SetInt("CarColor1", 6);
        Assert.Equal((900, 6), (store.GetInt("Cash"), store.GetInt("CarColor1")));
        // The values already read back from memory, but a reader of the file must not see half a
        // frame.
        Assert.Empty(OnDisk(DbPath));                        // nothing of the frame yet
        store.Commit();
        Assert.Equal(new Dictionary<string, string> { ["Cash"] = "900", ["CarColor1"] = "6" }, OnDisk(DbPath));
        // The set stages come with the calls, the batch stage at the hand-over, and the rest from
        // writing it. Both rows lie between one begin and one commit, which is what makes them
        // land together.
        Assert.Equal(["set Cash", "set CarColor1", "batch 1", "begin", "row Cash", "row CarColor1", "commit", "committed 1"], stages);
        stages.Clear();
        store.Commit();                                      // nothing waiting: the disk is not asked
        Assert.Empty(stages);
    }

    [Fact]
    public void A_frames_end_hands_its_writes_to_the_writer_without_waiting_for_the_disk_and_exit_waits_for_them_all()
    {
        // Not in a using declaration, since Dispose is itself under test below.
        var store = new SqlitePreferenceStore(DbPath);
        using var flushing = new ManualResetEventSlim();
        using var goOn = new ManualResetEventSlim();
        // The game's thread and the writer both report stages here, so a plain list could be
        // corrupted.
        var stages = new System.Collections.Concurrent.ConcurrentQueue<string>();
        store.WriteStage = stage =>
        {
            stages.Enqueue(stage);
            if (stage != "commit") return;
            flushing.Set();
            // Once set, the event stays set, so the second commit passes here without stopping.
            goOn.Wait();                                     // the disk is slow: the writer stands in its commit
        };
        store.SetInt("Cash", 900);
        store.SetInt("CarColor1", 6);
        store.EndFrame(1.0 / 60, everything: false);
        // Makes sure the writer is standing in its first commit before the next frames are handed
        // over; without this the order of stages checked below would depend on timing.
        Assert.True(flushing.Wait(TimeSpan.FromSeconds(10)));
        // Three more frames while the first is still being written: the game plays on and reads its writes.
        store.SetInt("Cash", 800);
        store.SetInt("Coin3", 1);
        store.EndFrame(2.0 / 60, everything: false);
        store.EndFrame(3.0 / 60, everything: false);         // a frame that wrote nothing hands nothing
        store.SetString("licensepl", "B 07 XYZ");
        store.EndFrame(4.0 / 60, everything: false);
        // Read from memory while the writer is held: Cash is the newer 800, though the batch with
        // 900 is still being written.
        Assert.Equal((800, 6, 1, "B 07 XYZ"), (store.GetInt("Cash"), store.GetInt("CarColor1"), store.GetInt("Coin3"), store.GetString("licensepl")));
        Assert.Empty(OnDisk(DbPath));                        // the first frame is not committed yet
        Assert.True(store.Persistent);

        // Exit waits for everything handed over: the frames queued behind the first go in one commit after it.
        _ = Task.Delay(200).ContinueWith(_ => goOn.Set(), TaskScheduler.Default);
        // Dispose blocks this thread, so the writer has to be released from another one, here
        // after about 200 ms. Were it not released, Dispose would wait for ever.
        store.Dispose();
        Assert.Equal(new Dictionary<string, string> { ["Cash"] = "800", ["CarColor1"] = "6", ["Coin3"] = "1", ["licensepl"] = "B 07 XYZ" }, OnDisk(DbPath));
        // Batches 2 and 3 queue up while the first is held and then share one transaction;
        // "committed 3" names the last batch it contains. Cash appears once in it, with its newest
        // value.
        Assert.Equal(["set Cash", "set CarColor1", "batch 1", "begin", "row Cash", "row CarColor1", "commit",
            "set Cash", "set Coin3", "batch 2", "set licensepl", "batch 3", "committed 1",
            "begin", "row Cash", "row Coin3", "row licensepl", "commit", "committed 3"], stages);
    }

    /// A component that pays and buys in the same Update, as the garage does.
    sealed class Buyer : Component
    {
        public bool Buy;
        protected internal override void Update()
        {
            if (!Buy) return;
            // Cleared before the writes, so the purchase happens in a single frame and later
            // frames add no commit.
            Buy = false;
            Prefs.SetInt("Cash", Prefs.GetInt("Cash") - 100);
            Prefs.SetInt("CarColor1", 6);
        }
    }

    [Fact]
    public void The_runtime_commits_each_frame_at_its_end_and_the_old_scenes_writes_before_a_new_scene_is_made()
    {
        var store = new SqlitePreferenceStore(DbPath);
        // Committed before the hook is set, so this write is not counted and the purchase starts
        // from 500 on the disk.
        store.SetInt("Cash", 500);
        store.Commit();
        Buyer? buyer = null;
        Dictionary<string, string>? seenWhileComposing = null;
        var game = TestHost.Start(scene => buyer = scene.Create("Buyer").AddComponent<Buyer>(), configure: o =>
        {
            o.Prefs = store;
            // The scene's builder takes a snapshot of the file, which shows what was on the disk
            // at the moment the scene was composed.
            o.Scenes.Add(new SceneDefinition(2, "Next", _ => seenWhileComposing = OnDisk(DbPath)));
        });
        // The first frame runs before the counter is attached, so start-up does not count.
        game.Frame();
        var commits = 0;
        // The hook can run on the writer's thread, hence the interlocked increment.
        store.WriteStage = s => { if (s.StartsWith("committed", StringComparison.Ordinal)) Interlocked.Increment(ref commits); };
        buyer!.Buy = true;
        game.Frame();
        // The end of a frame does not wait for the disk, so the test has to before it counts and
        // reads.
        store.WaitUntilWritten();
        // Two writes in one Update give one commit: 500 - 100 = 400 in Cash, and the colour with
        // it.
        Assert.Equal(1, commits);
        Assert.Equal(("400", "6"), (OnDisk(DbPath)["Cash"], OnDisk(DbPath)["CarColor1"]));

        // A write in the frame that asks for another scene is on the disk before that scene is composed.
        store.SetInt("carsel", 2);
        game.Runtime.LoadScene(2);
        // LoadScene makes the request and this frame carries it out, committing carsel first.
        game.Frame();
        Assert.Equal("2", seenWhileComposing!["carsel"]);
        store.Dispose();
    }

    [Fact]
    public void A_throttled_value_reaches_the_disk_at_most_once_a_second_while_it_changes_and_at_once_at_a_pause_or_exit()
    {
        var store = new SqlitePreferenceStore(DbPath);
        // Counts the rows written for this key, not the calls that set it.
        int rows = 0;
        store.WriteStage = s => { if (s == "row distance") rows++; };
        // Ten seconds of a car driving: a new total every physics step, frames of 1/60 s.
        double clock = 0;
        float total = 0;
        // 600 frames of 1/60 s make ten seconds of store time. The clock is passed in, so the test
        // does not have to wait that long.
        for (int frame = 0; frame < 600; frame++)
        {
            for (int step = 0; step < 2; step++) store.SetFloatThrottled("distance", total += 0.4f);
            Assert.Equal(total, store.GetFloat("distance"));  // read at once
            store.EndFrame(clock += 1.0 / 60, everything: false);
            store.WaitUntilWritten();                        // each hand-over its own commit, to count them
        }
        // Ten seconds at one write a second give 10 rows, or 11 depending on how the first and
        // last fall. Writing it every frame would give 600.
        Assert.InRange(rows, 10, 11);
        float onDisk = float.Parse(OnDisk(DbPath)["distance"], System.Globalization.CultureInfo.InvariantCulture);
        // Two steps of 0.4 add 0.8 a frame; 61 frames are one second and one frame more, so the
        // disk may lag by up to 48.8.
        Assert.InRange(total - onDisk, 0f, 0.8f * 61);       // at most a second behind

        store.SetFloatThrottled("distance", total += 1);
        // Passing everything: true overrides the one-second spacing, though the last write may be
        // a moment ago.
        store.EndFrame(clock += 1.0 / 60, everything: true); // a pause: it goes along at once
        store.WaitUntilWritten();
        Assert.Equal(total, float.Parse(OnDisk(DbPath)["distance"], System.Globalization.CultureInfo.InvariantCulture));

        // Another write of the same key in the ordinary way is committed with its frame.
        store.SetFloatThrottled("distance", total += 1);
        // An ordinary write beside a throttled one: Cash must not be held back with the distance.
        // What the file then holds for the distance is not checked until after Dispose.
        store.SetInt("Cash", 5);
        store.EndFrame(clock += 1.0 / 60, everything: false);
        store.WaitUntilWritten();
        Assert.Equal("5", OnDisk(DbPath)["Cash"]);
        store.Dispose();                                     // exit: the last total too
        Assert.Equal(total, float.Parse(OnDisk(DbPath)["distance"], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_commit_is_synced_to_the_disk_in_full()
    {
        // Below this level SQLite may return from a commit before the data is synced, and a power
        // cut could then undo it.
        using var store = new SqlitePreferenceStore(DbPath);
        Assert.Equal(2, store.Synchronous);                  // FULL
    }

    [Fact]
    public void A_second_game_on_a_profile_in_use_reads_it_says_so_at_once_and_never_writes_it()
    {
        // Kept open while the second store opens; this is what makes the profile count as in use.
        var first = new SqlitePreferenceStore(DbPath);
        first.SetInt("Cash", 7600);
        first.Commit();
        using (var second = new SqlitePreferenceStore(DbPath))
        {
            Assert.True(second.InUseByAnotherGame);
            Assert.False(second.Persistent);
            Assert.Equal(7600, second.GetInt("Cash"));
            Assert.Contains("in use by another copy of the game", Assert.Single(Notices(second)));
            second.SetInt("Cash", 4000);                     // its own play stays in its memory
            second.Commit();
            first.SetInt("Cash", 6600);
            first.Commit();
        }
        // 6600 is the first game's last write. Had the second saved its 4000 when it was disposed,
        // that would stand here.
        Assert.Equal("6600", OnDisk(DbPath)["Cash"]);
        first.Dispose();
        using var third = new SqlitePreferenceStore(DbPath);  // the first has ended: the profile is free
        Assert.False(third.InUseByAnotherGame);
        Assert.True(third.Persistent);
        Assert.Equal(6600, third.GetInt("Cash"));
        Assert.Empty(Notices(third));
    }

    /// <summary>
    /// The cases come closer to a real profile one by one: no prefs table, a prefs table with other
    /// columns, and one with the expected columns and an extra owner column.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE customers (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO customers VALUES (1, 'Ana');")]
    [InlineData("CREATE TABLE prefs (name TEXT, price REAL); INSERT INTO prefs VALUES ('bread', 2.5);")]
    [InlineData("CREATE TABLE prefs (key TEXT PRIMARY KEY, type INTEGER, value, owner TEXT); INSERT INTO prefs VALUES ('Cash', 0, 5, 'Ana');")]
    public void A_database_that_is_not_a_profile_is_never_written(string sql)
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        // Taken after the connection has closed, so the bytes are complete; the store must leave
        // every one of them as it is, its own opening and closing included.
        var before = File.ReadAllBytes(DbPath);
        using (var store = new SqlitePreferenceStore(DbPath))
        {
            Assert.False(store.Persistent);
            Assert.Contains("is not a profile of this game", Assert.Single(Notices(store)));
            store.SetInt("Cash", 100);
            store.Commit();
            // The refused file does not stop play: the value lives in memory.
            Assert.Equal(100, store.GetInt("Cash"));
        }
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // In WAL mode writes go first to this file, so an unchanged main file alone would not
        // prove that nothing was written.
        Assert.False(File.Exists(DbPath + "-wal"));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("moved")]
    [InlineData("replaced")]
    [InlineData("folder deleted")]
    public void A_profile_file_taken_from_under_the_game_is_noticed_at_the_next_commit_and_written_anew(string how)
    {
        // A folder of its own, which the store has to create, can be deleted without touching the
        // test's directory.
        var folder = Path.Combine(dir, "profiles");
        var path = Path.Combine(folder, "profile.db");
        var store = new SqlitePreferenceStore(path);
        store.SetInt("Cash", 1260);
        store.SetString("licensepl", "B 07 XYZ");
        store.Commit();
        switch (how)
        {
            case "deleted": File.Delete(path); break;
            case "moved": File.Move(path, Path.Combine(dir, "elsewhere.db")); break;
            case "replaced":
                var other = Path.Combine(dir, "other.db");
                // Opening and closing is enough to make a file. Moving it over the profile leaves
                // the same name on a different file, so checking that the path exists would not
                // notice.
                using (var c = new SqliteConnection($"Data Source={other};Pooling=False")) { c.Open(); }
                File.Move(other, path, overwrite: true);
                break;
            case "folder deleted": Directory.Delete(folder, recursive: true); break;
        }
        store.SetInt("carsel", 2);
        // The loss is noticed here and not earlier, since this is the first commit with something
        // to write.
        store.Commit();
        var all = Notices(store);
        Assert.True(all.Count == 1, string.Join("\n", all));
        var notice = all[0];
        Assert.Contains(how == "replaced" ? "was replaced while the game ran" : "was deleted or moved while the game ran", notice);
        // The phrase may start a sentence or stand inside one, so its first letter is evened out
        // before the comparison.
        Assert.Contains("Everything the game holds has been saved to a new file", notice.Replace("everything", "Everything", StringComparison.Ordinal));
        // The new file holds the two values committed earlier too: it is filled from all that the
        // store has in memory, not just from the waiting carsel.
        Assert.Equal(new Dictionary<string, string> { ["Cash"] = "1260", ["licensepl"] = "B 07 XYZ", ["carsel"] = "2" }, OnDisk(path));
        // The file that took the profile's place is set aside under a new name, not overwritten.
        if (how == "replaced") Assert.Single(Directory.GetFiles(folder, "profile.db.replaced-*"));
        store.SetInt("Cash", 1000);
        store.Commit();
        Assert.Empty(Notices(store));                        // told once
        store.Dispose();
        Assert.Equal("1000", OnDisk(path)["Cash"]);
    }

    [Fact]
    public void Values_outside_what_the_game_uses_read_as_a_new_players_and_stay_on_disk_until_written()
    {
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;" +
                "INSERT INTO prefs VALUES ('spawnoras', 0, 99), ('carsel', 0, 2), ('distance', 1, -5.0), ('Cash', 0, 450);";
            cmd.ExecuteNonQuery();
        }
        // A rule returns null for a value it accepts and otherwise the reason, which is quoted in
        // the notice: 99 gives "99, where 0 to 9 belongs". Writing !(f >= 0) also rejects NaN,
        // which f < 0 would let through.
        static string? Rule(PrefEntry e) => e.Key switch
        {
            "spawnoras" when e.Value is int i && i is < 0 or > 9 => $"{i}, where 0 to 9 belongs",
            "distance" when e.Value is float f && !(f >= 0) => "a negative distance",
            _ => null,
        };
        using (var store = new SqlitePreferenceStore(DbPath, Rule))
        {
            // The rejected 99 and -5 read as 0, as absent keys do; carsel and Cash pass the rule
            // and keep their values.
            Assert.Equal((0, 2, 0f, 450), (store.GetInt("spawnoras"), store.GetInt("carsel"), store.GetFloat("distance"), store.GetInt("Cash")));
            var notice = Assert.Single(Notices(store));
            Assert.Contains("\"spawnoras\" (99, where 0 to 9 belongs)", notice);
            Assert.Contains("\"distance\" (a negative distance)", notice);
            // Committing another key must not carry the 0 that spawnoras reads as into the file.
            store.SetInt("Cash", 500);
            store.Commit();
            Assert.Equal("99", OnDisk(DbPath)["spawnoras"]);  // left as it was
            // No Commit follows, so it is Dispose that replaces the 99 with this 3.
            store.SetInt("spawnoras", 3);
        }
        Assert.Equal("3", OnDisk(DbPath)["spawnoras"]);
    }

    [Fact]
    public void Profile_paths_that_name_no_usable_file_say_the_real_cause()
    {
        var loop = Path.Combine(dir, "loop");
        // The two links point at each other, so following either one never arrives at a file.
        File.CreateSymbolicLink(loop, Path.Combine(dir, "loop2"));
        File.CreateSymbolicLink(Path.Combine(dir, "loop2"), loop);
        // Each name is short, but 80 of them with their slashes make 559 characters, so it is the
        // whole path that is too long. The last case is the reverse: one name of 300 letters in a
        // path of few parts.
        var longPath = Path.Combine(dir, string.Join('/', Enumerable.Repeat("folder", 80)), "profile.db");
        var cases = new[]
        {
            (loop, "is a symbolic link that leads round in a circle"),
            ("/dev/null", "/dev/null is a device, not a file"),
            (longPath, "its path is too long"),
            (Path.Combine(dir, new string('n', 300), "profile.db"), "is longer than the system allows"),
        };
        foreach (var (path, cause) in cases)
        {
            // The device case relies on Linux and is skipped elsewhere.
            if (!OperatingSystem.IsLinux() && path.StartsWith("/dev", StringComparison.Ordinal)) continue;
            using var store = new SqlitePreferenceStore(path);
            var notice = Assert.Single(Notices(store));
            Assert.Contains(cause, notice);
            // These general messages would hide the real cause, so they must not appear beside it.
            Assert.DoesNotContain("disk reported an error", notice);
            Assert.DoesNotContain("cannot be written", notice);
        }
    }

    [Fact]
    public void Standard_input_longer_than_the_limit_is_refused_not_read_to_the_end()
    {
        // Both \r\n and \n end a line, and the empty line between them is kept.
        Assert.Equal(["wait 1", "", "print scene"], Engine.Hosting.SourceFile.ReadLines(new StringReader("wait 1\r\n\nprint scene")));
        var endless = new EndlessReader();
        var e = Assert.Throws<IOException>(() => Engine.Hosting.SourceFile.ReadLines(endless));
        Assert.Contains("more than 16 MiB", e.Message);
        // Reading has to go on up to the limit to know that it is passed, but may overshoot by at
        // most 65536 characters, so it stops soon after.
        Assert.InRange(endless.Given, Engine.Hosting.SourceFile.MostBytes, Engine.Hosting.SourceFile.MostBytes + 65536);
    }

    /// Zeros for ever, as /dev/zero on standard input.
    sealed class EndlessReader : TextReader
    {
        public long Given;
        /// <summary>
        /// Never returns 0, the sign of the end, and gives no line break, so a caller that waits
        /// for either would not stop. Given adds up what was handed out.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            Array.Fill(buffer, '\0', index, count);
            Given += count;
            return count;
        }
    }
}
