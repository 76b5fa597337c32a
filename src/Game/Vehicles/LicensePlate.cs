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
    /// The most characters a plate shows (and the field takes); a longer stored text is kept as it is.
    public const int PlateLength = 10;

    public InputField? user_input;
    public GameObject? LicensePlateObj;
    public string licensepl = "";
    public bool menu;

    string? cutFrom;
    string cut = "";

    protected override void Start()
    {
        licensepl = Prefs.GetString(ProfileKeys.LicensePl);
        ShowOnPlate();
        user_input?.SetTextWithoutNotify(Shown(licensepl));
    }

    protected override void Update()
    {
        if (menu) ShowOnPlate();
    }

    /// Confirms what the player typed. Without a field there is nothing typed, and the saved plate stays.
    public void SetLicense()
    {
        if (user_input is null) return;
        var typed = user_input.Text;
        if (LicensePlateObj?.GetComponent<WorldText>() is { } plate) plate.Value = Shown(typed);
        licensepl = typed;
        Prefs.SetString(ProfileKeys.LicensePl, typed);
    }

    void ShowOnPlate()
    {
        LicensePlateObj = Scene!.FindWithTag(PlateTag);
        if (LicensePlateObj?.GetComponent<WorldText>() is not { } plate) return;
        // Cut once per text, not every frame: a stored text may be very long.
        if (!ReferenceEquals(cutFrom, licensepl)) { cutFrom = licensepl; cut = Shown(licensepl); }
        plate.Value = cut;
    }

    /// What fits on a plate: the first characters (whole ones, an emoji counts as one) up to its length.
    public static string Shown(string text)
    {
        if (text.Length <= PlateLength) return text;
        var info = new System.Globalization.StringInfo(text);
        return info.LengthInTextElements <= PlateLength ? text : info.SubstringByTextElements(0, PlateLength);
    }
}
