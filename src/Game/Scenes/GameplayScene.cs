using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Driving;
using Game.Garage;
using Game.Presentation;
using Game.Scenes.World;
using static Game.Scenes.UiFactory;

namespace Game.Scenes;

/// The driving scene, Gameplay: the open world, the chosen vehicle placed at the recorded spawn point,
/// and the driving HUD.
public static class GameplayScene
{
    public static void Compose(Scene scene)
    {
        var runtime = scene.Runtime;
        WorldBuilder.Build(scene);

        var loader = scene.Create("LoadCarSelected").AddComponent<LoadCarSelected>();
        loader.Veh1 = DrivingVehicle(runtime, 1);
        loader.Veh2 = DrivingVehicle(runtime, 2);
        loader.Veh3 = DrivingVehicle(runtime, 3);
        loader.Veh4 = DrivingVehicle(runtime, 4);
        // The settings' Spawn swaps the player's vehicle for one of these four.
        VehicleKit.VehicleSceneRegistry.Of(scene).DemoVehicles.AddRange([loader.Veh1, loader.Veh2, loader.Veh3, loader.Veh4]);
        loader.SpawnPos = SpawnPoint(scene, "SpawnPos", WorldLayout.StartArea, facingOut: true);
        var spawns = WorldLayout.Cities.Select(c => SpawnPoint(scene, c.SpawnField, c.Center)).ToArray();
        (loader.SpawnPos_Bucuresti, loader.SpawnPos_Constanta, loader.SpawnPos_Tulcea, loader.SpawnPos_Braila, loader.SpawnPos_Focsani,
            loader.SpawnPos_Bacau, loader.SpawnPos_Brasov, loader.SpawnPos_Ploiesti, loader.SpawnPos_Buzau) =
            (spawns[0], spawns[1], spawns[2], spawns[3], spawns[4], spawns[5], spawns[6], spawns[7], spawns[8]);

        var cameraObject = scene.Create("MainCamera", new Vector3(0, WorldLayout.GroundHeight + 3, -8));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.FarClip = 1500;
        cameraObject.AddComponent<Presentation.VehicleCamera>();

        Hud(scene);
    }

    static GameObject SpawnPoint(Scene scene, string name, Vector2 area, bool facingOut = false)
    {
        var (position, heading) = WorldLayout.SpawnFor(area, WorldLayout.RoadAwayFrom(area), facingOut);
        var go = scene.Create(name, position);
        go.Transform.EulerAngles = new Vector3(0, heading, 0);
        return go;
    }

    /// The drivable vehicle of a slot: the garage's model with the driving additions, tagged "Player".
    static GameObject DrivingVehicle(Runtime runtime, int slot)
    {
        var vehicle = VehicleCatalog.Template(runtime, slot, $"Veh{slot}");
        vehicle.Tag = "Player";
        VehicleRig.Equip(vehicle, slot);
        vehicle.AddComponent(new LicensePlate { menu = false });
        return vehicle;
    }

    static void Hud(Scene scene)
    {
        var controls = VehicleKit.VehicleTouchControls.Build(scene);
        var canvas = Canvas(scene, "HUD", sortOrder: 6);
        var interact = canvas.AddChild("Interact");
        interact.AddComponent<RectTransform>().Stretch = true;
        SharedHud.Wallet(scene, interact, withFreeCash: false, moneyTopLeft: true);
        // The kit's dashboard: speed, gear, rpm and battery gauges, lamps, and the camera view button.
        var dashboard = VehicleKit.DashboardUi.Build(scene, controls.GameObject);
        // Back on its wheels, for a car stuck or upside down (R on the keyboard).
        VehicleKit.DashboardUi.TopButton(dashboard, "ResetVehicle", "RESET", () => VehicleKit.VehicleSceneRegistry.Of(scene).ActivePlayerVehicle?.ResetVehicle());

        // The horn: sounds while held. Hidden with the steering-wheel scheme, whose wheel sits there.
        var hornSound = scene.Create("HornSound");
        hornSound.AddComponent(new Engine.Audio.AudioSource { Clip = Game.Content.Audio.Sounds.Horn(1) });
        var horn = Button(interact, "Horn2", "HORN", BottomLeft, new Vector2(30, -190), new Vector2(140, 70));
        horn.AddComponent<HornButton>().HornSound = hornSound;

        var autoBadge = Panel(interact, "Gearbox_Auto", BottomRight, new Vector2(-330, -40), new Vector2(80, 60), blocksPresses: false);
        Label(autoBadge, "AutoLabel", "AUTO", Center, Vector2.Zero, new Vector2(80, 40), 20).Bold = true;

        var settings = SettingsScreen.Build(scene, canvas, horn2: horn,
            gas: controls.GasButton, brake: controls.BrakeButton, gradualGas: controls.GradualGas, gradualBrake: controls.GradualBrake,
            manualControls: ManualShift(scene, controls), autoControls: autoBadge);
        var menuOps = settings.Menu;

        var pause = scene.Create("PauseScript").AddComponent<PauseScript>();
        pause.Interact = interact;
        var menu = Panel(canvas, "PauseMenu", Center, Vector2.Zero, new Vector2(420, 440));
        Label(menu, "PauseTitle", "PAUSED", Top, new Vector2(0, 24), new Vector2(300, 56), 42).Bold = true;
        Button(menu, "ResumedMenu", "RESUME", Top, new Vector2(0, 100), new Vector2(260, 56), () => { pause.ResumedMenu(); menu.SetActive(false); }, AccentColor);
        Button(menu, "RestartScene", "RESTART", Top, new Vector2(0, 166), new Vector2(260, 52), menuOps.RestartScene);
        Button(menu, "BackMainMenu", "GARAGE", Top, new Vector2(0, 228), new Vector2(260, 52), menuOps.BackMainMenu);
        Button(menu, "OpenSettings", "SETTINGS", Top, new Vector2(0, 290), new Vector2(260, 52), () => settings.Panel.SetActive(true));
        Button(menu, "Quit", "QUIT", Top, new Vector2(0, 352), new Vector2(260, 52), menuOps.Quit);
        menu.SetActive(false);
        Button(interact, "PauseBut", "II", TopLeft, new Vector2(16, 16), new Vector2(60, 52), () => { pause.PausedMenu(); menu.SetActive(true); });
        scene.Create("EscapeKey").AddComponent(new EscapeKey
        {
            Overlay = settings.Panel,
            Pause = () => { pause.PausedMenu(); menu.SetActive(true); },
            Resume = () => { pause.ResumedMenu(); menu.SetActive(false); },
        });

        var zoom = scene.Create("CameraZoom").AddComponent<CameraZoom>();
        zoom.Cam = scene.Find("MainCamera");
        zoom.vehiclecam = true;
        (zoom.zoomOutMin, zoom.zoomOutMax) = (40, 75);
        (zoom.GasBut, zoom.BrakeBut, zoom.HandbrakeBut) = (controls.GasButton, controls.BrakeButton, controls.HandbrakeButton);
    }

    /// The manual gearbox's shift buttons as one object the gearbox setting shows or hides.
    static GameObject ManualShift(Scene scene, VehicleKit.VehicleTouchControls controls)
    {
        var group = scene.Find("VehicleControls")!.AddChild("Gearbox_Manual");
        group.AddComponent<RectTransform>().Stretch = true;
        controls.GearUp!.SetParent(group, keepWorld: false);
        controls.GearDown!.SetParent(group, keepWorld: false);
        return group;
    }
}
