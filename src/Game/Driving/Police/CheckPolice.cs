using Engine;

namespace Game.Driving.Police;

/// Shows the police panel when the profile offers it, and the light bar's on or off button as the
/// profile has it. Both key names are set where the panel is made. Its field and operation names are
/// the ones the scene's buttons use.
public class CheckPolice : Component
{
    public string Car1Police = "";
    public string Car1PoliceActive = "";
    public GameObject? PolicePanel, PoliceON, PoliceOFF;

    /// At start nothing is hidden; a value other than 0 and 1 shows neither button.
    protected override void Start()
    {
        if (Prefs.GetInt(Car1Police) == 1) PolicePanel?.SetActive(true);
        int active = Prefs.GetInt(Car1PoliceActive);
        if (active == 1) PoliceOFF?.SetActive(true);
        if (active == 0) PoliceON?.SetActive(true);
    }

    public void CheckPol()
    {
        if (Prefs.GetInt(Car1Police) == 1) PolicePanel?.SetActive(true);
        int active = Prefs.GetInt(Car1PoliceActive);
        if (active == 1)
        {
            PoliceOFF?.SetActive(true);
            PoliceON?.SetActive(false);
        }
        if (active == 0)
        {
            PoliceON?.SetActive(true);
            PoliceOFF?.SetActive(false);
        }
    }
}

/// The same start as <see cref="CheckPolice"/>, for panels that need no refresh.
public sealed class ActivateButWithstring : Component
{
    public string Car1Police = "";
    public string Car1PoliceActive = "";
    public GameObject? PolicePanel, PoliceON, PoliceOFF;

    protected override void Start()
    {
        if (Prefs.GetInt(Car1Police) == 1) PolicePanel?.SetActive(true);
        int active = Prefs.GetInt(Car1PoliceActive);
        if (active == 1) PoliceOFF?.SetActive(true);
        if (active == 0) PoliceON?.SetActive(true);
    }
}

/// Hides its own object when the profile's value under a key equals 1.
public sealed class DisableButWithString : Component
{
    public string thenameofint = "";

    protected override void Start()
    {
        if (Prefs.GetInt(thenameofint) == 1) GameObject.SetActive(false);
    }
}
