using Engine;
using Game.Profile;
using VehicleKit;

namespace Game.Driving.Police;

/// A police car's light bar: shown with its lights flashing, or hidden. At start it is switched on
/// when the profile says so ("police" = 1 for every police car, or this model's key = 1); nothing
/// switches it off at start. Its field and operation names are the ones the scene's buttons use.
public sealed class ActivateGirofar : Component
{
    public GameObject? Girofar;
    public bool Logan, Spring, Golf8GTI, Octavia4, M3G80, CivicTypeR, BMWM135i, Arteon, BMWM5, BMWX6M, RS4, M5G90, RSQ3;

    /// The model flags in the order they are checked; the n-th flag reads model n's key.
    public bool[] ModelFlags => [Logan, Spring, Golf8GTI, Octavia4, M3G80, CivicTypeR, BMWM135i, Arteon, BMWM5, BMWX6M, RS4, M5G90, RSQ3];

    protected override void Start()
    {
        if (Prefs.GetInt(ProfileKeys.Police) == 1)
        {
            Girofar?.SetActive(true);
            SetMode(SirenMode.On);
        }
        var flags = ModelFlags;
        for (int model = 1; model <= flags.Length; model++)
            if (flags[model - 1] && Prefs.GetInt(ProfileKeys.CarPoliceActive(model)) == 1) ActivatePol();
    }

    public void ActivatePol()
    {
        Girofar?.SetActive(true);
        SetMode(SirenMode.On);
    }

    public void DeactivatePol()
    {
        Girofar?.SetActive(false);
        SetMode(SirenMode.Off);
    }

    void SetMode(SirenMode mode)
    {
        if (GetComponent<VehicleKit.PoliceSiren>() is { } siren) siren.Mode = mode;
    }
}
