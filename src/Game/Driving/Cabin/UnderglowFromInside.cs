using Engine;
using Engine.Rendering;
using Game.Content;
using VehicleKit;

namespace Game.Driving.Cabin;

/// From the driver's seat the underglow stays under the car: its lights would otherwise shine up
/// through the floor onto the roof lining (a light here casts no shadow). While the player's car is
/// seen from the cockpit its LED lights are off; the strips still glow, and every other view has the
/// pools of light back.
public sealed class UnderglowFromInside : Component
{
    readonly List<Light> dimmed = new();

    protected override void LateUpdate()
    {
        var registry = VehicleSceneRegistry.Of(Scene!);
        var car = registry.ActivePlayerVehicle;
        bool inside = car is not null && registry.ActivePlayerCamera?.GetComponent<VehicleKit.VehicleCamera>() is { View: VehicleCameraView.Hood } rig
            && rig.FollowedVehicle == car;
        if (!inside) { Restore(); return; }
        var leds = Root(car!.GameObject).FindDescendant(VehicleParts.Leds);
        if (leds is null) return;
        foreach (var light in leds.GetComponentsInChildren<Light>(includeHidden: true))
        {
            if (!light.Enabled) continue;
            light.Enabled = false;
            dimmed.Add(light);
        }
    }

    void Restore()
    {
        foreach (var light in dimmed)
            if (light.GameObject is { IsDestroyed: false }) light.Enabled = true;
        dimmed.Clear();
    }

    protected override void OnDisable() => Restore();

    /// The model's root, where its parts are (the controller may sit lower down).
    static GameObject Root(GameObject go)
    {
        for (var up = go; up is not null; up = up.Parent)
            if (up.GetComponent<VehicleModelInfo>() is not null) return up;
        return go;
    }
}
