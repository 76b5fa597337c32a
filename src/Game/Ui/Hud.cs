using System.Numerics;
using Engine;
using Engine.UI;
using Game.Situations;
using VehicleKit;
using static Game.Ui.UiFactory;

namespace Game.Ui;

/// The driving scene's HUD, as the features see it: they register their buttons, panels and
/// messages here instead of placing them on the screen themselves, so pieces of different
/// features never overlap and a paused game hides them all together (everything under
/// <see cref="Interact"/>, which belongs to the situations of <see cref="Situation.OnTheRoad"/>).
///
/// Where things go, in reference pixels (1280×720): the pause button and the money top left, the
/// dashboard's buttons top right, the features' action buttons in a column under them on the right,
/// feature panels at the top centre (the road ahead stays clear), messages in the middle, and what
/// was earned under the money.
public sealed class Hud
{
    /// The column of actions on the right: its buttons line up under the dashboard's VIEW button and
    /// end above the handbrake and the pedals, eight places in all.
    public static readonly Vector2 ActionSize = new(164, 46);
    public const float ActionTop = 84, ActionStep = 52;
    public const int ActionPlaces = 8;
    /// The column's last place, next to the pedals, is kept for getting in and out.
    public const int DoorPlace = ActionPlaces - 1;
    public const float PanelTop = 138;

    readonly List<GameObject> actions = new();

    Hud(Scene scene, GameObject canvas, GameObject interact, VehicleTouchControls controls, DashboardDisplay dashboard, HudToasts toasts)
    {
        Scene = scene;
        Canvas = canvas;
        Interact = interact;
        Controls = controls;
        Dashboard = dashboard;
        Toasts = toasts;
    }

    public Scene Scene { get; }
    /// The HUD's canvas ("HUD").
    public GameObject Canvas { get; }
    /// Everything a pause or photo mode puts away ("Interact").
    public GameObject Interact { get; }
    /// The kit's on-screen driving controls.
    public VehicleTouchControls Controls { get; }
    /// The kit's dashboard (speed, gear, gauges, its top buttons).
    public DashboardDisplay Dashboard { get; }
    public HudToasts Toasts { get; }

    public static Hud Of(Scene scene) => scene.Service<Hud>() ?? throw new InvalidOperationException("This scene has no driving HUD.");

    internal static Hud Create(Scene scene, GameObject canvas, GameObject interact, VehicleTouchControls controls, DashboardDisplay dashboard)
    {
        var toasts = interact.AddElement("Toasts", TopLeft, WalletHud.EarningsAt, WalletHud.EarningsSize).AddComponent<HudToasts>();
        var hud = new Hud(scene, canvas, interact, controls, dashboard, toasts);
        scene.SetService(hud);
        // On the road the HUD is in play while the player drives, walks or looks at the map (which
        // covers it); a pause or photo mode puts it away. On foot the kit puts the driving parts away too.
        interact.ShownIn(Situation.OnTheRoad);
        dashboard.GameObject.ShownIn(Situation.OnTheRoad);
        controls.GameObject.ShownIn(Situation.OnTheRoad);
        return hud;
    }

    /// A button in the column of feature actions on the right, under the ones already there.
    public GameObject ActionButton(string name, string caption, Action? onClick = null, Color? color = null)
    {
        int place = actions.Count >= DoorPlace ? actions.Count + 1 : actions.Count;
        var button = Button(Interact, name, caption, TopRight, ActionPlace(place), ActionSize, onClick, color);
        actions.Add(button);
        return button;
    }

    /// Where a place of the action column is (from the top right corner).
    public static Vector2 ActionPlace(int place) => new(-16, ActionTop + place * ActionStep);

    /// Puts an element that belongs to another canvas (a kit's button) at a place of the column.
    public static void PutInColumn(GameObject element, int place)
    {
        var rect = element.Get<RectTransform>();
        (rect.Anchor, rect.Pivot, rect.Offset, rect.Size) = (TopRight, TopRight, ActionPlace(place), ActionSize);
    }

    // ---- the cockpit view ----

    /// The column's places that lie over the right door mirror from the driver's seat (the map and the
    /// photo buttons): in the cockpit view they move to a second column inboard of the first one's top.
    public const int CockpitMovedFrom = 5, CockpitMovedTo = 6;
    /// In the cockpit the dashboard's gauges sit under the money, clear of the steering wheel, and the
    /// earnings lines beside the minimap under them.
    public static readonly Vector2 CockpitGauges = new(16, 84), CockpitToasts = new(212, 222);

    /// In the cockpit the line of hints for a new player runs across the windscreen between the
    /// rear-view mirror and the wheel, since the gauges and the moved places take the band under the top bar.
    public static readonly Vector2 CockpitTopLine = new(0, 280);

    readonly List<(RectTransform Rect, Vector2 Anchor, Vector2 Pivot, Vector2 Offset)> movedForCockpit = new();
    readonly List<(RectTransform Rect, Vector2 Corner, Vector2 Offset)> cockpitPlaces = new();

    /// A feature's piece that has a place of its own in the cockpit view (from the given corner).
    public void InCockpitAt(GameObject piece, Vector2 corner, Vector2 offset) =>
        cockpitPlaces.Add((piece.Get<RectTransform>(), corner, offset));

    public bool InCockpit { get; private set; }

    /// Where a moved place of the column goes in the cockpit view (from the top right corner).
    public static Vector2 CockpitPlace(int place) => new(-16 - ActionSize.X - 8, ActionTop + (place - CockpitMovedFrom) * ActionStep);

    /// Lays the HUD out for the cockpit view, or back as it was for every other view. The camera
    /// calls this whenever the view changes.
    public void Cockpit(bool inCockpit)
    {
        if (inCockpit == InCockpit) return;
        InCockpit = inCockpit;
        if (!inCockpit)
        {
            foreach (var (rect, anchor, pivot, offset) in movedForCockpit)
                if (!rect.GameObject.IsDestroyed) (rect.Anchor, rect.Pivot, rect.Offset) = (anchor, pivot, offset);
            movedForCockpit.Clear();
            return;
        }
        if (Dashboard.Gauges?.GetComponent<RectTransform>() is { } gauges) Move(gauges, TopLeft, CockpitGauges);
        if (Toasts.GameObject.GetComponent<RectTransform>() is { } toasts) Move(toasts, TopLeft, CockpitToasts);
        foreach (var (rect, corner, offset) in cockpitPlaces)
            if (!rect.GameObject.IsDestroyed) Move(rect, corner, offset);
        // Every control in a moved place goes, a feature's twin buttons (ON and OFF) too.
        foreach (var rect in Interact.GetComponentsInChildren<RectTransform>(includeHidden: true))
            for (int place = CockpitMovedFrom; place <= CockpitMovedTo; place++)
                if (rect.Anchor == TopRight && rect.Size == ActionSize && rect.Offset == ActionPlace(place))
                    Move(rect, TopRight, CockpitPlace(place));
    }

    void Move(RectTransform rect, Vector2 corner, Vector2 offset)
    {
        movedForCockpit.Add((rect, rect.Anchor, rect.Pivot, rect.Offset));
        (rect.Anchor, rect.Pivot, rect.Offset) = (corner, corner, offset);
    }

    /// A feature's panel at the top centre, hidden until the feature shows it; a title on top.
    public GameObject Panel(string name, string title, Vector2 size)
    {
        var panel = UiFactory.Panel(Interact, name, Top, new Vector2(0, PanelTop), size);
        if (title.Length > 0)
        {
            var heading = Label(panel, name + "Title", title, Top, new Vector2(0, 10), new Vector2(size.X - 24, 30), 22);
            heading.Bold = true;
            heading.Color = AccentColor;
        }
        panel.SetActive(false);
        return panel;
    }

    /// A message in the middle of the screen (hidden until shown), in large type.
    public Text Notice(string name, string text, Color? color = null)
    {
        var label = Label(Interact, name, text, Center, new Vector2(0, -150), new Vector2(900, 56), 40);
        label.Bold = true;
        label.Color = color ?? Color.White;
        label.GameObject.SetActive(false);
        return label;
    }

    /// A short line under the money for a few seconds ("+260 lei  coin").
    public void Toast(string text, Color? color = null) => Toasts.Show(text, color ?? AccentColor);
}

/// Short lines under the money label, newest at the top, each for a few seconds of game time.
public sealed class HudToasts : Component
{
    public const float Seconds = WalletHud.EarningsSeconds;
    public const int MaxLines = 4;

    readonly List<(Text Label, float Left)> lines = new();
    int made;

    public IReadOnlyList<string> Shown => lines.Select(l => l.Label.Value).ToList();

    public void Show(string text, Color color)
    {
        if (lines.Count == MaxLines)
        {
            Scene?.Destroy(lines[^1].Label.GameObject);
            lines.RemoveAt(lines.Count - 1);
        }
        var label = Label(GameObject, "Toast" + made++, text, TopLeft, Vector2.Zero, new Vector2(440, 32), 24, TextAlign.Left);
        label.Color = color;
        WalletHud.StyleEarningsLine(label);
        lines.Insert(0, (label, Seconds));
        Layout();
    }

    protected override void Update()
    {
        if (lines.Count == 0) return;
        float dt = Time.DeltaTime;
        bool removed = false;
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            var (label, left) = lines[i];
            left -= dt;
            if (left <= 0f)
            {
                Scene?.Destroy(label.GameObject);
                lines.RemoveAt(i);
                removed = true;
                continue;
            }
            lines[i] = (label, left);
            WalletHud.FadeEarningsLine(label, left / WalletHud.EarningsFade);
        }
        if (removed) Layout();
    }

    void Layout()
    {
        for (int i = 0; i < lines.Count; i++)
            lines[i].Label.GameObject.Get<RectTransform>().Offset = new Vector2(0, i * 34);
    }
}
