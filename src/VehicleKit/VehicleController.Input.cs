using Engine.Input;

namespace VehicleKit;

public partial class VehicleController
{
    VehicleTouchControls? touch;
    float touchSearchTimer;

    /// Keys: W/Up throttle, S/Down brake (and reverse), A/D or Left/Right steer, Space handbrake,
    /// LeftShift gear up, LeftControl gear down (manual box), R reset, I engine on/off.
    /// Gamepad: right trigger throttle, left trigger brake, left stick steer, South handbrake,
    /// shoulders shift, Back reset, Start engine. On-screen controls add their own values.
    void ReadPlayerInput(float dt)
    {
        var input = Input;
        float throttle = input.IsKeyDown(Key.W) || input.IsKeyDown(Key.Up) ? 1f : 0f;
        float brake = input.IsKeyDown(Key.S) || input.IsKeyDown(Key.Down) ? 1f : 0f;
        float digitalSteer = (input.IsKeyDown(Key.D) || input.IsKeyDown(Key.Right) ? 1f : 0f)
                           - (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.Left) ? 1f : 0f);
        float handbrake = input.IsKeyDown(Key.Space) ? 1f : 0f;
        float analogSteer = 0f;
        bool gearUp = input.GetKeyDown(Key.LeftShift);
        bool gearDown = input.GetKeyDown(Key.LeftControl);
        bool reset = input.GetKeyDown(Key.R);
        bool engine = input.GetKeyDown(Key.I);

        if (input.GamepadConnected)
        {
            throttle = MathF.Max(throttle, Math.Clamp(input.GetGamepadAxis(GamepadAxis.RightTrigger), 0f, 1f));
            brake = MathF.Max(brake, Math.Clamp(input.GetGamepadAxis(GamepadAxis.LeftTrigger), 0f, 1f));
            float stick = input.GetGamepadAxis(GamepadAxis.LeftX);
            if (MathF.Abs(stick) > 0.12f) analogSteer = Math.Clamp(stick, -1f, 1f);
            if (input.IsGamepadButtonDown(GamepadButton.South)) handbrake = 1f;
            gearUp |= input.GetGamepadButtonDown(GamepadButton.RightShoulder);
            gearDown |= input.GetGamepadButtonDown(GamepadButton.LeftShoulder);
            reset |= input.GetGamepadButtonDown(GamepadButton.Back);
            engine |= input.GetGamepadButtonDown(GamepadButton.Start);
        }

        var controls = TouchControls(dt);
        if (controls is not null)
        {
            throttle = MathF.Max(throttle, controls.Throttle);
            brake = MathF.Max(brake, controls.Brake);
            handbrake = MathF.Max(handbrake, controls.Handbrake);
            digitalSteer = Math.Clamp(digitalSteer + controls.DigitalSteer, -1f, 1f);
            if (MathF.Abs(controls.AnalogSteer) > 0.01f) analogSteer = controls.AnalogSteer;
            gearUp |= controls.TakeGearUp();
            gearDown |= controls.TakeGearDown();
        }

        ThrottleInput = throttle;
        BrakeInput = brake;
        HandbrakeInput = handbrake;
        if (MathF.Abs(analogSteer) > 0.01f) SteerInput = analogSteer;
        else
        {
            // Keys and buttons swing the wheel at the chosen rate and let it return a little faster.
            float rate = MathF.Max(Settings.ButtonSensitivity, 0.1f) * (digitalSteer == 0f ? 1.5f : 1f);
            float delta = digitalSteer - SteerInput;
            float stepMax = rate * dt;
            SteerInput += Math.Clamp(delta, -stepMax, stepMax);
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
