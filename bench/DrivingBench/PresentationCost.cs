// What the road's presentation costs a frame in the window: the minimap's camera, the cockpit view's
// three mirrors and the night's lamps and lit windows, each alone and all three, against the same drive
// without them. Every state drives the same scripted route in the same view at the same quality; the
// states take turns every 30 frames so a shared machine loads them alike; figures are medians of
// frame times. In the chase view the mirrors are off whatever the state says, as in the game.
using System.Diagnostics;
using System.Globalization;
using Bench;
using Engine;
using Engine.Rendering;

static class PresentationCost
{
    public static void Run(Runtime runtime, Action draw, Action<string> say, int level, bool cockpit, int frames = 600)
    {
        const float dt = 1f / 60f;
        var scene = runtime.ActiveScene!;
        var car = scene.FindFirst<VehicleKit.VehicleController>()!;
        var rig = scene.FindFirst<VehicleKit.VehicleCamera>()!;
        var clock = scene.FindFirst<Game.Presentation.DayNight.TimeController>()!;
        var minimap = scene.Find("Minimap")!;
        clock.timeMultiplier = 0f;
        car.ResetVehicle();
        var pilot = new Autopilot(car);
        rig.SetView(cockpit ? VehicleKit.VehicleCameraView.Hood : VehicleKit.VehicleCameraView.ThirdPerson);

        // The states taken in turn: none of the three, each alone, all three.
        var states = new (string Name, bool Map, bool Mirrors, bool Night)[]
        {
            ("none", false, false, false), ("minimap", true, false, false), ("mirrors", false, true, false),
            ("night lights", false, false, true), ("all three", true, true, true),
        };
        void Set(int k)
        {
            var (_, map, mirrored, night) = states[k];
            clock.currentTimeOfDay = night ? 0.9f : 0.5f;
            minimap.SetActive(map);
            foreach (var mirrors in scene.FindAll<Game.Presentation.Mirrors.VehicleMirrors>(includeHidden: true)) mirrors.Enabled = mirrored;
        }

        var times = states.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < frames / 30 * states.Length + states.Length; round++)
        {
            int which = round % states.Length;
            Set(which);
            for (int i = 0; i < 30; i++)
            {
                long start = Stopwatch.GetTimestamp();
                runtime.Frame(dt, () => { pilot.Drive(dt); draw(); });
                // The first pass over the states warms them up; the first frames after a switch settle it.
                if (round >= states.Length && i >= 2) times[which].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        Set(states.Length - 1);
        double none = Median(times[0]);
        var parts = new List<string>();
        for (int k = 1; k < states.Length; k++)
        {
            double ms = Median(times[k]);
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{states[k].Name} {ms:F2} ms (+{(ms - none) / ms * 100:F1} % of the frame)"));
        }
        say(string.Create(CultureInfo.InvariantCulture,
            $"presentation, quality {level}, {(cockpit ? "cockpit" : "chase")} view, medians of {times[0].Count} frames each: none {none:F2} ms ({1000 / none:F1} fps); ") + string.Join("; ", parts));
    }

    static double Median(List<double> values)
    {
        var sorted = values.OrderBy(x => x).ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
