using Engine;
using VehicleKit;

namespace Game.Driving.Cabin;

/// Offers the cabin light buttons in the cockpit view only: the camera calls CheckInterior on every
/// change of view. Its field and operation names are the ones the scene uses.
public sealed class Interior : Component
{
    public GameObject? CabinLightButtons;

    public void CheckInterior()
    {
        if (CabinLightButtons is null || Scene is null) return;
        var rig = VehicleSceneRegistry.Of(Scene).ActivePlayerCamera?.GetComponent<VehicleKit.VehicleCamera>() ?? Scene.FindFirst<VehicleKit.VehicleCamera>();
        bool cockpit = rig is { View: VehicleCameraView.Hood };
        if (CabinLightButtons.ActiveSelf != cockpit) CabinLightButtons.SetActive(cockpit);
    }
}
