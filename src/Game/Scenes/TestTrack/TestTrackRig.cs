/*
 * Extends a test track that already has its car. Add finds the player's vehicle and places the
 * police car and the walking figure relative to it, then connects the walk-around to the same
 * camera rig and on-screen controls that driving uses. Two dashboard buttons keep working after
 * composition: one toggles the siren, the other runs SwapCar, which replaces the active vehicle
 * through the scene's vehicle registry.
 */
using Game.Vehicles;
using Game.Ui;
using System.Numerics;
using EnterExitKit;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using VehicleKit;

namespace Game.Scenes;

/// What the test track gets beyond its road and its car: the camera rig with all six views, the
/// dashboard, a police car with a flashing light bar and a siren, and the walk-around (get out,
/// walk, get back in, or into the police car).
public static class TestTrackRig
{
    /// Adds it all to a test-track scene being composed. The police car parks beside the
    /// player's vehicle (or at policeAt when given).
    public static void Add(Scene scene, Vector3? policeAt = null)
    {
        var registry = VehicleSceneRegistry.Of(scene);
        // Without an active vehicle in the registry, the first controller found stands in, hidden
        // ones included. This has to come before the police car is added, or the fallback could
        // pick that one. The result may still be null, which the positions below allow for.
        var player = registry.ActivePlayerVehicle ?? scene.FindAll<VehicleController>(includeHidden: true).FirstOrDefault();

        var rig = AddCameraRig(scene);

        var controls = scene.FindAll<VehicleTouchControls>(includeHidden: true).FirstOrDefault();
        var dashboard = DashboardUi.Build(scene, controls?.Root);

        var start = player?.Transform;
        // Five units to the player's right, or a fixed spot when there is no player. A given
        // policeAt changes only the position; the heading still follows the player's car.
        var police = AddPoliceCar(scene, policeAt ?? (start is null ? new Vector3(5f, 0.6f, 0f) : start.Position + start.Right * 5f), start?.Rotation ?? Quaternion.Identity);
        DashboardUi.TopButton(dashboard, "Siren", "SIREN", () =>
        {
            // The siren is looked up at each press, so the button does nothing when the scene has
            // none.
            if (scene.FindFirst<PoliceSiren>() is { } siren) siren.Mode = siren.Mode == SirenMode.On ? SirenMode.Off : SirenMode.On;
        });

        // Two units to the left of the car, the side away from the police car's default place.
        var manager = AddWalkAround(scene, rig, start is null ? Vector3.Zero : start.Position - start.Right * 2f, controls?.Root);
        player?.GameObject.AddComponent<EnterExitVehicle>();
        police.GameObject.AddComponent<EnterExitVehicle>();

        // Captured by the button's handler and passed by reference, so the position in the vehicle
        // list survives from one press to the next.
        int next = 0;
        DashboardUi.TopButton(dashboard, "NextCar", "NEXT CAR", () => SwapCar(scene, manager, ref next));
    }

    static VehicleCamera AddCameraRig(Scene scene)
    {
        // Cameras that render into a texture are passed over, as the rig must drive the one that
        // draws the screen. On the test track this is the object that also carries the simple
        // follow camera, which the scene disables once Add returns.
        var cameraObject = scene.FindAll<Camera>(includeHidden: true).FirstOrDefault(c => c.TargetTexture is null)?.GameObject
                           ?? scene.Create("MainCamera");
        if (cameraObject.GetComponent<Camera>() is null) cameraObject.AddComponent<Camera>();
        var rig = cameraObject.GetComponent<VehicleCamera>() ?? cameraObject.AddComponent<VehicleCamera>();
        rig.UseHoodView = rig.UseWheelView = rig.UseFixedView = rig.UseCinematicView = rig.UseTopView = true;
        return rig;
    }

    /// A patrol car that is not the player's until the player gets in, with a light bar on the roof.
    static VehicleController AddPoliceCar(Scene scene, Vector3 position, Quaternion rotation)
    {
        var car = VehicleBuilder.Build(VehiclePresets.Police, Color.FromBytes(235, 238, 242), out var controller);
        car.Name = "PoliceCar";
        controller.IsPlayerVehicle = false;
        car.Transform.LocalPosition = position;
        car.Transform.LocalRotation = rotation;

        var preset = VehiclePresets.Police;
        // Height of the bar above the car's origin, scaled from the preset. With a wheel radius of
        // 0.35 and a body height of 1, it is -0.35 + 0.17 + 0.62 + 0.42 = 0.86.
        float roof = -preset.WheelRadius + 0.17f + preset.BodySize.Y * 0.62f + preset.BodySize.Y * 0.42f;
        var bar = car.AddChild("LightBar", new Vector3(0, roof, -preset.BodySize.Z * 0.06f));
        var siren = car.AddComponent<PoliceSiren>();
        // Each lamp's mesh uses the same Material instance the siren holds, so a colour set
        // through the siren shows on the lamp.
        siren.RedMaterial = new Material("SirenRed") { Color = Color.FromBytes(120, 10, 10), Unlit = true };
        siren.BlueMaterial = new Material("SirenBlue") { Color = Color.FromBytes(10, 20, 120), Unlit = true };
        Lamp(bar, "RedLamp", -0.35f, siren.RedMaterial, siren.RedLights);
        Lamp(bar, "BlueLamp", 0.35f, siren.BlueMaterial, siren.BlueLights);
        var sound = car.AddComponent<AudioSource>();
        sound.Clip = PoliceSiren.MakeSirenClip();
        sound.Loop = true;
        sound.Volume = 0.6f;
        sound.MaxDistance = 120f;
        siren.SirenSound = sound;
        // Added last, so the car enters the scene already marked as not the player's and with its
        // lamps and sound connected.
        scene.Add(car);
        return controller;
    }

    /// <summary>
    /// Makes one lamp box with a point light that starts disabled at zero intensity, and appends
    /// the light to the siren's list for that colour, through which the siren can reach it.
    /// </summary>
    static void Lamp(GameObject bar, string name, float x, Material material, List<Light> into)
    {
        var lamp = bar.AddChild(name, new Vector3(x, 0.06f, 0));
        var renderer = lamp.AddComponent<MeshRenderer>();
        renderer.Mesh = DebugVisuals.Box(name, new Vector3(0.5f, 0.12f, 0.22f));
        renderer.Material = material;
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 14f;
        light.Intensity = 0f;
        light.Enabled = false;
        into.Add(light);
    }

    static EnterExitManager AddWalkAround(Scene scene, VehicleCamera rig, Vector3 at, GameObject? drivingUi)
    {
        var character = Game.Driving.OnFoot.WalkerFigure.Create(scene, at);

        var managerObject = scene.Create("EnterExit");
        var manager = managerObject.AddComponent<EnterExitManager>();
        manager.Character = character;
        manager.Camera = rig;
        manager.DrivingUi = drivingUi;
        EnterExitUi.Build(scene, manager);
        return manager;
    }

    /// Swaps the player's car for the next demo vehicle where it stands, the driver staying aboard.
    static void SwapCar(Scene scene, EnterExitManager manager, ref int next)
    {
        var registry = VehicleSceneRegistry.Of(scene);
        if (registry.ActivePlayerVehicle is not { } old) return;
        // Read before GetOut changes it. The driver then leaves before the old car is destroyed,
        // so the manager is not left seated in a car that is gone.
        bool seated = manager.InVehicle && manager.CurrentVehicle == old;
        var position = old.Transform.Position + Vector3.UnitY * 0.3f;
        var rotation = old.Transform.Rotation;
        // Keeps only the turn about the vertical, so a tilted or rolled car is replaced by a level
        // one. For example (0.1, 0.7, 0.1, 0.7) becomes about (0, 0.707, 0, 0.707), a heading of
        // 90 degrees.
        rotation = Quaternion.Normalize(new Quaternion(0f, rotation.Y, 0f, rotation.W));
        if (seated) manager.GetOut();
        scene.Destroy(old.GameObject);
        // Advances before spawning, so the first press gives index 1, and index 0 returns after
        // the last preset.
        next = (next + 1) % VehiclePresets.All.Count;
        var fresh = registry.SpawnDemoVehicle(scene, next, position, rotation);
        // A driver who was on foot stays on foot, and nobody is seated when the spawn returns
        // null.
        if (fresh is not null && seated) manager.GetIn(fresh);
    }
}
