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
        var (screen, panel) = SettingsScreen.Page(canvas, "Gamepad", "GAMEPAD", new Vector2(800, 420), out float y);
        SettingsScreen.FollowingSlider(panel, "SliderPadDeadZone", "STICK DEAD ZONE", 0f, 50f, "0'%'", () => pad.DeadZone * 100f, options.SetDeadZone, ref y);
        SettingsScreen.FollowingSlider(panel, "SliderPadSensitivity", "STICK SENSITIVITY", 0.5f, 2f, "0.0×", () => pad.Sensitivity, options.SetSensitivity, ref y);
        SettingsScreen.Choices(panel, "RUMBLE", ref y, () => pad.RumbleOn ? 1 : 2,
            [("PadRumbleOn", "On", 1, options.RumbleOn), ("PadRumbleOff", "Off", 2, options.RumbleOff)]);
        SettingsScreen.FollowingSlider(panel, "SliderPadRumble", "RUMBLE STRENGTH", 0f, 100f, "0'%'", () => pad.RumbleStrength * 100f, options.SetRumbleStrength, ref y);
        return screen;
    }
}
