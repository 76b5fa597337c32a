using VehicleKit;

namespace Game.Driving.Police;

/// The kit's light bar lamps and siren with the game's three switches. Their names are the ones the
/// scene's buttons use.
public class PoliceSiren : VehicleKit.PoliceSiren
{
    public void SetSiren(bool on) => Mode = on ? SirenMode.On : SirenMode.Off;
    public void SetSirenOn() => Mode = SirenMode.On;
    public void SetSirenOff() => Mode = SirenMode.Off;
}
