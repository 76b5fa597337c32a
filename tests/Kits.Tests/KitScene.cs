/*
 * Starts a runtime without a window on a single scene made of flat ground plus whatever the
 * caller's compose callback adds. The static builders are meant for use inside that callback or on
 * the running scene, and they hand back the component a test steers. Time moves only when a caller
 * asks for frames or seconds.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using VehicleKit;

namespace Kits.Tests;

/// A headless runtime running one scene that the test composes: flat ground and whatever else.
sealed class KitScene
{
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Runtime.ActiveScene!;
    public VehicleSceneRegistry Registry => VehicleSceneRegistry.Of(Scene);

    KitScene(Action<Scene> compose)
    {
        var options = new RuntimeOptions();
        options.Scenes.Add(new SceneDefinition(0, "KitTest", scene =>
        {
            // The box is 1 thick and centred at -0.5, so its top face lies at y = 0.
            var ground = scene.Create("Ground", new Vector3(0, -0.5f, 0));
            ground.AddComponent<BoxCollider>().Size = new Vector3(300, 1, 300);
            compose(scene);
        }));
        Runtime = new Runtime(options);
        Host = new HeadlessHost(Runtime).Start();
    }

    public static KitScene Start(Action<Scene> compose) => new(compose);

    public void Run(double seconds) => Host.RunSeconds(seconds);
    public void Frame() => Host.Frame();

    /// A stand-in hatchback standing on the ground, facing along the yaw given.
    public static VehicleController Car(Scene scene, Vector3 at, float yawDegrees = 0f, bool player = true)
    {
        var go = VehicleBuilder.Build(VehiclePresets.Hatchback, null, out var car);
        // Set before the car joins the scene, so it enters with its claim on the player's place
        // already decided.
        car.IsPlayerVehicle = player;
        go.Transform.LocalPosition = at + Vector3.UnitY * 0.45f;
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * EulerMath.Deg2Rad);
        scene.Add(go);
        return car;
    }

    public static VehicleCamera Rig(Scene scene)
    {
        var go = scene.Create("MainCamera");
        go.AddComponent<Camera>();
        return go.AddComponent<VehicleCamera>();
    }
}
