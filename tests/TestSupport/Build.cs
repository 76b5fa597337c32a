using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using VehicleKit;

namespace TestSupport;

/// Small pieces of scene a test composes: ground, a car, a trigger volume, a camera rig.
public static class Build
{
    /// A flat box whose top is at y = 0.
    public static GameObject Ground(Scene scene, float size = 300f, float? friction = null)
    {
        var ground = scene.Create("Ground", new Vector3(0, -0.5f, 0));
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1, size);
        if (friction is { } f) box.Friction = f;
        return ground;
    }

    /// The kit's stand-in hatchback standing on the ground, facing along the yaw given.
    public static VehicleController Car(Scene scene, Vector3 at, float yawDegrees = 0f, bool player = true, string? tag = null)
    {
        var go = VehicleBuilder.Build(VehiclePresets.Hatchback, null, out var car);
        car.IsPlayerVehicle = player;
        if (tag is not null) go.Tag = tag;
        go.Transform.LocalPosition = at + Vector3.UnitY * 0.45f;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * EulerMath.Deg2Rad);
        scene.Add(go);
        return car;
    }

    /// A trigger box; its components hear what enters and leaves.
    public static GameObject Trigger(Scene scene, string name, Vector3 at, Vector3 size, string tag = "Untagged")
    {
        var go = scene.Create(name, at, tag);
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
        return go;
    }

    /// A camera object with the kit's rig.
    public static VehicleCamera Rig(Scene scene)
    {
        var go = scene.Create("MainCamera");
        go.AddComponent<Camera>();
        return go.AddComponent<VehicleCamera>();
    }

    /// A collider as a trigger sees it, on a detached object with a tag (for calling triggers directly).
    public static Collider ColliderTagged(string tag) => new GameObject("Probe", tag).AddComponent<Collider>();
}
