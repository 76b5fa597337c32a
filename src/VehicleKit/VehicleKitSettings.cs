using System.Runtime.CompilerServices;
using Engine;

namespace VehicleKit;

/// On-screen control layouts, in the kit's numbering.
public static class ControlSchemes
{
    public const int Buttons = 0, Tilt = 1, SteeringWheel = 2, Joystick = 3;
    public const int Count = 4;
}

/// Driving behaviour presets: how much the rear lets go.
public static class BehaviorPresets
{
    public const int Grip = 0, Drift = 1;
    public const int Count = 2;
}

/// Where the player's commands mainly come from, in the kit's order. Keyboard and gamepad are read
/// in every mode; the on-screen controls show only in Mobile.
public static class MainInputTypes
{
    public const int Keyboard = 0, Mobile = 1, Gamepad = 2, Wheel = 3, Custom = 4;
    public const int Count = 5;
}

/// The kit's settings, one set per runtime: they outlive scene loads, so the garage's settings
/// screen and the driving scene's controls agree. Game code reads and writes them through
/// <see cref="Of(Runtime)"/>; the console reaches them through a <see cref="VehicleKitSettingsView"/>.
public sealed class VehicleKitSettings
{
    static readonly ConditionalWeakTable<Runtime, VehicleKitSettings> perRuntime = new();

    int controlScheme = ControlSchemes.Buttons;
    int behaviorPreset = BehaviorPresets.Grip;
    int mainInputType = MainInputTypes.Mobile;

    public static VehicleKitSettings Of(Runtime runtime) => perRuntime.GetValue(runtime, static _ => new VehicleKitSettings());

    /// 0 buttons, 1 tilt, 2 steering wheel, 3 joystick; other values are refused.
    public int ControlScheme
    {
        get => controlScheme;
        set { if (value is >= 0 and < ControlSchemes.Count) controlScheme = value; }
    }

    /// How strongly tilting the device steers: steering = sideways tilt × 2 × this, limited to full lock.
    public float TiltSensitivity = 1f;

    /// How fast the on-screen steering buttons swing the wheel toward full lock, in full locks per
    /// second at a standstill (the rate falls with speed).
    public float ButtonSensitivity = 3f;

    /// The same for the keyboard's steering keys.
    public float KeyboardSteerSpeed = 4f;

    /// On: the gearbox shifts by itself and the brake held at a standstill selects reverse.
    /// Off: the player shifts up and down.
    public bool AutomaticGearbox = true;

    /// 0 grip, 1 drift; other values are refused.
    public int BehaviorPreset
    {
        get => behaviorPreset;
        set { if (value is >= 0 and < BehaviorPresets.Count) behaviorPreset = value; }
    }

    /// 0 keyboard, 1 mobile, 2 gamepad, 3 wheel, 4 custom; other values are refused.
    public int MainInputType
    {
        get => mainInputType;
        set { if (value is >= 0 and < MainInputTypes.Count) mainInputType = value; }
    }

    /// Gradual slider pedals instead of plain gas and brake buttons.
    public bool SliderPedals;
}

/// The runtime's kit settings seen from a scene: put one in a scene so that the console
/// (`print field VehicleKitSettingsView.ControlScheme`, `call VehicleKitSettingsView.SetControlScheme 2`)
/// and buttons can reach them.
public sealed class VehicleKitSettingsView : Component
{
    VehicleKitSettings S => VehicleKitSettings.Of(Runtime);

    public int ControlScheme => S.ControlScheme;
    public float TiltSensitivity => S.TiltSensitivity;
    public float ButtonSensitivity => S.ButtonSensitivity;
    public float KeyboardSteerSpeed => S.KeyboardSteerSpeed;
    public bool AutomaticGearbox => S.AutomaticGearbox;
    public int BehaviorPreset => S.BehaviorPreset;
    public int MainInputType => S.MainInputType;
    public bool SliderPedals => S.SliderPedals;

    public void SetControlScheme(int scheme) => S.ControlScheme = scheme;
    public void NextControlScheme() => S.ControlScheme = (S.ControlScheme + 1) % ControlSchemes.Count;
    public void SetTiltSensitivity(float value) => S.TiltSensitivity = value;
    public void SetButtonSensitivity(float value) => S.ButtonSensitivity = value;
    public void SetKeyboardSteerSpeed(float value) => S.KeyboardSteerSpeed = value;
    public void SetAutomaticGearbox(bool on) => S.AutomaticGearbox = on;
    public void SetBehaviorPreset(int preset) => S.BehaviorPreset = preset;
    public void SetMainInputType(int type) => S.MainInputType = type;
    public void SetSliderPedals(bool on) => S.SliderPedals = on;
}
