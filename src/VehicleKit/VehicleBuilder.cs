/*
 * Assembles a drivable vehicle object in code from a preset's dimensions. The generic Build does
 * the work: it lays out the shell and cabin, adds the controller and applies the preset to it,
 * then hands it the body, the dentable meshes, the engine sound and four wheels. The other Build
 * overload, Template and Spawn all go through it. Only Spawn puts the result into a scene; the
 * others return a detached object.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace VehicleKit;

/// Makes a drivable stand-in vehicle from a preset: a box body that dents, a cabin, four wheels.
/// The object's origin is at the height of the wheel centres; its tag is "Player".
public static class VehicleBuilder
{
    /// A detached template (not in any scene); clone it with Scene.Instantiate.
    public static GameObject Template(VehiclePreset preset, Color? paint = null) => Build(preset, paint, out _);

    /// <summary>
    /// Fixes T to the plain controller, so callers can pass a discard for the out argument, from
    /// which T could not be inferred.
    /// </summary>
    public static GameObject Build(VehiclePreset preset, Color? paint, out VehicleController controller)
    {
        var go = Build<VehicleController>(preset, paint, out var c);
        controller = c;
        return go;
    }

    /// The same with the game's own controller type (a subclass that adds its operations).
    public static GameObject Build<T>(VehiclePreset preset, Color? paint, out T controller) where T : VehicleController, new()
    {
        var root = new GameObject(preset.Name, "Player");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = preset.Mass;

        var size = preset.BodySize;
        // The origin is at wheel-centre height, so the tyres touch the ground at minus the radius
        // and the underside sits 0.17 above that. A radius of 0.35 gives a bottom of -0.18.
        float bottom = -preset.WheelRadius + 0.17f;
        var shellSize = new Vector3(size.X, size.Y * 0.62f, size.Z);
        var shellCentre = new Vector3(0, bottom + shellSize.Y * 0.5f, 0);
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = shellSize;
        collider.Center = shellCentre;
        collider.Friction = 0.4f;

        var cabinSize = new Vector3(size.X * 0.86f, size.Y * 0.42f, size.Z * 0.5f);
        // The cabin rests on the shell's top face, set back by 6% of the length because the front
        // is +Z. Shell and cabin heights add up to 1.04 times the preset's height.
        var cabinCentre = new Vector3(0, bottom + shellSize.Y + cabinSize.Y * 0.5f, -size.Z * 0.06f);
        var cabin = root.AddChild("Cabin");
        var cabinCollider = cabin.AddComponent<BoxCollider>();
        cabinCollider.Size = cabinSize;
        // The cabin object stays at the root's origin; its offset lives in the collider centre and
        // again in the mesh, so change both together.
        cabinCollider.Center = cabinCentre;

        var paintMaterial = new Material(preset.Name + "Paint") { Color = paint ?? Color.FromBytes(200, 40, 40) };
        var glass = new Material("Glass") { Color = Color.FromBytes(40, 60, 80, 200), Transparent = true };
        var tyre = new Material("Tyre") { Color = Color.FromBytes(25, 25, 28) };

        var shell = root.AddChild("Body");
        var shellRenderer = shell.AddComponent<MeshRenderer>();
        shellRenderer.Mesh = DebugVisuals.Box(preset.Name + "Body", shellSize, shellCentre, cell: 0.25f);
        shellRenderer.Material = paintMaterial;
        var cabinRenderer = cabin.AddComponent<MeshRenderer>();
        cabinRenderer.Mesh = DebugVisuals.Box(preset.Name + "Cabin", cabinSize, cabinCentre, cell: 0.25f);
        cabinRenderer.Material = glass;

        controller = root.AddComponent<T>();
        preset.ApplyTo(controller);
        controller.Body = body;
        controller.DeformableMeshes.Add(shellRenderer);
        controller.DeformableMeshes.Add(cabinRenderer);
        controller.EngineSound = root.AddComponent<AudioSource>();
        controller.EngineSound.Channel = SoundChannel.Engine;

        // Half extents, as the wheels sit symmetrically about the origin: a track of 1.6 and a
        // wheelbase of 2.6 put the front left wheel at (-0.8, 0, 1.3).
        float x = preset.Track * 0.5f, z = preset.Wheelbase * 0.5f;
        var wheelMesh = DebugVisuals.Wheel("Wheel", preset.WheelRadius, 0.22f);
        foreach (var (name, wx, wz, front) in new[] { ("WheelFL", -x, z, true), ("WheelFR", x, z, true), ("WheelRL", -x, -z, false), ("WheelRR", x, -z, false) })
        {
            var visual = root.AddChild(name, new Vector3(wx, 0, wz));
            var r = visual.AddComponent<MeshRenderer>();
            r.Mesh = wheelMesh;
            r.Material = tyre;
            // Takes the same coordinates as the visual above; if they differed, the drawn wheel
            // and its set-up would disagree.
            var wheel = WheelSetup.At(wx, 0, wz, preset.WheelRadius, front, preset.FrontDrive, preset.RearDrive);
            wheel.Visual = visual.Transform;
            controller.Wheels.Add(wheel);
        }
        return root;
    }

    /// Builds the vehicle straight into a scene at a pose.
    public static VehicleController Spawn(Scene scene, VehiclePreset preset, Vector3 position, Quaternion rotation, Color? paint = null)
    {
        var go = Build(preset, paint, out _);
        // The pose is set before the object joins the scene, so it is never there at the default
        // pose. The root has no parent yet, so local values serve as world ones.
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        scene.Add(go);
        return go.Get<VehicleController>();
    }
}
