using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;
using GamepadAxis = Engine.Input.GamepadAxis;
using GamepadButton = Engine.Input.GamepadButton;

namespace Desktop;

/// Copies the window's keyboard, mouse and gamepad into the game's input state once a frame.
public static class InputPump
{
    /// The window library's name for each of the game's keys.
    public static readonly IReadOnlyDictionary<Key, KeyboardKey> Keys = BuildKeys();

    static readonly (GamepadAxis Game, RlGamepadAxis Pad)[] Axes =
    [
        (GamepadAxis.LeftX, RlGamepadAxis.LeftX), (GamepadAxis.LeftY, RlGamepadAxis.LeftY),
        (GamepadAxis.RightX, RlGamepadAxis.RightX), (GamepadAxis.RightY, RlGamepadAxis.RightY),
        (GamepadAxis.LeftTrigger, RlGamepadAxis.LeftTrigger), (GamepadAxis.RightTrigger, RlGamepadAxis.RightTrigger),
    ];

    static readonly (GamepadButton Game, RlGamepadButton Pad)[] Buttons =
    [
        (GamepadButton.South, RlGamepadButton.RightFaceDown), (GamepadButton.East, RlGamepadButton.RightFaceRight),
        (GamepadButton.West, RlGamepadButton.RightFaceLeft), (GamepadButton.North, RlGamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
        (GamepadButton.Back, RlGamepadButton.MiddleLeft), (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.DpadUp, RlGamepadButton.LeftFaceUp), (GamepadButton.DpadDown, RlGamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlGamepadButton.LeftFaceLeft), (GamepadButton.DpadRight, RlGamepadButton.LeftFaceRight),
        (GamepadButton.LeftStick, RlGamepadButton.LeftThumb), (GamepadButton.RightStick, RlGamepadButton.RightThumb),
    ];

    static Dictionary<Key, KeyboardKey> BuildKeys()
    {
        var map = new Dictionary<Key, KeyboardKey>();
        for (var k = Key.A; k <= Key.Z; k++) map[k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.D0; k <= Key.D9; k++) map[k] = KeyboardKey.Zero + (k - Key.D0);
        for (var k = Key.F1; k <= Key.F12; k++) map[k] = KeyboardKey.F1 + (k - Key.F1);
        map[Key.Space] = KeyboardKey.Space; map[Key.Escape] = KeyboardKey.Escape; map[Key.Enter] = KeyboardKey.Enter;
        map[Key.Backspace] = KeyboardKey.Backspace; map[Key.Tab] = KeyboardKey.Tab; map[Key.Delete] = KeyboardKey.Delete;
        map[Key.Insert] = KeyboardKey.Insert; map[Key.Home] = KeyboardKey.Home; map[Key.End] = KeyboardKey.End;
        map[Key.PageUp] = KeyboardKey.PageUp; map[Key.PageDown] = KeyboardKey.PageDown;
        map[Key.Left] = KeyboardKey.Left; map[Key.Right] = KeyboardKey.Right; map[Key.Up] = KeyboardKey.Up; map[Key.Down] = KeyboardKey.Down;
        map[Key.LeftShift] = KeyboardKey.LeftShift; map[Key.RightShift] = KeyboardKey.RightShift;
        map[Key.LeftControl] = KeyboardKey.LeftControl; map[Key.RightControl] = KeyboardKey.RightControl;
        map[Key.LeftAlt] = KeyboardKey.LeftAlt; map[Key.RightAlt] = KeyboardKey.RightAlt;
        map[Key.Minus] = KeyboardKey.Minus; map[Key.Equals] = KeyboardKey.Equal; map[Key.Comma] = KeyboardKey.Comma;
        map[Key.Period] = KeyboardKey.Period; map[Key.Slash] = KeyboardKey.Slash;
        return map;
    }

    static readonly Dictionary<KeyboardKey, Key> gameKeyOf = Keys.ToDictionary(p => p.Value, p => p.Key);
    static readonly List<Key> queuedPresses = new();

    /// Keys follow the keyboard's presses and releases only, so a key a console script holds down stays
    /// down until the script or the player lets it go. The window's own queue of presses counts too:
    /// a key pressed and let go between two polls (a quick tap) leaves no trace in the polled state,
    /// but it is in the queue, and the game sees it held for a frame.
    public static void Poll(InputState input)
    {
        queuedPresses.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (gameKeyOf.TryGetValue((KeyboardKey)k, out var queued)) queuedPresses.Add(queued);
        Apply(input, Keys, queuedPresses, static rl => (Raylib.IsKeyPressed(rl), Raylib.IsKeyReleased(rl), Raylib.IsKeyDown(rl)));
        input.PointerPosition = Raylib.GetMousePosition();
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) input.Type(char.ConvertFromUtf32(c));
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Real multi-touch screens report their fingers (two of them pinch-zoom); a single touch is the
        // mouse pointer already.
        input.Touches.Clear();
        int touches = Raylib.GetTouchPointCount();
        if (touches >= 2)
            for (int i = 0; i < touches; i++) input.Touches.Add(new Touch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        // A desktop has no tilt sensor: holding the right mouse button tilts a virtual one by where the
        // pointer is across the window (left edge full left, right edge full right).
        bool tilting = Raylib.IsMouseButtonDown(MouseButton.Right);
        input.HasAccelerometer = tilting;
        input.Acceleration = tilting ? new Vector3(Math.Clamp(input.PointerPosition.X / Math.Max(1, input.ScreenSize.X) * 2 - 1, -1, 1) * 0.5f, 0, 0) : Vector3.Zero;
        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        foreach (var (game, rl) in Axes) input.SetGamepadAxis(game, pad ? Reading(game, Raylib.GetGamepadAxisMovement(0, rl)) : 0f);
        foreach (var (game, rl) in Buttons) input.SetGamepadButton(game, pad && Raylib.IsGamepadButtonDown(0, rl));
        // What the game asked of the motors last frame, held a little past the next frame's start.
        var (low, high) = input.Pad.Rumble;
        if (pad && (low > 0f || high > 0f)) Raylib.SetGamepadVibration(0, low, high, 0.1f);
    }

    /// The pad's triggers read -1 at rest and 1 pressed home; the game reads them as 0..1.
    static float Reading(GamepadAxis axis, float value) =>
        axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? Math.Clamp((value + 1f) / 2f, 0f, 1f) : value;

    /// One poll's keys into the game's state: the polled edges, and every queued press of a key that is
    /// up again by now (pressed and let go within the poll) as a tap.
    public static void Apply<TWindowKey>(InputState input, IReadOnlyDictionary<Key, TWindowKey> keys, IReadOnlyList<Key> queued,
        Func<TWindowKey, (bool Pressed, bool Released, bool Down)> poll)
    {
        foreach (var (key, rl) in keys)
        {
            var (pressed, released, isDown) = poll(rl);
            int presses = 0;
            foreach (var q in queued) if (q == key) presses++;
            if (pressed) { input.SetKey(key, true); presses--; }
            else if (released) input.SetKey(key, false);
            // A press the poll saw the key stay down after is the hold itself; the rest were quick taps.
            if (isDown && !pressed) presses--;
            for (int i = 0; i < presses; i++) input.Tap(key);
        }
    }
}
