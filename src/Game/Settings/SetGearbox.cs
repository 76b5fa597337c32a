using Game.Profile;
using Engine;
using VehicleKit;

namespace Game.Settings;

/// Manual or automatic gearbox, stored and applied with its controls.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class SetGearbox : Component
{
    public GameObject? Gearbox_Manual, Gearbox_Auto;
    public GameObject? ManualGearboxBut, AutoGearboxBut;

    protected override void Start()
    {
        switch (Prefs.GetInt(ProfileKeys.GearboxType))
        {
            case 1: Manual(); break;
            case 2: Automatic(); break;
        }
    }

    public void SetManualGearbox()
    {
        Prefs.SetInt(ProfileKeys.GearboxType, 1);
        Manual();
    }

    public void SetAutoGearbox()
    {
        Prefs.SetInt(ProfileKeys.GearboxType, 2);
        Automatic();
    }

    void Manual()
    {
        VehicleKitSettings.Of(Runtime).AutomaticGearbox = false;
        AutoGearboxBut?.SetActive(true);
        Gearbox_Manual?.SetActive(true);
        ManualGearboxBut?.SetActive(false);
        Gearbox_Auto?.SetActive(false);
    }

    void Automatic()
    {
        VehicleKitSettings.Of(Runtime).AutomaticGearbox = true;
        ManualGearboxBut?.SetActive(true);
        Gearbox_Auto?.SetActive(true);
        AutoGearboxBut?.SetActive(false);
        Gearbox_Manual?.SetActive(false);
    }
}
