/*
 * Times the preference store, plain SQLite and the headless runtime, and prints a line of figures
 * for each measurement. The sections run one after another in one process and share the temporary
 * folder, where each database has a file name of its own; the `finally` removes the folder even
 * when a section throws. Each section gathers its samples in a list, which the two helpers at the
 * top reduce to a median and a percentile. The store comes first, then a scripted drive on a
 * profile file, a scene of 10,000 objects with and without `Spinner`, and reloads of the driving
 * scene.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Prefs;

// Engine and profile figures for docs/PERFORMANCE.md. Run: dotnet run -c Release --project bench/Bench
static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
// Sorts the caller's list in place, so the order of the samples is lost. The index is the count
// times p, cut to a whole number and capped at the last element: 1000 samples at 0.99 read index
// 990. The list must not be empty, since the index would then be -1.
static double Percentile(List<double> xs, double p) { xs.Sort(); return xs[(int)Math.Min(xs.Count - 1, xs.Count * p)]; }

var dir = Directory.CreateTempSubdirectory("bench-").FullName;
try
{
    // ---- the profile store ----
    // The folder is on the machine's own disk (a temporary folder there): a commit's cost is mostly
    // the disk's flush, which a memory disk would not show.
    var open = Stopwatch.StartNew();
    var store = new SqlitePreferenceStore(Path.Combine(dir, "profile.db"));
    var firstOpen = open.Elapsed.TotalMilliseconds;
    var writes = new List<double>();
    var commits = new List<double>();
    for (int i = 0; i < 2000; i++)
    {
        var t = Stopwatch.GetTimestamp();
        store.SetInt("Cash", i);
        writes.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
        // A frame's end with one purchase in it: the payment and what it bought.
        store.SetInt("CarColor1", i % 8 + 1);
        // The clock restarts here, so the second SetInt falls in neither list and the commit
        // figure covers Commit alone.
        t = Stopwatch.GetTimestamp();
        store.Commit();
        commits.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
    }
    // The same frames ended as the runtime ends them: the main thread hands the frame's writes to the
    // profile's writer and goes on; the writer pays the flush. Frames a few milliseconds apart, as a game's.
    var handOvers = new List<double>();
    int transactions = 0;
    // Set only after the 2000 waited commits, so those are not counted. The increment is
    // interlocked because the callback may run on the writer's thread rather than on this one.
    store.WriteStage = stage => { if (stage.StartsWith("committed", StringComparison.Ordinal)) Interlocked.Increment(ref transactions); };
    for (int i = 0; i < 1000; i++)
    {
        store.SetInt("Cash", i);
        store.SetInt("CarColor1", i % 8 + 1);
        var t = Stopwatch.GetTimestamp();
        // The time passed in moves on by 1/60 a call, whatever the real gap between calls; the
        // sleep below lies outside the timed span.
        store.EndFrame(i / 60.0, everything: false);
        handOvers.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
        Thread.Sleep(4);
    }
    // Wait before the hook is cleared and the count printed, or transactions still with the writer
    // would be missed.
    store.WaitUntilWritten();
    store.WriteStage = null;
    store.Dispose();
    var reopens = new List<double>();
    // With 21 samples the median reads index 10, which has ten samples on either side. The empty
    // using body puts both opening and closing inside the timed span.
    for (int i = 0; i < 21; i++)
    {
        open.Restart();
        using (var again = new SqlitePreferenceStore(Path.Combine(dir, "profile.db"))) { }
        reopens.Add(open.Elapsed.TotalMilliseconds);
    }
    var reopen = Median(reopens);
    Console.WriteLine($"store write (in memory until the frame's end): median {Median(writes):F2} µs, p99 {Percentile(writes, 0.99):F2} µs (2000 writes)");
    Console.WriteLine($"store commit of a frame with two writes, waited for (synchronous=FULL): median {Median(commits):F0} µs, p99 {Percentile(commits, 0.99):F0} µs, max {commits.Max():F0} µs");
    Console.WriteLine($"store frame's end with two writes, handed to the writer: median {Median(handOvers):F1} µs, p99 {Percentile(handOvers, 0.99):F1} µs, max {handOvers.Max():F0} µs (1000 frames 4 ms apart, {transactions} transactions)");
    Console.WriteLine($"store open: first {firstOpen:F1} ms, later {reopen:F2} ms (median of 21, open to close)");

    // The same commit straight on SQLite, WAL, with the two settings side by side: what FULL costs.
    foreach (var sync in new[] { "NORMAL", "FULL" })
    {
        var file = Path.Combine(dir, $"sync-{sync}.db");
        // Without pooling, disposing the connection really closes the file, so the folder can be
        // deleted at the end.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The synchronous setting belongs to the connection and is not stored in the file, so the
        // timed commits must run on this same connection.
        cmd.CommandText = $"PRAGMA journal_mode=WAL; PRAGMA synchronous={sync}; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID;";
        cmd.ExecuteNonQuery();
        // Both rows go in one transaction, so each execution pays for one commit. The first run
        // inserts the rows and later ones update them: $v = 9 stores 9 and 1.
        cmd.CommandText = "BEGIN IMMEDIATE; INSERT INTO prefs VALUES ('Cash', 0, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value; INSERT INTO prefs VALUES ('CarColor1', 0, $v % 8) ON CONFLICT(key) DO UPDATE SET value = excluded.value; COMMIT;";
        var v = cmd.Parameters.Add("$v", Microsoft.Data.Sqlite.SqliteType.Integer);
        var times = new List<double>();
        for (int i = 0; i < 1000; i++)
        {
            v.Value = i;
            var t = Stopwatch.GetTimestamp();
            cmd.ExecuteNonQuery();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
        }
        Console.WriteLine($"SQLite commit of two rows, WAL, synchronous={sync}: median {Median(times):F0} µs, p99 {Percentile(times, 0.99):F0} µs (1000 commits)");
    }

    // The check at every open: PRAGMA quick_check on a profile of a played game (about 60 keys).
    {
        var file = Path.Combine(dir, "checked.db");
        // The inner using closes the store before the raw connection opens the same file. The 60
        // numbered keys and the one string make the 61 keys in the printed line.
        using (var s = new SqlitePreferenceStore(file))
        {
            for (int i = 0; i < 60; i++) s.SetInt("Key" + i, i);
            s.SetString("licensepl", "B 01 DRM");
        }
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check;";
        var times = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            var t = Stopwatch.GetTimestamp();
            cmd.ExecuteScalar();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
        }
        Console.WriteLine($"PRAGMA quick_check at open (61 keys): median {Median(times):F0} µs");
    }

    // ---- a headless drive on the real profile: what the profile costs a frame ----
    {
        var profile = new SqlitePreferenceStore(Path.Combine(dir, "drive.db"));
        // The chosen car is written before the game is created on this profile, so it is there
        // from the start.
        profile.SetInt(Game.Profile.ProfileKeys.CarSel, 4);
        var drive = Game.GameSetup.Create(into: new RuntimeOptions { Prefs = profile });
        drive.Start(Game.GameSetup.Gameplay);
        drive.Frame(1f / 60f);
        var pilot = new Bench.Autopilot(drive.ActiveScene!.FindFirst<VehicleKit.VehicleController>()!);
        var frames = new List<double>();
        // 3600 frames of 1/60 s are 60 simulated seconds. The first 600 are driven but not
        // recorded, which leaves 3000 samples, the 50 s in the printed line. The autopilot's own
        // work is inside the timed span.
        for (int i = 0; i < 60 * 60; i++)
        {
            var t = Stopwatch.GetTimestamp();
            pilot.Drive(1f / 60f);
            drive.Frame(1f / 60f);
            if (i >= 600) frames.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
        }
        // Read while the store is still open. The division counts 300 stored units as a kilometre,
        // so 450 prints as 1.5.
        float km = profile.GetFloat(Game.Profile.ProfileKeys.Distance) / 300f;
        profile.Dispose();
        Console.WriteLine($"headless driving frame on a profile file (50 s after 10 s, {km:F1} km): median {Median(frames):F0} µs, mean {frames.Average():F0} µs, p99 {Percentile(frames, 0.99):F0} µs");
    }

    // ---- a headless frame with 10,000 objects ----
    foreach (var (label, withUpdaters) in new[] { ("10,000 static objects", false), ("10,000 objects, 1,000 with a per-frame hook", true) })
    {
        var options = new RuntimeOptions();
        options.Scenes.Add(new SceneDefinition(0, "Bench", scene =>
        {
            // The fixed seed, made anew inside the callback, puts the props in the same places in
            // both variants, so only the hooks differ between them.
            var rng = new Random(1);
            for (int i = 0; i < 10_000; i++)
            {
                var go = scene.Create("Prop" + i, new Vector3(rng.Next(-2000, 2000), 0, rng.Next(-2000, 2000)));
                // Every tenth object gets the hook: 1,000 of the 10,000.
                if (withUpdaters && i % 10 == 0) go.AddComponent<Spinner>();
            }
        }));
        var host = new HeadlessHost(new Runtime(options)).Start();
        // These 60 frames go untimed, so first-frame costs stay out of the samples.
        host.RunFrames(60);
        var frames = new List<double>();
        for (int i = 0; i < 600; i++)
        {
            var t = Stopwatch.GetTimestamp();
            host.Frame();
            frames.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
        }
        Console.WriteLine($"headless frame, {label}: median {Median(frames):F1} µs, p99 {Percentile(frames, 0.99):F1} µs");
    }

    // ---- the driving world: composing it and its size ----
    var world = Game.GameSetup.Create(into: new RuntimeOptions());
    world.Start(Game.GameSetup.Gameplay);
    var loads = new List<double>();
    for (int i = 0; i < 5; i++)
    {
        var t = Stopwatch.GetTimestamp();
        // The sample covers the restart and the frame after it. The first Start above is left out,
        // so each sample is a reload in a process that has already composed the world once.
        world.RestartScene();
        world.Frame(1f / 60f);
        loads.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }
    // Taken after the last restart, so the counts describe the scene now active and not one that a
    // restart replaced.
    var scene = world.ActiveScene!;
    int objects = scene.Walk().Count();
    // Hidden renderers count too, and one without a mesh adds zero. The cast makes the sum 64-bit.
    long triangles = scene.FindAll<Engine.Rendering.MeshRenderer>(includeHidden: true).Sum(r => (long)(r.Mesh?.TriangleCount ?? 0));
    Console.WriteLine($"driving scene load (compose + first frame, headless): median {Median(loads):F0} ms; {objects} objects, {triangles} triangles");
}
finally { Directory.Delete(dir, recursive: true); }

/// <summary>
/// Gives the runtime a small piece of real work per object. Scaling by the frame's time keeps the
/// turning rate independent of the frame rate: a frame of 1/60 s adds 1.5.
/// </summary>
sealed class Spinner : Component
{
    protected override void Update() => Transform.Rotate(new Vector3(0, 90 * Time.DeltaTime, 0));
}
