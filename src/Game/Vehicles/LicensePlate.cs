using Game.Profile;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Vehicles;

/// The plate text: typed in the garage, stored, and shown on the plate of whichever vehicle is there.
/// In the garage (menu) it follows the carousel's fresh clones every frame; on the road it is set once.
/// Its field and operation names are the ones the scene binds and the console reaches.
public sealed class LicensePlate : Component
{
    public const string PlateTag = "LicensePlate";

    public InputField? user_input;
    public GameObject? LicensePlateObj;
    public string licensepl = "";
    public bool menu;

    protected override void Start()
    {
        licensepl = Prefs.GetString(ProfileKeys.LicensePl);
        ShowOnPlate();
        user_input?.SetTextWithoutNotify(licensepl);
    }

    protected override void Update()
    {
        if (menu) ShowOnPlate();
    }

    /// Confirms what the player typed. Without an input field nothing was typed: the stored plate stays.
    public void SetLicense()
    {
        if (user_input is null) return;
        var typed = user_input.Text;
        if (LicensePlateObj?.GetComponent<WorldText>() is { } plate) plate.Value = typed;
        licensepl = typed;
        Prefs.SetString(ProfileKeys.LicensePl, typed);
    }

    void ShowOnPlate()
    {
        LicensePlateObj = Scene!.FindWithTag(PlateTag);
        if (LicensePlateObj?.GetComponent<WorldText>() is { } plate) plate.Value = licensepl;
    }
}
