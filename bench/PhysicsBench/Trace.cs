/*
 * Prints a full-throttle run of one vehicle, starting from the settled car that Program's straight
 * supplies.
 */
using System.Globalization;
using VehicleKit;

namespace PhysicsBench;

static class Trace
{
    public static void Run(VehiclePreset preset, double seconds)
    {
        // Looked up by name because it is private: a rename, or a change to its parameters or
        // tuple types, fails only at run time.
        var m = typeof(Program).GetMethod("Straight", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        var tuple = ((Engine.Runtime, Engine.Hosting.HeadlessHost, VehicleController))m.Invoke(null, [preset, 0])!;
        var (_, host, car) = tuple;
        car.ThrottleInput = 1f;
        // The host steps 0.01 s a frame, so 2 seconds gives 200 frames and 8 printed rows.
        for (int i = 0; i < seconds * 100; i++)
        {
            host.Frame();
            if (i % 25 == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"t={i / 100.0:F2} v={car.Speed:F1} gear={car.Gear} rpm={car.Rpm:F0} torque={car.WheelDriveTorque:F0} slip={string.Join(",", car.Wheels.Select(w => w.Slip.ToString("F2", CultureInfo.InvariantCulture)))} comp={string.Join(",", car.Wheels.Select(w => w.Compression.ToString("F3", CultureInfo.InvariantCulture)))} y={car.Transform.Position.Y:F3}"));
        }
    }
}
