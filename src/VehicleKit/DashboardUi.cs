using System.Numerics;
using Engine;
using Engine.UI;

namespace VehicleKit;

/// Builds the kit's on-screen dashboard: a gauge cluster at the bottom centre (speed, gear, three
/// labelled bar gauges and three labelled warning lamps) and a row of top buttons at the top right,
/// with the change-view button first. Objects by name: "Dashboard" (the canvas), "Gauges",
/// "TopButtons", "ChangeView", "Speed", "SpeedUnit", "Gear", "SpeedGauge", "RpmGauge",
/// "BatteryGauge" (each in its "…Track", with a "…Label" before it), "EngineLamp", "HandbrakeLamp",
/// "BatteryLamp" (each with a "…Label" after it).
public static class DashboardUi
{
    static readonly Color PanelColor = Color.FromBytes(10, 12, 18, 190);
    static readonly Color TrackColor = Color.FromBytes(40, 44, 56, 220);
    static readonly Color ButtonColor = Color.FromBytes(20, 24, 34, 190);
    static readonly Color CaptionColor = Color.FromBytes(196, 202, 214);

    /// The cluster's size in reference pixels, and where its bar gauges begin and end.
    public static readonly Vector2 ClusterSize = new(440, 128);
    public const float BarX = 286, BarWidth = 96, BarHeight = 14, FirstBarY = 14, BarStep = 24;
    /// Where the speed number sits in the cluster, and its size.
    public static readonly Vector2 SpeedAt = new(8, 4), SpeedSize = new(112, 62);

    /// Makes the dashboard on a canvas of its own. The driving controls, when given, become the
    /// dashboard's control group.
    public static DashboardDisplay Build(Scene scene, GameObject? controls = null, int sortOrder = 4) =>
        Build<DashboardDisplay, DashboardGauges>(scene, controls, sortOrder);

    /// The same with the game's own subclasses of the two components.
    public static TDisplay Build<TDisplay, TGauges>(Scene scene, GameObject? controls = null, int sortOrder = 4)
        where TDisplay : DashboardDisplay, new()
        where TGauges : DashboardGauges, new()
    {
        var canvas = scene.Create("Dashboard");
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        // The gauge reader goes first: the display looks for it when it wakes.
        var gauges = canvas.AddComponent<TGauges>();
        var display = canvas.AddComponent<TDisplay>();

        var cluster = Element(canvas, "Gauges", new Vector2(0.5f, 1f), new Vector2(0, -14), ClusterSize);
        var back = cluster.AddComponent<Image>();
        back.Color = PanelColor;
        back.CornerRadius = 14;
        back.RaycastTarget = false;
        display.Gauges = cluster;

        display.SpeedLabel = Label(cluster, "Speed", "0", new Vector2(0, 0), SpeedAt, SpeedSize, 50, TextAlign.Right);
        display.SpeedLabel.Bold = true;
        display.SpeedUnitLabel = Label(cluster, "SpeedUnit", "km/h", new Vector2(0, 0), new Vector2(122, 36), new Vector2(48, 24), 16, TextAlign.Left);
        display.GearLabel = Label(cluster, "Gear", "N", new Vector2(0, 0), new Vector2(166, 6), new Vector2(40, 60), 40);
        display.GearLabel.Color = Color.FromBytes(255, 176, 32);

        gauges.SpeedNeedle = Bar(cluster, "SpeedGauge", "SPEED", 0, Color.FromBytes(80, 190, 255));
        gauges.RpmNeedle = Bar(cluster, "RpmGauge", "RPM", 1, Color.FromBytes(255, 120, 60));
        gauges.FuelNeedle = Bar(cluster, "BatteryGauge", "BATTERY", 2, Color.FromBytes(90, 220, 110));

        display.EngineLamp = Lamp(cluster, "EngineLamp", "ENGINE OFF", 0);
        display.HandbrakeLamp = Lamp(cluster, "HandbrakeLamp", "HANDBRAKE", 1);
        display.BatteryLamp = Lamp(cluster, "BatteryLamp", "LOW BATTERY", 2);

        var top = Element(canvas, "TopButtons", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(400, 56));
        display.TopButtons = top;
        var view = Element(top, "ChangeView", new Vector2(1, 0), Vector2.Zero, new Vector2(120, 56));
        view.AddComponent<Image>().Color = ButtonColor;
        view.Get<Image>().CornerRadius = 8;
        view.AddComponent<Button>().Click += () => scene.FindFirst<VehicleCamera>()?.ChangeCamera();
        var caption = view.AddChild("Label");
        caption.AddComponent<RectTransform>().Stretch = true;
        caption.AddComponent<Text>().Value = "VIEW";

        display.ControlButtons = controls;
        return display;
    }

    /// A button added to the dashboard's top row, right to left after the ones already there.
    public static GameObject TopButton(DashboardDisplay display, string name, string caption, Action onClick)
    {
        var top = display.TopButtons ?? throw new InvalidOperationException("The dashboard has no top buttons.");
        int index = top.Transform.Children.Count;
        var go = Element(top, name, new Vector2(1, 0), new Vector2(-index * 130, 0), new Vector2(120, 56));
        go.AddComponent<Image>().Color = ButtonColor;
        go.Get<Image>().CornerRadius = 8;
        go.AddComponent<Button>().Click += onClick;
        var label = go.AddChild("Label");
        label.AddComponent<RectTransform>().Stretch = true;
        label.AddComponent<Text>().Value = caption;
        return go;
    }

    static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        parent.AddElement(name, anchor, offset, size);

    static Text Label(GameObject parent, string name, string value, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, TextAlign align = TextAlign.Center)
    {
        var t = Element(parent, name, anchor, offset, size).AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Align = align;
        return t;
    }

    /// A bar gauge: its caption, a dark track and a coloured fill on top of it.
    static Image Bar(GameObject cluster, string name, string caption, int row, Color color)
    {
        float y = FirstBarY + row * BarStep;
        var label = Label(cluster, name + "Label", caption, Vector2.Zero, new Vector2(204, y - 5), new Vector2(BarX - 208, BarHeight + 10), 14, TextAlign.Right);
        label.Color = CaptionColor;
        label.Bold = true;
        var track = Element(cluster, name + "Track", Vector2.Zero, new Vector2(BarX, y), new Vector2(BarWidth, BarHeight));
        var t = track.AddComponent<Image>();
        t.Color = TrackColor;
        t.CornerRadius = 5;
        t.RaycastTarget = false;
        var fill = track.AddChild(name);
        fill.AddComponent<RectTransform>().Stretch = true;
        var f = fill.AddComponent<Image>();
        f.Color = color;
        f.CornerRadius = 5;
        f.RaycastTarget = false;
        f.Fill = 0f;
        return f;
    }

    /// A warning lamp: a round light and what it warns of beside it.
    static Image Lamp(GameObject cluster, string name, string caption, int index)
    {
        float x = 14 + index * 142;
        var go = Element(cluster, name, Vector2.Zero, new Vector2(x, 92), new Vector2(22, 22));
        var image = go.AddComponent<Image>();
        image.Color = Color.FromBytes(50, 50, 56);
        image.CornerRadius = 11;
        image.RaycastTarget = false;
        var label = Label(cluster, name + "Label", caption, Vector2.Zero, new Vector2(x + 27, 90), new Vector2(112, 26), 14, TextAlign.Left);
        label.Color = CaptionColor;
        label.Bold = true;
        return image;
    }
}
