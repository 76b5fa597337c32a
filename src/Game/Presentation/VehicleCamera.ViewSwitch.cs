using Game.Driving.Cabin;
using Game.Profile;
using VehicleKit;

namespace Game.Presentation;

// The view switch remembers the last of the two main views ("cam": 2 behind the car, 1 the
// cockpit) and lets the cabin light buttons follow it; the other views leave both alone.
public partial class VehicleCamera
{
    /// Photo mode frames the car with the orbit: the view stays where photo mode put it until it ends.
    public override void ChangeCamera()
    {
        if (Scene is not null && Game.Ui.PlayerActivity.Of(Scene).InPhotoMode) return;
        base.ChangeCamera();
    }

    protected override void OnViewSelected(VehicleCameraView view)
    {
        if (Scene is null) return;
        int cam = view switch { VehicleCameraView.ThirdPerson => 2, VehicleCameraView.Hood => 1, _ => 0 };
        if (cam == 0) return;
        Prefs.SetInt(ProfileKeys.Cam, cam);
        Scene.FindFirst<Interior>()?.CheckInterior();
    }
}
