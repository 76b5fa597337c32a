using System.Numerics;
using Engine;
using Engine.Prefs;
using Game.Driving.Charging;
using Game.Ui;
using TestSupport;
using VehicleKit;

namespace Game.Tests.Driving;

/// A small driving scene for the road features' tests: flat ground at y = 0, the game's car, and
/// (when asked) the driving HUD with the game's dashboard and wallet. Built as the driving scene
/// (build index 1), so the car's road-only start steps run.
static class RoadScene
{
    public static TestHost Start(Action<Scene> compose, Action<IPreferenceStore>? prefs = null, float frameTime = 1f / 60f)
    {
        var options = new RuntimeOptions();
        prefs?.Invoke(options.Prefs);
        options.Scenes.Add(new SceneDefinition(0, "CarSelection", _ => { }));
        options.Scenes.Add(new SceneDefinition(1, "Gameplay", scene =>
        {
            Build.Ground(scene, 600f);
            compose(scene);
        }));
        return TestHost.Start(options, 1, frameTime);
    }

    /// The driving HUD as the road has it: the kit's controls, the game's dashboard and the wallet.
    public static Hud Hud(Scene scene) => DrivingHud.Compose(scene, ChargingStations.Dashboard);

    public static Game.Driving.Tuning.VehicleController Car(Scene scene, int slot = 4, Vector3? at = null, float yaw = 0f) =>
        (Game.Driving.Tuning.VehicleController)GameBuild.PlayerCar(scene, slot, at, yaw);
}
