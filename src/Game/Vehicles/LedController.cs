using Game.Profile;
using Engine;

namespace Game.Vehicles;

/// The five LED light sets on a vehicle; at most one is lit, and one stored choice serves every vehicle.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class LedController : Component
{
    public GameObject? Led1, Led2, Led3, Led4, Led5;

    protected override void Start()
    {
        int stored = Prefs.GetInt(ProfileKeys.Ledd);
        if (stored is >= 0 and <= 5) Light(stored);
    }

    public void Activate_Led1() => Choose(1);
    public void Activate_Led2() => Choose(2);
    public void Activate_Led3() => Choose(3);
    public void Activate_Led4() => Choose(4);
    public void Activate_Led5() => Choose(5);
    public void no_led() => Choose(0);

    void Choose(int set)
    {
        Light(set);
        Prefs.SetInt(ProfileKeys.Ledd, set);
    }

    void Light(int set)
    {
        Led1?.SetActive(set == 1);
        Led2?.SetActive(set == 2);
        Led3?.SetActive(set == 3);
        Led4?.SetActive(set == 4);
        Led5?.SetActive(set == 5);
    }
}
