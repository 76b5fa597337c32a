using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Content;
using VehicleKit;

namespace Content.Tests;

public class CockpitTests
{
    public static TheoryData<int> Slots() => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Every_model_has_a_cockpit_with_a_wheel_and_dials_and_its_own_view_mounts(int slot)
    {
        var car = VehicleModels.Build(slot, new VehicleMaterials());
        var info = car.Get<VehicleModelInfo>();
        var cockpit = car.Transform.Find(VehicleModels.Cockpit)!.GameObject;
        Assert.NotNull(cockpit.FindDescendant(VehicleModels.SteeringWheel));
        Assert.NotNull(cockpit.FindDescendant(VehicleModels.SpeedNeedle));
        Assert.NotNull(cockpit.FindDescendant(VehicleModels.RpmNeedle));
        Assert.True(cockpit.GetComponentsInChildren<MeshRenderer>().Count >= 8);

        // The driver's eyes inside the cabin, under the roof, on the left; the wheel in front of them.
        var eye = car.Transform.Find(VehicleCamera.HoodMountName)!.LocalPosition;
        Assert.Equal(VehicleModels.HoodMount(slot), eye);
        Assert.InRange(eye.X, -info.Width / 2 + 0.2f, -0.1f);
        Assert.InRange(eye.Y, info.GroundClearance + 0.6f, (slot == 3 ? info.Height - 0.16f : info.Height) - 0.08f);
        Assert.InRange(eye.Z, -info.Length / 2 + 0.5f, info.Length / 2 - 1.2f);
        var wheel = cockpit.FindDescendant(VehicleModels.SteeringWheel)!.Transform.LocalPosition;
        Assert.InRange(wheel.Z - eye.Z, 0.3f, 0.7f);
        Assert.InRange(eye.Y - wheel.Y, 0.15f, 0.45f);

        // The wheel view beside the front wheel, clear of the body.
        var side = car.Transform.Find(VehicleCamera.WheelMountName)!.LocalPosition;
        Assert.True(side.X < -info.Width / 2 - 0.2f, $"the wheel view at x = {side.X} is inside the body");
        Assert.InRange(side.Z, -info.WheelBase / 2, info.WheelBase / 2);
    }

    [Fact]
    public void The_low_sports_car_seats_its_driver_lower_than_the_tall_cars()
    {
        float eye(int slot) => VehicleModels.HoodMount(slot).Y;
        Assert.True(eye(4) < eye(1) - 0.15f && eye(4) < eye(2) - 0.15f && eye(4) < eye(3) - 0.15f);
    }
}

public class CockpitInstrumentsTests
{
    [Fact]
    public void A_turn_to_the_right_turns_the_steering_wheel_clockwise_as_the_driver_sees_it()
    {
        var car = VehicleModels.Build(1, new VehicleMaterials());
        var wheel = car.FindDescendant(VehicleModels.SteeringWheel)!;
        var rim = wheel.Transform.Find("Rim")!;
        var eye = car.Transform.Find(VehicleCamera.HoodMountName)!.Position;
        // The spoke at three o'clock points right at rest.
        Vector3 Spoke() => Vector3.Transform(Vector3.UnitX, rim.Rotation);
        Assert.True(Spoke().X > 0.99f);
        // The wheel's axis points at the driver.
        var axis = Vector3.Transform(Vector3.UnitY, wheel.Transform.Rotation);
        Assert.True(Vector3.Dot(axis, Vector3.Normalize(eye - wheel.Transform.Position)) > 0.99f);
        rim.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * EulerMath.Deg2Rad);
        Assert.True(Spoke().Y < -0.3f && Spoke().X < 0.9f, $"the three o'clock spoke went to {Spoke()}");
    }
}
