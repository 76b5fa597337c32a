using Engine;
using Game.Driving.Horn;
using Game.Driving.Spawn;
using Game.Presentation;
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
        var hud = DrivingHud.Compose(scene);
        PlayerSpawn.Compose(scene);
        DrivingCamera.Compose(scene, hud);
        var horn = RoadHorn.Compose(scene, hud);
        var settings = SettingsScreen.ForTheRoad(scene, hud, horn);
        PauseMenu.ComposeDriving(scene, hud, settings);
        GpsMap.Compose(scene, hud);
        PhotoModeHud.Compose(scene, hud);
        CarMirrors.Compose(scene, hud);
        DayNightCycle.Compose(scene, hud);
        WorldProps.Compose(scene, hud);
        HudEffects.Compose(scene, hud);
    }
}
