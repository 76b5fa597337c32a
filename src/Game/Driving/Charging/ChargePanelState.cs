using System.Globalization;
using Engine;
using Engine.UI;
using Game.Vehicles;

namespace Game.Driving.Charging;

/// What a charging panel offers: the battery's charge, and the two ways to charge only while there is
/// something to charge. A full battery says BATTERY FULL instead, so nothing is paid for nothing.
public sealed class ChargePanelState : Component
{
    public const string FullWords = "BATTERY FULL";

    public Text? Level;
    /// Shown while there is something to charge (the buttons and the line that offers them), and instead.
    public GameObject? ChargeButton, VideoButton, Offer, FullText;

    int shownPercent = int.MinValue;

    protected override void OnEnable()
    {
        if (Scene?.IsLive == true) Refresh();
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        var car = PlayerCar.Of(Scene);
        bool full = car is not null && IsFull(car.BatteryCharge, car.BatteryCapacity);
        ChargeButton?.SetActive(!full);
        VideoButton?.SetActive(!full);
        Offer?.SetActive(!full);
        FullText?.SetActive(full);
        int percent = car is null || !HoldsCharge(car.BatteryCapacity) ? -1 : Percent(car.BatteryCharge, car.BatteryCapacity);
        if (Level is not null && percent != shownPercent)
        {
            shownPercent = percent;
            Level.Value = percent < 0 ? "" : LevelText(percent);
        }
    }

    /// Nothing to charge: the battery holds its capacity (or can hold nothing at all).
    public static bool IsFull(float charge, float capacity) => !HoldsCharge(capacity) || charge >= capacity;

    static bool HoldsCharge(float capacity) => capacity > 0f && float.IsFinite(capacity);

    /// Whole per cent of the capacity, rounded down: a battery shows 100% only when it is full.
    public static int Percent(float charge, float capacity) =>
        (int)MathF.Floor(Math.Clamp(DashboardGauges.Fraction(charge, capacity), 0f, 1f) * 100f);

    public static string LevelText(int percent) => "Battery " + percent.ToString(CultureInfo.InvariantCulture) + "%";
}
