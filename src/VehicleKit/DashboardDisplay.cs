using System.Globalization;
using Engine;
using Engine.UI;

namespace VehicleKit;

/// What the on-screen dashboard shows, in the kit's numbering.
public static class DashboardDisplayTypes
{
    /// Top buttons, driving controls and gauges.
    public const int Full = 0;
    /// Gauges and top buttons; the driving controls stay hidden.
    public const int GaugesOnly = 1;
    /// Top buttons and driving controls; the gauges stay hidden.
    public const int ControlsOnly = 2;
    /// Nothing: the top buttons, driving controls and gauges stay hidden.
    public const int Off = 3;
}

/// The on-screen dashboard: which of its groups show (by <see cref="DisplayType"/>), the speed and
/// gear labels and the warning lamps. Its values come from the <see cref="DashboardGauges"/> on the
/// same object; without one the dashboard switches itself off.
///
/// The game extends it by subclassing: hooks run after its earliest start, after its start, after
/// the gauges of a frame and at the end of its per-frame update.
public class DashboardDisplay : Component
{
    /// One of <see cref="DashboardDisplayTypes"/>; applied every frame.
    public int DisplayType = DashboardDisplayTypes.Full;

    // ---- groups ----
    public GameObject? TopButtons;
    public GameObject? ControlButtons;
    public GameObject? Gauges;

    // ---- labels ----
    public Text? SpeedLabel;
    /// The speed label shows miles per hour instead of km/h.
    public bool SpeedInMph;
    public Text? SpeedUnitLabel;
    public Text? GearLabel;

    // ---- warning lamps ----
    /// Lit while the engine is off.
    public Image? EngineLamp;
    /// Lit while the handbrake is pulled.
    public Image? HandbrakeLamp;
    /// Lit while the battery is below <see cref="LowBatteryShare"/> of its capacity.
    public Image? BatteryLamp;
    public float LowBatteryShare = 0.15f;
    public Color LampOff = Color.FromBytes(50, 50, 56);
    public Color EngineLampOn = Color.FromBytes(255, 170, 0);
    public Color HandbrakeLampOn = Color.FromBytes(230, 40, 40);
    public Color BatteryLampOn = Color.FromBytes(255, 200, 0);

    // ---- state ----
    /// The gauge reader found at the earliest start.
    public DashboardGauges? GaugeReader;
    /// Whether the driving controls are offered at all (the main input is the touch screen).
    public bool MobileControls = true;
    int appliedType = -1;

    // ---- hooks for the game ----

    /// At the end of the earliest start, when the gauge reader was found.
    protected virtual void OnDisplayAwake() { }
    /// At the end of the start.
    protected virtual void OnDisplayStart() { }
    /// Each frame after the gauges were drawn, before the labels and lamps.
    protected virtual void OnGaugesDrawn() { }
    /// At the end of each frame's update.
    protected virtual void OnDisplayUpdated() { }

    protected override void Awake()
    {
        GaugeReader = GetComponent<DashboardGauges>();
        if (GaugeReader is null) { Enabled = false; return; }
        OnDisplayAwake();
    }

    protected override void Start()
    {
        CheckControllerType();
        OnDisplayStart();
    }

    /// Offers the driving controls only when the kit's main input is the touch screen.
    public virtual void CheckControllerType()
    {
        MobileControls = VehicleKitSettings.Of(Runtime).MainInputType == MainInputTypes.Mobile;
        appliedType = -1;
    }

    protected override void LateUpdate()
    {
        ApplyDisplayType();
        var gauges = GaugeReader;
        if (gauges is null) return;
        OnGaugesDrawn();
        if (gauges.Vehicle is not null)
        {
            DrawLabels(gauges);
            DrawLamps(gauges);
        }
        OnDisplayUpdated();
    }

    /// Shows and hides the groups. Off is held every frame; another type is applied when it
    /// changes, so that other code (the touch controls, the walk-around) may show and hide the
    /// groups' contents in between.
    void ApplyDisplayType()
    {
        int type = DisplayType;
        if (type == DashboardDisplayTypes.Off)
        {
            TopButtons?.SetActive(false);
            ControlButtons?.SetActive(false);
            Gauges?.SetActive(false);
            appliedType = type;
            return;
        }
        if (type == appliedType) return;
        appliedType = type;
        TopButtons?.SetActive(true);
        ControlButtons?.SetActive(MobileControls && type != DashboardDisplayTypes.GaugesOnly);
        Gauges?.SetActive(type != DashboardDisplayTypes.ControlsOnly);
    }

    void DrawLabels(DashboardGauges gauges)
    {
        if (SpeedLabel is not null)
        {
            float shown = SpeedInMph ? gauges.Speed / 1.609344f : gauges.Speed;
            SpeedLabel.Value = shown.ToString("0", CultureInfo.InvariantCulture);
        }
        if (SpeedUnitLabel is not null) SpeedUnitLabel.Value = SpeedInMph ? "mph" : "km/h";
        if (GearLabel is not null) GearLabel.Value = DashboardGauges.GearText(gauges.Gear);
    }

    void DrawLamps(DashboardGauges gauges)
    {
        if (EngineLamp is not null) EngineLamp.Color = gauges.EngineRunning ? LampOff : EngineLampOn;
        if (HandbrakeLamp is not null) HandbrakeLamp.Color = gauges.HandbrakeOn ? HandbrakeLampOn : LampOff;
        if (BatteryLamp is not null) BatteryLamp.Color = gauges.Fuel < LowBatteryShare ? BatteryLampOn : LampOff;
    }
}
