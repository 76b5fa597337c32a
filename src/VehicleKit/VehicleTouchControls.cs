using System.Numerics;
using Engine;
using Engine.UI;

namespace VehicleKit;

/// The on-screen driving controls in the four schemes: buttons, tilt, a steering wheel to drag
/// and a joystick; plain gas and brake buttons or gradual slider pedals; a handbrake; gear buttons
/// for the manual box. The layout follows the kit settings every frame; the whole set shows only
/// while the main input type is Mobile. The vehicle controller reads the values below.
///
/// Objects by name (the game may show or hide them itself): "Gas", "Brake", "GradualGas",
/// "GradualBrake", "Handbrake", "SteerLeft", "SteerRight", "SteeringWheel", "Joystick",
/// "GearUp", "GearDown", under a canvas object "VehicleControls".
public sealed class VehicleTouchControls : Component
{
    public GameObject? Root;
    public GameObject? GasButton, BrakeButton, GradualGas, GradualBrake, HandbrakeButton;
    public GameObject? SteerLeft, SteerRight, SteeringWheel, WheelKnob, Joystick, JoystickKnob, GearUp, GearDown;
    /// Degrees the on-screen wheel turns from centre to full lock.
    public float WheelLock = 270f;
    /// Degrees per second the released wheel returns to centre.
    public float WheelReturnSpeed = 540f;
    /// While the keyboard or a gamepad drives, the controls shrink toward their corners to this size
    /// and fade to this share of their opacity; the next touch or click brings them back.
    public float CompactScale = 0.6f, CompactAlpha = 0.35f;

    /// True while the controls are drawn small and faded (the keyboard or a gamepad drives).
    public bool Compact { get; private set; }

    // ---- read by the vehicle ----
    public float Throttle { get; private set; }
    public float Brake { get; private set; }
    public float Handbrake { get; private set; }
    /// Steering from buttons (-1, 0 or 1); the vehicle smooths it.
    public float DigitalSteer { get; private set; }
    /// Steering from the wheel, joystick or tilt, used as it is.
    public float AnalogSteer { get; private set; }
    /// Angle the on-screen wheel shows, degrees (positive to the right).
    public float WheelAngle { get; private set; }

    bool gearUpPressed, gearDownPressed;
    bool wheelWasHeld;
    float lastPointerAngle;

    internal bool TakeGearUp() { bool v = gearUpPressed; gearUpPressed = false; return v; }
    internal bool TakeGearDown() { bool v = gearDownPressed; gearDownPressed = false; return v; }

    protected override void Start()
    {
        if (GearUp?.GetComponent<Button>() is { } up) up.Click += () => gearUpPressed = true;
        if (GearDown?.GetComponent<Button>() is { } down) down.Click += () => gearDownPressed = true;
    }

    protected override void Update()
    {
        var s = VehicleKitSettings.Of(Runtime);
        float dt = Time.DeltaTime;
        bool mobile = s.MainInputType == MainInputTypes.Mobile;
        Root?.SetActive(mobile);
        if (!mobile) { Throttle = Brake = Handbrake = DigitalSteer = AnalogSteer = 0f; return; }
        FollowInputDevice();

        int scheme = s.ControlScheme;
        bool sliders = s.SliderPedals;
        // The joystick does gas and brake itself.
        bool pedals = scheme != ControlSchemes.Joystick;
        GasButton?.SetActive(pedals && !sliders);
        BrakeButton?.SetActive(pedals && !sliders);
        GradualGas?.SetActive(pedals && sliders);
        GradualBrake?.SetActive(pedals && sliders);
        SteerLeft?.SetActive(scheme == ControlSchemes.Buttons);
        SteerRight?.SetActive(scheme == ControlSchemes.Buttons);
        SteeringWheel?.SetActive(scheme == ControlSchemes.SteeringWheel);
        Joystick?.SetActive(scheme == ControlSchemes.Joystick);
        GearUp?.SetActive(!s.AutomaticGearbox);
        GearDown?.SetActive(!s.AutomaticGearbox);

        float throttle = Held(GasButton) ? 1f : 0f;
        float brake = Held(BrakeButton) ? 1f : 0f;
        throttle = MathF.Max(throttle, Pedal(GradualGas, dt));
        brake = MathF.Max(brake, Pedal(GradualBrake, dt));
        Handbrake = Held(HandbrakeButton) ? 1f : 0f;
        DigitalSteer = (Held(SteerRight) ? 1f : 0f) - (Held(SteerLeft) ? 1f : 0f);
        AnalogSteer = 0f;

        switch (scheme)
        {
            case ControlSchemes.Tilt:
                if (Input.HasAccelerometer) AnalogSteer = Math.Clamp(Input.Acceleration.X * 2f * s.TiltSensitivity, -1f, 1f);
                break;
            case ControlSchemes.SteeringWheel:
                UpdateWheel(dt);
                AnalogSteer = Math.Clamp(WheelAngle / WheelLock, -1f, 1f);
                break;
            case ControlSchemes.Joystick:
                var stick = UpdateJoystick();
                AnalogSteer = stick.X;
                throttle = MathF.Max(throttle, MathF.Max(0f, -stick.Y));
                brake = MathF.Max(brake, MathF.Max(0f, stick.Y));
                break;
        }
        Throttle = throttle;
        Brake = brake;
    }

    // ---- small and faded while another device drives ----

    readonly List<(RectTransform Rect, Vector2 Offset, Vector3 Scale)> sized = new();
    readonly List<(Image Image, Color Color)> images = new();
    readonly List<(Text Text, Color Color)> texts = new();
    bool remembered;

    /// A touch or a click brings the controls back to full size; a driving key or the gamepad's
    /// sticks, triggers or buttons make them small and faded.
    void FollowInputDevice()
    {
        var input = Input;
        bool pointer = input.Touches.Count > 0 || input.GetMouseButtonDown(0);
        bool other = !pointer && (KeysDriving(input) || GamepadDriving(input));
        if (pointer && Compact) SetCompact(false);
        else if (other && !Compact) SetCompact(true);
    }

    static bool KeysDriving(Engine.Input.InputState input)
    {
        foreach (var keys in DrivingKeys) foreach (var k in keys) if (input.IsKeyDown(k)) return true;
        return input.IsKeyDown(VehicleKeys.Handbrake);
    }

    static readonly Engine.Input.Key[][] DrivingKeys = [VehicleKeys.Throttle, VehicleKeys.Brake, VehicleKeys.SteerLeft, VehicleKeys.SteerRight];

    static bool GamepadDriving(Engine.Input.InputState input)
    {
        if (!input.GamepadConnected) return false;
        if (MathF.Abs(input.GetGamepadAxis(Engine.Input.GamepadAxis.LeftX)) > 0.2f) return true;
        if (input.GetGamepadAxis(Engine.Input.GamepadAxis.RightTrigger) > 0.2f || input.GetGamepadAxis(Engine.Input.GamepadAxis.LeftTrigger) > 0.2f) return true;
        return input.IsGamepadButtonDown(Engine.Input.GamepadButton.South);
    }

    /// Draws the controls small and faded, or at full size. Only their size, place and opacity
    /// change: what is shown or hidden stays as it is.
    public void SetCompact(bool compact)
    {
        if (Root is null) return;
        if (!remembered) Remember();
        Compact = compact;
        float k = compact ? CompactScale : 1f, a = compact ? CompactAlpha : 1f;
        foreach (var (rect, offset, scale) in sized)
        {
            rect.Offset = offset * k;
            rect.Transform.LocalScale = scale * k;
        }
        foreach (var (image, color) in images) image.Color = color.WithAlpha(color.A * a);
        foreach (var (text, color) in texts) text.Color = color.WithAlpha(color.A * a);
    }

    /// The controls' full-size places, sizes and colours, taken the first time they shrink.
    void Remember()
    {
        remembered = true;
        foreach (var go in new[] { GasButton, BrakeButton, GradualGas, GradualBrake, HandbrakeButton, SteerLeft, SteerRight, SteeringWheel, Joystick, GearUp, GearDown })
        {
            if (go?.GetComponent<RectTransform>() is not { } rect) continue;
            sized.Add((rect, rect.Offset, rect.Transform.LocalScale));
        }
        foreach (var knob in new[] { WheelKnob, JoystickKnob })
            if (knob?.GetComponent<RectTransform>() is { } rect) sized.Add((rect, Vector2.Zero, rect.Transform.LocalScale));
        Collect(Root!);
    }

    void Collect(GameObject go)
    {
        if (go.GetComponent<Image>() is { } image) images.Add((image, image.Color));
        if (go.GetComponent<Text>() is { } text) texts.Add((text, text.Color));
        foreach (var child in go.Transform.Children) Collect(child.GameObject);
    }

    static bool Held(GameObject? go) => go is { ActiveInHierarchy: true } && go.GetComponent<Button>() is { IsHeld: true };

    /// A slider pedal reads as pressed as far as it is pushed, and springs back when let go.
    static float Pedal(GameObject? go, float dt)
    {
        if (go is not { ActiveInHierarchy: true } || go.GetComponent<Slider>() is not { } slider) return 0f;
        if (!slider.IsHeld && slider.Value > slider.Min) slider.SetValueWithoutNotify(MathF.Max(slider.Min, slider.Value - dt * 3f * (slider.Max - slider.Min)));
        return slider.Normalized;
    }

    Vector2 PointerInReference() => Runtime.Ui.ToReference(Input.PointerPosition);

    void UpdateWheel(float dt)
    {
        if (SteeringWheel is null) return;
        bool held = Held(SteeringWheel);
        if (held)
        {
            var rect = Runtime.Ui.RectOf(SteeringWheel);
            var d = PointerInReference() - rect.Center;
            // Zero at twelve o'clock, growing clockwise (screen y points down).
            float angle = MathF.Atan2(d.X, -d.Y) * EulerMath.Rad2Deg;
            if (wheelWasHeld && d.LengthSquared() > 16f)
            {
                float delta = angle - lastPointerAngle;
                if (delta > 180f) delta -= 360f;
                if (delta < -180f) delta += 360f;
                WheelAngle = Math.Clamp(WheelAngle + delta, -WheelLock, WheelLock);
            }
            lastPointerAngle = angle;
        }
        else
        {
            float back = WheelReturnSpeed * dt;
            WheelAngle = MathF.Abs(WheelAngle) <= back ? 0f : WheelAngle - MathF.Sign(WheelAngle) * back;
        }
        wheelWasHeld = held;
        if (WheelKnob?.GetComponent<RectTransform>() is { } knob && SteeringWheel.GetComponent<RectTransform>() is { } wheel)
        {
            float r = wheel.Size.X * wheel.Transform.LocalScale.X * 0.38f;
            float a = WheelAngle * EulerMath.Deg2Rad;
            knob.Offset = new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
    }

    /// The stick's deflection, each axis -1..1 (y down the screen).
    Vector2 UpdateJoystick()
    {
        if (Joystick is null) return Vector2.Zero;
        var knob = JoystickKnob?.GetComponent<RectTransform>();
        if (!Held(Joystick))
        {
            if (knob is not null) knob.Offset = Vector2.Zero;
            return Vector2.Zero;
        }
        var rect = Runtime.Ui.RectOf(Joystick);
        float radius = rect.Width * 0.5f;
        var d = PointerInReference() - rect.Center;
        if (d.Length() > radius) d = Vector2.Normalize(d) * radius;
        if (knob is not null) knob.Offset = d;
        var v = d / MathF.Max(radius, 1f);
        // A small dead zone keeps a resting thumb from creeping the car.
        return new Vector2(MathF.Abs(v.X) < 0.08f ? 0f : v.X, MathF.Abs(v.Y) < 0.08f ? 0f : v.Y);
    }

    // ---- building ----

    static readonly Color ButtonColor = Color.FromBytes(20, 24, 34, 170);
    static readonly Color PedalColor = Color.FromBytes(40, 150, 70, 190);
    static readonly Color BrakeColor = Color.FromBytes(170, 50, 40, 190);

    /// Builds the whole set on a canvas of its own and returns the component.
    public static VehicleTouchControls Build(Scene scene, int sortOrder = 5)
    {
        var canvas = scene.Create("VehicleControls");
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        var c = canvas.AddComponent<VehicleTouchControls>();
        c.Root = canvas;
        var br = new Vector2(1, 1);
        var bl = new Vector2(0, 1);
        c.GasButton = ButtonAt(canvas, "Gas", "GAS", br, new Vector2(-30, -30), new Vector2(130, 190), PedalColor);
        c.BrakeButton = ButtonAt(canvas, "Brake", "BRAKE", br, new Vector2(-180, -30), new Vector2(130, 140), BrakeColor);
        c.GradualGas = SliderAt(canvas, "GradualGas", br, new Vector2(-30, -40), new Vector2(260, 70), PedalColor);
        c.GradualBrake = SliderAt(canvas, "GradualBrake", br, new Vector2(-30, -130), new Vector2(260, 70), BrakeColor);
        c.HandbrakeButton = ButtonAt(canvas, "Handbrake", "HAND", br, new Vector2(-180, -190), new Vector2(130, 80), ButtonColor);
        c.SteerLeft = ButtonAt(canvas, "SteerLeft", "<", bl, new Vector2(30, -30), new Vector2(140, 140), ButtonColor);
        c.SteerRight = ButtonAt(canvas, "SteerRight", ">", bl, new Vector2(190, -30), new Vector2(140, 140), ButtonColor);
        c.SteeringWheel = ButtonAt(canvas, "SteeringWheel", "", bl, new Vector2(40, -30), new Vector2(240, 240), ButtonColor);
        c.SteeringWheel.Get<Image>().CornerRadius = 120;
        c.WheelKnob = Knob(c.SteeringWheel, "WheelKnob", 44);
        c.Joystick = ButtonAt(canvas, "Joystick", "", bl, new Vector2(40, -30), new Vector2(220, 220), ButtonColor);
        c.Joystick.Get<Image>().CornerRadius = 110;
        c.JoystickKnob = Knob(c.Joystick, "JoystickKnob", 80);
        c.JoystickKnob.Get<RectTransform>().Offset = Vector2.Zero;
        c.GearUp = ButtonAt(canvas, "GearUp", "+", br, new Vector2(-330, -130), new Vector2(80, 80), ButtonColor);
        c.GearDown = ButtonAt(canvas, "GearDown", "-", br, new Vector2(-330, -30), new Vector2(80, 80), ButtonColor);
        return c;
    }

    static GameObject ButtonAt(GameObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var go = parent.AddChild(name);
        var rt = go.AddComponent<RectTransform>();
        rt.Anchor = anchor; rt.Pivot = anchor; rt.Offset = offset; rt.Size = size;
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 14;
        go.AddComponent<Button>();
        if (caption.Length > 0)
        {
            var label = go.AddChild("Label");
            label.AddComponent<RectTransform>().Stretch = true;
            var t = label.AddComponent<Text>();
            t.Value = caption;
            t.FontSize = 26;
            t.Bold = true;
        }
        return go;
    }

    static GameObject SliderAt(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color)
    {
        var go = parent.AddChild(name);
        var rt = go.AddComponent<RectTransform>();
        rt.Anchor = anchor; rt.Pivot = anchor; rt.Offset = offset; rt.Size = size;
        go.AddComponent<Image>().Color = color;
        go.AddComponent<Slider>();
        go.SetActive(false);
        return go;
    }

    static GameObject Knob(GameObject parent, string name, float size)
    {
        var go = parent.AddChild(name);
        var rt = go.AddComponent<RectTransform>();
        rt.Size = new Vector2(size, size);
        var image = go.AddComponent<Image>();
        image.Color = Color.FromBytes(230, 230, 240, 220);
        image.CornerRadius = size / 2;
        image.RaycastTarget = false;
        return go;
    }
}
