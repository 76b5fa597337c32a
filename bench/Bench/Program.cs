using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Prefs;

// Engine and profile figures for docs/PERFORMANCE.md. Run: dotnet run -c Release --project bench/Bench
static double Median(List<double> xs) { xs.Sort(); return xs[xs.Count / 2]; }
static double Percentile(List<double> xs, double p) { xs.Sort(); return xs[(int)Math.Min(xs.Count - 1, xs.Count * p)]; }

var dir = Directory.CreateTempSubdirectory("bench-").FullName;
try
{
    // ---- the profile store ----
    var open = Stopwatch.StartNew();
    var store = new SqlitePreferenceStore(Path.Combine(dir, "profile.db"));
    var firstOpen = open.Elapsed.TotalMilliseconds;
    var writes = new List<double>();
    for (int i = 0; i < 5000; i++)
    {
        var t = Stopwatch.GetTimestamp();
        store.SetInt("Cash", i);
        writes.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
    }
    store.Dispose();
    open.Restart();
    using (var again = new SqlitePreferenceStore(Path.Combine(dir, "profile.db"))) { }
    var reopen = open.Elapsed.TotalMilliseconds;
    Console.WriteLine($"store write: median {Median(writes):F1} µs, p99 {Percentile(writes, 0.99):F1} µs, max {writes.Max():F0} µs (5000 writes)");
    Console.WriteLine($"store open: first {firstOpen:F1} ms, later {reopen:F2} ms");

    // ---- a headless frame with 10,000 objects ----
    foreach (var (label, withUpdaters) in new[] { ("10,000 static objects", false), ("10,000 objects, 1,000 with a per-frame hook", true) })
    {
        var options = new RuntimeOptions();
        options.Scenes.Add(new SceneDefinition(0, "Bench", scene =>
        {
            var rng = new Random(1);
            for (int i = 0; i < 10_000; i++)
            {
                var go = scene.Create("Prop" + i, new Vector3(rng.Next(-2000, 2000), 0, rng.Next(-2000, 2000)));
                if (withUpdaters && i % 10 == 0) go.AddComponent<Spinner>();
            }
        }));
        var host = new HeadlessHost(new Runtime(options)).Start();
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
        world.RestartScene();
        world.Frame(1f / 60f);
        loads.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
    }
    var scene = world.ActiveScene!;
    int objects = scene.Walk().Count();
    long triangles = scene.FindAll<Engine.Rendering.MeshRenderer>(includeHidden: true).Sum(r => (long)(r.Mesh?.TriangleCount ?? 0));
    Console.WriteLine($"driving scene load (compose + first frame, headless): median {Median(loads):F0} ms; {objects} objects, {triangles} triangles");
}
finally { Directory.Delete(dir, recursive: true); }

sealed class Spinner : Component
{
    protected override void Update() => Transform.Rotate(new Vector3(0, 90 * Time.DeltaTime, 0));
}
