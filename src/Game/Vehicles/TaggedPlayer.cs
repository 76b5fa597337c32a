using Engine;
using VehicleKit;

namespace Game.Vehicles;

/// The object tagged "Player" that the minimap cameras follow and photo mode freezes: the player's
/// vehicle when the registry knows one that carries the tag, otherwise the first shown object with
/// the tag. Looked up every frame, it stays cheap: the last object found is kept while it is still
/// shown and tagged, and the scene is searched only when it is not.
public static class TaggedPlayer
{
    public const string Tag = "Player";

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
