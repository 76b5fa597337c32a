using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Ui;
using static Game.Ui.UiFactory;

namespace Game.Settings;

/// The keys page of the settings (garage and road): every line of the key list with the player's keys
/// on buttons, and the gamepad's button on the lines that have one; press one, then the new key or button. A key another line uses where both work asks first and
/// the two lines exchange keys. RESET TO DEFAULTS brings back the keys the game comes with. Escape and
/// the window's own keys (F3, F11, F12) are shown but fixed.
public static class KeysScreen
{
    public const float RowHeight = 32, KeyWidth = 66;

    public static GameObject Build(Scene scene, GameObject over)
    {
        var screen = Cover(over, "KeysScreen", DimColor);
        var bindings = KeyMap.All;
        int perColumn = (bindings.Count + 1) / 2;
        // Solid: the settings under it must not show through its words.
        var panel = Panel(screen, "KeysPanel", Center, Vector2.Zero, new Vector2(1240, 64 + perColumn * RowHeight + 126), ScreenPanelColor.WithAlpha(1f));
        Label(panel, "KeysTitle", "KEYS", Top, new Vector2(0, 12), new Vector2(400, 44), 32).Bold = true;
        var rebinder = screen.AddComponent<KeyRebinder>();
        rebinder.Keys = PlayerKeys.Of(scene.Runtime);
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            float x = 20 + (i / perColumn) * 610, y = 64 + (i % perColumn) * RowHeight;
            var row = Element(panel, "KeysRow_" + (b.Fixed ? i.ToString(System.Globalization.CultureInfo.InvariantCulture) : b.Id), TopLeft, new Vector2(x, y), new Vector2(600, RowHeight - 4));
            Label(row, "Action", b.Action, Left, new Vector2(4, 0), new Vector2(320, RowHeight - 4), 17, TextAlign.Left);
            if (b.Fixed)
            {
                var keys = Label(row, "Keys", b.KeysText, Right, new Vector2(-6, 0), new Vector2(260, RowHeight - 4), 17, TextAlign.Right);
                keys.Color = new Color(1, 1, 1, 0.55f);
                continue;
            }
            for (int s = 0; s < b.Keys.Length; s++)
            {
                int slot = s;
                var button = Button(row, $"Key_{b.Id}_{s}", KeyMap.Name(b.Keys[s]), TopLeft, new Vector2(330 + s * (KeyWidth + 4), 0), new Vector2(KeyWidth, RowHeight - 4), () => rebinder.Ask(b, slot));
                rebinder.Buttons.Add((b, s, button.GetComponentInChildren<Text>()!));
            }
            // The gamepad's button, on the lines that have one.
            for (int s = 0; s < b.PadButtons.Length; s++)
            {
                int slot = s;
                var button = Button(row, $"Pad_{b.Id}_{s}", PlayerKeys.PadName(b.PadButtons[s]), TopLeft, new Vector2(456 + s * 144, 0), new Vector2(140, RowHeight - 4), () => rebinder.AskButton(b, slot));
                rebinder.PadButtons.Add((b, s, button.GetComponentInChildren<Text>()!));
            }
        }
        float bottom = 64 + perColumn * RowHeight + 6;
        rebinder.Prompt = Label(panel, "KeysPrompt", "", TopLeft, new Vector2(20, bottom), new Vector2(760, 32), 19, TextAlign.Left);
        rebinder.Prompt.Color = AccentColor;
        rebinder.SwapButton = Button(panel, "KeysSwap", "SWAP", TopLeft, new Vector2(800, bottom - 4), new Vector2(180, 40), rebinder.Swap, AccentColor);
        rebinder.CancelButton = Button(panel, "KeysCancel", "CANCEL", TopLeft, new Vector2(1000, bottom - 4), new Vector2(180, 40), rebinder.Cancel);
        rebinder.SwapButton.SetActive(false);
        rebinder.CancelButton.SetActive(false);
        Button(panel, "KeysReset", "RESET TO DEFAULTS", BottomLeft, new Vector2(20, -16), new Vector2(300, 52), rebinder.ResetToDefaults);
        Button(panel, "CloseKeys", "BACK", BottomRight, new Vector2(-20, -16), new Vector2(220, 52), () => screen.SetActive(false), AccentColor);
        rebinder.Refresh();
        screen.SetActive(false);
        return screen;
    }
}

/// Asks for a new key on the keys page: after a key's button is pressed, the next key pressed becomes
/// that line's (Escape gives up); a key another line uses asks to exchange them first.
public sealed class KeyRebinder : Component
{
    public PlayerKeys? Keys;
    public Text? Prompt;
    public GameObject? SwapButton, CancelButton;
    public readonly List<(KeyBinding Binding, int Slot, Text Caption)> Buttons = new();
    public readonly List<(KeyBinding Binding, int Slot, Text Caption)> PadButtons = new();

    static readonly Key[] Pressable = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// The key place waiting for its new key, and a key waiting for the player to say it may be exchanged.
    public (KeyBinding Binding, int Slot)? Waiting { get; private set; }
    public Key? Offered { get; private set; }
    /// The gamepad's button waiting for its new button, and one offered that another line has.
    public (KeyBinding Binding, int Slot)? WaitingButton { get; private set; }
    public GamepadButton? OfferedButton { get; private set; }
    static readonly GamepadButton[] PadPressable = Enum.GetValues<GamepadButton>();
    int shown = -1;

    public void AskButton(KeyBinding binding, int slot)
    {
        Cancel();
        WaitingButton = (binding, slot);
        Say($"Press the gamepad's new button for \"{binding.Action}\" (Esc: keep {PlayerKeys.PadName(Keys!.ButtonsOf(binding)[slot])})", asking: false);
    }

    public void Ask(KeyBinding binding, int slot)
    {
        Cancel();
        Waiting = (binding, slot);
        Offered = null;
        Say($"Press the new key for \"{binding.Action}\" (Esc: keep {KeyMap.Name(Keys!.KeysOf(binding)[slot])})", asking: false);
    }

    public void Swap()
    {
        if (WaitingButton is { } wb && OfferedButton is { } button && Keys is not null)
            Say(Keys.ChooseButton(wb.Binding, wb.Slot, button) ? "" : $"{PlayerKeys.PadName(button)} cannot be exchanged: the other button does something else on the road", asking: false);
        WaitingButton = null;
        OfferedButton = null;
        if (Waiting is { } w && Offered is { } key && Keys is not null)
            Say(Keys.Choose(w.Binding, w.Slot, key) ? "" : $"{KeyMap.Name(key)} cannot be exchanged: the other line's key is taken there", asking: false);
        Waiting = null;
        Offered = null;
        Refresh();
    }

    public void Cancel()
    {
        Waiting = null;
        Offered = null;
        WaitingButton = null;
        OfferedButton = null;
        Say("", asking: false);
    }

    public void ResetToDefaults()
    {
        Cancel();
        Keys?.ResetToDefaults();
        Refresh();
    }

    protected override void Update()
    {
        if (WaitingButton is { } wb && OfferedButton is null && Keys is not null) { ListenForButton(wb); return; }
        if (Waiting is not { } w || Offered is not null || Keys is null) return;
        foreach (var key in Pressable)
        {
            if (!Input.GetKeyPressedAsIs(key)) continue;
            if (key == KeyMap.Back) { Cancel(); return; }
            if (!PlayerKeys.CanTake(w.Binding, key))
            {
                Say($"{KeyMap.Name(key)} stays as it is: choose another key", asking: false);
                return;
            }
            if (Keys.UsedBy(w.Binding, w.Slot, key) is { } user)
            {
                Offered = key;
                Say($"{KeyMap.Name(key)} is \"{user.Binding.Action}\": exchange the two keys?", asking: true);
                return;
            }
            Keys.Choose(w.Binding, w.Slot, key);
            Waiting = null;
            Say("", asking: false);
            Refresh();
            return;
        }
    }

    void ListenForButton((KeyBinding Binding, int Slot) w)
    {
        if (Input.GetKeyPressedAsIs(KeyMap.Back)) { Cancel(); return; }
        foreach (var button in PadPressable)
        {
            if (!Input.GetGamepadButtonPressedAsIs(button)) continue;
            if (PlayerKeys.PadAction(button) is { } other)
            {
                Say($"{PlayerKeys.PadName(button)} is \"{other}\" on the road: choose another button", asking: false);
                return;
            }
            if (Keys!.ButtonUsedBy(w.Binding, w.Slot, button) is { } user)
            {
                OfferedButton = button;
                Say($"{PlayerKeys.PadName(button)} is \"{user.Action}\": exchange the two buttons?", asking: true);
                return;
            }
            Keys.ChooseButton(w.Binding, w.Slot, button);
            WaitingButton = null;
            Say("", asking: false);
            Refresh();
            return;
        }
    }

    protected override void LateUpdate()
    {
        if (Keys is not null && Keys.Version != shown) Refresh();
    }

    protected override void OnDisable() => Cancel();

    public void Refresh()
    {
        if (Keys is null) return;
        shown = Keys.Version;
        foreach (var (binding, slot, caption) in Buttons) caption.Value = KeyMap.Name(Keys.KeysOf(binding)[slot]);
        foreach (var (binding, slot, caption) in PadButtons) caption.Value = PlayerKeys.PadName(Keys.ButtonsOf(binding)[slot]);
    }

    void Say(string text, bool asking)
    {
        if (Prompt is not null) Prompt.Value = text;
        SwapButton?.SetActive(asking);
        CancelButton?.SetActive(asking);
    }
}
