using Engine;
using Game.Ui;
using Game.Vehicles;

namespace Game.Driving.Police;

/// Keeps the police car's light bar choice in the profile, so the next drive starts as the player
/// left it: bound to the same on and off buttons as the light bar, it also stores that the police
/// panel is offered for the car. L and G switch the light bar and the siren while the panel shows.
public sealed class PoliceChoice : Component
{
    public string OfferedKey = "", ActiveKey = "";
    /// Whether the car driven carries a light bar (set where the panel is made).
    public bool Offered;
    public GameObject? Panel;
    public CheckPolice? Check;
    public SirenTrigger? Siren;

    // Before any start: CheckPolice reads the offer when it starts.
    protected override void Awake()
    {
        if (Offered && Prefs.GetInt(OfferedKey) != 1) Prefs.SetInt(OfferedKey, 1);
    }

    public void LightsOn()
    {
        LightBar()?.ActivatePol();
        Prefs.SetInt(ActiveKey, 1);
        Check?.CheckPol();
    }

    public void LightsOff()
    {
        LightBar()?.DeactivatePol();
        Prefs.SetInt(ActiveKey, 0);
        Check?.CheckPol();
    }

    protected override void Update()
    {
        if (Panel is not { ActiveInHierarchy: true }) return;
        if (KeyMap.Pressed(Runtime, KeyMap.PoliceLights))
        {
            if (Prefs.GetInt(ActiveKey) == 1) LightsOff();
            else LightsOn();
        }
        if (KeyMap.Pressed(Runtime, KeyMap.Siren) && Siren is not null)
        {
            if (Siren.sirenoff is { ActiveSelf: true }) Siren.SirenOff();
            else Siren.SirenOn();
        }
    }

    ActivateGirofar? LightBar() => PlayerCar.Of(Scene)?.GetComponent<ActivateGirofar>();
}
