// Frames a second of the window's renderer on the real driving world, standing views, against the
// fastest fair bare loop of the GPU library drawing the same frame's content: the same merged static
// chunks with one lit fogged shader, culling and the same draw distance, the same moving meshes, as
// many HUD quads and glyphs, at the same render resolution copied up the same way. Medians of frame
// times, the two taking turns every 30 frames. Needs a display:
// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench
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

const int Warmup = 40, Frames = 300;
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : Frames;

if (DisplayProbe.WhyNot() is { } why)
{
    Console.Error.WriteLine($"render bench: cannot open a window ({why}); run it under xvfb-run.");
    return 1;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Drumuri render bench");
Raylib.SetTargetFPS(0);
var screen = new Vector2(1280, 720);

var prefs = new MemoryPreferenceStore();
prefs.SetInt(Game.Profile.ProfileKeys.CarSel, 4);
var runtime = Game.GameSetup.Create(into: new RuntimeOptions { Prefs = prefs });
runtime.Input.ScreenSize = screen;
Game.Content.ContentLibrary.Warm();
runtime.Start(Game.GameSetup.Gameplay);

var assets = new GpuAssets();
var fonts = new Fonts();
fonts.ShareWithShapes();
var renderer = new WorldRenderer(assets, fonts);
var ui = new UiRenderer(assets, fonts, renderer);
void Frame() => runtime.Frame(1f / 60f, () =>
{
    renderer.Render(runtime.ActiveScene!, runtime.Quality, screen);
    Raylib.BeginDrawing();
    renderer.Present(screen);
    ui.Draw(runtime, runtime.ActiveScene!);
    Raylib.EndDrawing();
});
Frame();
var scene = runtime.ActiveScene!;
var camera = scene.FindFirst<VehicleKit.VehicleCamera>()!.GetComponent<Camera>()!;
var sunDirection = scene.FindAll<Light>().First(l => l.Type == LightType.Directional).Transform.Forward;
var menu = scene.FindFirst<Game.Settings.SettingsMenu>()!;
using var bare = new BareLoop(scene, fonts.Regular);

// Two standing views: behind the parked car at the start, and at eye height in the middle of Bucuresti
// looking down its main street.
float Ground(float x, float z) =>
    Engine.Physics.Physics.Raycast(scene, new Vector3(x, 800, z), -Vector3.UnitY, 1600, ~0, out var hit) ? hit.Point.Y : 0;
var city = Game.World.WorldLayout.City(1).Center;
var eye = new Vector3(city.X + 4, Ground(city.X + 4, city.Y - 160) + 1.7f, city.Y - 160);
var views = new (string Name, Matrix4x4? View)[]
{
    ("the start, behind the car", null),
    ("Bucuresti, street level", Matrix4x4.CreateLookAtLeftHanded(eye, eye + new Vector3(0, -0.02f, 1), Vector3.UnitY)),
};

var results = new List<string>();
foreach (var (name, view) in views)
    foreach (var level in new[] { QualitySettings.Low, QualitySettings.Medium, QualitySettings.High })
    {
        if (level == 0) menu.SetLowGraphics(0); else if (level == 1) menu.SetMediumGraphics(0); else menu.SetHighGraphics(0);
        if (view is { } v) camera.WorldToCameraMatrix = v; else camera.ResetWorldToCameraMatrix();
        for (int i = 0; i < Warmup; i++) Frame();
        var content = BareContent.Of(runtime, scene, camera, screen);
        for (int i = 0; i < Warmup; i++) bare.Frame(content, sunDirection);
        var ours = new List<double>();
        var theirs = new List<double>();
        for (int round = 0; round < frames / 30; round++)
        {
            for (int i = 0; i < 30; i++) { long t0 = Stopwatch.GetTimestamp(); Frame(); ours.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
            for (int i = 0; i < 30; i++) { long t0 = Stopwatch.GetTimestamp(); bare.Frame(content, sunDirection); theirs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
        }
        double ms = ours.OrderBy(x => x).ElementAt(ours.Count / 2), bareMs = theirs.OrderBy(x => x).ElementAt(theirs.Count / 2);
        var s = renderer.Stats;
        results.Add(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {level} | {1000 / ms:F1} | {1000 / bareMs:F1} | {bareMs / ms:F2} | {s.DrawCalls} draw calls, {s.StaticChunksDrawn} of {s.StaticChunks} chunks (bare {bare.LastDrawn}), moving {s.DynamicDrawn} (bare {bare.LastMovingDrawn}), HUD {content.Quads} quads {content.Glyphs} glyphs, scale {content.Scale:F2} |"));
    }
camera.ResetWorldToCameraMatrix();

renderer.Dispose();
assets.Dispose();
fonts.Dispose();
Raylib.CloseWindow();

Console.WriteLine($"the driving world ({scene.Walk().Count()} objects), traffic not yet in it; 1280×720, {frames} frames each, {Environment.ProcessorCount} cores");
Console.WriteLine("| view | quality | renderer fps | bare loop fps | ratio | notes |");
Console.WriteLine("|---|---|---:|---:|---:|---|");
foreach (var line in results) Console.WriteLine(line);
return 0;
