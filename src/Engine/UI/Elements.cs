using System.Numerics;
using Engine.Assets;

namespace Engine.UI;

public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1), Black = new(0, 0, 0), Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Yellow = new(1, 0.92f, 0.016f);
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public Color WithAlpha(float a) => this with { A = a };
    public static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public Vector4 ToVector4() => new(R, G, B, A);
}

public enum TextAlign { Left, Center, Right }

/// A filled rectangle, optionally textured; by default it blocks presses to what lies below it.
public sealed class Image : Component
{
    public Color Color = Color.White;
    public Texture? Texture;
    /// A camera's live picture (a minimap, a mirror) shown instead of Texture when set.
    public Rendering.RenderTexture? RenderTexture;
    public float CornerRadius;
    public bool RaycastTarget = true;
    /// 0..1: how much of the image shows, left to right (gauges and progress bars).
    public float Fill = 1f;
}

/// A line (or lines) of text in the element's rectangle.
public sealed class Text : Component
{
    public string Value = "";
    public float FontSize = 24;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
}

/// Pressed by the pointer. Down and up are reported as they happen; a click when the pointer is
/// released over the button it went down on.
public sealed class Button : Component
{
    public bool Interactable = true;
    public event Action? Click;
    public event Action? PointerDown;
    public event Action? PointerUp;

    /// True between the pointer going down on this button and coming up again.
    public bool IsHeld { get; internal set; }

    public void OnClick(Action action) => Click += action;

    internal void RaiseDown() { IsHeld = true; PointerDown?.Invoke(); }
    internal void RaiseUp(bool over)
    {
        IsHeld = false;
        PointerUp?.Invoke();
        if (over && Interactable) Click?.Invoke();
    }

    protected internal override void OnDisable() => IsHeld = false;
}

/// A horizontal slider between Min and Max.
public sealed class Slider : Component
{
    public float Min, Max = 1f;
    public bool WholeNumbers;
    public bool Interactable = true;
    float value;
    public event Action<float>? ValueChanged;
    public event Action? PointerDown;
    public event Action? PointerUp;
    public bool IsHeld { get; internal set; }

    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    /// Sets the value without telling listeners (restoring a stored setting, for example).
    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    void SetValue(float v, bool notify)
    {
        v = Math.Clamp(float.IsNaN(v) ? Min : v, Math.Min(Min, Max), Math.Max(Min, Max));
        if (WholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        if (notify) ValueChanged?.Invoke(v);
    }

    public float Normalized => Max == Min ? 0f : (value - Min) / (Max - Min);

    internal void DragTo(float x, Rect rect)
    {
        if (!Interactable || rect.Width <= 0) return;
        float t = Math.Clamp((x - rect.X) / rect.Width, 0f, 1f);
        Value = Min + (Max - Min) * t;
    }

    internal void RaiseDown() { IsHeld = true; PointerDown?.Invoke(); }
    internal void RaiseUp() { IsHeld = false; PointerUp?.Invoke(); }
}

/// A one-line text field: typing, a caret, backspace, paste, and Enter to confirm.
public sealed class InputField : Component
{
    public string Text = "";
    public string Placeholder = "";
    public int CharacterLimit;
    public int Caret;
    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;
    public bool IsFocused { get; internal set; }

    public void Focus()
    {
        IsFocused = true;
        Caret = Text.Length;
    }

    public void Insert(string s)
    {
        foreach (var ch in s)
        {
            if (char.IsControl(ch)) continue;
            if (CharacterLimit > 0 && Text.Length >= CharacterLimit) break;
            Caret = Math.Clamp(Caret, 0, Text.Length);
            Text = Text.Insert(Caret, ch.ToString());
            Caret++;
        }
        ValueChanged?.Invoke(Text);
    }

    public void Backspace()
    {
        Caret = Math.Clamp(Caret, 0, Text.Length);
        if (Caret == 0) return;
        Text = Text.Remove(Caret - 1, 1);
        Caret--;
        ValueChanged?.Invoke(Text);
    }

    public void MoveCaret(int by) => Caret = Math.Clamp(Caret + by, 0, Text.Length);

    /// Enter, or focus moving elsewhere: the text is confirmed.
    public void Submit()
    {
        IsFocused = false;
        EndEdit?.Invoke(Text);
    }

    public void SetTextWithoutNotify(string s)
    {
        Text = s ?? "";
        Caret = Text.Length;
    }

    protected internal override void OnDisable()
    {
        if (IsFocused) Submit();
    }
}
