// Frames a second of the window's renderer against the fastest fair bare loop of the GPU library
// (the same merged chunks, one lit fogged shader, culling, the same draw distance), medians of frame times. Needs a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RenderBench
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop;
using Desktop.Rendering;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using EngineColor = Engine.UI.Color;
using Material = Engine.Rendering.Material;

const int Objects = 5000, Warmup = 40, Frames = 300;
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

// A city block grid: 100 × 50 buildings 12 m apart, the camera driving down the middle street.
var placements = new List<Matrix4x4>();
var rng = new Random(11);
for (int i = 0; i < Objects; i++)
{
    int gx = i % 100, gz = i / 100;
    float h = 4 + (float)rng.NextDouble() * 20;
    var scale = new Vector3(8, h, 8);
    var pos = new Vector3((gx - 50) * 12 + 6, h / 2, gz * 12 + 6);
    placements.Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(pos));
}
var cameraFrom = new Vector3(0.5f, 1.6f, -20);
var cameraLook = new Vector3(0.5f, 1.6f, 100);

var options = new RuntimeOptions();
options.Scenes.Add(new SceneDefinition(0, "Bench", scene =>
{
    var cube = Primitives.Cube();
    Material[] walls = [new("A") { Color = new EngineColor(0.8f, 0.78f, 0.7f) }, new("B") { Color = new EngineColor(0.5f, 0.6f, 0.7f) }, new("C") { Color = new EngineColor(0.7f, 0.5f, 0.4f) }, new("D") { Color = new EngineColor(0.6f, 0.6f, 0.6f) }];
    for (int i = 0; i < placements.Count; i++)
    {
        Matrix4x4.Decompose(placements[i], out var s, out _, out var t);
        var go = scene.Create("Building", t);
        go.Transform.LocalScale = s;
        var m = walls[i % walls.Length];
        go.With<MeshRenderer>(r => { r.Mesh = cube; r.Material = m; r.Static = true; });
    }
    var ground = scene.Create("Ground", new Vector3(0, 0, 300));
    ground.With<MeshRenderer>(r => { r.Mesh = Primitives.Plane(1400); r.Material = new Material("Ground") { Color = new EngineColor(0.35f, 0.37f, 0.35f) }; r.Static = true; });
    var sun = scene.Create("Sun");
    sun.Transform.EulerAngles = new Vector3(50, 30, 0);
    sun.With<Light>(l => l.Type = LightType.Directional);
    scene.Create("Post").With<PostProcessVolume>(v => v.BloomEnabled = false);
    var cam = scene.Create("Camera", cameraFrom);
    cam.Transform.LookAt(cameraLook);
    cam.AddComponent<Camera>();
}));
var runtime = new Runtime(options);
runtime.Input.ScreenSize = screen;
runtime.Start(0);

var assets = new GpuAssets();
var fonts = new Fonts();
var renderer = new WorldRenderer(assets, fonts);
var results = new List<(string Name, double Fps, string Note)>();

// The fastest fair bare loop: the same merged chunks, one lit fogged shader, view culling, each level's
// draw distance, drawn straight into the window at full resolution. The renderer and the bare loop take
// turns every 30 frames so both meet the same load on a shared machine.
var bare = new Bench.BareLoop(runtime.ActiveScene!);
var camera = runtime.ActiveScene!.FindFirst<Camera>()!;
var sunDirection = runtime.ActiveScene!.FindFirst<Light>()!.Transform.Forward;
foreach (var (level, bloom) in new[] { (QualitySettings.Low, false), (QualitySettings.Medium, false), (QualitySettings.High, false), (QualitySettings.High, true) })
{
    runtime.Quality.Level = level;
    runtime.ActiveScene!.FindFirst<PostProcessVolume>()!.BloomEnabled = bloom;
    var pose = Bench.CameraPose.Of(camera, screen, runtime.Quality.DrawDistance);
    RenderStats stats = default;
    void Ours() => runtime.Frame(1f / 60f, () =>
    {
        renderer.Render(runtime.ActiveScene!, runtime.Quality, screen);
        stats = renderer.Stats;
        Raylib.BeginDrawing();
        renderer.Present(screen);
        Raylib.EndDrawing();
    });
    for (int i = 0; i < Warmup; i++) { Ours(); bare.Frame(pose, sunDirection); }
    var ours = new List<double>();
    var theirs = new List<double>();
    for (int round = 0; round < frames / 30; round++)
    {
        for (int i = 0; i < 30; i++) { long t0 = Stopwatch.GetTimestamp(); Ours(); ours.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
        for (int i = 0; i < 30; i++) { long t0 = Stopwatch.GetTimestamp(); bare.Frame(pose, sunDirection); theirs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds); }
    }
    double ms = ours.OrderBy(x => x).ElementAt(ours.Count / 2), bareMs = theirs.OrderBy(x => x).ElementAt(theirs.Count / 2);
    results.Add(($"renderer, quality {level}{(bloom ? " + bloom" : "")}", 1000 / ms, string.Create(CultureInfo.InvariantCulture,
        $"bare loop {1000 / bareMs:F1} fps ({bareMs:F2} ms, {bare.LastDrawn} chunks): ratio {bareMs / ms:F2}; {stats.DrawCalls} draw calls, {stats.StaticChunksDrawn} of {stats.StaticChunks} chunks")));
}
bare.Dispose();

renderer.Dispose();
assets.Dispose();
fonts.Dispose();
Raylib.CloseWindow();

Console.WriteLine($"{Objects} static objects, 1280×720, {frames} frames each, {Environment.ProcessorCount} cores");
Console.WriteLine("| Drawn by | fps | ms/frame | Notes |");
Console.WriteLine("|---|---:|---:|---|");
foreach (var (name, fps, note) in results)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {fps:F1} | {1000 / fps:F2} | {note} |"));
return 0;
