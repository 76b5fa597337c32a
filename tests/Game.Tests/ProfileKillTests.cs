using System.Diagnostics;
using System.Globalization;
using Engine.Prefs;
using Game.Profile;
using Microsoft.Data.Sqlite;

namespace Game.Tests;

/// Kills the game at chosen writes to the disk: strace turns the Nth write (pwrite64) of the
/// process into SIGKILL, so a kill point is a count of writes, drawn from a seed that reproduces it
/// (DRUMURI_KILL_SEED=N runs the same kills again). Each killed profile is checked whole: it opens
/// sound, it holds exactly what the game had committed (or the commit under way), and its keys agree
/// with each other: the balance is the start plus everything earned minus everything paid, and no
/// paint, horn, coin or free cash is there without its payment, nor a payment without it.
public static class KillAtWrite
{
    public static readonly bool Possible = CanTrace("-f -qq -o /dev/null true");

    static bool CanTrace(string arguments)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var start = new ProcessStartInfo("strace", arguments) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(start)!;
            p.StandardError.ReadToEnd();
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// The seed of this run's kill points: DRUMURI_KILL_SEED when set, else a new one (said in any failure).
    public static int Seed() =>
        int.TryParse(Environment.GetEnvironmentVariable("DRUMURI_KILL_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : Environment.TickCount & int.MaxValue;

    /// Runs dotnet with the arguments under strace; with killAt, the process is killed as it makes
    /// its killAt-th write (a write it never makes); without, the writes are counted. Returns the
    /// complete lines of its standard output and, when counting, the number of writes.
    public static async Task<(string[] Lines, int Writes, int Exit)> Run(IEnumerable<string> arguments, int? killAt, string? stdin = null, string? countFile = null)
    {
        var start = new ProcessStartInfo("strace") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = stdin is not null, UseShellExecute = false };
        foreach (var a in new[] { "-f", "-qq", "-e", "trace=pwrite64", "-o", countFile ?? "/dev/null" }) start.ArgumentList.Add(a);
        if (killAt is { } n) { start.ArgumentList.Add("-e"); start.ArgumentList.Add($"inject=pwrite64:signal=SIGKILL:when={n}"); }
        start.ArgumentList.Add("dotnet");
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        if (stdin is not null)
        {
            await process.StandardInput.WriteAsync(stdin);
            process.StandardInput.Close();
        }
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        var text = await output;
        int writes = countFile is null ? 0 : File.ReadLines(countFile).Count(l => l.Contains("pwrite64(", StringComparison.Ordinal));
        // A line cut by the kill is not a finished one.
        int end = text.LastIndexOf('\n');
        return (end < 0 ? [] : text[..end].Split('\n'), writes, process.ExitCode);
    }

    /// SQLite's own check and the store's: null when the profile opens sound (or is not there at all).
    public static string? Sound(string profile)
    {
        if (!File.Exists(profile)) return null;
        using (var raw = new SqliteConnection($"Data Source={profile};Pooling=False"))
        {
            raw.Open();
            using var check = raw.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            if (check.ExecuteScalar() as string != "ok") return "SQLite's integrity check failed";
        }
        using var store = new SqlitePreferenceStore(profile, ProfileRanges.Check);
        return store.TakeNotice() is { } notice ? "the profile was not sound: " + notice : null;
    }

    /// The keys that come with a payment, and what they say was bought: (reason, count on disk).
    public static string? PaidFor(IReadOnlyDictionary<string, object> disk, IReadOnlyList<(string Reason, int Amount)> changes, int start)
    {
        int Int(string key) => disk.TryGetValue(key, out var v) && v is int i ? i : 0;
        int cash = Int(ProfileKeys.Cash), expected = start + changes.Sum(c => c.Amount);
        if (cash != expected) return $"the balance is {cash} lei, where the start and the {changes.Count} earnings and payments make {expected}";
        int Count(string reason) => changes.Count(c => c.Reason == reason);
        var bought = new (string What, int Paid, int OnDisk)[]
        {
            ("paint", Count("paint"), (Int(ProfileKeys.CarColor(1)) != 0 ? 1 : 0) + (Int(ProfileKeys.Windows(1)) == 2 ? 1 : 0) + (Int(ProfileKeys.RimsColor(1)) != 0 ? 1 : 0)),
            ("horn", Count("horn"), Int(ProfileKeys.CarHorn(1)) >= 2 ? 1 : 0),
            ("coin", Count("coin"), Enumerable.Range(1, 15).Count(n => Int(ProfileKeys.Coin(n)) == 1)),
            ("free cash", Count("free cash"), Int(ProfileKeys.FreeCash)),
        };
        foreach (var (what, paid, onDisk) in bought)
            if (paid != onDisk) return $"{paid} {what} payment(s) against {onDisk} on disk";
        return null;
    }
}

public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (!KillAtWrite.Possible) Skip = "strace cannot trace a process here";
    }
}

public sealed class ProfileKillTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("drumuri-kill-").FullName;
    public void Dispose() => Directory.Delete(folder, recursive: true);

    static string Playthrough => Path.Combine(AppContext.BaseDirectory, "Playthrough.dll");

    [StraceFact]
    public async Task A_first_session_killed_at_any_write_leaves_a_whole_profile_with_every_committed_frame()
    {
        // The whole session once, its writes counted (what it left is checked too); then kills at writes
        // drawn from the seed, one in each eighth of the session, so that every part of it (the garage's
        // buys, the drive, the exit, the second start) has one, all at once.
        var countedProfile = Path.Combine(folder, "counted.db");
        var counted = await KillAtWrite.Run([Playthrough, countedProfile], killAt: null, countFile: Path.Combine(folder, "writes.txt"));
        Assert.True(counted.Exit == 0 && counted.Lines.LastOrDefault()?.StartsWith("done", StringComparison.Ordinal) == true, "the session did not finish: " + string.Join("\n", counted.Lines.TakeLast(5)));
        Assert.Null(KillAtWrite.Sound(countedProfile) ?? Check(countedProfile, counted.Lines));
        int seed = KillAtWrite.Seed();
        var random = new Random(seed);
        const int Kills = 8;
        int stretch = Math.Max(1, counted.Writes / Kills);
        var points = Enumerable.Range(0, Kills).Select(k => 1 + k * stretch + random.Next(stretch)).ToArray();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int finished = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, points.Length), new ParallelOptions { MaxDegreeOfParallelism = Kills }, async (run, _) =>
        {
            var profile = Path.Combine(folder, $"killed{run}.db");
            var (journal, _, exit) = await KillAtWrite.Run([Playthrough, profile], points[run]);
            // Frames handed over while the disk is busy share a commit, so a run may make fewer writes
            // than the counted one and end before its point: what it left is checked all the same.
            if (exit == 0) Interlocked.Increment(ref finished);
            var problem = KillAtWrite.Sound(profile) ?? Check(profile, journal);
            if (problem is not null) failures.Add($"killed at write {points[run]} of {counted.Writes} (DRUMURI_KILL_SEED={seed}): {problem}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        Assert.True(finished < Kills / 2, $"{finished} of the {Kills} runs were not killed (DRUMURI_KILL_SEED={seed})");
    }

    /// The profile holds exactly what the game had handed to the profile's writer at one of its frames'
    /// ends, no earlier than the last commit the writer said was on the disk (the throttled odometer may
    /// be behind by its second), and its keys agree.
    static string? Check(string profile, string[] journal)
    {
        static int Number(string line) => int.Parse(line[(line.IndexOf('\t') + 1)..], CultureInfo.InvariantCulture);
        int lastCommitted = journal.Where(l => l.StartsWith("committed\t", StringComparison.Ordinal)).Select(Number).DefaultIfEmpty(0).Max();
        // Where each frame's writes were handed over, from the last one on the disk; before any, the empty profile.
        var ends = Enumerable.Range(0, journal.Length)
            .Where(i => journal[i].StartsWith("batch\t", StringComparison.Ordinal) && Number(journal[i]) >= lastCommitted)
            .ToList();
        if (lastCommitted == 0) ends.Insert(0, 0);
        Dictionary<string, object> disk;
        using (var store = new SqlitePreferenceStore(profile))
            disk = store.Entries().ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
        string? Against(int upTo)
        {
            var expected = new Dictionary<string, string>(StringComparer.Ordinal);
            var throttled = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            var changes = new List<(string, int)>();
            for (int i = 0; i < upTo; i++)
            {
                var f = journal[i].Split('\t');
                if (f[0] == "set" && f.Length == 4) expected[f[1]] = f[3];
                else if (f[0] == "throttled" && f.Length == 4)
                {
                    if (!throttled.TryGetValue(f[1], out var seen)) throttled[f[1]] = seen = new(StringComparer.Ordinal);
                    seen.Add(f[3]);
                }
                else if (f[0] == "change") changes.Add((f[1], int.Parse(f[2], CultureInfo.InvariantCulture)));
            }
            foreach (var (key, value) in disk)
            {
                var text = value is float v ? v.ToString("R", CultureInfo.InvariantCulture) : Convert.ToString(value, CultureInfo.InvariantCulture)!;
                if (throttled.TryGetValue(key, out var seen) && !expected.ContainsKey(key)) { if (!seen.Contains(text)) return $"\"{key}\" holds {text}, a value never written"; }
                else if (!expected.TryGetValue(key, out var want)) return $"\"{key}\" holds {text}, but it was never committed";
                else if (want != text) return $"\"{key}\" holds {text}, but {want} had been committed";
            }
            foreach (var key in expected.Keys)
                if (!disk.ContainsKey(key)) return $"\"{key}\" is missing, but it had been committed";
            return KillAtWrite.PaidFor(disk, changes, start: 0);
        }
        if (ends.Count == 0) return $"no hand-over of batch {lastCommitted}, said committed, in the journal";
        var problems = ends.Select(Against).ToList();
        if (problems.Any(p => p is null)) return null;
        return $"no frame's end from the last committed ({problems[0]}) to the last handed over ({problems[^1]})";
    }
}
