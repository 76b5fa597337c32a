using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using VehicleKit;

namespace PhysicsBench;

/// How a short press of a steering key turns a car, and what the verge does at top speed, driven
/// headless by the keys a player uses:
/// - at 87 km/h, the throttle let go half a second before, A is tapped for 0.1, 0.3 and 0.5 s: the
///   heading the tap turns, the share of it that comes after the key is let go, and how long after
///   the release the heading settles (its rate under 0.5°/s for 0.2 s);
/// - at top speed on a road whose edge narrows, the right-hand wheels run onto the grass with no
///   key held: how far the heading swings in the next second.
public static class KeyTaps
{
    public static readonly double[] TapSeconds = [0.1, 0.3, 0.5];
    public const float TapSpeed = 87f;
    /// The heading counts as settled once its rate stays under this (degrees a second) for 0.2 s.
    const double SettledRate = 0.5;

    public sealed record Tap(double Seconds, double Turn, double ShareAfterRelease, double SettleAfterRelease);

    public sealed record Figures(string Name, IReadOnlyList<Tap> Taps, double VergeSpeed, double VergeSwing);

    public static void Print()
    {
        Console.WriteLine();
        Console.WriteLine($"Key taps (A tapped at {TapSpeed:F0} km/h, throttle let go; right wheels onto the grass at top speed, no key):");
        Console.WriteLine("| Vehicle | 0.1 s tap (°) | after release | settles (s) | 0.3 s tap (°) | after release | settles (s) | 0.5 s tap (°) | after release | settles (s) | 0.3 ÷ 0.1 | 0.5 ÷ 0.1 | verge at (km/h) | heading swing in 1 s (°) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var preset in VehiclePresets.All)
        {
            var f = Measure(preset);
            var c = CultureInfo.InvariantCulture;
            var cells = string.Join(" | ", f.Taps.Select(t => string.Create(c, $"{t.Turn:F1} | {t.ShareAfterRelease * 100:F0} % | {t.SettleAfterRelease:F2}")));
            Console.WriteLine(string.Create(c,
                $"| {f.Name} | {cells} | {f.Taps[1].Turn / f.Taps[0].Turn:F1} | {f.Taps[2].Turn / f.Taps[0].Turn:F1} | {f.VergeSpeed:F0} | {f.VergeSwing:F1} |"));
        }
    }

    public static Figures Measure(VehiclePreset preset)
    {
        var taps = TapSeconds.Select(s => TapOnce(preset, s)).ToList();
        var (speed, swing) = Verge(preset);
        return new Figures(preset.Name, taps, speed, swing);
    }

    static (HeadlessHost Host, InputState Input, VehicleController Car) Start(VehiclePreset preset, Action<Scene>? ground = null)
    {
        VehicleController car = null!;
        var options = new RuntimeOptions();
        options.Scenes.Add(new SceneDefinition(0, "Field", scene =>
        {
            if (ground is null) car = Program.CarOnGround(scene, preset, groundWidth: 3000);
            else
            {
                ground(scene);
                car = Program.CarModel(scene, preset);
            }
        }));
        var runtime = new Runtime(options);
        // The keyboard drives: the on-screen controls are not offered.
        VehicleKitSettings.Of(runtime).MainInputType = MainInputTypes.Keyboard;
        var host = new HeadlessHost(runtime, 0.01f).Start();
        host.RunSeconds(1.5);
        return (host, runtime.Input, car);
    }

    static Tap TapOnce(VehiclePreset preset, double seconds)
    {
        var (host, input, car) = Start(preset);
        for (int i = 0; i < 6000 && car.Speed < TapSpeed; i++) { input.SetKey(Key.W, true); host.Frame(); }
        for (int i = 0; i < 300; i++) { input.SetKey(Key.W, car.Speed < TapSpeed); host.Frame(); }
        input.SetKey(Key.W, false);
        host.RunSeconds(0.5);
        float before = Heading(car);
        input.SetKey(Key.A, true);
        int frames = (int)Math.Round(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++) host.Frame();
        input.SetKey(Key.A, false);
        float atRelease = Heading(car);
        double settle = Settle(host, car);
        float after = Heading(car);
        double turn = Math.Abs(Wrap(after - before));
        double late = Math.Abs(Wrap(after - atRelease));
        return new Tap(seconds, turn, turn > 1e-6 ? late / turn : 0, settle);
    }

    /// Runs until the heading's rate has stayed under 0.5°/s for 0.2 s (at most 4 s); the seconds from
    /// the release to the start of that calm.
    static double Settle(HeadlessHost host, VehicleController car)
    {
        double t = 0, calmSince = 0;
        float last = Heading(car);
        while (t < 4)
        {
            host.Frame();
            t += host.FrameTime;
            float now = Heading(car);
            double rate = Math.Abs(Wrap(now - last)) / host.FrameTime;
            last = now;
            if (rate > SettledRate) calmSince = t;
            else if (t - calmSince >= 0.2) break;
        }
        return calmSince;
    }

    /// The road: 12 m of tarmac, narrowed to 9.3 m on its right from VergeAt on, grass beyond; the car
    /// keeps 2.9 m right of the middle, so its right wheels meet the grass there.
    const float VergeAt = 3200f, Lane = 2.9f;

    static (double Speed, double Swing) Verge(VehiclePreset preset)
    {
        var (host, input, car) = Start(preset, scene =>
        {
            var grass = scene.Create("Grass", new Vector3(0, -0.5f, 2900));
            grass.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 6000), Friction = 1f, Material = Game.World.WorldBuilder.Grass });
            Tarmac(scene, "Road", new Vector2(-6, 6), -100, VergeAt);
            Tarmac(scene, "NarrowRoad", new Vector2(-6, Lane + 0.4f), VergeAt, 6000);
        });
        car.Transform.Position = car.Transform.Position with { X = Lane };
        car.Body!.Teleport(car.Transform.Position, car.Transform.Rotation);
        // Full throttle; a light hand keeps the lane until the verge is near, then no key at all.
        input.SetKey(Key.W, true);
        while (car.Transform.Position.Z < VergeAt - 40f)
        {
            float off = car.Transform.Position.X - Lane;
            float heading = Heading(car);
            float want = Math.Clamp(-off * 0.4f - heading * 0.15f, -1f, 1f);
            input.SetKey(Key.D, want > 0.05f && car.SteerInput < want);
            input.SetKey(Key.A, want < -0.05f && car.SteerInput > want);
            host.Frame();
        }
        input.SetKey(Key.A, false);
        input.SetKey(Key.D, false);
        while (!car.Wheels.Any(w => w.Grounded && PhysicsMaterial.Of(w.Ground) == Game.World.WorldBuilder.Grass)) host.Frame();
        double speed = car.Speed;
        float before = Heading(car);
        double swing = 0;
        for (double t = 0; t < 1.0; t += host.FrameTime)
        {
            host.Frame();
            swing = Math.Max(swing, Math.Abs(Wrap(Heading(car) - before)));
        }
        return (speed, swing);
    }

    static void Tarmac(Scene scene, string name, Vector2 across, float fromZ, float toZ)
    {
        const float surface = 0.03f, depth = 0.3f;
        var road = scene.Create(name, new Vector3((across.X + across.Y) / 2, surface - depth / 2, (fromZ + toZ) / 2));
        road.AddComponent(new BoxCollider { Size = new Vector3(across.Y - across.X, depth, toZ - fromZ), Friction = 1f, Material = Game.World.WorldBuilder.Tarmac });
    }

    static float Heading(VehicleController car)
    {
        var fw = car.Transform.Forward;
        return MathF.Atan2(fw.X, fw.Z) * 180f / MathF.PI;
    }

    static float Wrap(float degrees)
    {
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}
