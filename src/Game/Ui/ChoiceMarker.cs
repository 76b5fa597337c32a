using System.Numerics;
using Engine;
using Engine.UI;
using static Game.Ui.UiFactory;

namespace Game.Ui;

/// Marks the current choice of a row of buttons, as the stored value (or what is in effect) says:
/// each frame the row is on screen, the marker of the choice whose value <see cref="Current"/>
/// gives is shown and the others hidden.
public sealed class ChoiceMarker : Component
{
    public Func<int>? Current;
    public readonly List<(int Value, GameObject Marker)> Choices = new();

    protected override void OnEnable()
    {
        if (Scene?.IsLive == true) Refresh();
    }

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        int current = Current?.Invoke() ?? int.MinValue;
        foreach (var (value, marker) in Choices)
            if (marker.ActiveSelf != (value == current)) marker.SetActive(value == current);
    }

    /// The value marked now, or null.
    public int? Marked
    {
        get
        {
            foreach (var (value, marker) in Choices) if (marker.ActiveSelf) return value;
            return null;
        }
    }

    /// A chosen look over a text button: the accent fill with its caption dark, taking no presses
    /// (the button under it still does). Hidden until marked.
    public static GameObject FillMarker(GameObject button, string caption)
    {
        var marker = button.AddChild("Chosen");
        marker.AddComponent<RectTransform>().Stretch = true;
        var image = marker.AddComponent<Image>();
        image.Color = AccentColor;
        image.CornerRadius = 8;
        image.RaycastTarget = false;
        var label = Label(marker, "ChosenLabel", caption, Center, Vector2.Zero, button.Get<RectTransform>().Size, Math.Min(26, button.Get<RectTransform>().Size.Y * 0.45f));
        label.Bold = true;
        label.Color = Color.FromBytes(20, 20, 24);
        marker.SetActive(false);
        return marker;
    }

    /// The chosen ring's colour, and the dark gap between it and what it marks: the gap keeps the ring
    /// apart from a swatch of its own colour, and a white or yellow swatch stands out against it.
    public static readonly Color RingColor = AccentColor, RingGapColor = Color.FromBytes(12, 14, 22);
    public const float RingWidth = 3, RingGap = 2;

    /// A ring round a swatch or a small button, drawn behind it: make it before the button.
    public static GameObject RingMarker(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float cornerRadius)
    {
        const float width = RingWidth + RingGap;
        // The element hangs from its anchor by the same point of itself: grow it evenly round the button.
        var ring = Element(parent, name, anchor, offset + anchor * (2 * width) - new Vector2(width), size + new Vector2(2 * width));
        var image = ring.AddComponent<Image>();
        image.Color = RingColor;
        image.CornerRadius = cornerRadius + width;
        image.RaycastTarget = false;
        var gap = Element(ring, name + "Gap", Center, Vector2.Zero, size + new Vector2(2 * RingGap)).AddComponent<Image>();
        gap.Color = RingGapColor;
        gap.CornerRadius = cornerRadius + RingGap;
        gap.RaycastTarget = false;
        ring.SetActive(false);
        return ring;
    }
}
