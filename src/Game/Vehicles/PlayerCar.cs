using Engine;
using VehicleKit;

namespace Game.Vehicles;

/// The player's car, the one way every feature finds it: the registry's active player vehicle, and
/// only when the registry knows none (or its vehicle is away) the first shown object tagged "Player".
/// A parked car or a police car standing by is never taken for the player's while the player has one.
/// Looked up every frame by some, it stays cheap: the registry answers at once, the object last found
/// is kept while it is still shown and tagged, and only then is the scene asked for the tag.
public static class PlayerCar
{
    public const string Tag = "Player";

    /// The car's controller.
    public static VehicleController? Of(Scene? scene)
    {
        if (scene is null) return null;
        if (VehicleSceneRegistry.Of(scene).ActivePlayerVehicle is { GameObject.IsDestroyed: false } car) return car;
        GameObject? none = null;
        return Find(scene, ref none) is { } found ? found.GetComponent<VehicleController>() ?? found.GetComponentInChildren<VehicleController>() : null;
    }

    /// The car's object (the one tagged "Player" that the minimap follows, photo mode holds and the
    /// odometer tracks); <paramref name="last"/> is the caller's own memory of the last one found.
    public static GameObject? Find(Scene? scene, ref GameObject? last)
    {
        if (scene is null) return last = null;
        var vehicle = scene.Service<VehicleSceneRegistry>()?.ActivePlayerVehicle?.GameObject;
        if (Usable(vehicle, scene)) return last = vehicle;
        if (Usable(last, scene)) return last;
        return last = scene.FindWithTag(Tag);
    }

    static bool Usable(GameObject? go, Scene scene) =>
        go is { IsDestroyed: false, Tag: Tag } && go.Scene == scene && go.ActiveInHierarchy;
}
