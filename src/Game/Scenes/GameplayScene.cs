using Engine;
using Game.Driving.Cabin;
using Game.Driving.CarWash;
using Game.Driving.Charging;
using Game.Driving.Horn;
using Game.Driving.OnFoot;
using Game.Driving.Police;
using Game.Driving.Repair;
using Game.Driving.Spawn;
using Game.Driving.Tuning;
using Game.Driving.Traffic;
using Game.Presentation;
using Game.Rewards.Coins;
using Game.Rewards.Missions;
using Game.Rewards.Odometer;
using Game.Rewards.SpeedCameras;
using Game.Presentation.DayNight;
using Game.Presentation.HudText;
using Game.Presentation.Minimap;
using Game.Presentation.Mirrors;
using Game.Presentation.PhotoMode;
using Game.Presentation.WorldLife;
using Game.Settings;
using Game.Ui;
using Game.World;

namespace Game.Scenes;

/// The driving scene, Gameplay: the open world, the chosen vehicle at the recorded spawn point, and
/// each feature of the road, composed in turn. A feature places its objects in the world and its
/// pieces on the HUD itself; the order here is the order things are drawn and woken.
public static class GameplayScene
{
    public static void Compose(Scene scene)
    {
        WorldBuilder.Build(scene);
        var hud = DrivingHud.Compose(scene, ChargingStations.Dashboard);
        PlayerSpawn.Compose(scene);
        DrivingCamera.Compose(scene, hud);
        var horn = RoadHorn.Compose(scene, hud);
        ChargingStations.Compose(scene, hud);
        RoadTuning.Compose(scene, hud);
        RoadRepair.Compose(scene, hud);
        CarWashes.Compose(scene, hud);
        RoadPolice.Compose(scene, hud);
        CabinLights.Compose(scene, hud);
        OnFoot.Compose(scene, hud);
        CoinPlacement.Compose(scene, hud);
        SpeedCameraPlacement.Compose(scene, hud);
        PatientTransport.Compose(scene, hud);
        OdometerDisplay.Compose(scene, hud);
        Game.Driving.Guidance.RouteGuidance.Compose(scene, hud);
        GpsMap.Compose(scene, hud);
        PhotoModeHud.Compose(scene, hud);
        CarMirrors.Compose(scene, hud);
        DayNightCycle.Compose(scene, hud);
        WorldProps.Compose(scene, hud);
        RoadTraffic.Compose(scene, hud);
        HudEffects.Compose(scene, hud);
        Game.Driving.Gamepad.PadRumble.Compose(scene, hud);
        // Last, so they draw over everything else on the HUD.
        var settings = SettingsScreen.ForTheRoad(scene, hud, horn);
        PauseMenu.ComposeDriving(scene, hud, settings);
        PadButtons.Compose(scene);
    }
}
