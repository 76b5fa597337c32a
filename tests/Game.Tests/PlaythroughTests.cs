using System.Diagnostics;
using System.Globalization;
using Engine.Prefs;
using Engine.UI;
using Game.Garage;
using Game.Profile;
using Microsoft.Data.Sqlite;

namespace Game.Tests;

/// A new player's whole first session, played with held keys from an empty profile (the garage's
/// buys and choices, the charger with a full battery, a wash, an upgrade, a coin, a speed camera, a patient, getting out and
/// in, a photo, back to the garage), and the same session killed at random moments.
public sealed class PlaythroughTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("drumuri-playthrough-").FullName;
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_first_session_keeps_every_choice_and_a_balance_that_adds_up()
    {
        var log = new StringWriter();
        Playthrough.Outcome outcome;
        try { outcome = Playthrough.Drive.Play(Path.Combine(folder, "profile.db"), log); }
        catch (InvalidOperationException e) { throw new Xunit.Sdk.XunitException(log + e.Message); }

        // What was earned and paid, each for its reason, and nothing else.
        var reasons = outcome.Changes.Select(c => (c.Reason, c.Amount)).ToList();
        Assert.Equal(("free cash", 1000), reasons[0]);
        Assert.Equal(2, reasons.Count(r => r == ("paint", -100)));        // the colour and the tint
        Assert.Contains(("horn", -200), reasons);
        Assert.DoesNotContain(reasons, r => r.Reason == "charge");        // the battery was full: nothing to pay for
        Assert.Contains(("coin", 260), reasons);
        Assert.Contains(reasons, r => r.Reason.StartsWith("speed camera", StringComparison.Ordinal) && r.Amount > 0);
        Assert.Contains(reasons, r => r.Reason == "patient delivered" && r.Amount > 0);
        Assert.Equal(outcome.Changes.Sum(c => c.Amount), outcome.BalanceAfterRestart);

        // Every choice as it was, after the game started again.
        int Stored(string key) => (int)outcome.Stored.Single(e => e.Key == key).Value;
        Assert.Equal((6, 2, 2, 3, 1), (Stored(ProfileKeys.CarColor(1)), Stored(ProfileKeys.Windows(1)), Stored(ProfileKeys.CarHorn(1)), Stored(ProfileKeys.Ledd), Stored(ProfileKeys.Coin(1))));
        Assert.Equal((1, 1, 1), (Stored(ProfileKeys.FreeCash), Stored(ProfileKeys.SpawnOras), Stored(ProfileKeys.Mission)));
        Assert.Equal(Playthrough.Drive.Plate, (string)outcome.Stored.Single(e => e.Key == ProfileKeys.LicensePl).Value);
        Assert.Equal(GaragePalette.PaintColors[5], outcome.BodyColourAfterRestart);
        Assert.True(outcome.Horn2MarkedAfterRestart);
        Assert.Equal(Playthrough.Drive.Plate, outcome.PlateShownAfterRestart);
        Assert.True((float)outcome.Stored.Single(e => e.Key == ProfileKeys.Distance).Value > 2500f);   // the road to Bucuresti and about town
    }

    [Fact]
    public async Task A_session_killed_at_any_moment_leaves_a_sound_profile_with_every_finished_write()
    {
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var moments = Enumerable.Range(0, 20).Select(_ => 0.3 + random.NextDouble() * 12).ToArray();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Four at a time: each run has its own profile.
        await Parallel.ForEachAsync(Enumerable.Range(0, moments.Length), new ParallelOptions { MaxDegreeOfParallelism = 4 }, async (run, _) =>
        {
            var profile = Path.Combine(folder, $"killed{run}.db");
            var journal = await KilledAfter(profile, moments[run]);
            var problem = Check(profile, journal);
            if (problem is not null) failures.Add($"run {run}, killed after {moments[run]:F2} s (seed {seed}): {problem}");
        });
        Assert.Empty(failures);
    }

    /// Runs the session on a fresh profile and kills it (no clean shutdown) after the given seconds;
    /// returns the complete lines it had written.
    static async Task<string[]> KilledAfter(string profile, double seconds)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Playthrough.dll"));
        start.ArgumentList.Add(profile);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }    // it may have finished
        await process.WaitForExitAsync();
        var text = await output;
        // A line cut by the kill is not a finished one.
        int end = text.LastIndexOf('\n');
        return end < 0 ? [] : text[..end].Split('\n');
    }

    /// The profile opens, passes SQLite's own check, and holds every write the journal says finished
    /// (a write under way when the kill came may or may not have landed).
    static string? Check(string profile, string[] journal)
    {
        if (!File.Exists(profile)) return journal.Any(l => l.StartsWith("wrote", StringComparison.Ordinal)) ? "the profile is gone" : null;
        using (var raw = new SqliteConnection($"Data Source={profile};Pooling=False"))
        {
            raw.Open();
            using var check = raw.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            if (check.ExecuteScalar() as string != "ok") return "SQLite's integrity check failed";
        }
        using var store = new SqlitePreferenceStore(profile);
        if (store.TakeNotice() is { } notice) return "the profile was not sound: " + notice;
        var finished = new Dictionary<string, string>(StringComparer.Ordinal);
        var underWay = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in journal)
        {
            var f = line.Split('\t');
            if (f.Length < 4) continue;
            if (f[0] == "writing") underWay[f[1]] = f[3];
            else if (f[0] == "wrote") { finished[f[1]] = f[3]; underWay.Remove(f[1]); }
        }
        var stored = store.Entries().ToDictionary(e => e.Key, e => e.Value is float v ? v.ToString("R", CultureInfo.InvariantCulture) : e.ValueText, StringComparer.Ordinal);
        foreach (var (key, value) in finished)
        {
            stored.TryGetValue(key, out var now);
            if (now == value || (underWay.TryGetValue(key, out var next) && now == next)) continue;
            return $"\"{key}\" holds {now ?? "nothing"}, but {value} had been written";
        }
        return null;
    }
}
