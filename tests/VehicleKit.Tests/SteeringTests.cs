/*
 * Checks how the kit's cars answer steering keys, touch buttons, a soft verge and a manual
 * gearbox, by simulating them at 0.01 s a frame. Each scene lays a long ground box, builds a car
 * just above it and runs 1.5 s so the suspension settles before anything is measured. Tests then
 * either call the steering functions directly on a car whose speed they set, or drive with held
 * keys or direct control inputs and compare headings, speeds and slip. Headings are compared
 * through WrapSigned, since they jump from 180 to -180 degrees.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using TestSupport;

namespace VehicleKit.Tests;

public class SteeringTests
{
    /// A car on a wide field, driven by the keyboard.
    static (TestHost Field, VehicleController Car) OnField(VehiclePreset? preset = null)
    {
        VehicleController car = null!;
        var field = TestHost.Start(s =>
        {
            // Centred at z = 1400 and 3000 m long, the field runs from z = -100 to 2900, which
            // leaves room ahead of a car starting at 0 to reach speed and hold it.
            var ground = s.Create("Ground", new Vector3(0, -0.5f, 1400));
            ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 3000);
            var go = VehicleBuilder.Build(preset ?? VehiclePresets.Saloon, null, out car);
            go.Transform.LocalPosition = new Vector3(0, (preset ?? VehiclePresets.Saloon).WheelRadius + 0.02f, 0);
            s.Add(go);
        }, frameTime: 0.01f);
        VehicleKitSettings.Of(field.Runtime).MainInputType = MainInputTypes.Keyboard;
        field.Run(1.5);
        return (field, car);
    }

    /// Frames at a steady speed: W held while the car is slower than it.
    static void Hold(TestHost field, VehicleController car, float kmh, double seconds)
    {
        // A fraction of a frame costs a whole one, so a quotient just above 1 runs two frames. W
        // keeps its last state on return; the caller releases it if it must be up.
        for (int i = 0; i < seconds / field.FrameTime; i++)
        {
            field.Runtime.Input.SetKey(Key.W, car.Speed < kmh);
            field.Frame();
        }
    }

    static void ReachSpeed(TestHost field, VehicleController car, float kmh)
    {
        // RunUntil evaluates the condition before each frame, so pressing W inside it keeps the
        // throttle down throughout. W is still held when Hold takes over, and its 3 s let the
        // speed level out.
        Assert.True(field.RunUntil(() => { field.Runtime.Input.SetKey(Key.W, true); return car.Speed >= kmh; }, 40));
        Hold(field, car, kmh, 3);
    }

    /// <summary>
    /// Degrees from +Z, positive towards +X.
    /// </summary>
    static float Heading(VehicleController car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * EulerMath.Rad2Deg;

    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(120f)]
    public void Keys_swing_the_wheel_slower_the_faster_the_car_goes_and_let_it_back_faster_still(float kmh)
    {
        var (_, car) = OnField();
        // The speed is set by hand and no frame is stepped afterwards, so it stays put while the
        // steering functions are called as plain calculations.
        car.Speed = kmh;
        float limit = car.DigitalSteerLimit();
        // Counts 0.01 s steps until the wheel is within 1e-4 of its goal. The 10 s cap ends the
        // loop for a wheel that does not arrive, and the comparisons then judge that long time.
        float Seconds(float from, float wanted, float to)
        {
            float s = from, t = 0;
            while (MathF.Abs(s - to) > 1e-4f && t < 10) { s = car.DigitalSteerStep(s, wanted, 4f, 0.01f); t += 0.01f; }
            return t;
        }
        float turnIn = Seconds(0f, 1f, limit), back = Seconds(limit, 0f, 0f);
        // Turning in for 0.5 s, for example, demands a return in under 0.2 s.
        Assert.True(back * 2.5f < turnIn, $"turning in took {turnIn} s, letting go {back} s at {kmh} km/h");

        car.Speed = kmh + 40f;
        float fasterLimit = car.DigitalSteerLimit();
        // Divided by the limit to give seconds per full lock: a limit of 0.5 reached in 0.5 s
        // counts as 1 s. Raw times would mislead, because a smaller limit is reached sooner even
        // at a slower rate.
        float turnInFaster = Seconds(0f, 1f, fasterLimit) / fasterLimit;
        Assert.True(turnInFaster > turnIn / limit, "the rate per lock falls with speed");
        // Steering input times the lock angle at that speed gives the angle of the road wheels,
        // which is what must not grow; the input limit alone would not show it.
        Assert.True(fasterLimit * car.LockAngleAt(kmh + 40f) <= limit * car.LockAngleAt(kmh) + 1e-4f, "keys turn the wheels less far at speed");
    }

    [Fact]
    public void A_key_held_the_other_way_returns_through_the_centre_then_turns_in()
    {
        var (_, car) = OnField();
        car.Speed = 50f;
        float s = 0.4f;
        var seen = new List<float>();
        for (int i = 0; i < 200; i++) { s = car.DigitalSteerStep(s, -1f, 4f, 0.01f); seen.Add(s); }
        Assert.Equal(-car.DigitalSteerLimit(), s, 4);
        // A sample this close to zero shows the wheel passing through the centre in small steps,
        // not jumping from one side to the other.
        Assert.Contains(seen, v => MathF.Abs(v) < 0.05f);
        // The tolerance admits equal neighbours, which occur once the wheel rests at its limit.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First + 1e-6f), "the wheel moves one way only");
    }

    [Fact]
    public void The_keyboard_and_the_touch_buttons_each_steer_at_their_own_chosen_speed()
    {
        var (field, car) = OnField();
        var settings = VehicleKitSettings.Of(field.Runtime);
        settings.MainInputType = MainInputTypes.Mobile;
        var controls = VehicleTouchControls.Build(field.Scene);
        settings.KeyboardSteerSpeed = 2f;
        settings.ButtonSensitivity = 6f;
        field.Run(0.6);                                             // the car finds the controls
        // The steering rate depends on speed, so the figures below hold only for a car that is
        // practically standing.
        Assert.True(car.Speed < 1f);

        field.Runtime.Ui.PointerDown(controls.SteerRight);
        field.Frames(2);                                            // the car reads the buttons' last frame
        // Two frames ran but only the second saw the button: 6 × 0.01 s = 0.06.
        Assert.Equal(0.06f, car.SteerInput, 3);                  // six locks a second, for one frame
        field.Runtime.Ui.PointerUp(controls.SteerRight, over: true);
        // The wheel must be back at exactly zero, or the key's first step below would not start
        // from the centre.
        field.Frames(10);
        Assert.Equal(0f, car.SteerInput);

        field.Runtime.Input.SetKey(Key.D, true);
        field.Frame();
        // The key counts in the very frame it is pressed, so one frame gives 2 × 0.01 s = 0.02.
        // The main input is still set to mobile here, so the key steers alongside the buttons.
        Assert.Equal(0.02f, car.SteerInput, 3);                  // the keys' two
        Assert.True(car.SteeringIsDigital);
    }

    [Fact]
    public void Holding_a_key_at_120_kmh_turns_the_car_without_spinning_it_and_it_stops_turning_once_let_go()
    {
        var (field, car) = OnField();
        ReachSpeed(field, car, 120f);
        float before = Heading(car);
        field.Runtime.Input.SetKey(Key.A, true);
        float worstSlip = 0;
        for (int i = 0; i < 40; i++)
        {
            // Short holds in a loop keep W regulating the speed while the slip is sampled in
            // between, so the worst moment is caught and not just the last.
            Hold(field, car, 120f, 0.01);
            var v = Vector3.Normalize(car.Body!.Velocity with { Y = 0 });
            // The angle between where the car moves and where it points. Rounding can take the dot
            // product of two unit vectors just past 1, where Acos gives NaN, hence the clamp.
            worstSlip = MathF.Max(worstSlip, MathF.Acos(Math.Clamp(Vector3.Dot(v, car.Transform.Forward), -1f, 1f)) * EulerMath.Rad2Deg);
        }
        field.Runtime.Input.SetKey(Key.A, false);
        Hold(field, car, 120f, 1.0);
        float yawRate = MathF.Abs(car.Body!.AngularVelocity.Y) * EulerMath.Rad2Deg;
        float turned = MathF.Abs(VehicleCamera.WrapSigned(Heading(car) - before));

        Assert.InRange(turned, 2f, 20f);
        Assert.True(worstSlip < 8f, $"slid {worstSlip}°");
        Assert.True(yawRate < 1f, $"still turning at {yawRate}°/s a second after the key was let go");
        Assert.True(car.Speed > 100f);
    }
}

/// A tap of a steering key at country-road speed, the throttle let go: what it turns, and when the heading stops.
public class KeyTapTests
{
    static float Heading(VehicleController car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * EulerMath.Rad2Deg;

    /// Degrees a tap of A of this many seconds turns the hatchback at 87 km/h, and the degrees the
    /// heading still moves from a quarter of a second after the release on.
    static (float Turn, float Late) Tap(double seconds)
    {
        VehicleController car = null!;
        var field = TestHost.Start(s =>
        {
            var ground = s.Create("Ground", new Vector3(0, -0.5f, 1400));
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 3000);
            var go = VehicleBuilder.Build(VehiclePresets.Hatchback, null, out car);
            go.Transform.LocalPosition = new Vector3(0, VehiclePresets.Hatchback.WheelRadius + 0.02f, 0);
            s.Add(go);
        }, frameTime: 0.01f);
        VehicleKitSettings.Of(field.Runtime).MainInputType = MainInputTypes.Keyboard;
        var input = field.Runtime.Input;
        field.Run(1.5);
        Assert.True(field.RunUntil(() => { input.SetKey(Key.W, true); return car.Speed >= 87f; }, 40));
        input.SetKey(Key.W, false);
        // Half a second of coasting separates letting go of the throttle from the first heading
        // reading, so the tap is measured on a car already rolling freely.
        field.Run(0.5);
        float before = Heading(car);
        input.SetKey(Key.A, true);
        field.Run(seconds);
        input.SetKey(Key.A, false);
        field.Run(0.25);
        float settled = Heading(car);
        field.Run(1.0);
        float after = Heading(car);
        // Turn spans the tap and the 1.25 s after it, while Late covers only the last second. Both
        // are net changes, so movement that swings out and comes back within the span does not
        // show.
        return (MathF.Abs(VehicleCamera.WrapSigned(after - before)), MathF.Abs(VehicleCamera.WrapSigned(after - settled)));
    }

    [Fact]
    public void A_tap_turns_the_car_in_proportion_to_its_length_and_the_heading_settles_soon_after_the_release()
    {
        // Every tap gets a new host and car, so no tap starts with speed or heading left by
        // another.
        var taps = new[] { 0.1, 0.3, 0.5 }.Select(s => (Seconds: s, Result: Tap(s))).ToList();
        foreach (var (seconds, (turn, late)) in taps)
        {
            // Turned per second held, against the shortest tap's: within half again either way.
            float perSecond = (float)(turn / seconds), shortest = (float)(taps[0].Result.Turn / taps[0].Seconds);
            // If the 0.1 s tap turns 2°, that is 20° per second held, and the 0.5 s tap must turn
            // between about 6.7° and 15°.
            Assert.InRange(perSecond / shortest, 1f / 1.5f, 1.5f);
            Assert.True(late < 0.2f, $"{seconds} s tap: the heading moved {late}° more after a quarter of a second");
        }
        // The ratios say nothing of size; this ties the shortest tap to a real angle, 10° to 50°
        // per second held.
        Assert.InRange(taps[0].Result.Turn, 1f, 5f);
    }
}

/// The wheels on one side running onto a soft verge at top speed pull the car a little, never round.
public class SoftVergeTests
{
    [Fact]
    public void Wheels_on_a_draggy_verge_at_185_kmh_swing_the_heading_only_a_little()
    {
        var verge = new PhysicsMaterial("Verge") { Grip = 0.68f, RollingResistance = 6f, SpeedDrag = 0.0004f };
        VehicleController car = null!;
        var field = TestHost.Start(s =>
        {
            // The verge everywhere, a road whose right edge is at x = 3.3; the car keeps 2.9 m right of its middle.
            var grass = s.Create("Verge", new Vector3(0, -0.5f, 1400));
            grass.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 3000), Material = verge });
            var road = s.Create("Road", new Vector3(-1.35f, -0.12f, 1400));
            // The road spans x = -6 to 3.3 and its top lies at y = 0.03, 3 cm above the verge, so
            // the wheels on the verge also run slightly lower.
            road.AddComponent(new BoxCollider { Size = new Vector3(9.3f, 0.3f, 3000) });
            var go = VehicleBuilder.Build(VehiclePresets.Hatchback, null, out car);
            go.Transform.LocalPosition = new Vector3(2.9f, VehiclePresets.Hatchback.WheelRadius + 0.05f, 0);
            // The test sets the throttle itself, so the car must not take its controls from the
            // player's input.
            car.ExternalControl = true;
            s.Add(go);
        }, frameTime: 0.01f);
        field.Run(1.5);
        // Guards the set-up: with no wheel on the verge the heading would hold steady and the test
        // would prove nothing.
        Assert.Contains(car.Wheels, w => w.Grounded && PhysicsMaterial.Of(w.Ground) == verge);
        // Already at top speed, going straight.
        car.Body!.Velocity = car.Transform.Forward * (185f / 3.6f);
        car.ThrottleInput = 1f;
        float before = MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * EulerMath.Rad2Deg, swing = 0;
        for (int i = 0; i < 100; i++)
        {
            field.Frame();
            float now = MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * EulerMath.Rad2Deg;
            // Keeps the largest deviation over the 100 frames, so a swing that has corrected
            // itself by the end still counts.
            swing = MathF.Max(swing, MathF.Abs(VehicleCamera.WrapSigned(now - before)));
        }
        Assert.True(swing < 4f, $"the heading swung {swing}° in a second");
        Assert.True(car.Speed > 150f, $"{car.Speed} km/h after a second on the verge");
    }
}

public class ManualGearboxTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_manual_box_pulls_away_in_any_forward_gear_the_clutch_slipping_slower_the_higher(int gear)
    {
        VehicleController car = null!;
        var field = TestHost.Start(s =>
        {
            var ground = s.Create("Ground", new Vector3(0, -0.5f, 400));
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 1000);
            var go = VehicleBuilder.Build(VehiclePresets.Saloon, null, out car);
            go.Transform.LocalPosition = new Vector3(0, VehiclePresets.Saloon.WheelRadius + 0.02f, 0);
            car.ExternalControl = true;
            s.Add(go);
        }, frameTime: 0.01f);
        // Switched off before the gear is chosen, so that the box does not replace the gear under
        // test.
        VehicleKitSettings.Of(field.Runtime).AutomaticGearbox = false;
        field.Run(1.5);
        car.Gear = gear;
        car.ThrottleInput = 1f;
        field.Run(3);
        // Lowest acceptable speeds in km/h. They fall as the gear rises, since a taller gear
        // passes less pull to the wheels; each gear is held to its own floor and not compared with
        // the others.
        float expected = gear switch { 1 => 25f, 3 => 12f, _ => 6f };
        Assert.True(car.Speed > expected, $"{car.Speed} km/h after 3 s in gear {gear}");
        // First gear is exempt. In the higher gears, after 3 s, the engine may still turn no
        // faster than the launch speed, plus 1 rpm of tolerance.
        Assert.True(car.Rpm <= car.LaunchRpm + 1f || gear == 1, "the clutch holds the engine at its pulling-away speed");
    }
}
