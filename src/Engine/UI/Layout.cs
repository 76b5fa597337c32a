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

    /// The HUD and menu scale this element was last laid out at (its text and corners grow with it).
    public float LayoutScale { get; internal set; } = 1f;

    /// The element's rectangle inside its parent's. The object's scale grows or shrinks it about its
    /// pivot (an animated pop, say); text inside scales with it.
    public Rect Place(Rect parent) => Place(parent, 1f);

    /// The element's rectangle inside its parent's at a HUD and menu scale: its size, its offset from
    /// the anchor and its margin grow by the scale, so it grows in place from the point it hangs from.
    public Rect Place(Rect parent, float uiScale)
    {
        if (Stretch) return parent.Inset(Margin * uiScale);
        var anchor = new Vector2(parent.X + parent.Width * Anchor.X, parent.Y + parent.Height * Anchor.Y);
        var scale = Transform.LocalScale;
        var size = new Vector2(Size.X * scale.X, Size.Y * scale.Y) * uiScale;
        var topLeft = anchor + Offset * uiScale - Pivot * size;
        return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// The element's rectangle in reference pixels for a window size (at the normal scale).
    public Rect WorldRect(Vector2 screen) => WorldRect(screen, 1f);

    /// The element's rectangle in reference pixels for a window size and a HUD and menu scale.
    public Rect WorldRect(Vector2 screen, float uiScale) => Locate(screen, uiScale, null).Rect;

    internal (Rect Rect, float Scale) Locate(Vector2 screen, float uiScale, UiScaling.Caps? caps)
    {
        var parentRect = Canvas.RectFor(screen);
        float parentScale = uiScale;
        var parent = GameObject.Parent;
        while (parent is not null)
        {
            if (parent.GetComponent<RectTransform>() is { } pr) { (parentRect, parentScale) = pr.Locate(screen, uiScale, caps); break; }
            if (parent.GetComponent<Canvas>() is not null) break;
            parent = parent.Parent;
        }
        float k = GameObject.Parent is { } up ? UiScaling.GroupScale(up, this, parentRect, parentScale, caps) : parentScale;
        return (Place(parentRect, k), k);
    }
}

/// How far a HUD and menu scale may grow or shrink an element. The elements hanging from one point of
/// a parent (its top-right corner, its centre) form a group that grows together about that point, as
/// one picture enlarged, so they never grow into each other; above 1 the group grows only as far as its
/// parent holds all of it, so nothing is pushed off the screen, and no further than its cap (what the
/// screen left it room for beside the other groups, <see cref="UiSystem.HeldScale"/>).
public static class UiScaling
{
    public const float Least = 0.75f, Most = 1.5f;

    /// The scale an element (and what lies in it) may lay out at, at most (or, below 1, at least).
    public sealed class Caps : Dictionary<GameObject, float>;

    /// The scale the element lays out at among its siblings under parent, whose rectangle is parentRect
    /// and which itself laid out at parentScale.
    public static float GroupScale(GameObject parent, RectTransform element, Rect parentRect, float parentScale, Caps? caps = null)
    {
        if (element.Stretch) return parentScale;
        float k = parentScale;
        if (caps is not null && caps.TryGetValue(element.GameObject, out float cap))
            k = parentScale > 1f ? MathF.Min(parentScale, cap) : MathF.Max(parentScale, cap);
        if (parentScale <= 1f) return k;
        foreach (var child in parent.Transform.Children)
        {
            if (child.GameObject.GetComponent<RectTransform>() is not { Stretch: false } rt || rt.Anchor != element.Anchor) continue;
            k = MathF.Min(k, Fit(rt, parentRect, parentScale));
        }
        return k;
    }

    /// The largest scale up to most at which the element stays inside the parent's rectangle; an element
    /// that already reaches out of it at the normal scale (a slide-in, a picture bleeding off the edge)
    /// does not hold its group back below 1.
    static float Fit(RectTransform rt, Rect parent, float most)
    {
        var scale = rt.Transform.LocalScale;
        var size = new Vector2(rt.Size.X * scale.X, rt.Size.Y * scale.Y);
        var near = rt.Offset - rt.Pivot * size;      // from the anchor at scale 1
        var far = near + size;
        float ax = parent.Width * rt.Anchor.X, ay = parent.Height * rt.Anchor.Y;
        float k = most;
        k = Limit(k, near.X, ax);
        k = Limit(k, -far.X, parent.Width - ax);
        k = Limit(k, near.Y, ay);
        k = Limit(k, -far.Y, parent.Height - ay);
        return MathF.Max(1f, k);
    }

    /// At scale k the edge lies reach·k from the anchor towards the parent's edge (negative reach), which
    /// is room away.
    static float Limit(float k, float reach, float room) => reach < 0 && -reach * k > room ? MathF.Min(k, room / -reach) : k;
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
