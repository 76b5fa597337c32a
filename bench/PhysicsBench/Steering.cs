using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using VehicleKit;

namespace PhysicsBench;

/// How the keyboard steers each vehicle, driven headless with real key presses on a wide flat field:
/// the heading a short and a longer tap of D give at 90 km/h, how long the heading keeps changing
/// after the key is let go, and what 0.4 s of A does at 120 km/h.
public static class Steering
{
    /// Heading change (degrees) and the seconds after release until the yaw rate stays under 1°/s.
    public sealed record Tap(double Heading, double SettleAfterRelease);

    public sealed record SteeringFigures(string Name, Tap Short, Tap Long, double HeadingAt120, double WorstSlipAt120, bool SpunAt120);

    /// Seconds the yaw rate must stay under the threshold to count as settled.
    const double SettledFor = 0.2;
    const double SettledRate = 1.0;

    public static void Print()
    {
        Console.WriteLine();
        Console.WriteLine("Keyboard steering (D tapped at 90 km/h; A held 0.4 s at 120 km/h):");
        Console.WriteLine("| Vehicle | 0.1 s tap (°) | settles after (s) | 0.5 s tap (°) | settles after (s) | 0.4 s at 120: heading (°) | worst slip (°) | spun |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var preset in VehiclePresets.All)
        {
            var f = Measure(preset);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {f.Name} | {f.Short.Heading:F1} | {f.Short.SettleAfterRelease:F2} | {f.Long.Heading:F1} | {f.Long.SettleAfterRelease:F2} | {f.HeadingAt120:F1} | {f.WorstSlipAt120:F1} | {(f.SpunAt120 ? "yes" : "no")} |"));
        }
    }

    public static SteeringFigures Measure(VehiclePreset preset)
    {
        var shortTap = TapAt(preset, 90f, Key.D, 0.1);
        var longTap = TapAt(preset, 90f, Key.D, 0.5);
        var (heading, slip, spun) = HoldAt120(preset);
        return new SteeringFigures(preset.Name, shortTap, longTap, heading, slip, spun);
    }

    sealed class Field(HeadlessHost host, Runtime runtime, VehicleController car)
    {
        public HeadlessHost Host { get; } = host;
        public InputState Input { get; } = runtime.Input;
        public VehicleController Car { get; } = car;
        public float Heading => HeadingOf(Car.Transform);

        /// One frame with the throttle key held while the car is below the speed it should keep.
        public void Frame(float keep)
        {
            Input.SetKey(Key.W, Car.Speed < keep);
            Host.Frame();
        }
    }

    static Field Start(VehiclePreset preset)
    {
        VehicleController car = null!;
        var options = new RuntimeOptions();
        options.Scenes.Add(new SceneDefinition(0, "Field", scene => car = Program.CarOnGround(scene, preset, groundWidth: 3000)));
        var runtime = new Runtime(options);
        // The keyboard drives: the on-screen controls are not offered.
        VehicleKitSettings.Of(runtime).MainInputType = MainInputTypes.Keyboard;
        var host = new HeadlessHost(runtime, 0.01f).Start();
        host.RunSeconds(1.5);
        return new Field(host, runtime, car);
    }

    static void ReachSpeed(Field f, float speed)
    {
        for (int i = 0; i < 6000 && f.Car.Speed < speed; i++) f.Frame(speed + 5);
        // A few seconds at a steady speed, straight, so the car has stopped weaving.
        for (int i = 0; i < 300; i++) f.Frame(speed);
    }

    static Tap TapAt(VehiclePreset preset, float speed, Key key, double seconds)
    {
        var f = Start(preset);
        ReachSpeed(f, speed);
        float before = f.Heading;
        int held = (int)Math.Round(seconds / f.Host.FrameTime);
        f.Input.SetKey(key, true);
        for (int i = 0; i < held; i++) f.Frame(speed);
        f.Input.SetKey(key, false);
        double settle = Settle(f, speed, out float after);
        return new Tap(Math.Abs(Wrap(after - before)), settle);
    }

    /// Runs until the yaw rate has stayed low for a while; the seconds from release to the start of that calm.
    static double Settle(Field f, float speed, out float heading)
    {
        double t = 0, calmSince = 0;
        float last = f.Heading;
        while (t < 4)
        {
            f.Frame(speed);
            t += f.Host.FrameTime;
            float now = f.Heading;
            double rate = Math.Abs(Wrap(now - last)) / f.Host.FrameTime;
            last = now;
            if (rate > SettledRate) calmSince = t;
            else if (t - calmSince >= SettledFor) break;
        }
        heading = f.Heading;
        return calmSince;
    }

    static (double Heading, double WorstSlip, bool Spun) HoldAt120(VehiclePreset preset)
    {
        var f = Start(preset);
        ReachSpeed(f, 120f);
        float before = f.Heading;
        double worstSlip = 0;
        f.Input.SetKey(Key.A, true);
        for (int i = 0; i < 40; i++) { f.Frame(120f); worstSlip = Math.Max(worstSlip, Slip(f.Car)); }
        f.Input.SetKey(Key.A, false);
        for (int i = 0; i < 300; i++) { f.Frame(120f); worstSlip = Math.Max(worstSlip, Slip(f.Car)); }
        float change = Math.Abs(Wrap(f.Heading - before));
        return (change, worstSlip, worstSlip > 30 || change > 120);
    }

    /// The angle between where the car points and where it goes (degrees), at speed.
    static double Slip(VehicleController car)
    {
        var v = car.Body!.Velocity;
        v.Y = 0;
        if (v.Length() < 3f) return 0;
        var forward = car.Transform.Forward;
        forward.Y = 0;
        float cos = Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(forward));
        return Math.Acos(Math.Clamp(cos, -1f, 1f)) * 180 / Math.PI;
    }

    static float HeadingOf(Transform t)
    {
        var fw = t.Forward;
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
