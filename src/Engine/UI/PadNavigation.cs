using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// Menus with the gamepad alone: the d-pad or the left stick moves a focus between the buttons and
/// sliders on screen (to the nearest one that way), A presses the focused one, left and right move a
/// focused slider, B goes back (as Escape). Only what is drawn over the topmost full-screen cover can
/// take the focus, so a page opened over another keeps the pad to itself. The game says when the pad
/// works the menus (<see cref="Enabled"/>): not while it drives the car.
public sealed class PadNavigation
{
    /// A held direction repeats after this long, then this often.
    public const double RepeatDelay = 0.4, RepeatEvery = 0.15;
    /// A focused slider moves this share of its range a press.
    public const float SliderStep = 0.05f;

    readonly UiSystem ui;
    readonly Runtime runtime;
    readonly List<(GameObject Go, Rect Rect)> candidates = new();
    Vector2 held;
    double repeatAt;

    internal PadNavigation(UiSystem ui, Runtime runtime) => (this.ui, this.runtime) = (ui, runtime);

    /// Whether the pad works the menus now (set by the game as the player's situation changes).
    public bool Enabled { get; set; }

    /// The element the pad's focus is on, if any; the window draws a ring round it.
    public GameObject? Focus { get; private set; }

    /// Its rectangle in reference pixels.
    public Rect FocusRect => Focus is null ? default : ui.RectOf(Focus);

    internal void Reset() => Focus = null;

    internal void Process(InputState input)
    {
        if (!Enabled || !input.GamepadConnected || runtime.ActiveScene is not { } scene) { Focus = null; held = default; return; }
        var step = Direction(input);
        bool press = input.GetGamepadButtonDown(GamepadButton.South);
        bool back = input.GetGamepadButtonDown(GamepadButton.East);
        if (back) input.Tap(Key.Escape);
        if (Focus is not null && !Focus.ActiveInHierarchy) Focus = null;
        if (step == Vector2.Zero && !press) return;

        Gather(scene);
        if (candidates.Count == 0) { Focus = null; return; }
        int at = candidates.FindIndex(c => c.Go == Focus);
        if (at < 0)
        {
            // The first touch of the pad shows where the focus is; it does not act yet.
            Focus = First();
            return;
        }
        if (step != Vector2.Zero)
        {
            if (step.Y == 0 && Focus!.GetComponent<Slider>() is { Interactable: true } slider)
                slider.Value += step.X * SliderStep * (slider.Max - slider.Min);
            else if (Nearest(candidates[at].Rect, step) is { } next) Focus = next;
        }
        if (press && Focus is not null) ui.Press(Focus);
    }

    /// The d-pad's new press, or the stick pushed past half way (repeating while held).
    Vector2 Direction(InputState input)
    {
        if (input.GetGamepadButtonDown(GamepadButton.DpadUp)) return -Vector2.UnitY;
        if (input.GetGamepadButtonDown(GamepadButton.DpadDown)) return Vector2.UnitY;
        if (input.GetGamepadButtonDown(GamepadButton.DpadLeft)) return -Vector2.UnitX;
        if (input.GetGamepadButtonDown(GamepadButton.DpadRight)) return Vector2.UnitX;
        float x = input.GetGamepadAxis(GamepadAxis.LeftX), y = input.GetGamepadAxis(GamepadAxis.LeftY);
        var dir = MathF.Abs(x) > 0.5f && MathF.Abs(x) >= MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0)
            : MathF.Abs(y) > 0.5f ? new Vector2(0, MathF.Sign(y)) : Vector2.Zero;
        double now = runtime.Time.UnscaledTime;
        if (dir == Vector2.Zero) { held = default; return dir; }
        if (dir != held) { held = dir; repeatAt = now + RepeatDelay; return dir; }
        if (now < repeatAt) return Vector2.Zero;
        repeatAt = now + RepeatEvery;
        return dir;
    }

    void Gather(Scene scene)
    {
        candidates.Clear();
        var order = ui.DrawOrder(scene);
        var screen = Canvas.RectFor(runtime.Input.ScreenSize);
        int from = 0;
        // Only what lies over the last full-screen cover that takes presses (an open page) is in reach.
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var (go, rect) = order[i];
            if (go.GetComponent<Image>() is { RaycastTarget: true } && rect.Width >= screen.Width - 1 && rect.Height >= screen.Height - 1) { from = i + 1; break; }
        }
        for (int i = from; i < order.Count; i++)
        {
            var (go, rect) = order[i];
            bool usable = go.GetComponent<Button>() is { Interactable: true } || go.GetComponent<Slider>() is { Interactable: true };
            if (usable && rect.Width > 0 && rect.Height > 0) candidates.Add((go, rect));
        }
    }

    /// The top-left-most of what is in reach.
    GameObject First()
    {
        var best = candidates[0];
        foreach (var c in candidates)
            if (c.Rect.Y + c.Rect.X * 0.25f < best.Rect.Y + best.Rect.X * 0.25f) best = c;
        return best.Go;
    }

    /// The nearest element whose centre lies that way (within a wide cone), straight ahead counting more
    /// than off to a side.
    GameObject? Nearest(Rect from, Vector2 step)
    {
        var origin = Centre(from);
        GameObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var (go, rect) in candidates)
        {
            if (go == Focus) continue;
            var d = Centre(rect) - origin;
            float along = Vector2.Dot(d, step);
            if (along <= 1f) continue;
            // Off to the side by the gap between the two across the way (none where they overlap).
            float across = step.X != 0 ? Gap(from.Y, from.Height, rect.Y, rect.Height) : Gap(from.X, from.Width, rect.X, rect.Width);
            // Within a wide cone that way: pushing left at a page's left edge stays put.
            if (across > along) continue;
            float score = along + across * 3f;
            if (score < bestScore) (best, bestScore) = (go, score);
        }
        return best;
    }

    static float Gap(float a, float aLength, float b, float bLength) => MathF.Max(0f, MathF.Max(a - (b + bLength), b - (a + aLength)));

    static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}
