using Game.Driving.Cabin;
using Game.Profile;
using Game.Situations;
using VehicleKit;

namespace Game.Presentation;

// The view switch remembers the last of the two main views ("cam": 2 behind the car, 1 the
// cockpit); the other views leave it alone. Every change of view lets the cabin light buttons
// follow it: they show in the cockpit only, and the HUD takes its cockpit layout there.
public partial class VehicleCamera
{
    /// Photo mode frames the car with the orbit: the view stays where photo mode put it until it ends.
    public override void ChangeCamera()
    {
        if (Scene is not null && PlayerSituation.Of(Scene).Current == Situation.Photo) return;
        base.ChangeCamera();
    }

    protected override void OnViewSelected(VehicleCameraView view)
    {
        if (Scene is null) return;
        int cam = view switch { VehicleCameraView.ThirdPerson => 2, VehicleCameraView.Hood => 1, _ => 0 };
        if (cam == 0) return;
        Prefs.SetInt(ProfileKeys.Cam, cam);
    }

    protected override void OnViewChanged(VehicleCameraView previous, VehicleCameraView current)
    {
        if (Scene is null) return;
        Scene.FindFirst<Interior>()?.CheckInterior();
        // From the driver's seat the HUD keeps clear of the wheel and the door mirror.
        Scene.Service<Game.Ui.Hud>()?.Cockpit(current == VehicleCameraView.Hood);
    }
}
