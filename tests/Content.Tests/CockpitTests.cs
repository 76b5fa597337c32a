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

/// What the driver sees from the cockpit view, found by casting rays from the driver's eyes at the
/// model's triangles the way the renderer draws them (a face shows from its front only).
public class CockpitSightTests
{
    /// The first shown face a ray from the eye meets: the object it belongs to, or null.
    static GameObject? FirstSeen(GameObject car, Vector3 eye, Vector3 direction)
    {
        GameObject? seen = null;
        float nearest = float.MaxValue;
        foreach (var renderer in car.GetComponentsInChildren<MeshRenderer>())
        {
            // The glass lets the eye through to what lies behind it.
            if (renderer.Mesh is not { } mesh || !renderer.Enabled || renderer.GameObject.Name == "Windows") continue;
            var toWorld = renderer.Transform.LocalToWorld;
            var p = mesh.Positions;
            var ix = mesh.Indices;
            for (int t = 0; t + 2 < ix.Length; t += 3)
            {
                var a = Vector3.Transform(p[ix[t]], toWorld);
                var b = Vector3.Transform(p[ix[t + 1]], toWorld);
                var c = Vector3.Transform(p[ix[t + 2]], toWorld);
                if (Vector3.Dot(MeshBuilder.FaceNormal(a, b, c), direction) >= 0) continue;
                if (Hit(eye, direction, a, b, c) is { } d && d < nearest) (nearest, seen) = (d, renderer.GameObject);
            }
        }
        return seen;
    }

    static float? Hit(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var h = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-9f) return null;
        var s = origin - a;
        float u = Vector3.Dot(s, h) / det;
        if (u < 0 || u > 1) return null;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) / det;
        if (v < 0 || u + v > 1) return null;
        float d = Vector3.Dot(e2, q) / det;
        return d > 1e-4f ? d : null;
    }

    static bool InCockpit(GameObject? go)
    {
        for (var up = go; up is not null; up = up.Parent)
            if (up.Name == VehicleModels.Cockpit) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(CockpitTests.Slots), MemberType = typeof(CockpitTests))]
    public void Looking_down_at_either_door_the_driver_sees_the_cabin_never_the_paint_through_its_walls(int slot)
    {
        var car = VehicleModels.Build(slot, new VehicleMaterials());
        var eye = car.Transform.Find(VehicleCamera.HoodMountName)!.Position;
        var body = car.Transform.Find("Body")!.GameObject;
        var seenPaint = new List<string>();
        // Toward each door, from a little ahead to a little behind the driver, and down from the
        // height of the side window's foot to the floor.
        foreach (var side in new[] { -1f, 1f })
            for (float yaw = 55f; yaw <= 115f; yaw += 5f)
                for (float down = 8f; down <= 60f; down += 1f)
                {
                    float y = yaw * EulerMath.Deg2Rad, p = down * EulerMath.Deg2Rad;
                    var direction = Vector3.Normalize(new Vector3(side * MathF.Sin(y) * MathF.Cos(p), -MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)));
                    var seen = FirstSeen(car, eye, direction);
                    if (seen == body) seenPaint.Add($"{(side < 0 ? "left" : "right")} {yaw}° round, {down}° down");
                    else Assert.True(seen is null || InCockpit(seen) || seen.Name is "Trim" or "Interior" or "Chrome",
                        $"slot {slot}: {seen?.Name} at {yaw}°, {down}° down");
                }
        Assert.True(seenPaint.Count == 0, $"slot {slot} shows its paint through the cabin's walls: " + string.Join("; ", seenPaint.Take(8)));
    }
}
