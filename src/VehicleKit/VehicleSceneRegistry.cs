using Engine;

namespace VehicleKit;

/// Knows the scene's active player vehicle (and camera, when a camera rig registers one).
/// A player vehicle registers itself as soon as it wakes in the scene.
public sealed class VehicleSceneRegistry
{
    public VehicleController? ActivePlayerVehicle { get; private set; }
    public GameObject? ActivePlayerCamera { get; set; }

    public static VehicleSceneRegistry Of(Scene scene)
    {
        var existing = scene.Service<VehicleSceneRegistry>();
        if (existing is not null) return existing;
        var made = new VehicleSceneRegistry();
        scene.SetService(made);
        return made;
    }

    public void RegisterPlayerVehicle(VehicleController vehicle) => ActivePlayerVehicle = vehicle;

    public void Unregister(VehicleController vehicle)
    {
        if (ActivePlayerVehicle == vehicle) ActivePlayerVehicle = null;
    }
}
