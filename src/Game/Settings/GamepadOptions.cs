using Engine;
using Engine.Input;
using Game.Profile;

namespace Game.Settings;

/// The gamepad's feel: the steering stick's dead zone and sensitivity, the rumble on or off and its
/// strength. Restored from the profile when the scene wakes and put on the input's pad settings at
/// once when changed. Values outside their range, or none set yet, are the defaults.
public sealed class GamepadOptions : Component
{
    protected override void Awake() => Restore(Runtime);

    public static void Restore(Runtime runtime)
    {
        var prefs = runtime.Prefs;
        var pad = runtime.Input.Pad;
        bool set = prefs.GetInt(ProfileKeys.PadSet) == 1;
        int dead = prefs.GetInt(ProfileKeys.PadDeadZone);
        float sensitivity = prefs.GetFloat(ProfileKeys.PadSensitivity);
        int rumble = prefs.GetInt(ProfileKeys.PadRumble);
        pad.DeadZone = set && dead is >= 0 and <= 50 ? dead / 100f : GamepadFeel.DefaultDeadZone;
        pad.Sensitivity = set && sensitivity is >= GamepadFeel.LeastSensitivity and <= GamepadFeel.MostSensitivity ? sensitivity : 1f;
        pad.RumbleStrength = set && rumble is >= 0 and <= 100 ? rumble / 100f : 1f;
        pad.RumbleOn = prefs.GetInt(ProfileKeys.PadRumbleOff) != 1;
    }

    GamepadFeel Pad => Input.Pad;

    /// The dead zone in percent of the stick's travel, 0..50.
    public void SetDeadZone(float percent)
    {
        if (float.IsNaN(percent)) return;
        int whole = (int)MathF.Round(Math.Clamp(percent, 0f, 50f));
        Remember();
        Pad.DeadZone = whole / 100f;
        Prefs.SetInt(ProfileKeys.PadDeadZone, whole);
    }

    /// The stick's sensitivity, 0.5..2.
    public void SetSensitivity(float value)
    {
        if (float.IsNaN(value)) return;
        float v = MathF.Round(Math.Clamp(value, GamepadFeel.LeastSensitivity, GamepadFeel.MostSensitivity) * 10f) / 10f;
        Remember();
        Pad.Sensitivity = v;
        Prefs.SetFloat(ProfileKeys.PadSensitivity, v);
    }

    /// The rumble's strength in percent, 0..100.
    public void SetRumbleStrength(float percent)
    {
        if (float.IsNaN(percent)) return;
        int whole = (int)MathF.Round(Math.Clamp(percent, 0f, 100f));
        Remember();
        Pad.RumbleStrength = whole / 100f;
        Prefs.SetInt(ProfileKeys.PadRumble, whole);
    }

    public void RumbleOn() { Pad.RumbleOn = true; Prefs.SetInt(ProfileKeys.PadRumbleOff, 0); }
    public void RumbleOff() { Pad.RumbleOn = false; Prefs.SetInt(ProfileKeys.PadRumbleOff, 1); }

    /// The first value set stores the others as they are in effect, so they keep their place.
    void Remember()
    {
        if (Prefs.GetInt(ProfileKeys.PadSet) == 1) return;
        Prefs.SetInt(ProfileKeys.PadDeadZone, (int)MathF.Round(Pad.DeadZone * 100f));
        Prefs.SetFloat(ProfileKeys.PadSensitivity, Pad.Sensitivity);
        Prefs.SetInt(ProfileKeys.PadRumble, (int)MathF.Round(Pad.RumbleStrength * 100f));
        Prefs.SetInt(ProfileKeys.PadSet, 1);
    }
}
