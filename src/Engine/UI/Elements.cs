using System.Globalization;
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
    /// The most characters the player may type, counted as a reader counts them (an emoji or a
    /// letter with its accent is one); 0 for no limit.
    public int CharacterLimit;
    /// Where typing goes, in UTF-16 units of Text; always at the edge of a whole character.
    public int Caret;
    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;
    public bool IsFocused { get; internal set; }

    public void Focus()
    {
        IsFocused = true;
        Caret = Text.Length;
    }

    /// Types text at the caret, a whole character at a time: what does not fit under the limit is
    /// left out whole, never cut inside a character. Control characters and broken halves of a
    /// surrogate pair are not typed.
    public void Insert(string s)
    {
        Caret = Snap(Caret);
        var elements = StringInfo.GetTextElementEnumerator(s);
        while (elements.MoveNext())
        {
            var element = elements.GetTextElement();
            if (!Typeable(element)) continue;
            var text = Text.Insert(Caret, element);
            if (CharacterLimit > 0 && Characters(text) > CharacterLimit) break;
            Text = text;
            Caret = Snap(Caret + element.Length);
        }
        ValueChanged?.Invoke(Text);
    }

    /// Removes the whole character before the caret.
    public void Backspace()
    {
        Caret = Snap(Caret);
        if (Caret == 0) return;
        int start = Boundary(Caret, -1);
        Text = Text.Remove(start, Caret - start);
        Caret = start;
        ValueChanged?.Invoke(Text);
    }

    /// Moves the caret by whole characters.
    public void MoveCaret(int by)
    {
        Caret = Snap(Caret);
        for (; by < 0 && Caret > 0; by++) Caret = Boundary(Caret, -1);
        for (; by > 0 && Caret < Text.Length; by--) Caret = Boundary(Caret, 1);
    }

    static int Characters(string text) => new StringInfo(text).LengthInTextElements;

    /// A character a reader sees: not a control or format character of its own (Escape, a
    /// right-to-left override, a zero-width space), no line or paragraph separator, nothing private or
    /// unassigned, no broken half of a surrogate pair. A joiner or tag inside an emoji, drawn as one
    /// character with it, stays.
    static bool Typeable(string element)
    {
        for (int i = 0; i < element.Length; i++)
        {
            char c = element[i];
            if (char.IsControl(c)) return false;
            if (char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < element.Length && char.IsLowSurrogate(element[i + 1])))
                return false; // half of a pair: the profile would keep it as U+FFFD
            var category = CharUnicodeInfo.GetUnicodeCategory(element, i);
            if (category is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                || category is UnicodeCategory.Format && i == 0) return false;
            if (char.IsHighSurrogate(c)) i++;
        }
        return true;
    }

    /// The nearest edge of a character before (-1) or after (+1) the given position of Text.
    int Boundary(int at, int direction)
    {
        int previous = 0;
        foreach (int start in StringInfo.ParseCombiningCharacters(Text))
        {
            if (direction > 0 && start > at) return start;
            if (direction < 0 && start >= at) return previous;
            previous = start;
        }
        return direction > 0 ? Text.Length : previous;
    }

    /// A position moved forward to the edge of the character it falls in.
    int Snap(int at)
    {
        at = Math.Clamp(at, 0, Text.Length);
        if (at == 0 || at == Text.Length) return at;
        foreach (int start in StringInfo.ParseCombiningCharacters(Text))
            if (start >= at) return start;
        return Text.Length;
    }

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
