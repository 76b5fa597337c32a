using Engine;
using Game.Ui;
using VehicleKit;

namespace Game.Presentation.Mirrors;

/// Mirrors on the road: whichever vehicle becomes the player's gets its rear-view and door mirrors.
public static class CarMirrors
{
    public static MirrorFitter Compose(Scene scene, Hud hud) => scene.Create("Mirrors").AddComponent<MirrorFitter>();
}

/// Fits mirrors to the player's vehicle the moment it becomes the player's (once per vehicle).
public sealed class MirrorFitter : Component
{
    VehicleSceneRegistry? registry;

    protected override void Awake()
    {
        registry = VehicleSceneRegistry.Of(Scene!);
        registry.PlayerVehicleChanged += OnPlayerVehicleChanged;
    }

    protected override void Start() => FitTo(registry?.ActivePlayerVehicle);

    protected override void OnDestroy()
    {
        if (registry is not null) registry.PlayerVehicleChanged -= OnPlayerVehicleChanged;
    }

    public static VehicleMirrors? FitTo(VehicleController? vehicle)
    {
        if (vehicle?.GameObject is not { IsDestroyed: false, Scene: not null } go) return null;
        // The mirrors belong to the vehicle's root, where its model's sizes are.
        var root = go;
        while (root.Parent is not null && root.GetComponent<Content.VehicleModelInfo>() is null) root = root.Parent;
        if (root.GetComponent<Content.VehicleModelInfo>() is null) root = go;
        return root.GetComponent<VehicleMirrors>() ?? root.AddComponent<VehicleMirrors>();
    }

    void OnPlayerVehicleChanged(VehicleController? vehicle) => FitTo(vehicle);
}
