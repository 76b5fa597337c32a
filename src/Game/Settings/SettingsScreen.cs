using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Settings;

/// The settings screen both scenes share: control scheme, the two sensitivities, gearbox, pedals and
/// graphics level, wired to the scene's settings components.
public static class SettingsScreen
{
    public sealed record Parts(SettingsMenu Menu, SetGearbox Gearbox, SliderPedals Pedals, GameObject Panel);

    /// The driving scene's settings: the screen over the HUD, wired to the kit's pedals, the manual
    /// gearbox's shift buttons and the automatic gearbox's badge, and to the horn button (hidden with
    /// the steering-wheel scheme, whose wheel sits where it is).
    public static Parts ForTheRoad(Scene scene, Hud hud, GameObject? horn)
    {
        var controls = hud.Controls;
        var autoBadge = Panel(hud.Interact, "Gearbox_Auto", BottomRight, new Vector2(-330, -40), new Vector2(80, 60), blocksPresses: false);
        Label(autoBadge, "AutoLabel", "AUTO", Center, Vector2.Zero, new Vector2(80, 40), 20).Bold = true;
        return Build(scene, hud.Canvas, horn2: horn,
            gas: controls.GasButton, brake: controls.BrakeButton, gradualGas: controls.GradualGas, gradualBrake: controls.GradualBrake,
            manualControls: ManualShift(controls), autoControls: autoBadge);
    }

    /// The manual gearbox's shift buttons as one object the gearbox setting shows or hides.
    static GameObject ManualShift(VehicleKit.VehicleTouchControls controls)
    {
        var group = controls.Root!.AddChild("Gearbox_Manual");
        group.AddComponent<RectTransform>().Stretch = true;
        controls.GearUp!.SetParent(group, keepWorld: false);
        controls.GearDown!.SetParent(group, keepWorld: false);
        return group;
    }

    public static Parts Build(Scene scene, GameObject parent, GameObject? horn2 = null, GameObject? gas = null, GameObject? brake = null,
        GameObject? gradualGas = null, GameObject? gradualBrake = null, GameObject? manualControls = null, GameObject? autoControls = null)
    {
        var volume = scene.Create("PostProcess").AddComponent<PostProcessVolume>();
        var menu = scene.Create("SettingsMenu").AddComponent<SettingsMenu>();
        menu.Graphics = volume;
        menu.Horn2 = horn2;
        var gearbox = scene.Create("SetGearbox").AddComponent<SetGearbox>();
        gearbox.Gearbox_Manual = manualControls;
        gearbox.Gearbox_Auto = autoControls;
        var pedals = scene.Create("SliderPedals").AddComponent<SliderPedals>();
        (pedals.Gas, pedals.Brake, pedals.GradualGas, pedals.GradualBrake) = (gas, brake, gradualGas, gradualBrake);

        // A dim cover under the panel keeps presses from reaching the screen behind it.
        var screen = Cover(parent, "SettingsScreen", new Color(0, 0, 0, 0.55f));
        var panel = Panel(screen, "SettingsPanel", Center, Vector2.Zero, new Vector2(760, 560));
        Label(panel, "SettingsTitle", "SETTINGS", Top, new Vector2(0, 18), new Vector2(400, 50), 38).Bold = true;
        float y = 84;
        Row(panel, "CONTROLS", ref y, [("SetButtons", "Buttons", menu.SetButtons), ("SetSteeringWheel", "Wheel", menu.SetSteeringWheel), ("SetGyro", "Tilt", menu.SetGyro)]);

        menu.SliderGyro = SliderRow(panel, "SliderGyro", "TILT SENSITIVITY", 0.2f, 3f, 1f, menu.SetGyroSensitivity, ref y);
        menu.SliderButton = SliderRow(panel, "SliderButton", "STEERING SPEED", 1f, 8f, 3f, menu.SetButtonsSensitivity, ref y);

        Label(panel, "GearboxLabel", "GEARBOX", TopLeft, new Vector2(30, y + 10), new Vector2(220, 30), 20, TextAlign.Left).Bold = true;
        gearbox.ManualGearboxBut = Button(panel, "ManualGearboxBut", "Switch to manual", TopLeft, new Vector2(260, y), new Vector2(300, 50), gearbox.SetManualGearbox);
        gearbox.AutoGearboxBut = Button(panel, "AutoGearboxBut", "Switch to automatic", TopLeft, new Vector2(260, y), new Vector2(300, 50), gearbox.SetAutoGearbox);
        gearbox.AutoGearboxBut.SetActive(false);
        y += 64;

        Label(panel, "PedalsLabel", "PEDALS", TopLeft, new Vector2(30, y + 10), new Vector2(220, 30), 20, TextAlign.Left).Bold = true;
        pedals.SliderPedalONBut = Button(panel, "SliderPedalONBut", "Use slider pedals", TopLeft, new Vector2(260, y), new Vector2(300, 50), pedals.SetSliderPedals);
        pedals.SliderPedalOFFBut = Button(panel, "SliderPedalOFFBut", "Use pedal buttons", TopLeft, new Vector2(260, y), new Vector2(300, 50), pedals.SetNormalPedals);
        pedals.SliderPedalOFFBut.SetActive(false);
        y += 64;

        Row(panel, "GRAPHICS", ref y, [("SetLowGraphics", "Low", () => menu.SetLowGraphics(0)), ("SetMediumGraphics", "Medium", () => menu.SetMediumGraphics(0)),
            ("SetHighGraphics", "High", () => menu.SetHighGraphics(0))]);

        Button(panel, "CloseSettings", "DONE", Bottom, new Vector2(0, -22), new Vector2(220, 56), () => screen.SetActive(false), AccentColor);
        screen.SetActive(false);
        return new Parts(menu, gearbox, pedals, screen);
    }

    static void Row(GameObject panel, string title, ref float y, (string Name, string Caption, Action Do)[] buttons)
    {
        Label(panel, title + "Label", title, TopLeft, new Vector2(30, y + 10), new Vector2(220, 30), 20, TextAlign.Left).Bold = true;
        for (int i = 0; i < buttons.Length; i++)
            Button(panel, buttons[i].Name, buttons[i].Caption, TopLeft, new Vector2(260 + i * 160, y), new Vector2(150, 50), buttons[i].Do);
        y += 64;
    }

    static GameObject SliderRow(GameObject panel, string name, string title, float min, float max, float value, Action changed, ref float y)
    {
        Label(panel, name + "Label", title, TopLeft, new Vector2(30, y + 10), new Vector2(220, 30), 20, TextAlign.Left).Bold = true;
        var go = Element(panel, name, TopLeft, new Vector2(260, y + 8), new Vector2(460, 34));
        go.AddComponent<Image>().Color = Color.FromBytes(60, 64, 78);
        var slider = go.AddComponent<Slider>();
        (slider.Min, slider.Max) = (min, max);
        slider.SetValueWithoutNotify(value);
        slider.ValueChanged += _ => changed();
        y += 64;
        return go;
    }
}
