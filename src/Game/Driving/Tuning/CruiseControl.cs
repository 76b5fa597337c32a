using Engine;
using Game.Ui;
using Game.Vehicles;

namespace Game.Driving.Tuning;

/// The cruise buttons (and K, which toggles between them). Its operation names are the ones the
/// scene's buttons use.
public sealed class CruiseControl : Component
{
    /// The buttons this component keeps in step with the car's cruise state (one shows at a time).
    public GameObject? OnButton, OffButton;

    public void CruiseControlON() => Car()?.ActivateCruiseControl();
    public void CruiseControlOFF() => Car()?.DisableCruiseControl();

    protected override void Update()
    {
        var car = Car();
        if (KeyMap.Pressed(Runtime, KeyMap.Cruise) && car is not null)
        {
            if (car.PermanentThrottle) CruiseControlOFF();
            else CruiseControlON();
        }
        bool on = car?.PermanentThrottle == true;
        if (OnButton is not null && OnButton.ActiveSelf == on) OnButton.SetActive(!on);
        if (OffButton is not null && OffButton.ActiveSelf != on) OffButton.SetActive(on);
    }

    /// The player's car; the first car controller of the scene only when the registry knows none,
    /// so that a parked car never takes the player's cruise.
    VehicleController? Car() => PlayerCar.Of(Scene) as VehicleController;
}
