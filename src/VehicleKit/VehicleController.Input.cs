using Engine.Input;

namespace VehicleKit;

/// The keys the vehicle controller reads while the player drives.
public static class VehicleKeys
{
    public static readonly Key[] Throttle = [Key.W, Key.Up];
    public static readonly Key[] Brake = [Key.S, Key.Down];
    public static readonly Key[] SteerLeft = [Key.A, Key.Left];
    public static readonly Key[] SteerRight = [Key.D, Key.Right];
    public const Key Handbrake = Key.Space;
    public const Key GearUp = Key.LeftShift;
    public const Key GearDown = Key.LeftControl;
    public const Key Reset = Key.R;
    public const Key Engine = Key.I;
}

public partial class VehicleController
{
    VehicleTouchControls? touch;
    float touchSearchTimer;

    // ---- steering from keys and on-screen buttons ----
    /// Speed (km/h) at which keys and buttons swing the wheel at half the rate they do at a standstill.
    /// High, because the lock keys may reach already shrinks with speed: at speed the wheel gets there
    /// within a few hundredths of a second, so a short tap turns the car about as much, for its length,
    /// as a long press does.
    public float SteerRateFadeSpeed = 300f;
    /// How much faster a released key lets the wheel return to centre than a held one turns it.
    public float SteerReturnFactor = 3f;
    /// Keys and buttons turn the wheel no further than a steady turn needs that uses this share of
    /// the tyres' grip (plus some slip angle), so a held key corners hard without spinning the car.
    public float DigitalSteerGripShare = 0.9f;

    /// True when the last frame's steering came from keys or on-screen buttons (not a stick, wheel or tilt).
    public bool SteeringIsDigital { get; private set; }

    /// Keys: W/Up throttle, S/Down brake (and reverse), A/D or Left/Right steer, Space handbrake,
    /// LeftShift gear up, LeftControl gear down (manual box), R reset, I engine on/off
    /// (<see cref="VehicleKeys"/>). Gamepad: right trigger throttle, left trigger brake, left stick
    /// steer, South handbrake, shoulders shift (the game gives the pad's other buttons their keys' actions). On-screen controls add
    /// their own values. Nothing is read while game time stands still (a paused game).
    void ReadPlayerInput(float dt)
    {
        if (Time.Scale <= 0f) return;
        var input = Input;
        float throttle = AnyDown(input, VehicleKeys.Throttle) ? 1f : 0f;
        float brake = AnyDown(input, VehicleKeys.Brake) ? 1f : 0f;
        float keySteer = (AnyDown(input, VehicleKeys.SteerRight) ? 1f : 0f) - (AnyDown(input, VehicleKeys.SteerLeft) ? 1f : 0f);
        float handbrake = input.IsKeyDown(VehicleKeys.Handbrake) ? 1f : 0f;
        float analogSteer = 0f;
        bool gearUp = input.GetKeyDown(VehicleKeys.GearUp);
        bool gearDown = input.GetKeyDown(VehicleKeys.GearDown);
        bool reset = input.GetKeyDown(VehicleKeys.Reset);
        bool engine = input.GetKeyDown(VehicleKeys.Engine);

        if (input.GamepadConnected)
        {
            throttle = MathF.Max(throttle, GamepadFeel.Pedal(input.GetGamepadAxis(GamepadAxis.RightTrigger)));
            brake = MathF.Max(brake, GamepadFeel.Pedal(input.GetGamepadAxis(GamepadAxis.LeftTrigger)));
            analogSteer = input.Pad.Steer(input.GetGamepadAxis(GamepadAxis.LeftX));
            if (input.IsGamepadButtonDown(GamepadButton.South)) handbrake = 1f;
            gearUp |= input.GetGamepadButtonDown(GamepadButton.RightShoulder);
            gearDown |= input.GetGamepadButtonDown(GamepadButton.LeftShoulder);
        }

        float buttonSteer = 0f;
        var controls = TouchControls(dt);
        if (controls is not null)
        {
            throttle = MathF.Max(throttle, controls.Throttle);
            brake = MathF.Max(brake, controls.Brake);
            handbrake = MathF.Max(handbrake, controls.Handbrake);
            buttonSteer = controls.DigitalSteer;
            if (MathF.Abs(controls.AnalogSteer) > 0.01f) analogSteer = controls.AnalogSteer;
            gearUp |= controls.TakeGearUp();
            gearDown |= controls.TakeGearDown();
        }

        ThrottleInput = throttle;
        BrakeInput = brake;
        HandbrakeInput = handbrake;
        SteeringIsDigital = MathF.Abs(analogSteer) <= 0.01f;
        if (!SteeringIsDigital) SteerInput = analogSteer;
        else
        {
            // A held key wins over a button; each swings the wheel at its own chosen rate.
            float wanted = keySteer != 0f ? keySteer : Math.Clamp(buttonSteer, -1f, 1f);
            float rate = keySteer != 0f || buttonSteer == 0f ? Settings.KeyboardSteerSpeed : Settings.ButtonSensitivity;
            SteerInput = DigitalSteerStep(SteerInput, wanted, rate, dt);
        }

        if (!AutomaticGearbox)
        {
            if (gearUp) GearUp();
            if (gearDown) GearDown();
        }
        if (reset) ResetVehicle();
        if (engine)
        {
            if (EngineRunning || EngineStarting) KillEngine();
            else StartEngine();
        }
    }

    static bool AnyDown(InputState input, Key[] keys)
    {
        foreach (var k in keys) if (input.IsKeyDown(k)) return true;
        return false;
    }

    /// One frame of steering from keys or buttons (wanted -1, 0 or 1): the wheel turns toward
    /// wanted × <see cref="DigitalSteerLimit"/> at a rate (full locks per second at a standstill) that
    /// falls with speed, and comes back toward the centre <see cref="SteerReturnFactor"/> times faster.
    public float DigitalSteerStep(float current, float wanted, float rate, float dt)
    {
        float target = Math.Clamp(wanted, -1f, 1f) * DigitalSteerLimit();
        float inRate = MathF.Max(rate, 0.1f) / (1f + Speed / MathF.Max(SteerRateFadeSpeed, 1f));
        float outRate = inRate * MathF.Max(SteerReturnFactor, 1f);
        float left = dt;
        // Toward the centre (letting go, or turning the other way) at the return rate, as far as the
        // centre or the target on the same side; what is left of the frame turns in at the held rate.
        bool sameSide = MathF.Sign(target) == MathF.Sign(current);
        if (current != 0f && (!sameSide || MathF.Abs(target) < MathF.Abs(current)))
        {
            float stop = sameSide ? target : 0f;
            float need = MathF.Abs(current - stop) / outRate;
            if (need >= dt) return current + MathF.Sign(stop - current) * outRate * dt;
            current = stop;
            left = dt - need;
        }
        return Step(current, target, inRate * left);
    }

    static float Step(float from, float to, float max) => from + Math.Clamp(to - from, -max, max);

    /// How far keys and buttons may turn the wheel at the current speed, as a share of full lock (0..1):
    /// enough for a steady turn at <see cref="DigitalSteerGripShare"/> of the tyres' grip, plus half
    /// the tyres' peak slip angle. At walking pace that is full lock.
    public float DigitalSteerLimit()
    {
        float v = Speed / 3.6f;
        float lockAngle = LockAngleAt(Speed);
        if (v < 1f || lockAngle <= 0f) return 1f;
        float wheelbase = Wheelbase();
        float lateral = MathF.Max(Grip * surfaceGrip * Gravity * DigitalSteerGripShare, 0.5f);
        float turn = MathF.Atan(lateral * wheelbase / (v * v)) * 180f / MathF.PI + PeakSlipAngle * 0.5f;
        return Math.Clamp(turn / lockAngle, 0.05f, 1f);
    }

    /// The wheels' full lock at a speed (km/h): less the faster the car goes.
    public float LockAngleAt(float speed)
    {
        float fade = Math.Clamp(speed / MathF.Max(SteerFadeSpeed, 1f), 0f, 1f);
        return MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * fade;
    }

    /// Distance between the frontmost and rearmost wheels (2.6 m when there are none).
    float Wheelbase()
    {
        if (Wheels.Count < 2) return 2.6f;
        float front = float.MinValue, rear = float.MaxValue;
        foreach (var w in Wheels) { front = MathF.Max(front, w.LocalPosition.Z); rear = MathF.Min(rear, w.LocalPosition.Z); }
        return MathF.Max(front - rear, 0.5f);
    }

    /// The scene's on-screen controls, looked up again twice a second while there are none.
    VehicleTouchControls? TouchControls(float dt)
    {
        if (touch is { IsActiveAndEnabled: true }) return touch;
        touch = null;
        touchSearchTimer -= dt;
        if (touchSearchTimer > 0f || Scene is null) return null;
        touchSearchTimer = 0.5f;
        touch = Scene.FindFirst<VehicleTouchControls>();
        return touch;
    }
}
