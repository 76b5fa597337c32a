using System.Numerics;
using Engine;
using Engine.UI;
using static Game.Ui.UiFactory;

namespace Game.Ui;

/// The key list (F1, or the KEYS button), built from <see cref="KeyMap.All"/> with the player's keys: over everything but a
/// sponsor video, the game dimmed behind it.
public static class HelpScreen
{
    public const float RowHeight = 32;

    /// The screen, hidden; show it to open it. Escape and its button close it.
    public static GameObject Compose(Scene scene)
    {
        var canvas = Canvas(scene, "HelpCanvas", Layers.Help);
        var screen = Cover(canvas, "HelpScreen", DimColor);
        var bindings = KeyMap.All;
        int perColumn = (bindings.Count + 1) / 2;
        var size = new Vector2(1180, 110 + perColumn * RowHeight + 70);
        var panel = Panel(screen, "HelpPanel", Center, Vector2.Zero, size, ScreenPanelColor);
        var title = Label(panel, "HelpTitle", "KEYS", Top, new Vector2(0, 14), new Vector2(400, 48), 34);
        title.Bold = true;
        Label(panel, "HelpHint", "Esc or F1 closes this list", Top, new Vector2(0, 58), new Vector2(600, 26), 17).Color = new Color(1, 1, 1, 0.6f);
        var shownKeys = screen.AddComponent<HelpKeys>();
        shownKeys.Keys = PlayerKeys.Of(scene.Runtime);
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            float x = 24 + (i / perColumn) * 580, y = 96 + (i % perColumn) * RowHeight;
            var row = Element(panel, $"HelpRow{i}", TopLeft, new Vector2(x, y), new Vector2(556, RowHeight - 4));
            if (i % 2 == 0) row.AddComponent<Image>().Color = new Color(1, 1, 1, 0.04f);
            if (row.GetComponent<Image>() is { } stripe) stripe.RaycastTarget = false;
            var keys = Label(row, "Keys", PlayerKeys.Of(scene.Runtime).KeysText(b), Left, new Vector2(8, 0), new Vector2(190, RowHeight - 4), 17, TextAlign.Left);
            shownKeys.Lines.Add((b, keys));
            keys.Bold = true;
            keys.Color = AccentColor;
            Label(row, "Action", b.Action, Left, new Vector2(204, 0), new Vector2(232, RowHeight - 4), 17, TextAlign.Left);
            Label(row, "Where", b.WhereText, Right, new Vector2(-6, 0), new Vector2(118, RowHeight - 4), 14, TextAlign.Right).Color = new Color(1, 1, 1, 0.55f);
        }
        Button(panel, "CloseHelp", "CLOSE", Bottom, new Vector2(0, -16), new Vector2(200, 48), () => screen.SetActive(false), AccentColor);
        screen.SetActive(false);
        return screen;
    }
}

/// Shows the player's keys on the key list each time it opens (they may have been changed since).
public sealed class HelpKeys : Component
{
    public PlayerKeys? Keys;
    public readonly List<(KeyBinding Binding, Text Label)> Lines = new();

    protected override void OnEnable()
    {
        if (Keys is null) return;
        foreach (var (binding, label) in Lines) label.Value = Keys.KeysText(binding);
    }
}
