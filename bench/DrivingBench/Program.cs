// The driving scene in the window: how long it takes to load; frames a second at each quality level
// beside the fastest fair bare loop drawing the same chunks along the same camera path; a view with
// only a few chunks in it; where a frame's time goes (a stage trace); and frame-time percentiles of a
// three-minute scripted drive, in the window and headless; and (argument presentation) what the
// minimap, the mirrors and the night's lights cost a frame.
// Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/DrivingBench [-- load|levels|few|trace|drive|headless|presentation ...]
// `off` takes the window's figures with the road's traffic and people OFF (MEDIUM, the default, otherwise).
// `load` runs the game itself in the window from a fresh start, presses DRIVE in the garage and times every
// frame to two seconds into the drive, with the road composed ahead during the loading picture and, beside
// it in alternating fresh processes, composed when it loads.
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bench;
using Desktop;
using Desktop.Rendering;
using Engine;
using Engine.Prefs;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;

const int Warmup = 60, Frames = 420, DriveFrames = 3 * 60 * 60;
const float Dt = 1f / 60f;
var parts = args.Length > 0 ? args.ToHashSet() : ["levels", "few", "trace", "drive", "headless"];
if (parts.SetEquals(["off"])) parts.UnionWith(["levels", "few", "trace", "drive"]);
var output = new List<string>();
void Say(string line) { Console.WriteLine(line); output.Add(line); }

if (args.Length >= 1 && args[0].StartsWith("traffic", StringComparison.Ordinal)) return TrafficCost.Run(args);
if (args.Length == 2 && args[0] == "load-run") return LoadRun(args[1] == "ahead");
if (args.Length == 1 && args[0] == "memory-game") return MemoryGame();
if (args.Length == 1 && args[0] == "memory-bare") return MemoryBare();
if (parts.Contains("memory"))
{
    // The game itself from a fresh start, and the bare loop with the same geometry, each in a process of its own.
    Say("| after 60 s of driving, MiB | peak resident | resident | managed heap committed |");
    Say("|---|---:|---:|---:|");
    foreach (var mode in new[] { "memory-game", "memory-bare" }) Say(Child(mode));
    parts.Remove("memory");
    if (parts.Count == 0) return 0;
}
if (parts.Contains("load"))
{
    LoadRounds();
    parts.Remove("load");
    if (parts.Count == 0) return 0;
}
if (parts.Contains("headless") && parts.Count == 1) return Headless();

if (DisplayProbe.WhyNot() is { } why)
{
    Console.Error.WriteLine($"driving bench: cannot open a window ({why}); run it under xvfb-run.");
    return 1;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Drumuri driving bench");
Raylib.SetTargetFPS(0);
var screen = new Vector2(1280, 720);
var assets = new GpuAssets();
var fonts = new Fonts();
fonts.ShareWithShapes();
var renderer = new WorldRenderer(assets, fonts);
var ui = new UiRenderer(assets, fonts, renderer);
var trace = new FrameTrace();

var prefs = new MemoryPreferenceStore();
prefs.SetInt(Game.Profile.ProfileKeys.CarSel, 4);
// The road's traffic and people at the player's default (MEDIUM), or OFF with the argument `off`.
bool trafficOff = parts.Remove("off");
if (trafficOff) Game.Settings.TrafficDensitySetting.Write(prefs, Game.Settings.TrafficDensitySetting.Off);
var runtime = Game.GameSetup.Create(into: new RuntimeOptions { Prefs = prefs });
runtime.Input.ScreenSize = screen;
Game.Content.ContentLibrary.Warm();
// As the game does while the garage shows: the paths of a drive compiled once on a worker thread.
var warmup = Desktop.Warmup.Start(new Log(Console.Error));

void Draw()
{
    renderer.Render(runtime.ActiveScene!, runtime.Quality, screen);
    Raylib.BeginDrawing();
    renderer.Present(screen);
    ui.Draw(runtime, runtime.ActiveScene!);
    if (renderer.Trace is { } t) t.Mark("ui");
    Raylib.EndDrawing();
    if (renderer.Trace is { } t2) t2.Mark("swap");
}
void Frame() => runtime.Frame(Dt, () => { renderer.Trace?.BeginFrame(); Draw(); });

// Load: composing the world, its first frame, and the renderer's first pass (batching the static world).
var load = Stopwatch.StartNew();
runtime.Start(Game.GameSetup.Gameplay);
Frame();
double loadMs = load.Elapsed.TotalMilliseconds;

var scene = runtime.ActiveScene!;
var car = scene.FindFirst<VehicleKit.VehicleController>()!;
var camera = scene.FindFirst<VehicleKit.VehicleCamera>()!.GetComponent<Camera>()!;
var sunDirection = scene.FindAll<Light>().First(l => l.Type == LightType.Directional).Transform.Forward;
var menu = scene.FindFirst<Game.Settings.SettingsMenu>()!;
int objects = scene.Walk().Count();
long triangles = scene.FindAll<MeshRenderer>(includeHidden: true).Sum(r => (long)(r.Mesh?.TriangleCount ?? 0));
Say(string.Create(CultureInfo.InvariantCulture, $"driving scene, traffic {(trafficOff ? "OFF" : "MEDIUM")}: load {loadMs:F0} ms (compose, first frame, first render); {objects} objects, {triangles} triangles; 1280×720, {Environment.ProcessorCount} cores"));

void SetLevel(int level)
{
    // Each level as the settings screen sets it: high turns bloom on.
    if (level == 0) menu.SetLowGraphics(0); else if (level == 1) menu.SetMediumGraphics(0); else menu.SetHighGraphics(0);
}

BareLoop? bare = null;
BareLoop Bare() => bare ??= new BareLoop(scene, fonts.Regular);

if (parts.Contains("levels"))
{
    // The renderer and the bare loop take turns, 30 frames each, so both meet the same load on a shared
    // machine; the bare loop draws the 30 camera poses the renderer has just drawn. Medians of frame times.
    Say("| quality | renderer fps | bare loop fps | ratio | renderer ms (median) | bare ms (median) | notes |");
    Say("|---|---:|---:|---:|---:|---:|---|");
    foreach (var level in new[] { QualitySettings.Low, QualitySettings.Medium, QualitySettings.High })
    {
        SetLevel(level);
        car.ResetVehicle();
        var pilot = new Autopilot(car);
        var b = Bare();
        // What each frame drew, recorded after its time was taken: the bare loop draws the same.
        var frames = new List<BareContent>(30);
        for (int i = 0; i < Warmup; i++)
        {
            runtime.Frame(Dt, () => { pilot.Drive(Dt); Draw(); });
            frames.Add(BareContent.Of(runtime, scene, camera, screen));
        }
        foreach (var f in frames) b.Frame(f, sunDirection);
        var ours = new List<double>(Frames);
        var theirs = new List<double>(Frames);
        for (int round = 0; round < Frames / 30; round++)
        {
            frames.Clear();
            for (int i = 0; i < 30; i++)
            {
                long start = Stopwatch.GetTimestamp();
                runtime.Frame(Dt, () => { pilot.Drive(Dt); Draw(); });
                ours.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                frames.Add(BareContent.Of(runtime, scene, camera, screen));
            }
            foreach (var f in frames)
            {
                long start = Stopwatch.GetTimestamp();
                b.Frame(f, sunDirection);
                theirs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        var last = frames[^1];
        double ms = Median(ours), bareMs = Median(theirs);
        var s = renderer.Stats;
        Say(string.Create(CultureInfo.InvariantCulture,
            $"| {level} | {1000 / ms:F1} | {1000 / bareMs:F1} | {bareMs / ms:F2} | {ms:F2} | {bareMs:F2} | {s.DrawCalls} draw calls, {s.StaticChunksDrawn} of {s.StaticChunks} chunks (bare {b.LastDrawn}), moving {s.DynamicDrawn} (bare {b.LastMovingDrawn}), HUD {last.Quads} quads {last.Glyphs} glyphs, {s.Lights} lamps, {runtime.Quality.DrawDistance:F0} m, scale {runtime.Quality.ResolutionScale:F2}, car at {car.Speed:F0} km/h |"));
    }
}

if (parts.Contains("few"))
{
    // Standing at the coast looking out to sea: one to three chunks in view.
    SetLevel(QualitySettings.Medium);
    var eye = new Vector3(6150, -37, -2100);
    var view = Matrix4x4.CreateLookAtLeftHanded(eye, eye + new Vector3(1, -0.05f, 0), Vector3.UnitY);
    camera.WorldToCameraMatrix = view;
    for (int i = 0; i < Warmup; i++) Frame();
    var content = BareContent.Of(runtime, scene, camera, screen);
    var b = Bare();
    for (int i = 0; i < Warmup; i++) b.Frame(content, sunDirection);
    var ours = new List<double>();
    var theirs = new List<double>();
    for (int round = 0; round < Frames / 30; round++)
    {
        for (int i = 0; i < 30; i++) { long t0 = Stopwatch.GetTimestamp(); Frame(); ours.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
        for (int i = 0; i < 30; i++) { long t0 = Stopwatch.GetTimestamp(); b.Frame(content, sunDirection); theirs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
    }
    double ms = Median(ours), bareMs = Median(theirs);
    var s = renderer.Stats;
    Say(string.Create(CultureInfo.InvariantCulture,
        $"few chunks in view (quality 1): renderer {ms:F2} ms ({s.StaticChunksDrawn} chunks, {s.DrawCalls} draw calls), bare loop {bareMs:F2} ms ({b.LastDrawn} chunks): {ms / bareMs:F2}× the bare frame"));
    if (parts.Contains("trace"))
    {
        renderer.Trace = trace;
        trace.Reset();
        for (int i = 0; i < 120; i++) Frame();
        Say($"trace, few chunks, quality 1 (ms a frame, with a GPU wait at each stage): {trace.Format()}");
        renderer.Trace = null;
    }
    camera.ResetWorldToCameraMatrix();
}

if (parts.Contains("trace"))
{
    foreach (var level in new[] { QualitySettings.Low, QualitySettings.Medium, QualitySettings.High })
    {
        SetLevel(level);
        car.ResetVehicle();
        var pilot = new Autopilot(car);
        for (int i = 0; i < Warmup; i++) runtime.Frame(Dt, () => { pilot.Drive(Dt); Draw(); });
        renderer.Trace = trace;
        trace.Reset();
        for (int i = 0; i < 240; i++) runtime.Frame(Dt, () => { pilot.Drive(Dt); trace.BeginFrame(); Draw(); });
        renderer.Trace = null;
        Say($"trace, driving, quality {level} (ms a frame, with a GPU wait at each stage): {trace.Format()}");
    }
}

if (parts.Contains("presentation"))
    foreach (var level in new[] { QualitySettings.Low, QualitySettings.Medium })
    {
        SetLevel(level);
        PresentationCost.Run(runtime, Draw, Say, level, cockpit: true);
        PresentationCost.Run(runtime, Draw, Say, level, cockpit: false);
    }

if (parts.Contains("drive"))
{
    warmup.Wait();
    SetLevel(QualitySettings.Medium);
    // A fresh drive from the spawn point: the scene restarted, every first-time path included.
    runtime.LoadScene(Game.GameSetup.Gameplay);
    Frame();   // the old scene's last frame; the new one is composed at its end
    Frame();   // the new scene's first frame places the car
    var s2 = runtime.ActiveScene!;
    var car2 = s2.FindFirst<VehicleKit.VehicleController>()!;
    var pilot = new Autopilot(car2);
    var times = new FrameTimes(DriveFrames);
    long peakAt60 = 0;
    for (int i = 0; i < DriveFrames; i++)
    {
        long start = Stopwatch.GetTimestamp();
        runtime.Frame(Dt, () => { pilot.Drive(Dt); Draw(); });
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (i == 60 * 60) peakAt60 = PeakResident();
    }
    Say($"3-minute drive in the window, quality 1 ({DriveFrames} frames): {times.Summary(60)}");
    Say(string.Create(CultureInfo.InvariantCulture, $"peak resident memory after 60 s of driving (this process, bare loop included if it ran): {peakAt60 / 1048576.0:F0} MiB; car ended at {car2.Transform.Position.X:F0}, {car2.Transform.Position.Z:F0}"));
}

bare?.Dispose();
renderer.Dispose();
assets.Dispose();
fonts.Dispose();
Raylib.CloseWindow();
if (parts.Contains("headless")) Headless();
return 0;

// The three-minute drive headless, on the real SQLite profile the game keeps (in a fresh folder) and,
// beside it, on a profile in memory: the difference is what the profile costs a frame.
int Headless()
{
    var folder = Directory.CreateTempSubdirectory("drumuri-headless-");
    try
    {
        // In turn, so the first (the compiler's warm-up) is charged to none alone; traffic at MEDIUM
        // (the default) and OFF.
        for (int round = 0; round < 2; round++)
        {
            using (var sqlite = new SqlitePreferenceStore(Path.Combine(folder.FullName, $"profile{round}.db")))
                HeadlessDrive(sqlite, "on the SQLite profile, traffic MEDIUM", Game.Settings.TrafficDensitySetting.Medium);
            using (var sqlite = new SqlitePreferenceStore(Path.Combine(folder.FullName, $"off{round}.db")))
                HeadlessDrive(sqlite, "on the SQLite profile, traffic OFF", Game.Settings.TrafficDensitySetting.Off);
            HeadlessDrive(new MemoryPreferenceStore(), "on a profile in memory, traffic MEDIUM", Game.Settings.TrafficDensitySetting.Medium);
        }
    }
    finally { folder.Delete(recursive: true); }
    return 0;
}

void HeadlessDrive(IPreferenceStore store, string profile, int traffic)
{
    store.SetInt(Game.Profile.ProfileKeys.CarSel, 4);
    Game.Settings.TrafficDensitySetting.Write(store, traffic);
    var rt = Game.GameSetup.Create(into: new RuntimeOptions { Prefs = store });
    rt.Start(Game.GameSetup.Gameplay);
    rt.Frame(Dt);
    var car3 = rt.ActiveScene!.FindFirst<VehicleKit.VehicleController>()!;
    var pilot = new Autopilot(car3);
    var times = new FrameTimes(DriveFrames);
    var all = Stopwatch.StartNew();
    for (int i = 0; i < DriveFrames; i++)
    {
        long start = Stopwatch.GetTimestamp();
        pilot.Drive(Dt);
        rt.Frame(Dt);
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
    double fps = DriveFrames / all.Elapsed.TotalSeconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"3-minute drive headless {profile} ({DriveFrames} frames, {fps:F0} frames/s): {times.Summary(60)}"));
}

// ---- press DRIVE to the first driving frame ----

void LoadRounds()
{
    const int Rounds = 3;
    Say("| load | DRIVE to first driving frame (s) | longest frame during the 5 s (ms) | switch frame (ms) | first driving frame (ms) | longest in the first 2 s of driving (ms) | frames over 33 ms |");
    Say("|---|---:|---:|---:|---:|---:|---:|");
    for (int round = 0; round < Rounds; round++)
        foreach (var mode in new[] { "ahead", "plain" })
            Say(Child("load-run", mode));
}

// The table row a child run of this program prints last.
static string Child(params string[] arguments)
{
    var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    // Run through the dotnet host, the first argument is this program's own assembly.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
    foreach (var a in arguments) start.ArgumentList.Add(a);
    using var child = Process.Start(start)!;
    string line = child.StandardOutput.ReadToEnd().Trim().Split('\n').LastOrDefault(l => l.StartsWith('|')) ?? $"| {string.Join(' ', arguments)} | failed |";
    child.WaitForExit();
    return line;
}

// ---- memory ----

// The game in its window from a fresh start: the garage, DRIVE, and the scripted driver for 60 s.
int MemoryGame()
{
    var folder = Directory.CreateTempSubdirectory("drumuri-memory-");
    var script = Path.Combine(folder.FullName, "drive.txt");
    File.WriteAllLines(script, ["wait 0.5", "press Select1", "wait 300"]);
    var command = CommandLine.Parse(["--profile", Path.Combine(folder.FullName, "profile.db"), "--script", script], out _);
    Autopilot? pilot = null;
    int driven = 0;
    long peak = 0, resident = 0, managed = 0;
    WindowHost.Run(command, runtime =>
    {
        if (runtime.ActiveScene is not { Name: "Gameplay" } scene) return;
        if (pilot is null && scene.FindFirst<VehicleKit.VehicleController>() is { } car) pilot = new Autopilot(car);
        pilot?.Drive(runtime.Time.UnscaledDeltaTime);
        if (++driven == 60 * 60)
        {
            peak = PeakResident(); resident = Resident();
            var gc = GC.GetGCMemoryInfo();
            managed = gc.TotalCommittedBytes;
            runtime.Quit();
        }
    });
    folder.Delete(recursive: true);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| the game (garage, DRIVE, {driven} frames of driving) | {peak / 1048576.0:F0} | {resident / 1048576.0:F0} | {managed / 1048576.0:F0} |"));
    return 0;
}

// The bare loop drawing the same merged chunks of the same composed world along the same kind of drive.
int MemoryBare()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.InitWindow(1280, 720, "Drumuri bare loop");
    Raylib.SetTargetFPS(60);
    var p = new MemoryPreferenceStore();
    p.SetInt(Game.Profile.ProfileKeys.CarSel, 4);
    var rt = Game.GameSetup.Create(into: new RuntimeOptions { Prefs = p });
    rt.Start(Game.GameSetup.Gameplay);
    rt.Frame(Dt);
    var s = rt.ActiveScene!;
    var cam = s.FindFirst<VehicleKit.VehicleCamera>()!.GetComponent<Camera>()!;
    var sun = s.FindAll<Light>().First(l => l.Type == LightType.Directional).Transform.Forward;
    var pilot = new Autopilot(s.FindFirst<VehicleKit.VehicleController>()!);
    using var loop = new BareLoop(s);
    for (int i = 0; i < 60 * 60; i++)
    {
        pilot.Drive(Dt);
        rt.Frame(Dt);
        loop.Frame(CameraPose.Of(cam, new Vector2(1280, 720), rt.Quality.DrawDistance), sun);
    }
    long peak = PeakResident(), resident = Resident();
    long managed = GC.GetGCMemoryInfo().TotalCommittedBytes;
    Raylib.CloseWindow();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| the bare loop, the same world's chunks along the same drive | {peak / 1048576.0:F0} | {resident / 1048576.0:F0} | {managed / 1048576.0:F0} |"));
    return 0;
}

static long Resident()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    return 0;
}

// One fresh start of the game in the window: the garage, DRIVE on the first vehicle, the drive's first 2 s.
int LoadRun(bool ahead)
{
    var folder = Directory.CreateTempSubdirectory("drumuri-load-");
    var script = Path.Combine(folder.FullName, "drive.txt");
    File.WriteAllLines(script, ["wait 1", "press Select1", "wait 7.2"]);
    var command = CommandLine.Parse(["--profile", Path.Combine(folder.FullName, "profile.db"), "--script", script], out var problem);
    if (problem is not null) { Console.Error.WriteLine(problem); return 2; }
    var frames = new List<(double At, double Ms, string Scene)>();
    long last = 0;
    bool set = false;
    double pressedAt = -1;
    int code = WindowHost.Run(command, runtime =>
    {
        long now = Stopwatch.GetTimestamp();
        if (!set) { runtime.ComposeAhead = ahead; set = true; }
        var name = runtime.ActiveScene?.Name ?? "";
        double at = Stopwatch.GetElapsedTime(0, now).TotalSeconds;
        if (pressedAt < 0 && runtime.ActiveScene?.Find("BlackScreen") is { ActiveSelf: true }) pressedAt = at;
        frames.Add((at, last == 0 ? 0 : Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, name));
        last = now;
    });
    folder.Delete(recursive: true);
    // The frame at whose end the scene changed is the garage's last (drawn, then the road loaded);
    // the one after it is the first the road is drawn in.
    int change = frames.FindIndex(f => f.Scene == "Gameplay");
    int press = frames.FindIndex(f => f.At >= pressedAt);
    if (code != 0 || change < 1 || press < 0 || change + 1 >= frames.Count) { Console.WriteLine($"| {(ahead ? "ahead" : "plain")} | failed (exit {code}) |"); return 1; }
    double during = frames.Skip(press + 1).Take(change - press - 1).Max(f => f.Ms);
    var first = frames[change + 1];
    var driving = frames.Skip(change + 2).TakeWhile(f => f.At <= first.At + 2).ToList();
    int over = frames.Skip(press + 1).Take(change - press + 1).Concat(driving).Count(f => f.Ms > 33);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {(ahead ? "composed ahead" : "composed on load")} | {first.At - pressedAt:F2} | {during:F1} | {frames[change].Ms:F1} | {first.Ms:F1} | {driving.Max(f => f.Ms):F1} | {over} |"));
    // Where the long frames fall, seconds after DRIVE was pressed (on standard error, beside the table).
    var longOnes = frames.Skip(press + 1).Take(change - press + 1).Concat(driving).Where(f => f.Ms > 33)
        .Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.At - pressedAt:F2} s {f.Ms:F0} ms"));
    Console.Error.WriteLine($"long frames ({(ahead ? "ahead" : "on load")}): " + string.Join(", ", longOnes));
    return 0;
}

static double Median(List<double> values)
{
    var sorted = values.OrderBy(x => x).ToList();
    return FrameTimes.Percentile(sorted, 0.5);
}

static long PeakResident()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    return 0;
}
