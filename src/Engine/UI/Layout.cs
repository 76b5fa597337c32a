using System.Numerics;

namespace Engine.UI;

/// A rectangle in canvas reference pixels, origin top-left, +y down.
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Rect Inset(float by) => new(X + by, Y + by, Width - 2 * by, Height - 2 * by);
}

/// A screen-space UI root. Its children lay out in reference pixels: the canvas matches the window's
/// height to ReferenceHeight and widens or narrows with the window's aspect ratio.
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;
    /// Canvases draw in ascending order; later ones are on top and take presses first.
    public int SortOrder;

    // The scene keeps its shown canvases, so drawing and pointer routing never search the scene.
    protected internal override void OnEnable() => Scene?.Canvases.Add(this);
    protected internal override void OnDisable() => Scene?.Canvases.Remove(this);

    /// Window pixels per reference pixel.
    public static float ScaleFor(Vector2 screen) => screen.Y / ReferenceHeight;

    /// The canvas in reference pixels for a window size.
    public static Rect RectFor(Vector2 screen)
    {
        float scale = ScaleFor(screen);
        return new Rect(0, 0, screen.X / scale, ReferenceHeight);
    }
}

/// Where a UI element sits inside its parent element (or the canvas).
public sealed class RectTransform : Component
{
    /// The point of the parent the element hangs from: (0,0) top-left, (1,1) bottom-right.
    public Vector2 Anchor = new(0.5f, 0.5f);
    /// The point of the element placed on the anchor.
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// From the anchor, reference pixels, +y down.
    public Vector2 Offset;
    public Vector2 Size = new(160, 48);
    /// Fill the parent, inset by Margin on every side, ignoring Anchor, Offset and Size.
    public bool Stretch;
    public float Margin;

    /// The element's rectangle inside its parent's. The object's scale grows or shrinks it about its
    /// pivot (an animated pop, say); text inside scales with it.
    public Rect Place(Rect parent)
    {
        if (Stretch) return parent.Inset(Margin);
        var anchor = new Vector2(parent.X + parent.Width * Anchor.X, parent.Y + parent.Height * Anchor.Y);
        var scale = Transform.LocalScale;
        var size = new Vector2(Size.X * scale.X, Size.Y * scale.Y);
        var topLeft = anchor + Offset - Pivot * size;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// The element's rectangle in reference pixels for a window size.
    public Rect WorldRect(Vector2 screen)
    {
        var parentRect = Canvas.RectFor(screen);
        var parent = GameObject.Parent;
        while (parent is not null)
        {
            if (parent.GetComponent<RectTransform>() is { } pr) { parentRect = pr.WorldRect(screen); break; }
            if (parent.GetComponent<Canvas>() is not null) break;
            parent = parent.Parent;
        }
        return Place(parentRect);
    }
}

public static class UiBuilding
{
    /// A UI element under parent: a child with a RectTransform hung at anchor (the pivot too, unless
    /// given), moved by offset, of the given size in reference pixels.
    public static GameObject AddElement(this GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var go = parent.AddChild(name);
        var rt = go.AddComponent<RectTransform>();
        rt.Anchor = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.Offset = offset;
        rt.Size = size;
        return go;
    }
}
