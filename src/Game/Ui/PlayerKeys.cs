using System.Runtime.CompilerServices;
using Engine;
using Engine.Input;
using Engine.Prefs;
using Game.Profile;

namespace Game.Ui;

/// The player's keys: for every line of the key list that is the player's to change, the keys chosen
/// in the settings, kept in the profile, one text a line ("W,Up"). The game's code reads the keys it
/// comes with (KeyMap's, and the kits' own); the input answers it with the player's keys for the
/// place the player is in, so everything that reads a key follows the player's choice at once.
/// Escape and the window's own keys are fixed and are never taken for another line.
public sealed class PlayerKeys
{
    static readonly ConditionalWeakTable<Runtime, PlayerKeys> perRuntime = new();

    /// Keys no line may take: Escape always opens the pause menu; the window reads F3, F11 and F12 itself.
    public static readonly Key[] Reserved = [KeyMap.Back, KeyMap.Stats, KeyMap.Fullscreen, KeyMap.Screenshot];

    readonly Runtime runtime;
    readonly Key[][] current;
    readonly GamepadButton[][] pads;
    readonly Dictionary<GamepadButton, GamepadButton> padRemap = new();
    /// For each place the player can be in, what each key the code reads stands for now (only keys
    /// that stand for another).
    readonly Dictionary<KeyPlace, Dictionary<Key, Key>> remap = new();
    bool allDefault = true;

    PlayerKeys(Runtime runtime)
    {
        this.runtime = runtime;
        current = KeyMap.All.Select(b => (Key[])b.Keys.Clone()).ToArray();
        pads = KeyMap.All.Select(b => (GamepadButton[])b.PadButtons.Clone()).ToArray();
    }

    public static PlayerKeys Of(Runtime runtime) => perRuntime.GetValue(runtime, static r => new PlayerKeys(r));

    /// Bumped at each change, for what shows the keys to follow.
    public int Version { get; private set; }

    /// Reads the player's keys from the profile and answers the input with them from now on. Each
    /// scene does this as it starts.
    public static void Install(Scene scene)
    {
        var keys = Of(scene.Runtime);
        keys.Load(scene.Runtime.Prefs);
        scene.Runtime.Input.KeyRemap ??= keys.ForCode;
        scene.Runtime.Input.ButtonRemap ??= keys.ForCodeButton;
    }

    /// The player's keys for a line of the key list.
    public IReadOnlyList<Key> KeysOf(KeyBinding binding) => current[IndexOf(binding)];

    public string KeysText(KeyBinding binding) => string.Join(" / ", KeysOf(binding).Select(KeyMap.Name));

    /// The player's gamepad buttons for a line (none for most).
    public IReadOnlyList<GamepadButton> ButtonsOf(KeyBinding binding) => pads[IndexOf(binding)];

    /// The gamepad's buttons take one line each wherever they work (they all drive).
    /// Only while driving: the buttons' lines all drive, and a menu's buttons stay the menu's.
    GamepadButton ForCodeButton(GamepadButton code)
    {
        if (padRemap.Count == 0 || (KeyMap.KeysPlaceOf(runtime.ActiveScene) & KeyPlace.Driving) == 0) return code;
        return padRemap.TryGetValue(code, out var b) ? b : code;
    }

    /// A gamepad button's name as a player reads it.
    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.LeftShoulder => "Pad L shoulder",
        GamepadButton.RightShoulder => "Pad R shoulder",
        GamepadButton.DpadUp => "Pad Up",
        GamepadButton.DpadDown => "Pad Down",
        GamepadButton.DpadLeft => "Pad Left",
        GamepadButton.DpadRight => "Pad Right",
        _ => "Pad " + button,
    };

    /// What a gamepad button does on the road besides the key list's lines (it taps a key), or null.
    public static string? PadAction(GamepadButton button)
    {
        foreach (var (b, _, action) in PadButtons.OnTheRoad)
            if (b == button) return action;
        return null;
    }

    /// Chooses a gamepad button for a line; a line that had it gets this one's old button. Stored at
    /// once. False, and nothing changes, for a button that does something else on the road (it
    /// would do both), or an exchange that would give the other line such a button.
    public bool ChooseButton(KeyBinding binding, int slot, GamepadButton button)
    {
        int b = IndexOf(binding);
        if (binding.Fixed || slot < 0 || slot >= pads[b].Length || PadAction(button) is not null) return false;
        var old = pads[b][slot];
        if (old == button) return true;
        if (ButtonUser(binding, slot, button) is { } user)
        {
            if (PadAction(old) is not null) return false;
            pads[user.B][user.Slot] = old;
            StorePad(user.B);
        }
        pads[b][slot] = button;
        StorePad(b);
        Changed();
        return true;
    }

    /// The line that already has a gamepad button, other than this place of this line.
    public KeyBinding? ButtonUsedBy(KeyBinding binding, int slot, GamepadButton button) =>
        ButtonUser(binding, slot, button) is { } user ? KeyMap.All[user.B] : null;

    (int B, int Slot)? ButtonUser(KeyBinding binding, int slot, GamepadButton button)
    {
        for (int o = 0; o < pads.Length; o++)
            for (int t = 0; t < pads[o].Length; t++)
                if (pads[o][t] == button && !(ReferenceEquals(KeyMap.All[o], binding) && t == slot)) return (o, t);
        return null;
    }

    void StorePad(int b)
    {
        var binding = KeyMap.All[b];
        if (!binding.Fixed) runtime.Prefs.SetString(ProfileKeys.PadFor(binding.Id), string.Join(",", pads[b]));
    }

    /// The key the player presses for a key the code reads, where the player is now (what a gamepad
    /// button standing for a key taps).
    public Key ForCode(Key code)
    {
        if (allDefault) return code;
        var place = KeyMap.KeysPlaceOf(runtime.ActiveScene);
        return remap.TryGetValue(place, out var map) && map.TryGetValue(code, out var key) ? key : code;
    }

    /// The line and key place (other than this one) that already uses a key somewhere this line works.
    public (KeyBinding Binding, int Slot)? UsedBy(KeyBinding binding, int slot, Key key)
    {
        for (int b = 0; b < KeyMap.All.Count; b++)
        {
            var other = KeyMap.All[b];
            if ((other.Where & binding.Where) == 0) continue;
            for (int s = 0; s < current[b].Length; s++)
                if (current[b][s] == key && !(other == binding && s == slot)) return (other, s);
        }
        return null;
    }

    /// Whether a key may be chosen for a line: never a reserved key, never for a fixed line.
    public static bool CanTake(KeyBinding binding, Key key) => !binding.Fixed && Array.IndexOf(Reserved, key) < 0 && key != Key.None;

    /// Chooses a key for a place of a line; a line that used it where both work gets this one's old
    /// key in exchange. Stored at once. False, and nothing changes, for a key the line may not take or
    /// an exchange that would leave the other line's key taken twice somewhere it works.
    public bool Choose(KeyBinding binding, int slot, Key key)
    {
        int b = IndexOf(binding);
        if (!CanTake(binding, key) || slot < 0 || slot >= current[b].Length) return false;
        var old = current[b][slot];
        if (old == key) return true;
        if (UsedBy(binding, slot, key) is { } user)
        {
            int u = IndexOf(user.Binding);
            current[b][slot] = key;
            // The old key must be free for the other line wherever that one works.
            bool free = UsedBy(user.Binding, user.Slot, old) is null;
            current[b][slot] = old;
            if (!free) return false;
            current[u][user.Slot] = old;
            Store(u);
        }
        current[b][slot] = key;
        Store(b);
        Changed();
        return true;
    }

    /// The keys the game comes with, for every line; stored.
    public void ResetToDefaults()
    {
        for (int b = 0; b < current.Length; b++)
        {
            current[b] = (Key[])KeyMap.All[b].Keys.Clone();
            pads[b] = (GamepadButton[])KeyMap.All[b].PadButtons.Clone();
            if (KeyMap.All[b].Fixed) continue;
            runtime.Prefs.SetString(ProfileKeys.KeysFor(KeyMap.All[b].Id), "");
            if (pads[b].Length > 0) runtime.Prefs.SetString(ProfileKeys.PadFor(KeyMap.All[b].Id), "");
        }
        Changed();
    }

    /// Reads every line from the profile. A name that is no key, or a key no line may take, leaves
    /// that place its own key; a key taken twice where both lines work stays with the first, and the
    /// second gets its own key back if that is free. The profile itself is left as it is.
    public void Load(IPreferenceStore prefs)
    {
        for (int b = 0; b < current.Length; b++)
        {
            var binding = KeyMap.All[b];
            current[b] = (Key[])binding.Keys.Clone();
            if (binding.Fixed) continue;
            var names = prefs.GetString(ProfileKeys.KeysFor(binding.Id)).Split(',', StringSplitOptions.TrimEntries);
            for (int s = 0; s < current[b].Length && s < names.Length; s++)
                if (Enum.TryParse<Key>(names[s], ignoreCase: true, out var key) && Enum.IsDefined(key) && CanTake(binding, key))
                    current[b][s] = key;
            pads[b] = (GamepadButton[])binding.PadButtons.Clone();
            var buttons = pads[b].Length == 0 ? [] : prefs.GetString(ProfileKeys.PadFor(binding.Id)).Split(',', StringSplitOptions.TrimEntries);
            for (int s = 0; s < pads[b].Length && s < buttons.Length; s++)
                if (Enum.TryParse<GamepadButton>(buttons[s], ignoreCase: true, out var button) && Enum.IsDefined(button)
                    && (PadAction(button) is null || button == binding.PadButtons[s]))
                    pads[b][s] = button;
        }
        // A gamepad button taken twice stays with the first line; the second gets its own back if free.
        for (int b = 0; b < pads.Length; b++)
            for (int s = 0; s < pads[b].Length; s++)
                if (PadTakenBefore(b, s, pads[b][s]) && !PadTakenBefore(b, s, KeyMap.All[b].PadButtons[s]))
                    pads[b][s] = KeyMap.All[b].PadButtons[s];
        // A chosen key that another line has as the game's own key gives way to it (a profile written
        // by hand, or by another version of the game); of two lines that chose the same key, the first keeps it.
        for (int b = 0; b < current.Length; b++)
            for (int s = 0; s < current[b].Length; s++)
                if (current[b][s] != KeyMap.All[b].Keys[s] && HeldAsOwn(b, s, current[b][s]))
                    current[b][s] = KeyMap.All[b].Keys[s];
        for (int b = 0; b < current.Length; b++)
            for (int s = 0; s < current[b].Length; s++)
                if (TakenBefore(b, s, current[b][s]) && !TakenBefore(b, s, KeyMap.All[b].Keys[s]))
                    current[b][s] = KeyMap.All[b].Keys[s];
        Changed();
    }

    /// Whether another line, where this one works, has the key as the game's own and keeps it.
    bool HeldAsOwn(int b, int s, Key key)
    {
        for (int o = 0; o < current.Length; o++)
        {
            if ((KeyMap.All[o].Where & KeyMap.All[b].Where) == 0) continue;
            for (int t = 0; t < current[o].Length; t++)
                if (!(o == b && t == s) && current[o][t] == key && KeyMap.All[o].Keys[t] == key) return true;
        }
        return false;
    }

    bool PadTakenBefore(int b, int s, GamepadButton button)
    {
        for (int o = 0; o <= b; o++)
        {
            int last = o == b ? s : pads[o].Length;
            for (int t = 0; t < last; t++)
                if (pads[o][t] == button) return true;
        }
        return false;
    }

    bool TakenBefore(int b, int s, Key key)
    {
        for (int o = 0; o <= b; o++)
        {
            if ((KeyMap.All[o].Where & KeyMap.All[b].Where) == 0) continue;
            int last = o == b ? s : current[o].Length;
            for (int t = 0; t < last; t++)
                if (current[o][t] == key) return true;
        }
        return false;
    }

    void Store(int b)
    {
        var binding = KeyMap.All[b];
        if (binding.Fixed) return;
        runtime.Prefs.SetString(ProfileKeys.KeysFor(binding.Id), string.Join(",", current[b]));
    }

    void Changed()
    {
        padRemap.Clear();
        for (int b = 0; b < pads.Length; b++)
            for (int s = 0; s < pads[b].Length; s++)
                if (pads[b][s] != KeyMap.All[b].PadButtons[s]) padRemap[KeyMap.All[b].PadButtons[s]] = pads[b][s];
        remap.Clear();
        allDefault = true;
        for (int b = 0; b < current.Length; b++)
            for (int s = 0; s < current[b].Length; s++)
                if (current[b][s] != KeyMap.All[b].Keys[s]) allDefault = false;
        if (!allDefault)
            foreach (var place in Places)
            {
                // Every key read where the player is stands for the player's key of its line there
                // (a key given away in an exchange stands for the key it was exchanged for).
                var map = new Dictionary<Key, Key>();
                for (int b = 0; b < current.Length; b++)
                {
                    if ((KeyMap.All[b].Where & place) == 0) continue;
                    for (int s = 0; s < current[b].Length; s++)
                        if (current[b][s] != KeyMap.All[b].Keys[s]) map[KeyMap.All[b].Keys[s]] = current[b][s];
                }
                remap[place] = map;
            }
        Version++;
    }

    static readonly KeyPlace[] Places =
        [KeyPlace.Garage, KeyPlace.RoadDriving, KeyPlace.RoadOnFoot, KeyPlace.RoadPhoto, KeyPlace.TrackDriving, KeyPlace.TrackOnFoot];

    static int IndexOf(KeyBinding binding)
    {
        for (int i = 0; i < KeyMap.All.Count; i++)
            if (ReferenceEquals(KeyMap.All[i], binding)) return i;
        throw new ArgumentException("Not a line of the key list: " + binding.Action, nameof(binding));
    }
}
