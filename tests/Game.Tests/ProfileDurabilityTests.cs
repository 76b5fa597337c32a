/*
 * Runs the built game as a separate process on a profile file, kills it and checks what the file
 * still holds. The first test kills it once its output shows that the commands have run. The
 * second counts the disk writes of an undisturbed run, then repeats the script with kills at
 * randomly drawn writes and judges each file left behind with KillAtWrite.Sound and then Whole.
 * xUnit creates the class anew for each test, so each has its own folder, which Dispose removes.
 */
using Game.Profile;
using Engine.Prefs;
using TestSupport;

namespace Game.Tests;

public sealed class ProfileDurabilityTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("profile-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_value_written_before_the_game_is_killed_is_there_on_the_next_start()
    {
        var profile = Path.Combine(dir, "profile.db");
        using var process = BuiltGame.Start(["--headless", "--profile", profile, "--script", "-"]);
        // Buy, report, then idle for a long time.
        process.Send("call Cash.Add3000");
        process.Send("set licensepl string CJ 01 ABC");
        process.Send("print prefs");
        // Keeps the process alive after the print, so that it is the kill that ends it and not the
        // end of the script.
        process.Send("wait 100000");
        process.Input.Close();
        // The script runs in order, so a printed line proves that the call and the set before it
        // are done.
        var firstLine = process.ReadLine(TimeSpan.FromSeconds(60));
        process.Kill();       // no clean shutdown: nothing closes the store

        Assert.Equal("Cash\tint\t360", firstLine);
        using var reopened = new SqlitePreferenceStore(profile);
        Assert.Equal((360, "CJ 01 ABC"), (reopened.GetInt(ProfileKeys.Cash), reopened.GetString(ProfileKeys.LicensePl)));
        Assert.Null(reopened.TakeNotice());
    }

    /// Garage purchases by the console, each between two frames: paint, rims, a tint and a horn on 1000 lei.
    static readonly string[] Purchases =
    [
        "set Cash int 1000", "call SettingsMenu.RestartScene", "wait 0.1",
        "press TuningBut1", "wait 0.1",
        "press TuningPanel1/SetColorRed_Car", "wait 0.05",
        "press TuningPanel1/SetColorBlue_Rims", "wait 0.05",
        "press TuningPanel1/SetWindows50", "wait 0.05",
        "press TuningPanel1/HornPage1/NextHorn2", "press ColorChanger1.BuyHorn2Button", "wait 0.1",
        "print prefs",
    ];

    [StraceFact]
    public async Task The_game_killed_at_any_write_of_its_purchases_keeps_each_payment_with_what_it_bought()
    {
        var game = typeof(Desktop.Program).Assembly.Location;
        var script = Path.Combine(dir, "purchases.txt");
        File.WriteAllLines(script, Purchases);
        string[] Args(string profile) => [game, "--headless", "--profile", profile, "--script", script];
        var counted = await KillAtWrite.Run(Args(Path.Combine(dir, "counted.db")), killAt: null, countFile: Path.Combine(dir, "writes.txt"));
        // 1000 less three times 100 for paint, rims and tint and 200 for the horn. Without all
        // four purchases the counted writes would not cover the whole script.
        Assert.Contains("Cash\tint\t500", counted.Lines);
        int seed = KillAtWrite.Seed();
        var random = new Random(seed);
        // Writes count from 1, hence the shift. Distinct matters because the point names the
        // profile file: two runs with the same point would share one. Fewer than eight runs may
        // remain.
        var points = Enumerable.Range(0, 8).Select(_ => 1 + random.Next(counted.Writes)).Distinct().ToArray();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int finished = 0;
        await Parallel.ForEachAsync(points, new ParallelOptions { MaxDegreeOfParallelism = 4 }, async (point, _) =>
        {
            var profile = Path.Combine(dir, $"killed{point}.db");
            var (_, _, exit) = await KillAtWrite.Run(Args(profile), point);
            // Frames handed over while the disk is busy share a commit, so a run may make fewer writes
            // than the counted one and end before its point: what it left is checked all the same.
            if (exit == 0) Interlocked.Increment(ref finished);
            var problem = KillAtWrite.Sound(profile) ?? Whole(profile);
            if (problem is not null) failures.Add($"killed at write {point} of {counted.Writes} (DRUMURI_KILL_SEED={seed}): {problem}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        // If every run ended by itself, no kill was tested, and the checks above would prove
        // nothing.
        Assert.True(finished < points.Length, $"none of the {points.Length} runs was killed (DRUMURI_KILL_SEED={seed})");
    }

    /// Nothing committed yet, or 1000 lei less exactly what is on disk of the purchases.
    static string? Whole(string profile)
    {
        if (!File.Exists(profile)) return null;
        using var store = new SqlitePreferenceStore(profile);
        var disk = store.Entries().ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
        // A kill before the first commit may leave an empty store, but never other keys without
        // the balance.
        if (!disk.ContainsKey(ProfileKeys.Cash)) return disk.Count == 0 ? null : $"{string.Join(", ", disk.Keys)} on disk without a balance";
        var changes = new List<(string, int)>();
        if (disk.ContainsKey(ProfileKeys.CarColor(1))) changes.Add(("paint", -100));
        if (disk.ContainsKey(ProfileKeys.RimsColor(1))) changes.Add(("paint", -100));
        if (disk.ContainsKey(ProfileKeys.Windows(1))) changes.Add(("paint", -100));
        if (disk.ContainsKey(ProfileKeys.CarHorn(1))) changes.Add(("horn", -200));
        // Paint and horn on disk, for example, must leave 1000 - 100 - 200 = 700. A key counts as
        // paid by being there, while PaidFor also looks at its value, so a tint stored as anything
        // but 2 is reported.
        return KillAtWrite.PaidFor(disk, changes, start: 1000);
    }
}
