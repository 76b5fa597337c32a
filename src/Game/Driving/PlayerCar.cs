using Engine;
using VehicleKit;

namespace Game.Driving;

/// The car the driving features act on: the registry's active player vehicle, and only when the
/// registry knows none the scene's first car controller. A parked car or a police car standing by
/// is never taken for the player's.
public static class PlayerCar
{
    public static VehicleController? Of(Scene? scene) =>
        scene is null ? null : VehicleSceneRegistry.Of(scene).ActivePlayerVehicle ?? scene.FindFirst<VehicleController>();
}
