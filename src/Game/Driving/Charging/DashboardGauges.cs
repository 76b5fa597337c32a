using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.Driving.Charging;

/// The kit's gauge reader with the game's battery gauge: a bar whose width is the charge's share
/// of the capacity, and the charge as "NN%". Its field names are the ones the scene uses.
public class DashboardGauges : VehicleKit.DashboardGauges
{
    public GameObject? FuelBar;
    public Text? FuelText;

    float shownCharge = float.NaN;

    protected override void OnGaugesRead(VehicleKit.VehicleController vehicle)
    {
        if (FuelNeedle is null) return;
        FuelBar?.Transform.LocalScale = new System.Numerics.Vector3(Fraction(vehicle.BatteryCharge, vehicle.BatteryCapacity), 1f, 1f);
        if (FuelText is not null && vehicle.BatteryCharge != shownCharge)
        {
            // The text changes only when the charge does: no new string every frame.
            shownCharge = vehicle.BatteryCharge;
            FuelText.Value = ChargeText(vehicle.BatteryCharge);
        }
    }

    /// The bar's share: charge over capacity. A battery that holds nothing (capacity 0, negative
    /// or not a number) shows an empty bar rather than dividing by nothing.
    public static float Fraction(float charge, float capacity) =>
        capacity > 0f && float.IsFinite(capacity) && float.IsFinite(charge) ? charge / capacity : 0f;

    /// The charge as the gauge prints it: whole units and a per cent sign ("62%").
    public static string ChargeText(float charge) =>
        (float.IsFinite(charge) ? charge : 0f).ToString("F0", CultureInfo.InvariantCulture) + "%";
}
