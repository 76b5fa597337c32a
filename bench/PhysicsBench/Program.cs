using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using VehicleKit;

namespace PhysicsBench;

/// Measures the vehicles on a long flat straight (0–100 km/h, top speed, braking from 100 km/h)
/// and the cost of a physics step with the player's vehicle and 50 loose props, and in the driving
/// world beside Jitter2 alone stepping the same bodies.
/// `dotnet run -c Release --project bench/PhysicsBench [-- handling|taps|step|world]` (handling includes the taps)
public static class Program
{
    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";
        if (what is "all" or "handling") Handling();
        if (what is "all" or "step") StepCost();
        if (what is "all" or "world") DrivingWorld.Run();
        if (what == "taps") KeyTaps.Print();
        if (what == "trace") Trace.Run(VehiclePresets.All.First(p => p.Name == args[1]), double.Parse(args[2], CultureInfo.InvariantCulture));
        return 0;
    }

    /// A flat ground 6 km long (its width given) and the game's own model of the preset's slot on it,
    /// fitted with the kit as it is on the road.
    internal static VehicleController CarOnGround(Scene scene, VehiclePreset preset, float groundWidth)
    {
        var ground = scene.Create("Ground", new Vector3(0, -0.5f, 2900));
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(groundWidth, 1, 6000);
        box.Friction = 0.9f;
        return CarModel(scene, preset);
    }

    /// The game's own model of the preset's slot, fitted with the kit as it is on the road, standing at
    /// the origin on a ground whose top is at zero.
    internal static VehicleController CarModel(Scene scene, VehiclePreset preset)
    {
        int slot = VehiclePresets.All.ToList().IndexOf(preset) + 1;
        var model = Game.Vehicles.VehicleCatalog.Template(scene.Runtime, slot, preset.Name);
        var car = Game.Vehicles.VehicleRig.Equip(model, slot);
        model.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        scene.Add(model);
        return car;
    }

    static (Runtime Runtime, HeadlessHost Host, VehicleController Car) Straight(VehiclePreset preset, int props = 0)
    {
        VehicleController car = null!;
        var options = new RuntimeOptions();
        options.Scenes.Add(new SceneDefinition(0, "Straight", scene =>
        {
            car = CarOnGround(scene, preset, groundWidth: 60);
            car.ExternalControl = true;
            for (int i = 0; i < props; i++)
            {
                var prop = scene.Create("Cone" + i, new Vector3(-12 + (i % 10) * 2.5f, 0.4f + (i / 10) * 0.01f, 30 + (i / 10) * 3f));
                prop.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 0.5f);
                prop.AddComponent<Rigidbody>().Mass = 4f;
            }
        }));
        var runtime = new Runtime(options);
        var host = new HeadlessHost(runtime, 0.01f).Start();
        host.RunSeconds(1.5);   // settle on the springs, engine starts
        return (runtime, host, car);
    }

    public sealed record HandlingFigures(string Name, double ZeroTo100, double TopSpeed, double TopSpeedAfter, double Braking100);

    public static HandlingFigures Measure(VehiclePreset preset)
    {
        var (_, host, car) = Straight(preset);
        double t = 0, zeroTo100 = double.NaN;
        car.ThrottleInput = 1f;
        float top = 0;
        double topAt = 0;
        while (t < 90 && car.Transform.Position.Z < 5600)
        {
            host.Frame();
            t += host.FrameTime;
            if (double.IsNaN(zeroTo100) && car.Speed >= 100f) zeroTo100 = t;
            if (car.Speed > top + 0.05f) { top = car.Speed; topAt = t; }
        }

        var (_, host2, car2) = Straight(preset);
        car2.ThrottleInput = 1f;
        while (car2.Speed < 101f) host2.Frame();
        car2.ThrottleInput = 0f;
        while (car2.Speed > 100f) host2.Frame();
        var from = car2.Transform.Position;
        car2.BrakeInput = 1f;
        while (car2.Speed > 0.3f) host2.Frame();
        double braking = Vector3.Distance(from, car2.Transform.Position);
        return new HandlingFigures(preset.Name, zeroTo100, top, topAt, braking);
    }

    static void Handling()
    {
        Console.WriteLine("| Vehicle | 0–100 km/h (s) | Top speed (km/h) | reached after (s) | Braking 100–0 (m) |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var preset in VehiclePresets.All)
        {
            var f = Measure(preset);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {f.Name} | {f.ZeroTo100:F1} | {f.TopSpeed:F0} | {f.TopSpeedAfter:F0} | {f.Braking100:F1} |"));
        }
        Steering.Print();
        KeyTaps.Print();
    }

    static void StepCost()
    {
        var (runtime, host, car) = Straight(VehiclePresets.Saloon, props: 50);
        car.ThrottleInput = 0.6f;
        car.SteerInput = 0.2f;
        var world = PhysicsWorld.Of(runtime.ActiveScene!);
        // One frame of 0.01 s is exactly one fixed step: the vehicle's step and the world's step.
        for (int i = 0; i < 300; i++) host.Frame();
        Sample(host, world, "props resting (asleep)");
        // The same with no body allowed to sleep: every prop solved every step.
        world.Simulation.AllowDeactivation = false;
        foreach (var body in runtime.ActiveScene!.FindAll<Rigidbody>()) body.WakeUp();
        Sample(host, world, "props awake");
    }

    static void Sample(HeadlessHost host, PhysicsWorld world, string label)
    {
        var samples = new double[2000];
        for (int i = 0; i < samples.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Frame();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(samples);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame with one physics step, vehicle + 50 props, {label}: median {samples[samples.Length / 2]:F0} µs, p95 {samples[(int)(samples.Length * 0.95)]:F0} µs, p99 {samples[(int)(samples.Length * 0.99)]:F0} µs ({world.StepCount} steps)"));
    }
}
