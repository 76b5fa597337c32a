using Engine;
using Engine.UI;

namespace VehicleKit;

/// Reads the active player vehicle once a frame for the dashboard: speed, engine speed, gear and
/// battery, and fills the gauges it is given (a gauge is an image whose fill shows the value).
/// The game extends it by subclassing: <see cref="OnGaugesRead"/> runs after each frame's read.
public class DashboardGauges : Component
{
    /// Fills with the speed up to <see cref="SpeedGaugeMax"/>.
    public Image? SpeedNeedle;
    /// Fills with the engine speed up to <see cref="RpmGaugeMax"/>.
    public Image? RpmNeedle;
    /// Fills with the battery charge as a share of its capacity.
    public Image? FuelNeedle;
    public float SpeedGaugeMax = 240f;
    public float RpmGaugeMax = 8000f;

    // ---- read this frame ----
    /// The vehicle read this frame; null when the scene has no active player vehicle.
    public VehicleController? Vehicle;
    /// km/h, never negative.
    public float Speed;
    public float Rpm;
    /// -1 reverse, 0 neutral, 1.. forward gears.
    public int Gear;
    /// Battery charge over capacity, 0..1.
    public float Fuel;
    public bool EngineRunning;
    public bool HandbrakeOn;

    /// After the vehicle's values were read and the gauges filled; only while there is a vehicle.
    protected virtual void OnGaugesRead(VehicleController vehicle) { }

    protected override void Update() => ReadVehicle();

    /// Reads the active player vehicle now; the dashboard calls it too when it needs fresh values.
    public void ReadVehicle()
    {
        Vehicle = Scene is null ? null : VehicleSceneRegistry.Of(Scene).ActivePlayerVehicle;
        if (Vehicle is not { } v) return;
        Speed = MathF.Max(0f, v.Speed);
        Rpm = v.Rpm;
        Gear = v.Gear;
        Fuel = v.BatteryCapacity > 0f ? Math.Clamp(v.BatteryCharge / v.BatteryCapacity, 0f, 1f) : 0f;
        EngineRunning = v.EngineRunning;
        HandbrakeOn = v.HandbrakeInput > 0.5f;
        if (SpeedNeedle is not null) SpeedNeedle.Fill = Share(Speed, SpeedGaugeMax);
        if (RpmNeedle is not null) RpmNeedle.Fill = Share(Rpm, RpmGaugeMax);
        if (FuelNeedle is not null) FuelNeedle.Fill = Fuel;
        OnGaugesRead(v);
    }

    static float Share(float value, float max) => max <= 0f ? 0f : Math.Clamp(value / max, 0f, 1f);

    /// The gear as the dashboard shows it: "R", "N", or the gear's number.
    public static string GearText(int gear) => gear switch
    {
        < 0 => "R",
        0 => "N",
        _ => gear.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
