using Engine;

namespace Game.Driving.Police;

/// The siren buttons: one shows while the siren is off, the other while it is on. They switch the
/// scene's first police siren. Its field and operation names are the ones the scene's buttons use.
public sealed class SirenTrigger : Component
{
    public GameObject? sirenon, sirenoff;

    public void SirenOn()
    {
        sirenon?.SetActive(false);
        sirenoff?.SetActive(true);
        Scene?.FindFirst<PoliceSiren>()?.SetSirenOn();
    }

    public void SirenOff()
    {
        sirenon?.SetActive(true);
        sirenoff?.SetActive(false);
        Scene?.FindFirst<PoliceSiren>()?.SetSirenOff();
    }
}
