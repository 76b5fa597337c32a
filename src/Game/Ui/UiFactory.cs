using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Ui;

/// Small helpers that keep the scene compositions readable: a canvas, panels, labels and buttons
/// laid out in reference pixels (1280×720, origin top-left).
public static class UiFactory
{
    /// Canvas sort orders: what is drawn over what, and takes presses first. The kit's dashboard (4) and
    /// driving controls (5) sit under the HUD; a screen that opens over the game sits over all of them.
    public static class Layers
    {
        public const int Hud = 6, Pause = 20, Settings = 30, Help = 40, Notes = 45;
    }

    /// The dim behind a screen opened over the game: it keeps presses from what lies under it.
    public static readonly Color DimColor = new(0, 0, 0, 0.55f);

    public static readonly Color ButtonColor = Color.FromBytes(28, 32, 44, 230);
    public static readonly Color AccentColor = Color.FromBytes(255, 176, 32);
    public static readonly Color PanelColor = Color.FromBytes(12, 14, 22, 210);
    /// A screen opened over another (settings, the key list) hides what it covers.
    public static readonly Color ScreenPanelColor = Color.FromBytes(14, 16, 24, 250);

    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.Create(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    public static GameObject Element(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null) =>
        parent.AddElement(name, anchor, offset, size, pivot);

    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null, bool blocksPresses = true)
    {
        var go = Element(parent, name, anchor, offset, size);
        var image = go.AddComponent<Image>();
        image.Color = color ?? PanelColor;
        image.CornerRadius = 10;
        image.RaycastTarget = blocksPresses;
        return go;
    }

    /// A panel that fills its parent.
    public static GameObject Cover(GameObject parent, string name, Color color)
    {
        var go = parent.AddChild(name);
        go.AddComponent<RectTransform>().Stretch = true;
        go.AddComponent<Image>().Color = color;
        return go;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = 24, TextAlign align = TextAlign.Center)
    {
        var go = Element(parent, name, anchor, offset, size);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Align = align;
        return t;
    }

    public static GameObject Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Action? onClick = null, Color? color = null)
    {
        var go = Element(parent, name, anchor, offset, size);
        var image = go.AddComponent<Image>();
        image.Color = color ?? ButtonColor;
        image.CornerRadius = 8;
        var button = go.AddComponent<Button>();
        if (onClick is not null) button.Click += onClick;
        if (caption.Length > 0)
        {
            var label = go.AddChild("Label");
            label.AddComponent<RectTransform>().Stretch = true;
            var t = label.AddComponent<Text>();
            t.Value = caption;
            t.FontSize = Math.Min(26, size.Y * 0.45f);
        }
        return go;
    }

    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0),
        Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f),
        BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
}
