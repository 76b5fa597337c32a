using System.Numerics;

namespace Engine.Input;

/// The pad's axes: the sticks -1..1 (x right, y down), the triggers 0 (at rest) to 1 (pressed home).
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }
public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick }

public readonly record struct Touch(int Id, Vector2 Position);

/// What the player is doing this frame. A host (desktop or headless) writes the raw state before each
/// frame; components read it. Pointer positions are in window pixels, origin top-left.
public sealed class InputState
{
    readonly HashSet<Key> down = new(), wasDown = new();
    /// Keys pressed and let go before a frame could see them: each is held for one frame.
    readonly List<Key> taps = new();
    readonly HashSet<Key> used = new();
    readonly HashSet<Key> tappedThisFrame = new();
    readonly HashSet<int> buttons = new(), wasButtons = new();
    readonly HashSet<GamepadButton> pad = new(), wasPad = new();
    readonly Dictionary<GamepadAxis, float> axes = new();
    readonly List<char> typed = new();
    readonly List<char> typedThisFrame = new();
    float scrollPending, scroll;

    public Vector2 PointerPosition { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// Touches where the system has them; empty on a desktop without touch.
    public List<Touch> Touches { get; } = new();

    /// Tilt of the device as a gravity direction (x right, y down the screen); zero without a sensor.
    public Vector3 Acceleration { get; set; }
    public bool HasAccelerometer { get; set; }
    public bool GamepadConnected { get; set; }
    /// The gamepad's dead zone, sensitivity and rumble.
    public GamepadFeel Pad { get; } = new();

    // ---- written by the host ----

    public void SetKey(Key key, bool isDown)
    {
        if (isDown) down.Add(key); else down.Remove(key);
        tappedThisFrame.Remove(key);
    }

    /// A key pressed and released between two frames (a quick tap): the next frame that finds it up
    /// sees it go down, it is held for that frame and let go after it, so no press is lost. Taps of
    /// one key in quick succession each get a frame of their own, with a frame up between them.
    public void Tap(Key key) => taps.Add(key);

    public void SetMouseButton(int button, bool isDown) { if (isDown) buttons.Add(button); else buttons.Remove(button); }
    public void SetGamepadButton(GamepadButton b, bool isDown) { if (isDown) pad.Add(b); else pad.Remove(b); }
    public void SetGamepadAxis(GamepadAxis axis, float value) => axes[axis] = value;
    public void AddScroll(float amount) => scrollPending += amount;
    public void Type(char c) => typed.Add(c);
    public void Type(string text) { foreach (var c in text) typed.Add(c); }

    /// Called by the runtime at the start of each frame: what changed since the last one.
    internal void BeginFrame()
    {
        scroll = scrollPending;
        scrollPending = 0;
        typedThisFrame.Clear();
        typedThisFrame.AddRange(typed);
        typed.Clear();
        for (int i = 0; i < taps.Count; i++)
        {
            var key = taps[i];
            // Held (by the keyboard or a script) the press adds nothing; just let go, it waits a frame.
            if (down.Contains(key) && !tappedThisFrame.Contains(key)) { taps.RemoveAt(i--); continue; }
            if (wasDown.Contains(key) || tappedThisFrame.Contains(key)) continue;
            down.Add(key);
            tappedThisFrame.Add(key);
            taps.RemoveAt(i--);
        }
    }

    internal void EndFrame()
    {
        used.Clear();
        wasDown.Clear(); wasDown.UnionWith(down);
        wasButtons.Clear(); wasButtons.UnionWith(buttons);
        wasPad.Clear(); wasPad.UnionWith(pad);
        // A tapped key has had its frame: it is up again for the next one, which sees it let go.
        foreach (var key in tappedThisFrame) down.Remove(key);
        tappedThisFrame.Clear();
    }

    // ---- read by components ----

    /// The game's choice of keys: for a key the code reads, the key the player presses for it now
    /// (none: every key is itself). Main thread only.
    public Func<Key, Key>? KeyRemap { get; set; }

    public bool IsKeyDown(Key key) => down.Contains(KeyRemap?.Invoke(key) ?? key);
    public bool GetKeyDown(Key key) { key = KeyRemap?.Invoke(key) ?? key; return down.Contains(key) && !wasDown.Contains(key) && !used.Contains(key); }

    /// Takes this frame's press of a key for the caller: true once, and from then on the key reads as
    /// not pressed this frame for everyone (Escape that closes the map does not also pause the game).
    public bool UseKeyDown(Key key)
    {
        if (!GetKeyDown(key)) return false;
        used.Add(KeyRemap?.Invoke(key) ?? key);
        return true;
    }
    public bool GetKeyUp(Key key) { key = KeyRemap?.Invoke(key) ?? key; return !down.Contains(key) && wasDown.Contains(key); }
    /// A key itself pressed this frame, whatever the game's choice of keys (the settings asking for a new key).
    public bool GetKeyPressedAsIs(Key key) => down.Contains(key) && !wasDown.Contains(key);

    public bool IsMouseButtonDown(int button) => buttons.Contains(button);
    public bool GetMouseButtonDown(int button) => buttons.Contains(button) && !wasButtons.Contains(button);
    public bool GetMouseButtonUp(int button) => !buttons.Contains(button) && wasButtons.Contains(button);

    /// The game's choice of gamepad buttons, as <see cref="KeyRemap"/> is of keys.
    public Func<GamepadButton, GamepadButton>? ButtonRemap { get; set; }

    public bool IsGamepadButtonDown(GamepadButton b) => pad.Contains(ButtonRemap?.Invoke(b) ?? b);
    public bool GetGamepadButtonDown(GamepadButton b) { b = ButtonRemap?.Invoke(b) ?? b; return pad.Contains(b) && !wasPad.Contains(b); }
    /// A gamepad button itself pressed this frame, whatever the game's choice of buttons.
    public bool GetGamepadButtonPressedAsIs(GamepadButton b) => pad.Contains(b) && !wasPad.Contains(b);
    public float GetGamepadAxis(GamepadAxis axis) => axes.TryGetValue(axis, out var v) ? v : 0f;

    /// Characters typed since the last frame.
    public IReadOnlyList<char> TypedCharacters => typedThisFrame;

    /// The axes the game asks for by name: "Mouse ScrollWheel", "Horizontal", "Vertical".
    public float GetAxis(string name) => name switch
    {
        "Mouse ScrollWheel" => scroll,
        "Horizontal" => Math.Clamp((IsKeyDown(Key.D) || IsKeyDown(Key.Right) ? 1f : 0f) - (IsKeyDown(Key.A) || IsKeyDown(Key.Left) ? 1f : 0f) + GetGamepadAxis(GamepadAxis.LeftX), -1f, 1f),
        "Vertical" => Math.Clamp((IsKeyDown(Key.W) || IsKeyDown(Key.Up) ? 1f : 0f) - (IsKeyDown(Key.S) || IsKeyDown(Key.Down) ? 1f : 0f) - GetGamepadAxis(GamepadAxis.LeftY), -1f, 1f),
        _ => 0f,
    };

    public int TouchCount => Touches.Count;
}
