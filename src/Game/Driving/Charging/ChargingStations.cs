using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using EnterExitKit;
using Game.Content;
using Game.Ui;
using Game.World;
using VehicleKit;
using static Game.Ui.UiFactory;

namespace Game.Driving.Charging;

/// The battery on the road: the dashboard with the battery gauge and the digital speed, the
/// no-charge panel, and charging stations in the start lot and in five cities, each a bay with a
/// charger and a sign that opens the charging panel while the car stands in it.
public static class ChargingStations
{
    /// The cities with a charging station, by index.
    public static readonly int[] Cities = [1, 2, 4, 7, 8];
    public static readonly Vector3 BayTrigger = new(4.6f, 3f, 7.5f);

    /// The driving HUD's dashboard: the kit's cluster with the game's additions.
    public static VehicleKit.DashboardDisplay Dashboard(Scene scene, GameObject controls)
    {
        var display = DashboardUi.Build<DashboardDisplay, DashboardGauges>(scene, controls);
        var settings = BuildSettings.Of(scene.Runtime);
        display.gameId = settings?.AdsGameId ?? "";
        display.testMode = settings?.AdsTestMode ?? false;
        display.GameObject.AddComponent<DrivingControl>();
        var cluster = display.Gauges!;

        // The digital speed takes the kit's speed number's place; the kit's label stays, hidden.
        var speed = cluster.AddElement("SpeedText", Vector2.Zero, DashboardUi.SpeedAt, DashboardUi.SpeedSize);
        speed.Tag = DashboardDisplay.SpeedTextTag;
        var digits = speed.AddComponent<Text>();
        digits.Value = "0";
        digits.FontSize = 52;
        digits.Bold = true;
        digits.Align = TextAlign.Right;
        display.SpeedLabel!.GameObject.SetActive(false);

        // The battery bar: the kit's fill gives way to a bar that is scaled to the charge.
        var gauges = display.GameObject.Get<DashboardGauges>();
        var kitFill = gauges.FuelNeedle!;
        kitFill.Color = Color.Clear;
        var track = kitFill.GameObject.Parent!;
        var bar = track.AddElement("FuelBar", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(DashboardUi.BarWidth, DashboardUi.BarHeight));
        var fill = bar.AddComponent<Image>();
        fill.Color = Color.FromBytes(90, 220, 110);
        fill.CornerRadius = 5;
        fill.RaycastTarget = false;
        gauges.FuelBar = bar;
        var percent = cluster.AddElement("FuelText", Vector2.Zero, new Vector2(DashboardUi.BarX + DashboardUi.BarWidth + 5, DashboardUi.FirstBarY + 2 * DashboardUi.BarStep - 6), new Vector2(48, 26));
        gauges.FuelText = percent.AddComponent<Text>();
        gauges.FuelText.FontSize = 15;
        gauges.FuelText.Bold = true;
        gauges.FuelText.Align = TextAlign.Left;
        gauges.FuelText.Value = "";
        return display;
    }

    public static void Compose(Scene scene, Hud hud)
    {
        var display = (DashboardDisplay)hud.Dashboard;
        display.NoFuelPanel = ChargePanel(hud, display, "NoFuelPanel", "BATTERY EMPTY", "The car will not start until it is charged.");
        var refill = ChargePanel(hud, display, "RefillPanel", "CHARGING STATION", "Charge the battery to full.");

        var start = RoadsidePlaces.StartCharger;
        Station(scene, refill, "ChargingStation_Start", new Vector3(start.X, WorldLayout.GroundHeight, start.Y), 0f, "START");
        foreach (int index in Cities)
        {
            var city = WorldLayout.City(index);
            var (at, heading) = RoadsidePlaces.InCity(city, 0);
            Station(scene, refill, "ChargingStation_" + city.Name, new Vector3(at.X, WorldLayout.GroundHeight, at.Y), heading, city.Name);
        }
    }

    /// A panel at the top centre with the battery's charge and the two ways to charge: 400 lei, or a
    /// sponsor video; a full battery offers neither.
    static GameObject ChargePanel(Hud hud, DashboardDisplay display, string name, string title, string line)
    {
        var panel = hud.Panel(name, title, new Vector2(460, 178));
        var state = panel.AddComponent<ChargePanelState>();
        var level = Label(panel, name + "Level", "", Top, new Vector2(0, 42), new Vector2(440, 28), 22);
        level.Bold = true;
        state.Level = level;
        var offer = Label(panel, name + "Line", line, Top, new Vector2(0, 72), new Vector2(440, 26), 18);
        offer.Color = Color.FromBytes(210, 214, 224);
        state.Offer = offer.GameObject;
        state.ChargeButton = Button(panel, "RefillCash", "CHARGE  400 lei", BottomLeft, new Vector2(16, -14), new Vector2(206, 54), display.RefillCash, AccentColor.WithAlpha(0.9f));
        state.VideoButton = Button(panel, "RefillWatchAD", "WATCH A VIDEO", BottomRight, new Vector2(-16, -14), new Vector2(206, 54), display.RefillWatchAD);
        var full = Label(panel, "BatteryFull", ChargePanelState.FullWords, Bottom, new Vector2(0, -22), new Vector2(440, 44), 30);
        full.Bold = true;
        full.Color = Color.FromBytes(120, 240, 150);
        full.GameObject.SetActive(false);
        state.FullText = full.GameObject;
        return panel;
    }

    /// A charging bay: the charger at its head, its sign, and the trigger over the bay, entered
    /// heading along the given direction.
    static void Station(Scene scene, GameObject panel, string name, Vector3 at, float heading, string label)
    {
        var station = scene.Create(name, at);
        station.Transform.EulerAngles = new Vector3(0, heading, 0);
        // The charger faces the car coming in: its bay lies behind it on the way in.
        var charger = ChargingContent.Station();
        charger.Transform.LocalPosition = new Vector3(0, 0, BayTrigger.Z / 2 + 0.6f);
        charger.Transform.LocalEulerAngles = new Vector3(0, 0, 0);
        station.AddChild(charger);
        charger.AddComponent(new BoxCollider { Size = new Vector3(0.7f, 1.7f, 0.45f), Center = new Vector3(0, 0.85f, 0) });
        var sign = WorldPieces.Sign("CHARGING");
        sign.Transform.LocalPosition = new Vector3(BayTrigger.X / 2 + 1.2f, 0, BayTrigger.Z / 2 - 1f);
        station.AddChild(sign);

        var bay = station.AddChild("Bay", new Vector3(0, BayTrigger.Y / 2, 0));
        bay.AddComponent(new BoxCollider { IsTrigger = true, Size = BayTrigger });
        bay.AddComponent<FuelStation>().RefillPanel = panel;
        station.AddComponent(new MapMarker { Kind = MapMarkerKind.ChargingStation, Label = label });
    }
}
