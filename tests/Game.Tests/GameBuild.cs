using System.Numerics;
using Engine;
using Game.Ui;
using Game.Vehicles;
using VehicleKit;

namespace Game.Tests;

/// Pieces of the game a feature's test composes beside the ground: the player's real car, the
/// driving HUD (with the wallet) — only what that feature needs, never the whole garage.
static class GameBuild
{
    /// One of the game's four vehicles as the driving scene fits it, tagged "Player", on the ground.
    public static VehicleController PlayerCar(Scene scene, int slot = 4, Vector3? at = null, float yawDegrees = 0f)
    {
        var template = VehicleCatalog.DrivingTemplate(scene.Runtime, slot);
        var car = scene.Instantiate(template, (at ?? Vector3.Zero) + Vector3.UnitY * 0.05f,
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * EulerMath.Deg2Rad));
        return car.Get<VehicleController>();
    }

    /// The driving HUD: the kit's controls and dashboard, the money label and its wallet.
    public static Hud Hud(Scene scene) => DrivingHud.Compose(scene);
}
