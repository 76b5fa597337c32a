// The driving scene in the window: how long it takes to load, and frames a second at each quality
// level while the electric car drives out of the start area at full throttle.
// Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/DrivingBench
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop;
using Desktop.Rendering;
using Engine;
using Engine.Prefs;
using Engine.Rendering;
using Raylib_cs;

const int Warmup = 60, Frames = 420;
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
var renderer = new SceneRenderer(assets, fonts);
var ui = new UiRenderer(assets, fonts, renderer);

var prefs = new MemoryPreferenceStore();
prefs.SetInt(Game.Profile.ProfileKeys.CarSel, 4);
var runtime = Game.GameSetup.Create(into: new RuntimeOptions { Prefs = prefs });
runtime.Input.ScreenSize = screen;
Game.Content.ContentLibrary.Warm();

void Frame() => runtime.Frame(1f / 60f, () =>
{
    renderer.Render(runtime.ActiveScene!, runtime.Quality, screen);
    Raylib.BeginDrawing();
    renderer.Present(screen);
    ui.Draw(runtime, runtime.ActiveScene!);
    Raylib.EndDrawing();
});

// Load: composing the world, its first frame, and the renderer's first pass (batching the static world).
var load = Stopwatch.StartNew();
runtime.Start(Game.GameSetup.Gameplay);
Frame();
double loadMs = load.Elapsed.TotalMilliseconds;

var scene = runtime.ActiveScene!;
var car = scene.FindFirst<VehicleKit.VehicleController>()!;
car.PermanentThrottle = true;
int objects = scene.Walk().Count();
long triangles = scene.FindAll<MeshRenderer>(includeHidden: true).Sum(r => (long)(r.Mesh?.TriangleCount ?? 0));

var rows = new List<string>();
foreach (var level in new[] { QualitySettings.Low, QualitySettings.Medium, QualitySettings.High })
{
    // Each level as the settings screen sets it: high turns bloom on.
    var menu = scene.FindFirst<Game.Settings.SettingsMenu>()!;
    if (level == 0) menu.SetLowGraphics(0); else if (level == 1) menu.SetMediumGraphics(0); else menu.SetHighGraphics(0);
    car.ResetVehicle();
    for (int i = 0; i < Warmup; i++) Frame();
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < Frames; i++) Frame();
    double fps = Frames / watch.Elapsed.TotalSeconds;
    var s = renderer.Stats;
    rows.Add(string.Create(CultureInfo.InvariantCulture,
        $"| {level} | {fps:F1} | {1000 / fps:F2} | {s.DrawCalls} draw calls, {s.StaticChunksDrawn} of {s.StaticChunks} chunks, car at {car.Speed:F0} km/h |"));
}

renderer.Dispose();
assets.Dispose();
fonts.Dispose();
Raylib.CloseWindow();

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"driving scene: load {loadMs:F0} ms (compose, first frame, first render); {objects} objects, {triangles} triangles; 1280×720, {Environment.ProcessorCount} cores"));
Console.WriteLine("| quality | fps | ms/frame | notes |");
Console.WriteLine("|---|---:|---:|---|");
foreach (var r in rows) Console.WriteLine(r);
return 0;
