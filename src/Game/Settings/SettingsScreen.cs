using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Profile;
using Game.Ui;
using VehicleKit;
using static Game.Ui.UiFactory;

namespace Game.Settings;

/// The settings screen both scenes share: control scheme, the sensitivities, gearbox, pedals and
/// graphics level, wired to the scene's settings components. It has a canvas of its own over the
/// HUD and the pause menu, and dims what it was opened over. Every row marks what is chosen.
public static class SettingsScreen
{
    public sealed record Parts(SettingsMenu Menu, SetGearbox Gearbox, SliderPedals Pedals, GameObject Panel);

    const float LabelX = 30, ControlX = 270, RowStep = 62;

    /// The driving scene's settings: the screen over the HUD, wired to the kit's pedals, the manual
    /// gearbox's shift buttons and the automatic gearbox's badge, and to the horn button (hidden with
    /// the steering-wheel scheme, whose wheel sits where it is).
    public static Parts ForTheRoad(Scene scene, Hud hud, GameObject? horn)
    {
        var controls = hud.Controls;
        var autoBadge = Panel(hud.Interact, "Gearbox_Auto", BottomRight, new Vector2(-330, -40), new Vector2(80, 60), blocksPresses: false);
        Label(autoBadge, "AutoLabel", "AUTO", Center, Vector2.Zero, new Vector2(80, 40), 20).Bold = true;
        // Part of driving: it goes with the pedals while the player walks.
        autoBadge.AddComponent<EnterExitKit.DrivingControl>();
        return Build(scene, horn2: horn,
            gas: controls.GasButton, brake: controls.BrakeButton, gradualGas: controls.GradualGas, gradualBrake: controls.GradualBrake,
            manualControls: ManualShift(controls), autoControls: autoBadge);
    }

    /// The manual gearbox's shift buttons as one object the gearbox setting shows or hides.
    static GameObject ManualShift(VehicleTouchControls controls)
    {
        var group = controls.Root!.AddChild("Gearbox_Manual");
        group.AddComponent<RectTransform>().Stretch = true;
        controls.GearUp!.SetParent(group, keepWorld: false);
        controls.GearDown!.SetParent(group, keepWorld: false);
        return group;
    }

    public static Parts Build(Scene scene, GameObject? horn2 = null, GameObject? gas = null, GameObject? brake = null,
        GameObject? gradualGas = null, GameObject? gradualBrake = null, GameObject? manualControls = null, GameObject? autoControls = null)
    {
        var runtime = scene.Runtime;
        var volume = scene.Create("PostProcess").AddComponent<PostProcessVolume>();
        var menu = scene.Create("SettingsMenu").AddComponent<SettingsMenu>();
        menu.Graphics = volume;
        menu.Horn2 = horn2;
        var gearbox = scene.Create("SetGearbox").AddComponent<SetGearbox>();
        gearbox.Gearbox_Manual = manualControls;
        gearbox.Gearbox_Auto = autoControls;
        var pedals = scene.Create("SliderPedals").AddComponent<SliderPedals>();
        (pedals.Gas, pedals.Brake, pedals.GradualGas, pedals.GradualBrake) = (gas, brake, gradualGas, gradualBrake);

        var canvas = Canvas(scene, "SettingsCanvas", Layers.Settings);
        // A dim cover under the panel keeps presses from reaching the screen behind it.
        var screen = Cover(canvas, "SettingsScreen", DimColor);
        var panel = Panel(screen, "SettingsPanel", Center, Vector2.Zero, new Vector2(PanelWidth, 640), ScreenPanelColor);
        Label(panel, "SettingsTitle", "SETTINGS", Top, new Vector2(0, 14), new Vector2(400, 50), 36).Bold = true;
        float y = 76;

        var kit = VehicleKitSettings.Of(runtime);
        Choices(panel, "CONTROLS", ref y, () => StoredOr(runtime, ProfileKeys.Controls, 3, kit.ControlScheme switch
            {
                ControlSchemes.Buttons => 1, ControlSchemes.SteeringWheel => 2, ControlSchemes.Tilt => 3, _ => 0,
            }),
            [("SetButtons", "Buttons", 1, menu.SetButtons), ("SetSteeringWheel", "Wheel", 2, menu.SetSteeringWheel), ("SetGyro", "Tilt", 3, menu.SetGyro)]);

        menu.SliderGyro = SliderRow(panel, "SliderGyro", "TILT SENSITIVITY", 0.2f, 3f, kit.TiltSensitivity, menu.SetGyroSensitivity, "0.0×", ref y);
        menu.SliderButton = SliderRow(panel, "SliderButton", "BUTTON STEERING", 1f, 8f, kit.ButtonSensitivity, menu.SetButtonsSensitivity, "0.0", ref y);
        menu.SliderKeyboard = SliderRow(panel, "SliderKeyboard", "KEYBOARD STEERING", 1f, 8f, kit.KeyboardSteerSpeed, menu.SetKeyboardSteerSpeed, "0.0", ref y);

        // Gearbox and pedals: the button for the mode in use is hidden (the settings components show and
        // hide them), uncovering the marked plate under it.
        Label(panel, "GearboxLabel", "GEARBOX", TopLeft, new Vector2(LabelX, y + 10), new Vector2(230, 30), 20, TextAlign.Left).Bold = true;
        Plate(panel, "GearboxManualChosen", "Manual", 0, y);
        gearbox.ManualGearboxBut = Segment(panel, "ManualGearboxBut", "Manual", 0, y, gearbox.SetManualGearbox);
        Plate(panel, "GearboxAutoChosen", "Automatic", 1, y);
        gearbox.AutoGearboxBut = Segment(panel, "AutoGearboxBut", "Automatic", 1, y, gearbox.SetAutoGearbox);
        gearbox.AutoGearboxBut.SetActive(false);
        y += RowStep;

        Label(panel, "PedalsLabel", "PEDALS", TopLeft, new Vector2(LabelX, y + 10), new Vector2(230, 30), 20, TextAlign.Left).Bold = true;
        Plate(panel, "PedalButtonsChosen", "Buttons", 0, y);
        pedals.SliderPedalOFFBut = Segment(panel, "SliderPedalOFFBut", "Buttons", 0, y, pedals.SetNormalPedals);
        Plate(panel, "PedalSlidersChosen", "Sliders", 1, y);
        pedals.SliderPedalONBut = Segment(panel, "SliderPedalONBut", "Sliders", 1, y, pedals.SetSliderPedals);
        pedals.SliderPedalOFFBut.SetActive(false);
        y += RowStep;

        Choices(panel, "GRAPHICS", ref y, () => StoredOr(runtime, ProfileKeys.Graphics, 3, runtime.Quality.Level + 1),
            [("SetLowGraphics", "Low", 1, () => menu.SetLowGraphics(0)), ("SetMediumGraphics", "Medium", 2, () => menu.SetMediumGraphics(0)),
             ("SetHighGraphics", "High", 3, () => menu.SetHighGraphics(0))]);

        TrafficRow(panel, runtime, ref y);

        var sound = SoundScreen.Build(scene, canvas);
        var gamepad = GamepadScreen.Build(scene, canvas);
        var display = DisplayScreen.Build(scene, canvas);
        var text = TextScreen.Build(scene, canvas);
        // The other pages and DONE share the panel's last row, spread evenly across it.
        LastRow(panel, [("OpenSound", "SOUND", () => sound.SetActive(true), null), ("OpenGamepad", "GAMEPAD", () => gamepad.SetActive(true), null),
            ("OpenDisplay", "DISPLAY", () => display.SetActive(true), null), ("OpenText", "TEXT", () => text.SetActive(true), null),
            ("CloseSettings", "DONE", () => screen.SetActive(false), AccentColor)]);
        // The player's keys: a page of its own, opened from the panel's top corner.
        var keys = KeysScreen.Build(scene, screen);
        Button(panel, "OpenKeys", "SET KEYS", TopRight, new Vector2(-20, 16), new Vector2(150, 44), () => keys.SetActive(true));
        screen.SetActive(false);
        return new Parts(menu, gearbox, pedals, screen);
    }

    /// A page of the settings over the panel it opens from: a dim cover, a panel with its title, and BACK
    /// at its foot. Hidden until opened; the caller fills the panel from <paramref name="firstRow"/> down.
    internal static (GameObject Screen, GameObject Panel) Page(GameObject canvas, string name, string title, Vector2 size, out float firstRow)
    {
        var screen = Cover(canvas, name + "Screen", DimColor);
        var panel = Panel(screen, name + "Panel", Center, Vector2.Zero, size, ScreenPanelColor);
        Label(panel, name + "Title", title, Top, new Vector2(0, 14), new Vector2(500, 50), 36).Bold = true;
        Button(panel, "Close" + name, "BACK", Bottom, new Vector2(0, -20), new Vector2(220, 56), () => screen.SetActive(false), AccentColor);
        screen.SetActive(false);
        firstRow = 76;
        return (screen, panel);
    }

    /// A slider row that shows the value in effect each time its page opens (set in either scene).
    internal static Slider FollowingSlider(GameObject panel, string name, string title, float min, float max, string format,
        Func<float> read, Action<float> set, ref float y)
    {
        Slider? slider = null;
        var row = SliderRow(panel, name, title, min, max, read(), () => set(slider!.Value), format, ref y);
        slider = row.Get<Slider>();
        row.AddComponent(new SliderFollows { Slider = slider, Read = read });
        return slider;
    }

    const float PanelWidth = 800, RowMargin = 30, RowGap = 12;

    /// The buttons of the panel's last row, as wide as the row holds them with a gap between each two.
    static void LastRow(GameObject panel, (string Name, string Caption, Action Do, Color? Color)[] buttons)
    {
        float width = (PanelWidth - 2 * RowMargin - RowGap * (buttons.Length - 1)) / buttons.Length;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, caption, act, color) = buttons[i];
            Button(panel, name, caption, BottomLeft, new Vector2(RowMargin + i * (width + RowGap), -20), new Vector2(width, 56), act, color);
        }
    }

    /// How much traffic and how many people the road has: four narrower segments.
    static void TrafficRow(GameObject panel, Runtime runtime, ref float y)
    {
        Label(panel, "TrafficLabel", "TRAFFIC", TopLeft, new Vector2(LabelX, y + 10), new Vector2(230, 30), 20, TextAlign.Left).Bold = true;
        var row = Element(panel, "TRAFFICRow", TopLeft, Vector2.Zero, Vector2.Zero);
        var marker = row.AddComponent<ChoiceMarker>();
        marker.Current = () => TrafficDensitySetting.Read(runtime.Prefs);
        const float width = 112, gap = 8;
        for (int density = TrafficDensitySetting.Off; density <= TrafficDensitySetting.High; density++)
        {
            int chosen = density;
            string caption = TrafficDensitySetting.Names[density];
            var button = Button(panel, "SetTraffic" + caption, caption, TopLeft, new Vector2(ControlX + density * (width + gap), y),
                new Vector2(width, SegmentHeight), () => TrafficDensitySetting.Write(runtime.Prefs, chosen), ButtonColor.WithAlpha(1f));
            marker.Choices.Add((density, ChoiceMarker.FillMarker(button, caption)));
        }
        y += RowStep;
    }

    /// The stored choice 1..count, or what is in effect when nothing valid is stored.
    static int StoredOr(Runtime runtime, string key, int count, int inEffect)
    {
        int stored = runtime.Prefs.GetInt(key);
        return stored >= 1 && stored <= count ? stored : inEffect;
    }

    const float SegmentWidth = 160, SegmentGap = 10, SegmentHeight = 50;

    static Vector2 SegmentAt(int index, float y) => new(ControlX + index * (SegmentWidth + SegmentGap), y);

    /// A segment's button; opaque, so a marked plate under it shows only once it is hidden.
    static GameObject Segment(GameObject panel, string name, string caption, int index, float y, Action onClick) =>
        Button(panel, name, caption, TopLeft, SegmentAt(index, y), new Vector2(SegmentWidth, SegmentHeight), onClick, ButtonColor.WithAlpha(1f));

    /// The marked look of a segment, under its button.
    static void Plate(GameObject panel, string name, string caption, int index, float y)
    {
        var plate = Panel(panel, name, TopLeft, SegmentAt(index, y), new Vector2(SegmentWidth, SegmentHeight), AccentColor, blocksPresses: false);
        plate.Get<Image>().CornerRadius = 8;
        var label = Label(plate, name + "Label", caption, Center, Vector2.Zero, new Vector2(SegmentWidth, SegmentHeight), 22);
        label.Bold = true;
        label.Color = Color.FromBytes(20, 20, 24);
    }

    /// A row of choices, the current one (as current says) marked.
    internal static void Choices(GameObject panel, string title, ref float y, Func<int> current, (string Name, string Caption, int Value, Action Do)[] buttons)
    {
        Label(panel, title + "Label", title, TopLeft, new Vector2(LabelX, y + 10), new Vector2(230, 30), 20, TextAlign.Left).Bold = true;
        var row = Element(panel, title + "Row", TopLeft, Vector2.Zero, Vector2.Zero);
        var marker = row.AddComponent<ChoiceMarker>();
        marker.Current = current;
        foreach (var (name, caption, value, act) in buttons)
        {
            var button = Segment(panel, name, caption, value - 1, y, act);
            marker.Choices.Add((value, ChoiceMarker.FillMarker(button, caption)));
        }
        y += RowStep;
    }

    internal static GameObject SliderRow(GameObject panel, string name, string title, float min, float max, float value, Action changed, string format, ref float y)
    {
        Label(panel, name + "Label", title, TopLeft, new Vector2(LabelX, y + 10), new Vector2(230, 30), 20, TextAlign.Left).Bold = true;
        var go = Element(panel, name, TopLeft, new Vector2(ControlX, y + 8), new Vector2(400, 34));
        go.AddComponent<Image>().Color = Color.FromBytes(60, 64, 78);
        var slider = go.AddComponent<Slider>();
        (slider.Min, slider.Max) = (min, max);
        slider.SetValueWithoutNotify(value);
        slider.ValueChanged += _ => changed();
        var shown = Label(panel, name + "Value", "", TopLeft, new Vector2(ControlX + 414, y + 8), new Vector2(90, 34), 22, TextAlign.Left);
        shown.Bold = true;
        shown.Color = AccentColor;
        go.AddComponent(new SliderValueText { Slider = slider, Text = shown, Format = format });
        y += RowStep;
        return go;
    }
}

/// Shows a slider's value beside it, as the slider holds it now.
public sealed class SliderValueText : Component
{
    public Slider? Slider;
    public Text? Text;
    public string Format = "0.0";
    float shown = float.NaN;

    protected override void LateUpdate()
    {
        if (Slider is null || Text is null || Slider.Value == shown) return;
        shown = Slider.Value;
        Text.Value = shown.ToString(Format, CultureInfo.InvariantCulture);
    }
}
