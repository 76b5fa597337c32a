/*
 * Drives vehicles through simulated physics and checks speed, braking, battery, engine, gearbox,
 * reset, damage and cloning. Most tests call OnFlat, which builds a preset on a long flat slab and
 * lets it settle, then set inputs on the controller and advance the track. ProbeController logs
 * values at each physics step, so a test can judge the steps in between as well as the end state.
 * The log also holds the settling time, so a test that cares only about later steps clears it
 * first.
 */
using TestSupport;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace VehicleKit.Tests;

/// A controller that writes down what each physics step did.
public class ProbeController : VehicleController
{
    /// Speed the step worked with, the drive torque it gave, the rpm it used, the charge it left.
    public readonly List<(float Speed, float Torque, float Rpm, float Charge)> Steps = new();
    /// <summary>
    /// Count the awake and start hooks, so the clone test can show that an instance ran each
    /// exactly once.
    /// </summary>
    public int Awakened, Started;

    protected override void OnControllerAwake() => Awakened++;
    protected override void OnControllerStart() => Started++;

    protected override void OnPhysicsStep(float dt)
    {
        // The tuple copies the floats, so later steps cannot alter an entry.
        Steps.Add((Speed, WheelDriveTorque, Rpm, BatteryCharge));
    }
}

public class VehicleControllerTests
{
    /// <summary>
    /// The tune callback runs before the vehicle joins the scene, so its settings are in place from
    /// the first step. The default frame time of 0.01 s is also the step length that the battery
    /// test puts in its formula.
    /// </summary>
    static (TestHost Track, ProbeController Car) OnFlat(VehiclePreset preset, Action<ProbeController>? tune = null, float frameTime = 0.01f)
    {
        ProbeController car = null!;
        var track = TestHost.Start(s =>
        {
            // The slab covers z from -100 to 2900 with its top at y = 0, leaving nearly 3 km ahead
            // for long runs.
            var ground = s.Create("Ground", new Vector3(0, -0.5f, 1400));
            ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 3000);
            ground.Get<BoxCollider>().Friction = 0.9f;
            var go = VehicleBuilder.Build<ProbeController>(preset, null, out car);
            // Starts 2 cm higher than the wheel radius; the 1.5 s run below lets the car settle
            // before a test measures anything.
            go.Transform.LocalPosition = new Vector3(0, preset.WheelRadius + 0.02f, 0);
            car.ExternalControl = true;
            tune?.Invoke(car);
            s.Add(go);
        }, frameTime);
        track.Run(1.5);
        return (track, car);
    }

    public static TheoryData<string> Presets() => new(VehiclePresets.All.Select(p => p.Name));
    /// <summary>
    /// Single throws on a missing or repeated name, so preset names must be unique.
    /// </summary>
    static VehiclePreset Preset(string name) => VehiclePresets.All.Single(p => p.Name == name);

    [Fact]
    public void No_drive_torque_reaches_the_wheels_above_top_speed()
    {
        var (track, car) = OnFlat(VehiclePresets.Saloon, c => c.TopSpeed = 70f);
        car.ThrottleInput = 1f;
        track.Run(25);

        var above = car.Steps.Where(s => s.Speed > car.TopSpeed).ToList();
        // Assert.All passes on an empty list, so this first proves that the limit was really
        // exceeded.
        Assert.NotEmpty(above);
        Assert.All(above, s => Assert.True(s.Torque <= 0f, $"torque {s.Torque} at {s.Speed} km/h"));
        // The car must get to its limit, yet overshoot 70 km/h by no more than 2.
        Assert.InRange(car.Steps.Max(s => s.Speed), 69f, 72f);
    }

    [Theory]
    [MemberData(nameof(Presets))]
    public void Full_brakes_stop_each_vehicle_from_100_kmh_in_a_straight_line(string name)
    {
        var (track, car) = OnFlat(Preset(name));
        car.ThrottleInput = 1f;
        // Goes slightly past 100 and coasts back, so braking begins at about 100 km/h with the
        // throttle already released.
        Assert.True(track.RunUntil(() => car.Speed >= 101f, 30));
        car.ThrottleInput = 0f;
        Assert.True(track.RunUntil(() => car.Speed <= 100f, 5));
        car.BrakeInput = 1f;
        var from = car.Transform.Position;
        Assert.True(track.RunUntil(() => car.Speed < 0.5f, 10));
        float distance = Vector3.Distance(from, car.Transform.Position);
        // Let go before the automatic box takes the held brake as a wish to reverse.
        car.BrakeInput = 0f;
        track.Run(2);

        // From 27.8 m/s, v²/2d gives a mean deceleration of about 15.4 m/s² for 25 m and 7.7 m/s²
        // for 50 m.
        Assert.InRange(distance, 25f, 50f);
        Assert.True(MathF.Abs(car.Transform.Position.X) < 1f, $"drifted to x = {car.Transform.Position.X}");
        Assert.True(car.Speed < 0.5f);
    }

    [Fact]
    public void A_parked_car_with_its_engine_idling_does_not_creep()
    {
        var (track, car) = OnFlat(VehiclePresets.Police);
        var parked = car.Transform.Position;
        track.Run(30);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.01f, $"moved {Vector3.Distance(parked, car.Transform.Position)} m");
        // Rules out a car that stood still only because its engine was off.
        Assert.True(car.EngineRunning);
    }

    [Theory]
    // charge, capacity, rate, switch on: after the next step the charge is clamp(charge − rpm/10000·rate·dt, 0, capacity)
    [InlineData(60f, 100f, 40f, true)]
    [InlineData(150f, 100f, 0f, true)]    // a charging operation overshot: the clamp brings it to the capacity
    [InlineData(150f, 100f, 0f, false)]   // with the switch off nothing touches the charge
    [InlineData(0.002f, 100f, 40f, true)] // empty stays at zero, never below
    public void Battery_charge_follows_rpm_rate_and_step_and_is_clamped_to_the_capacity(float charge, float capacity, float rate, bool enabled)
    {
        var (track, car) = OnFlat(VehiclePresets.Hatchback);
        car.BatteryCapacity = capacity;
        car.ConsumptionRate = rate;
        car.ConsumptionEnabled = enabled;
        car.BatteryCharge = charge;
        // Drops the settling steps, which ran before these battery settings.
        car.Steps.Clear();
        track.Run(0.5);

        float expected = charge;
        foreach (var step in car.Steps)
        {
            // Rpm varies, so the charge is replayed from each logged value. At 1000 rpm and rate
            // 40 a step takes 0.1 · 40 · 0.01 = 0.04, so 60 becomes 59.96, while 0.002 would go
            // negative and is held at 0.
            if (enabled) expected = Math.Clamp(expected - step.Rpm / 10000f * rate * 0.01f, 0f, capacity);
            Assert.Equal(expected, step.Charge, 3);
        }
        Assert.Equal(expected, car.BatteryCharge, 3);
    }

    [Fact]
    public void Engine_start_takes_the_starter_time_and_a_kill_stops_the_drive_at_once()
    {
        var (track, car) = OnFlat(VehiclePresets.Saloon);
        car.KillEngine();
        car.ThrottleInput = 1f;
        // Full throttle with a dead engine must not move the car.
        track.Run(1);
        Assert.False(car.EngineRunning);
        Assert.True(car.Speed < 0.5f);

        car.StartEngine();
        // Halfway through the start time the engine must still be cranking; the next run brings
        // the total to 1.5 times the duration, safely past the end.
        track.Run(car.EngineStartDuration * 0.5);
        Assert.True(car.EngineStarting);
        Assert.False(car.EngineRunning);
        track.Run(car.EngineStartDuration);
        Assert.True(car.EngineRunning);
        track.Run(2);
        Assert.True(car.Speed > 15f);
        car.KillEngine();
        car.Steps.Clear();
        track.Run(0.1);
        // Zero or negative torque is accepted, as only forward drive must be gone. The throttle is
        // still held here.
        Assert.All(car.Steps, s => Assert.True(s.Torque <= 0f));
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_selects_reverse_with_the_automatic_box()
    {
        var (track, car) = OnFlat(VehiclePresets.Hatchback);
        car.BrakeInput = 1f;
        track.Run(3);
        Assert.Equal(-1, car.Gear);
        // Forward is +Z, so a negative z shows that the car really backed up and did not merely
        // change gear.
        Assert.True(car.Transform.Position.Z < -2f, $"at z = {car.Transform.Position.Z}");
        car.BrakeInput = 0f;
        car.ThrottleInput = 1f;
        track.Run(3);
        Assert.True(car.Gear >= 1);
    }

    [Fact]
    public void Reset_puts_an_overturned_car_back_on_its_wheels()
    {
        var (track, car) = OnFlat(VehiclePresets.Saloon);
        // Half a turn about Z points the car's up axis straight down; the 1.5 m lift gives it room
        // before it drops on its roof.
        car.Body!.Teleport(car.Transform.Position + Vector3.UnitY * 1.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        track.Run(3);
        Assert.True(car.Transform.Up.Y < -0.9f, "the car should lie on its roof");

        car.ResetVehicle();
        track.Run(2);
        // An up component of 0.98 allows a tilt of roughly 11 degrees.
        Assert.True(car.Transform.Up.Y > 0.98f);
        Assert.All(car.Wheels, w => Assert.True(w.Grounded));
    }

    [Fact]
    public void A_crash_dents_the_body_and_a_repair_restores_every_vertex_over_a_few_frames()
    {
        var (track, car) = OnFlat(VehiclePresets.Hatchback, frameTime: 1f / 60f);
        // Added once the car has settled; its near face is at z = 39.5, across the car's path.
        var wall = track.Scene.Create("Wall", new Vector3(0, 1, 40));
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 1);
        var body = car.DeformableMeshes[0].Mesh!;
        // A copy of the vertices is needed, because comparing the mesh with its own array would
        // prove nothing after a dent.
        var pristine = (Vector3[])body.Positions.Clone();
        car.ThrottleInput = 1f;
        Assert.True(track.RunUntil(() => !car.Repaired, 15));
        car.ThrottleInput = 0f;
        car.BrakeInput = 1f;
        track.Run(1);
        Assert.True(car.WorstDent() > 0.02f, $"worst dent {car.WorstDent()}");

        car.RepairRequested = true;
        track.Host.Frame();
        // One frame must not complete the repair, which is spread over several.
        Assert.False(car.Repaired);
        Assert.True(track.RunUntil(() => car.Repaired, 5));
        Assert.False(car.RepairRequested);
        Assert.Equal(pristine, body.Positions);
    }

    [Fact]
    public void A_repair_asked_for_on_a_whole_body_waits_for_the_next_dent_and_damage_off_changes_nothing()
    {
        var (track, car) = OnFlat(VehiclePresets.Hatchback, frameTime: 1f / 60f);
        car.RepairRequested = true;
        track.Run(0.5);
        // With nothing to repair, the request stays pending instead of being cleared.
        Assert.True(car.RepairRequested);

        var side = car.Transform.TransformPoint(new Vector3(0.86f, 0, 0));
        car.Dent(side, -Vector3.UnitX, 0.1f);
        // Dent clears Repaired at once, without a frame; the pending request then mends the body
        // and is used up.
        Assert.False(car.Repaired);
        Assert.True(track.RunUntil(() => car.Repaired, 5));
        Assert.False(car.RepairRequested);

        car.Dent(side, -Vector3.UnitX, 0.1f);
        car.DamageEnabled = false;
        car.RepairRequested = true;
        track.Run(1);
        // With damage disabled, both the request and the dent must outlast a full second of
        // frames.
        Assert.True(car.RepairRequested);
        Assert.False(car.Repaired);
    }

    [Fact]
    public void Clones_of_a_template_each_own_their_wheels_and_their_dents()
    {
        ProbeController a = null!, b = null!;
        var template = VehicleBuilder.Build<ProbeController>(VehiclePresets.Saloon, null, out _);
        var track = TestHost.Start(s =>
        {
            Build.Ground(s, 400, 0.9f);
            a = s.Instantiate(template, new Vector3(-5, 0.35f, 0), Quaternion.Identity).Get<ProbeController>();
            b = s.Instantiate(template, new Vector3(5, 0.35f, 0), Quaternion.Identity).Get<ProbeController>();
        });
        track.Run(1);

        // Each wheel's visual must hang under its own clone, not under the template or the other
        // car.
        Assert.All(a.Wheels, w => Assert.Equal(a.GameObject, w.Visual!.GameObject.Parent));
        Assert.All(b.Wheels, w => Assert.Equal(b.GameObject, w.Visual!.GameObject.Parent));
        Assert.NotSame(a.Wheels[0], b.Wheels[0]);
        Assert.Equal((1, 1), (a.Awakened, a.Started));

        a.Dent(a.Transform.TransformPoint(new Vector3(0.92f, 0, 0)), -Vector3.UnitX, 0.1f);
        Assert.True(a.WorstDent() > 0.05f);
        Assert.Equal(0f, b.WorstDent());
        // The largest vertex gap between template and b is zero, so denting a left both meshes
        // alike.
        Assert.Equal(0f, template.Get<ProbeController>().DeformableMeshes[0].Mesh!.Positions
            .Zip(b.DeformableMeshes[0].Mesh!.Positions).Max(p => Vector3.Distance(p.First, p.Second)));
    }

    [Fact]
    public void Speed_is_the_body_velocity_in_kmh_and_never_negative_when_reversing()
    {
        var (track, car) = OnFlat(VehiclePresets.Hatchback);
        car.Body!.Velocity = new Vector3(0, 0, -10f);
        track.Host.Frame();
        // Compared with the velocity after the frame, since the step may change it. 10 m/s is 36
        // km/h, and the bound of 30 leaves room for some loss.
        Assert.Equal(car.Body.Velocity.Length() * 3.6f, car.Speed, 3);
        Assert.True(car.Speed > 30f);
    }
}
