/*
 * Names the keys that input code passes around and turns key text, such as a typed setting, into
 * one of them.
 */
namespace Engine.Input;

/// Keyboard keys by their usual names.
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// The digits stay consecutive and ascending: TryParse adds the digit's value to D0, so "7"
    /// gives D7.
    /// </summary>
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Escape, Enter, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public static class KeyNames
{
    /// <summary>
    /// Spellings that differ from the enum's names, matched in any case; a modifier without a side
    /// means the left one.
    /// </summary>
    static readonly Dictionary<string, Key> aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Key.Escape, ["Return"] = Key.Enter, ["LeftArrow"] = Key.Left, ["RightArrow"] = Key.Right,
        ["UpArrow"] = Key.Up, ["DownArrow"] = Key.Down, ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl,
        ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt, ["Del"] = Key.Delete, ["Spacebar"] = Key.Space,
    };

    /// Parses "W", "space", "Escape", "F12", "0", "Left"…; false for anything else.
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.Length == 1 && char.IsAsciiDigit(text[0])) { key = Key.D0 + (text[0] - '0'); return true; }
        if (aliases.TryGetValue(text, out key)) return true;
        // Enum.TryParse also accepts numbers, so "12" would pass as L; the int check refuses it,
        // though key then still holds L.
        return Enum.TryParse(text, ignoreCase: true, out key) && key != Key.None && !int.TryParse(text, out _);
    }
}
