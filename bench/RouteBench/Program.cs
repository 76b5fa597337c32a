// Route guidance's costs, headless: building the road network, the router's time for the longest
// route between two spawn points (and for every pair), and the drive-along assist's cost per frame
// on a drive from the start to Bacau, the far north.
//   dotnet run -c Release --project bench/RouteBench
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Prefs;
using Game;
using Game.Driving.Guidance;
using Game.Vehicles;
using Game.World;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var clock = Stopwatch.StartNew();
var graph = RoadGraph.World;
Console.WriteLine($"road network: {graph.Ways.Count} ways, {graph.Junctions.Count} junctions, {graph.Lanes.Count} lanes, built in {clock.Elapsed.TotalMilliseconds:F1} ms (first use, JIT included)");

// Every spawn point (the start's and the nine cities'), with its heading.
var spawns = new List<(string Name, Vector2 At, Vector2 Heading)>();
void Spawn(string name, Vector2 area, bool facingOut)
{
    var (p, heading) = WorldLayout.SpawnFor(area, WorldLayout.RoadAwayFrom(area), facingOut);
    float rad = heading * MathF.PI / 180f;
    spawns.Add((name, new Vector2(p.X, p.Z), new Vector2(MathF.Sin(rad), MathF.Cos(rad))));
}
Spawn("START", WorldLayout.StartArea, true);
foreach (var city in WorldLayout.Cities) Spawn(city.Name, city.Center, false);

// Warm up, then find the longest route of all pairs.
(string From, string To, Route Route)? longest = null;
foreach (var a in spawns)
    foreach (var b in spawns)
        if (a != b && RoadRouter.Find(graph, a.At, a.Heading, b.At, b.Name) is { } r && (longest is null || r.Length > longest.Value.Route.Length))
            longest = (a.Name, b.Name, r);
var (from, to, route) = longest!.Value;
var start = spawns.First(s => s.Name == from);
var end = spawns.First(s => s.Name == to);
var times = new List<double>();
for (int i = 0; i < 2000; i++)
{
    long t0 = Stopwatch.GetTimestamp();
    RoadRouter.Find(graph, start.At, start.Heading, end.At, end.Name);
    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
}
Console.WriteLine($"longest route: {from} to {to}, {route.Length:F0} m, {route.Seconds:F0} s, {route.Points.Count} points, {route.Turns.Count} instructions");
Console.WriteLine($"router, longest route (2,000 runs): {Summary(times, "ms")}");

times.Clear();
for (int k = 0; k < 20; k++)
    foreach (var a in spawns)
        foreach (var b in spawns)
        {
            if (a == b) continue;
            long t0 = Stopwatch.GetTimestamp();
            RoadRouter.Find(graph, a.At, a.Heading, b.At, b.Name);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
Console.WriteLine($"router, every pair of spawns ({times.Count} runs): {Summary(times, "ms")}");

times.Clear();
var rng = new Random(7);
for (int i = 0; i < 20000; i++)
{
    var p = new Vector2(rng.Next(-6000, 6000), rng.Next(-4800, 10300));
    long t0 = Stopwatch.GetTimestamp();
    graph.NearestLane(p);
    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000);
}
Console.WriteLine($"nearest lane, anywhere on the land (20,000 queries): {Summary(times, "µs")}");
times.Clear();
for (int i = 0; i < 20000; i++)
{
    var p = new Vector2(rng.Next(-6000, 6000), rng.Next(-4800, 10300));
    long t0 = Stopwatch.GetTimestamp();
    graph.NearestLane(p, within: RouteGuide.OffRoad);
    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000);
}
Console.WriteLine($"is a lane within {RouteGuide.OffRoad:F0} m, anywhere on the land (the guide's check each frame): {Summary(times, "µs")}");

// The assist on a real drive: the whole game headless, the player's car driven by the guide to Bacau.
var prefs = new MemoryPreferenceStore();
prefs.SetInt("carsel", 1);
var runtime = new Runtime(GameSetup.Options(into: new RuntimeOptions { Prefs = prefs }));
var host = new HeadlessHost(runtime).Start(GameSetup.Gameplay);
for (int i = 0; i < 60; i++) host.Frame();
var guide = runtime.ActiveScene!.FindFirst<RouteGuide>()!;
var car = Game.Vehicles.PlayerCar.Of(runtime.ActiveScene)!;
// First the guide drives (its whole cost is in the frame), then the driver alone, stepped here and
// timed step by step, on the same route.
guide.GuideToCity(6);
var toBacau = guide.Route!;
guide.AutoDriveOn();
var frames = new List<double>();
double gameSeconds = 0;
while (guide.AutoDrive && frames.Count < 60 * 60 * 10)
{
    long f0 = Stopwatch.GetTimestamp();
    host.Frame();
    frames.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
    gameSeconds += host.FrameTime;
}
Console.WriteLine($"assisted drive START to BACAU: {gameSeconds:F0} s of game time (the route says {toBacau.Seconds:F0} s) in {frames.Count} frames, arrived: {!guide.AutoDrive}; whole frame {Summary(frames, "ms")}");

guide.GuideToPoint(spawns[0].At);
var back = guide.Route!;
guide.ClearRoute();
var driver = new DriveAlong(car);
driver.Follow(back);
times.Clear();
frames.Clear();
gameSeconds = 0;
while (!driver.Arrived && frames.Count < 60 * 60 * 10)
{
    long t0 = Stopwatch.GetTimestamp();
    driver.Step(host.FrameTime);
    times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000);
    long f0 = Stopwatch.GetTimestamp();
    host.Frame();
    frames.Add(Stopwatch.GetElapsedTime(f0).TotalMilliseconds);
    gameSeconds += host.FrameTime;
}
driver.Release();
Console.WriteLine($"driven back BACAU to START: {gameSeconds:F0} s of game time (the route says {back.Seconds:F0} s), arrived: {driver.Arrived}; the rest of the frame {Summary(frames, "ms")}");
Console.WriteLine($"drive-along step, once a frame (steering, speed plan, two rays): {Summary(times, "µs")}");

static string Summary(List<double> values, string unit)
{
    var sorted = values.OrderBy(v => v).ToList();
    double P(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    return $"median {P(0.5):F3} {unit}, p99 {P(0.99):F3} {unit}, max {sorted[^1]:F3} {unit}";
}
