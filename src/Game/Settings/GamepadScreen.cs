using System.Numerics;
using Engine;
using Engine.UI;
using static Game.Ui.UiFactory;

namespace Game.Settings;

/// The gamepad page of the settings: the steering stick's dead zone and sensitivity, the rumble on or
/// off and its strength, each showing what is in effect.
public static class GamepadScreen
{
    public static GameObject Build(Scene scene, GameObject canvas)
    {
        var options = scene.Create("GamepadOptions").AddComponent<GamepadOptions>();
        var pad = scene.Runtime.Input.Pad;
        var screen = Cover(canvas, "GamepadScreen", DimColor);
        var panel = Panel(screen, "GamepadPanel", Center, Vector2.Zero, new Vector2(800, 420), ScreenPanelColor);
        Label(panel, "GamepadTitle", "GAMEPAD", Top, new Vector2(0, 14), new Vector2(400, 50), 36).Bold = true;
        float y = 76;
        Row(panel, "SliderPadDeadZone", "STICK DEAD ZONE", 0f, 50f, "0'%'", () => pad.DeadZone * 100f, options.SetDeadZone, ref y);
        Row(panel, "SliderPadSensitivity", "STICK SENSITIVITY", 0.5f, 2f, "0.0×", () => pad.Sensitivity, options.SetSensitivity, ref y);
        SettingsScreen.Choices(panel, "RUMBLE", ref y, () => pad.RumbleOn ? 1 : 2,
            [("PadRumbleOn", "On", 1, options.RumbleOn), ("PadRumbleOff", "Off", 2, options.RumbleOff)]);
        Row(panel, "SliderPadRumble", "RUMBLE STRENGTH", 0f, 100f, "0'%'", () => pad.RumbleStrength * 100f, options.SetRumbleStrength, ref y);
        Button(panel, "CloseGamepad", "BACK", Bottom, new Vector2(0, -20), new Vector2(220, 56), () => screen.SetActive(false), AccentColor);
        screen.SetActive(false);
        return screen;
    }

    static void Row(GameObject panel, string name, string title, float min, float max, string format, Func<float> read, Action<float> set, ref float y)
    {
        Slider? slider = null;
        var row = SettingsScreen.SliderRow(panel, name, title, min, max, read(), () => set(slider!.Value), format, ref y);
        slider = row.Get<Slider>();
        row.AddComponent(new SliderFollows { Slider = slider, Read = read });
    }
}
