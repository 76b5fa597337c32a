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
        for (int i = 0; i < seconds / field.FrameTime; i++)
        {
            field.Runtime.Input.SetKey(Key.W, car.Speed < kmh);
            field.Frame();
        }
    }

    static void ReachSpeed(TestHost field, VehicleController car, float kmh)
    {
        Assert.True(field.RunUntil(() => { field.Runtime.Input.SetKey(Key.W, true); return car.Speed >= kmh; }, 40));
        Hold(field, car, kmh, 3);
    }

    static float Heading(VehicleController car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * EulerMath.Rad2Deg;

    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(120f)]
    public void Keys_swing_the_wheel_slower_the_faster_the_car_goes_and_let_it_back_faster_still(float kmh)
    {
        var (_, car) = OnField();
        car.Speed = kmh;
        float limit = car.DigitalSteerLimit();
        float Seconds(float from, float wanted, float to)
        {
            float s = from, t = 0;
            while (MathF.Abs(s - to) > 1e-4f && t < 10) { s = car.DigitalSteerStep(s, wanted, 4f, 0.01f); t += 0.01f; }
            return t;
        }
        float turnIn = Seconds(0f, 1f, limit), back = Seconds(limit, 0f, 0f);
        Assert.True(back * 2.5f < turnIn, $"turning in took {turnIn} s, letting go {back} s at {kmh} km/h");

        car.Speed = kmh + 40f;
        float fasterLimit = car.DigitalSteerLimit();
        float turnInFaster = Seconds(0f, 1f, fasterLimit) / fasterLimit;
        Assert.True(turnInFaster > turnIn / limit, "the rate per lock falls with speed");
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
        Assert.Contains(seen, v => MathF.Abs(v) < 0.05f);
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
        Assert.True(car.Speed < 1f);

        field.Runtime.Ui.PointerDown(controls.SteerRight);
        field.Frames(2);                                            // the car reads the buttons' last frame
        Assert.Equal(0.06f, car.SteerInput, 3);                  // six locks a second, for one frame
        field.Runtime.Ui.PointerUp(controls.SteerRight, over: true);
        field.Frames(10);
        Assert.Equal(0f, car.SteerInput);

        field.Runtime.Input.SetKey(Key.D, true);
        field.Frame();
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
            Hold(field, car, 120f, 0.01);
            var v = Vector3.Normalize(car.Body!.Velocity with { Y = 0 });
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
        VehicleKitSettings.Of(field.Runtime).AutomaticGearbox = false;
        field.Run(1.5);
        car.Gear = gear;
        car.ThrottleInput = 1f;
        field.Run(3);
        float expected = gear switch { 1 => 25f, 3 => 12f, _ => 6f };
        Assert.True(car.Speed > expected, $"{car.Speed} km/h after 3 s in gear {gear}");
        Assert.True(car.Rpm <= car.LaunchRpm + 1f || gear == 1, "the clutch holds the engine at its pulling-away speed");
    }
}
