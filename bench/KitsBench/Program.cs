/*
 * Prints four result lines, alternating between the plain car and the car with the rig. Each line
 * condenses five calls of MeasureMicroseconds, and every call builds a new runtime and scene,
 * drives it through the untimed frames, then returns the mean cost of the timed ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Game.Scenes;
using VehicleKit;

// Frame cost of the test track's camera rig, dashboard, police car and walk-around, headless:
// the same drive with and without them, after a warm-up. Run with `dotnet run -c Release --project bench/KitsBench`.
const int Frames = 3000;
const int Rounds = 5;

var culture = CultureInfo.InvariantCulture;
foreach (bool withRig in new[] { false, true, false, true })
{
    var samples = new List<double>();
    for (int round = 0; round < Rounds; round++) samples.Add(MeasureMicroseconds(withRig));
    samples.Sort();
    // Sorted ascending, so index 5 / 2 = 2 is the third of five; an even Rounds would give the
    // upper middle value.
    Console.WriteLine(string.Format(culture, "{0,-22} median {1,7:F1} µs/frame  (min {2:F1}, max {3:F1})",
        withRig ? "car + rig additions" : "car alone", samples[Rounds / 2], samples[0], samples[^1]));
}

static double MeasureMicroseconds(bool withRig)
{
    var options = new RuntimeOptions();
    options.Scenes.Add(new SceneDefinition(0, "Bench", scene =>
    {
        var ground = scene.Create("Ground", new Vector3(0, -0.5f, 0));
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        var car = VehicleBuilder.Spawn(scene, VehiclePresets.Saloon, new Vector3(0, 0.5f, 0), Quaternion.Identity);
        if (withRig) TestTrackRig.Add(scene);
        else scene.Create("MainCamera").AddComponent<Engine.Rendering.Camera>();
    }));
    var runtime = new Runtime(options);
    var host = new HeadlessHost(runtime).Start();
    runtime.Input.SetKey(Key.W, true);
    runtime.Input.SetKey(Key.D, true);
    // Both keys stay down from here through the timed loop, since nothing releases them.
    host.RunFrames(120);
    if (withRig && runtime.ActiveScene!.FindFirst<PoliceSiren>() is { } siren) siren.Mode = SirenMode.On;
    var clock = Stopwatch.StartNew();
    for (int i = 0; i < Frames; i++)
    {
        // Runs at i = 0, 300, up to 2700: ten camera changes, their lookup included in the
        // measured time.
        if (withRig && i % 300 == 0) runtime.ActiveScene!.FindFirst<VehicleCamera>()!.ChangeCamera();
        host.Frame();
    }
    // A mean, so 3000 ms over 3000 frames gives 1000 µs.
    return clock.Elapsed.TotalMilliseconds * 1000.0 / Frames;
}
