using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Game;
using Game.Scenes;

namespace Game.Tests;

public class TestTrackDriveTests
{
    /// Ten minutes of game time on the test track under an autopilot: out through the cone lane,
    /// then laps of the ring at changing speeds with handbrake turns. Nothing may blow up, run away
    /// or fall through the ground. Runs headless as fast as the machine allows (a few seconds).
    [Fact]
    public void Ten_minutes_of_driving_on_the_test_track_stay_finite_bounded_and_above_ground()
    {
        var runtime = GameSetup.Create();
        var host = new HeadlessHost(runtime, 0.05f).Start(TestTrackScene.BuildIndex);
        var scene = runtime.ActiveScene!;
        var director = scene.FindFirst<TestTrackDirector>()!;
        director.Select(3);
        host.Frame();
        var car = director.Current!;
        car.ExternalControl = true;
        var props = scene.FindAll<Rigidbody>().Where(b => b.GameObject != car.GameObject).ToList();
        Assert.True(props.Count >= 30);

        float maxSpeed = 0, lowest = float.MaxValue;
        int resets = 0;
        double stuckFor = 0, backingFor = 0;
        const double minutes = 10;
        int frames = (int)(minutes * 60 / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            double t = i * host.FrameTime;
            var p = car.Transform.Position;
            Vector3 target;
            float wanted;
            if (t < 25 && p.Z < 280) { target = new Vector3(0, 0, p.Z + 30); wanted = 110; }
            else
            {
                var fromCentre = new Vector2(p.X - TestTrackScene.RingCentre.X, p.Z - TestTrackScene.RingCentre.Z);
                float a = MathF.Atan2(fromCentre.Y, fromCentre.X) - 0.35f;
                target = TestTrackScene.RingCentre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * TestTrackScene.RingRadius;
                wanted = (int)(t / 30) % 2 == 0 ? 70 : 115;
            }
            var local = car.Transform.InverseTransformPoint(target);
            car.SteerInput = Math.Clamp(MathF.Atan2(local.X, local.Z) * 2f, -1f, 1f);
            car.ThrottleInput = car.Speed < wanted ? 1f : 0f;
            car.BrakeInput = car.Speed > wanted + 12 ? 1f : 0f;
            // Nosed into the ramp's side or a barrier: back out for a while, as a driver would.
            stuckFor = car.Speed < 2f ? stuckFor + host.FrameTime : 0;
            if (stuckFor > 3) { backingFor = 2.5; stuckFor = 0; }
            if (backingFor > 0)
            {
                backingFor -= host.FrameTime;
                car.ThrottleInput = 0f;
                car.BrakeInput = 1f;                  // held at a standstill, the automatic box selects reverse
                car.SteerInput = -car.SteerInput;
            }
            car.HandbrakeInput = (int)t % 47 == 0 ? 1f : 0f;
            if (car.Transform.Up.Y < 0.3f && car.Speed < 3f) { car.ResetVehicle(); resets++; }
            host.Frame();

            maxSpeed = MathF.Max(maxSpeed, car.Speed);
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
            if (i % 20 == 0)
            {
                Assert.True(float.IsFinite(car.Transform.Position.X + car.Transform.Position.Y + car.Transform.Position.Z), $"position {car.Transform.Position} at {t:F1} s");
                Assert.True(float.IsFinite(car.Speed + car.Rpm));
            }
        }

        Assert.InRange(maxSpeed, 60f, car.TopSpeed + 8f);
        // The model stands on its origin: hard braking and cornering may press it onto its bump stops,
        // a few centimetres past its ground clearance, but it never sinks into the road.
        float clearance = car.GameObject.Get<Game.Content.VehicleModelInfo>().GroundClearance;
        Assert.True(lowest > -clearance - 0.06f, $"the car sank to y = {lowest} (floor {clearance} m above its origin)");
        Assert.True(resets < 10, $"{resets} resets");
        Assert.All(props, b =>
        {
            var q = b.Transform.Position;
            Assert.True(float.IsFinite(q.X + q.Y + q.Z) && q.Y > -0.1f, $"{b.Name} at {q}");
        });
        var ringDistance = Vector2.Distance(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), new Vector2(TestTrackScene.RingCentre.X, TestTrackScene.RingCentre.Z));
        Assert.InRange(ringDistance, TestTrackScene.RingRadius - 40, TestTrackScene.RingRadius + 40);
    }
}

public class ReplayTests
{
    /// The same inputs give the same drive, to the last bit: nothing left over from one scene (a
    /// cached mesh dented, a shared setting changed) alters the next one.
    [Fact]
    public void The_same_drive_twice_ends_in_exactly_the_same_place()
    {
        static Vector3[] Drive()
        {
            var host = new HeadlessHost(GameSetup.Create(), 0.02f).Start(TestTrackScene.BuildIndex);
            var director = host.Runtime.ActiveScene!.FindFirst<TestTrackDirector>()!;
            director.Select(2);
            host.Frame();
            var car = director.Current!;
            car.ExternalControl = true;
            // Out through the cone lane, scattering cones and crates.
            for (int i = 0; i < 1000; i++)
            {
                car.ThrottleInput = 1f;
                car.SteerInput = 0.35f * MathF.Sin(i * 0.05f);
                host.Frame();
            }
            return host.Runtime.ActiveScene!.FindAll<Rigidbody>().Select(b => b.Transform.Position).ToArray();
        }
        Assert.Equal(Drive(), Drive());
    }
}
