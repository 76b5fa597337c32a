// An hour of driving, headless: the electric car follows the roads round the country (start area,
// Bucuresti, the motorway to Constanta, Tulcea, Braila, Buzau, Ploiesti and home) again and again, steered
// by a simple autopilot. Every simulated minute it reports memory, the scene's live objects and timed
// routines, and checks that nothing became NaN and the car stayed on the ground and inside the world.
//   dotnet run -c Release --project bench/Soak [-- MINUTES]
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Prefs;
using Game;
using Game.Profile;
using Game.World;
using VehicleKit;

double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
const float FrameTime = 1f / 60f;
const float CruiseSpeed = 95f;

var prefs = new MemoryPreferenceStore();
prefs.SetInt(ProfileKeys.CarSel, 4);
var runtime = GameSetup.Create(into: new RuntimeOptions { Prefs = prefs });
var host = new Engine.Hosting.HeadlessHost(runtime, FrameTime);
host.Start(GameSetup.Gameplay);
host.Frame();

var route = Route();
var scene = runtime.ActiveScene!;
VehicleController Car() => VehicleSceneRegistry.Of(scene).ActivePlayerVehicle ?? throw new InvalidOperationException("the player's car is gone");
int next = NearestAhead(route, Car().Transform.Position);
int laps = 0, resets = 0, problems = 0;
float stuckFor = 0;
double distance = 0;
var last = Car().Transform.Position;
var watch = Stopwatch.StartNew();
long frames = (long)(minutes * 60 / FrameTime);
var rows = new List<string>();
long bytesAtStart = 0;

Console.WriteLine("| minute | managed MiB | working set MiB | objects | routines | km | laps | resets |");
Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
for (long f = 0; f < frames; f++)
{
    var car = Car();
    Steer(car);
    host.Frame();
    var p = car.Transform.Position;
    distance += Vector3.Distance(p, last);
    last = p;
    if (!float.IsFinite(p.X + p.Y + p.Z) || !float.IsFinite(car.Speed) || !float.IsFinite(car.Rpm)) { Problem($"NaN at frame {f}"); break; }
    if (p.Y < WorldLayout.GroundHeight - 2f) Problem($"below the ground at {Fmt(p)}");
    if (MathF.Abs(p.X) > 7000 || p.Z < -5500 || p.Z > 11000) Problem($"outside the world at {Fmt(p)}");
    if ((f + 1) % (long)(60 / FrameTime) == 0) Report((f + 1) * FrameTime / 60);
}
Console.WriteLine();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{minutes:F0} simulated minutes in {watch.Elapsed.TotalSeconds:F0} s ({frames / watch.Elapsed.TotalSeconds:F0} frames/s), {distance / 1000:F1} km, {laps} laps, {resets} resets, {problems} problems"));
return problems == 0 ? 0 : 1;

void Report(double minute)
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    long bytes = GC.GetTotalMemory(false);
    if (bytesAtStart == 0) bytesAtStart = bytes;
    int objects = scene.Walk().Count();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {minute:F0} | {bytes / 1048576.0:F1} | {Environment.WorkingSet / 1048576.0:F0} | {objects} | {scene.RunningRoutines} | {distance / 1000:F1} | {laps} | {resets} |"));
}

void Problem(string what)
{
    problems++;
    if (problems <= 10) Console.Error.WriteLine("soak: " + what);
}

// Pure pursuit on the route: aim at a point some metres ahead, slow for the bends ahead.
void Steer(VehicleController car)
{
    car.ExternalControl = true;
    var p = car.Transform.Position;
    var flat = new Vector2(p.X, p.Z);
    while (Vector2.Distance(flat, route[next]) < 14f) Advance();
    var target = route[next];
    var forward = car.Transform.Forward;
    var heading = Vector2.Normalize(new Vector2(forward.X, forward.Z) + new Vector2(1e-6f, 0));
    var to = target - flat;
    float angle = MathF.Atan2(heading.X * to.Y - heading.Y * to.X, Vector2.Dot(heading, to));
    // Screen right is +x with +z forward: a target to the right has a negative cross product here.
    car.SteerInput = Math.Clamp(-angle * 1.8f, -1f, 1f);
    float bend = MathF.Abs(angle);
    float wanted = bend > 0.6f ? 35f : bend > 0.25f ? 60f : CruiseSpeed;
    car.ThrottleInput = car.Speed < wanted ? 1f : 0f;
    car.BrakeInput = car.Speed > wanted + 15f ? 0.6f : 0f;
    car.HandbrakeInput = 0f;
    stuckFor = car.Speed < 2f ? stuckFor + FrameTime : 0f;
    if (stuckFor > 6f)
    {
        // Nosed into something: back on the road at the last route point, facing the next.
        var from = route[(next - 1 + route.Count) % route.Count];
        var dir = Vector2.Normalize(target - from);
        car.Body!.Teleport(new Vector3(from.X, WorldLayout.GroundHeight + 1f, from.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Y)));
        resets++;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: stuck at {Fmt(p)}, put back at the route point {next - 1}"));
        stuckFor = 0;
    }
}

void Advance()
{
    next++;
    if (next >= route.Count) { next = 0; laps++; }
}

// The loop of roads, each densified to a point every 20 m, cities passed through their middles.
static List<Vector2> Route()
{
    string[] order = ["Start-Bucuresti", "Motorway A2", "Constanta-Tulcea", "Tulcea-Braila", "Braila-Buzau", "Ploiesti-Buzau", "Start-Ploiesti"];
    var points = new List<Vector2>();
    foreach (var name in order)
    {
        var road = WorldLayout.Roads.Single(r => r.Name == name);
        var line = WorldLayout.Path(road).ToList();
        // Join the roads end to start.
        if (points.Count > 0 && Vector2.Distance(points[^1], line[0]) > 1f) line.Reverse();
        for (int i = 1; i < line.Count; i++)
        {
            float length = Vector2.Distance(line[i - 1], line[i]);
            int steps = Math.Max(1, (int)(length / 20f));
            for (int s = points.Count == 0 && i == 1 ? 0 : 1; s <= steps; s++) points.Add(Vector2.Lerp(line[i - 1], line[i], s / (float)steps));
        }
    }
    // Keep to the right-hand lane: 3.5 m right of the centre line.
    var lane = new List<Vector2>(points.Count);
    for (int i = 0; i < points.Count; i++)
    {
        var a = points[Math.Max(0, i - 1)];
        var b = points[Math.Min(points.Count - 1, i + 1)];
        var d = Vector2.Normalize(b - a);
        lane.Add(points[i] + new Vector2(d.Y, -d.X) * 3.5f);
    }
    return lane;
}

static int NearestAhead(List<Vector2> route, Vector3 p)
{
    var flat = new Vector2(p.X, p.Z);
    int best = 0;
    for (int i = 1; i < route.Count; i++)
        if (Vector2.Distance(route[i], flat) < Vector2.Distance(route[best], flat)) best = i;
    return (best + 2) % route.Count;
}

static string Fmt(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:F0}, {p.Y:F1}, {p.Z:F0})");
