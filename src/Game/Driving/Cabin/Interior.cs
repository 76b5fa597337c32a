using Engine;
using Game.Profile;

namespace Game.Driving.Cabin;

/// Offers the cabin light buttons in the cockpit view only: the camera's view switch calls
/// CheckInterior after it has stored the view. Its field and operation names are the ones the
/// scene uses.
public sealed class Interior : Component
{
    public GameObject? CabinLightButtons;

    public void CheckInterior()
    {
        if (Prefs.GetInt(ProfileKeys.Cam) == 1) CabinLightButtons?.SetActive(true);
        if (Prefs.GetInt(ProfileKeys.Cam) == 2) CabinLightButtons?.SetActive(false);
    }
}
