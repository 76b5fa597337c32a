namespace Engine.Input;

/// How the gamepad feels to the player: the steering stick's dead zone and sensitivity, the triggers'
/// travel, and the rumble (on or off, how strong) with what the game asks of it now. The kits read the
/// stick and triggers through it; the window host sends <see cref="Rumble"/> to the pad. Main thread only.
public sealed class GamepadFeel
{
    public const float DefaultDeadZone = 0.12f, LargestDeadZone = 0.5f, LeastSensitivity = 0.5f, MostSensitivity = 2f;
    float deadZone = DefaultDeadZone, sensitivity = 1f, rumbleStrength = 1f;

    /// How far the stick moves before the wheels turn (0..0.5 of its travel).
    public float DeadZone { get => deadZone; set => deadZone = float.IsNaN(value) ? DefaultDeadZone : Math.Clamp(value, 0f, LargestDeadZone); }

    /// Above 1 a small movement turns more, below 1 less; full travel is always full lock (0.5..2).
    public float Sensitivity { get => sensitivity; set => sensitivity = float.IsNaN(value) ? 1f : Math.Clamp(value, LeastSensitivity, MostSensitivity); }

    public bool RumbleOn { get; set; } = true;
    public float RumbleStrength { get => rumbleStrength; set => rumbleStrength = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f); }

    /// The stick's reading as steering, -1..1: nothing inside the dead zone, then rising from 0 to full
    /// lock over the rest of the travel along the sensitivity's curve.
    public float Steer(float raw)
    {
        if (float.IsNaN(raw)) return 0f;
        float magnitude = Math.Clamp(MathF.Abs(raw), 0f, 1f);
        if (magnitude <= deadZone) return 0f;
        float t = (magnitude - deadZone) / (1f - deadZone);
        return MathF.Sign(raw) * MathF.Pow(t, 1f / sensitivity);
    }

    /// A trigger's reading as a pedal, 0..1, past a small dead zone so a resting trigger never creeps.
    public static float Pedal(float pressed)
    {
        if (float.IsNaN(pressed)) return 0f;
        float p = Math.Clamp(pressed, 0f, 1f);
        return p <= 0.04f ? 0f : (p - 0.04f) / 0.96f;
    }

    /// The rumble asked for this frame: the two motors (low and high), 0..1, already scaled by the
    /// player's strength, or nothing when the rumble is off.
    public (float Low, float High) Rumble { get; private set; }

    /// The game's wish for this frame, before the player's setting.
    public void Shake(float low, float high) =>
        Rumble = RumbleOn ? (Math.Clamp(low, 0f, 1f) * rumbleStrength, Math.Clamp(high, 0f, 1f) * rumbleStrength) : (0f, 0f);
}
