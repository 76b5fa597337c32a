using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// Routes the pointer and the keyboard to the UI of the active scene. The element drawn last under
/// the pointer takes the press; hidden elements are neither drawn nor pressed.
public sealed class UiSystem
{
    readonly Runtime runtime;
    GameObject? pressed;
    readonly List<(GameObject Go, Rect Rect)> order = new();
    readonly List<Canvas> sorted = new();

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Pad = new PadNavigation(this, runtime);
    }

    /// Menus with the gamepad: its focus, and whether the pad works the menus now.
    public PadNavigation Pad { get; }

    public InputField? Focused { get; private set; }

    float scale = 1f;

    /// The HUD and menu scale the player chose, 0.75..1.5 (1 is the layout as built): every element,
    /// its text included, grows or shrinks in place by it, as far as its parent holds it and as far as
    /// the screen leaves it room beside the rest of what it shows (<see cref="UiScaling"/>).
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, UiScaling.Least, UiScaling.Most) : 1f;
    }

    /// How far each group of elements grows now, where the screen holds less than the chosen scale:
    /// worked out again whenever what is shown changes (<see cref="Hold"/>).
    readonly UiScaling.Caps caps = new();
    int shownAs;
    Vector2 heldFor;
    float heldOf = 1f;

    /// The scale an element laid out at in the last drawing order (1 where it was not shown).
    public static float ScaleOf(GameObject go) => go.GetComponent<RectTransform>()?.LayoutScale ?? 1f;

    /// The elements of a scene in drawing order, with their rectangles in reference pixels.
    public IReadOnlyList<(GameObject Go, Rect Rect)> DrawOrder(Scene scene)
    {
        var screen = runtime.Input.ScreenSize;
        if (scale == 1f)
        {
            if (caps.Count > 0) caps.Clear();
            heldOf = 1f;
            LayOut(scene);
            return order;
        }
        LayOut(scene);
        int shown = Shown();
        if (shown != shownAs || screen != heldFor || scale != heldOf)
        {
            Hold(scene, screen);
            (heldFor, heldOf) = (screen, scale);
            shownAs = Shown();
        }
        return order;
    }

    /// The pieces shown now, as one number (the same pieces in the same order give the same one); what
    /// moves inside a piece (the minimap's icons) does not change it.
    int Shown()
    {
        var hash = new HashCode();
        foreach (var (go, _) in Pieces(Canvas.RectFor(runtime.Input.ScreenSize))) hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(go));
        return hash.ToHashCode();
    }

    /// Holds back what would grow into something else or out of the screen: wherever two pieces that
    /// lie apart at the normal size meet at the chosen scale (or one reaches out of the screen), one of
    /// them (<see cref="Yields"/>), the pieces beside it in their row or column and what they lie in step 5 % back towards the
    /// normal size, until nothing meets; the rest keep the chosen scale. Leaves the drawing order laid out.
    void Hold(Scene scene, Vector2 screen)
    {
        var screenRect = Canvas.RectFor(screen);
        caps.Clear();
        float chosen = scale;
        scale = 1f;
        LayOut(scene);
        scale = chosen;
        normalRects.Clear();
        foreach (var (go, rect) in order) normalRects[go] = rect;
        var normal = new List<(GameObject Go, Rect Rect)>(Pieces(screenRect));
        var apart = new HashSet<(GameObject, GameObject)>();
        var outside = new HashSet<GameObject>();
        for (int i = 0; i < normal.Count; i++)
        {
            if (!Within(normal[i].Rect, screenRect)) outside.Add(normal[i].Go);
            for (int j = i + 1; j < normal.Count; j++)
                if (!Overlap(normal[i].Rect, normal[j].Rect)) { apart.Add((normal[i].Go, normal[j].Go)); apart.Add((normal[j].Go, normal[i].Go)); }
        }
        var held = new HashSet<GameObject>();
        for (int round = 0; round < 100; round++)
        {
            LayOut(scene);
            var pieces = Pieces(screenRect);
            held.Clear();
            for (int i = 0; i < pieces.Count; i++)
            {
                if (!Within(pieces[i].Rect, screenRect) && !outside.Contains(pieces[i].Go)) held.Add(pieces[i].Go);
                for (int j = i + 1; j < pieces.Count; j++)
                    if (Overlap(pieces[i].Rect, pieces[j].Rect) && apart.Contains((pieces[i].Go, pieces[j].Go))) held.Add(Yields(pieces[i].Go, pieces[j].Go));
            }
            if (held.Count == 0) return;
            stepped.Clear();
            foreach (var go in held) StepBack(go);
        }
        // Still meeting after that many steps (it should not): the normal size, which keeps them apart.
        foreach (var go in normalRects.Keys) caps[go] = 1f;
        LayOut(scene);
    }

    /// Of two pieces that meet, the one that steps back: the larger (a pedal or the map yields to a
    /// button and its words), unless it is back at the normal size already.
    GameObject Yields(GameObject a, GameObject b)
    {
        static float Area(Rect r) => r.Width * r.Height;
        var (larger, smaller) = Area(normalRects[a]) >= Area(normalRects[b]) ? (a, b) : (b, a);
        return MathF.Abs(ScaleOf(larger) - 1f) < 0.001f ? smaller : larger;
    }

    readonly Dictionary<GameObject, Rect> normalRects = new();
    readonly HashSet<GameObject> stepped = new();
    const float Beside = 16f;

    /// A piece, its neighbours in its row or column (hung from the same point of the same parent, at
    /// most a small gap apart at the normal size: they keep one size) and what they lie in step back
    /// towards the normal size, once a round.
    void StepBack(GameObject go)
    {
        if (go.Parent is not { } parent || go.GetComponent<RectTransform>() is not { } rt || !normalRects.TryGetValue(go, out var at)) return;
        var row = new List<(GameObject Go, Rect Rect)> { (go, at) };
        for (int i = 0; i < row.Count; i++)
            foreach (var child in parent.Transform.Children)
            {
                var sibling = child.GameObject;
                if (sibling.GetComponent<RectTransform>() is not { Stretch: false } s || s.Anchor != rt.Anchor || !normalRects.TryGetValue(sibling, out var r)) continue;
                if (row.Exists(m => m.Go == sibling) || !Near(row[i].Rect, r)) continue;
                row.Add((sibling, r));
            }
        foreach (var (member, _) in row)
            for (var e = member; e.Parent is { } up && e.GetComponent<RectTransform>() is { } t; e = up)
            {
                if (t.Stretch || !stepped.Add(e)) continue;
                float now = t.LayoutScale;
                caps[e] = now > 1f ? MathF.Max(1f, now - 0.05f) : MathF.Min(1f, now + 0.05f);
            }
    }

    static bool Near(Rect a, Rect b) =>
        MathF.Max(a.X, b.X) - MathF.Min(a.X + a.Width, b.X + b.Width) < Beside && MathF.Max(a.Y, b.Y) - MathF.Min(a.Y + a.Height, b.Y + b.Height) < Beside;

    /// The pieces the player sees now over the topmost full-screen page (in drawing order, with their
    /// rectangles in reference pixels): every element that draws something or holds what does (a
    /// button, a panel, a label, a group of them), leaving out what lies inside another piece. What
    /// the HUD and menu scale keeps apart, and the layout tests check.
    public IReadOnlyList<(GameObject Go, Rect Rect)> Pieces(Scene scene)
    {
        DrawOrder(scene);
        return new List<(GameObject, Rect)>(Pieces(Canvas.RectFor(runtime.Input.ScreenSize)));
    }

    readonly List<(GameObject Go, Rect Rect)> pieces = new();
    readonly Dictionary<GameObject, int> pieceAt = new();

    /// The pieces of the drawing order as laid out now (the list is reused). A group that draws nothing
    /// of its own is as large as what is drawn in it.
    List<(GameObject Go, Rect Rect)> Pieces(Rect screen)
    {
        int from = 0;
        for (int i = order.Count - 1; i >= 0; i--)
            if (IsCover(order[i].Go, order[i].Rect, screen)) { from = i + 1; break; }
        pieceAt.Clear();
        pieces.Clear();
        for (int i = from; i < order.Count; i++)
        {
            var (go, rect) = order[i];
            int owner = -1;
            for (var up = go.Parent; up is not null && owner < 0; up = up.Parent)
                if (pieceAt.TryGetValue(up, out int at)) owner = at;
            if (owner >= 0)
            {
                // Inside a group: it makes the group as large as it is drawn.
                var (group, bounds) = pieces[owner];
                if (Draws(go) && !Draws(group)) pieces[owner] = (group, bounds.Width <= 0 || bounds.Height <= 0 ? rect : Union(bounds, rect));
                continue;
            }
            if (Draws(go)) { pieceAt[go] = pieces.Count; pieces.Add((go, rect)); }
            else if (IsGroup(go)) { pieceAt[go] = pieces.Count; pieces.Add((go, default)); }
        }
        return pieces;
    }

    static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    /// A page over the whole screen that takes presses: what lies under it is out of reach.
    static bool IsCover(GameObject go, Rect rect, Rect screen) =>
        go.GetComponent<Image>() is { Enabled: true, RaycastTarget: true } && rect.Width >= screen.Width - 1 && rect.Height >= screen.Height - 1;

    /// An element that draws something of its own (or takes presses): a panel, a picture, a label, a button.
    static bool Draws(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is not { Stretch: false } rt || rt.Size.X <= 0 || rt.Size.Y <= 0) return false;
        if (go.GetComponent<Image>() is { } image)
            return image.Enabled && (image.Color.A > 0.02f || image.Texture is not null || image.RenderTexture is not null);
        if (go.GetComponent<Text>() is { } text) return text.Enabled && text.Value.Length > 0;
        return go.GetComponent<Button>() is not null || go.GetComponent<Slider>() is not null || go.GetComponent<InputField>() is not null;
    }

    /// An element that only holds others (a row of buttons, the minimap's layers).
    static bool IsGroup(GameObject go) => go.GetComponent<RectTransform>() is { Stretch: false } && go.Transform.Children.Count > 0;

    static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 0.5f;

    static bool Within(Rect r, Rect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.X + r.Width <= screen.X + screen.Width + 0.5f && r.Y + r.Height <= screen.Y + screen.Height + 0.5f;

    void LayOut(Scene scene)
    {
        float k = scale;
        order.Clear();
        var screen = runtime.Input.ScreenSize;
        sorted.Clear();
        sorted.AddRange(scene.Canvases);
        // Insertion sort keeps equal sort orders in the order the canvases appeared (a handful of canvases).
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].SortOrder > c.SortOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        foreach (var canvas in sorted)
            Collect(canvas.GameObject, null, Canvas.RectFor(screen), k, isCanvasRoot: true);
    }

    void Collect(GameObject go, GameObject? parent, Rect parentRect, float parentScale, bool isCanvasRoot)
    {
        if (!go.ActiveSelf) return;
        var rect = parentRect;
        float k = parentScale;
        if (!isCanvasRoot && go.GetComponent<RectTransform>() is { } rt)
        {
            if (parent is not null) k = UiScaling.GroupScale(parent, rt, parentRect, parentScale, caps.Count > 0 ? caps : null);
            rt.LayoutScale = k;
            rect = rt.Place(parentRect, k);
            order.Add((go, rect));
        }
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.GetComponent<Canvas>() is not null) continue; // nested canvases draw on their own
            Collect(child.GameObject, go, rect, k, isCanvasRoot: false);
        }
    }

    /// The topmost element at a point (reference pixels) that takes presses, if any.
    public GameObject? HitTest(Vector2 point)
    {
        var scene = runtime.ActiveScene;
        if (scene is null) return null;
        var list = DrawOrder(scene);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var (go, rect) = list[i];
            if (!rect.Contains(point) || !TakesPresses(go)) continue;
            return go;
        }
        return null;
    }

    static bool TakesPresses(GameObject go) =>
        go.GetComponent<Button>() is not null || go.GetComponent<Slider>() is not null || go.GetComponent<InputField>() is not null
        || go.GetComponent<Image>() is { RaycastTarget: true };

    public Vector2 ToReference(Vector2 screenPoint) => screenPoint / Canvas.ScaleFor(runtime.Input.ScreenSize);

    /// The element's rectangle in reference pixels (its parents' layout included).
    public Rect RectOf(GameObject go) =>
        go.GetComponent<RectTransform>()?.Locate(runtime.Input.ScreenSize, scale, caps.Count > 0 ? caps : null).Rect ?? default;

    // ---- pointer ----

    public void PointerDown(GameObject? target)
    {
        if (Focused is not null && Focused.GameObject != target) { var f = Focused; Focused = null; f.Submit(); }
        pressed = target;
        if (target is null) return;
        if (target.GetComponent<Button>() is { } b && b.Interactable) b.RaiseDown();
        if (target.GetComponent<Slider>() is { } s && s.Interactable)
        {
            s.RaiseDown();
            s.DragTo(ToReference(runtime.Input.PointerPosition).X, RectOf(target));
        }
        if (target.GetComponent<InputField>() is { } field) { Focused = field; field.Focus(); }
    }

    public void PointerUp(GameObject? target, bool over)
    {
        if (target is null) return;
        if (target.GetComponent<Button>() is { } b && b.IsHeld) b.RaiseUp(over && target.ActiveInHierarchy);
        if (target.GetComponent<Slider>() is { } s && s.IsHeld) s.RaiseUp();
        if (pressed == target) pressed = null;
    }

    /// Pointer down and up on an element, as a tap on it.
    public void Press(GameObject target)
    {
        PointerDown(target);
        PointerUp(target, over: true);
    }

    /// A tap at a point of the reference resolution.
    public void Tap(Vector2 point)
    {
        var target = HitTest(point);
        PointerDown(target);
        PointerUp(target, over: true);
    }

    /// Called by the runtime once a frame, before the per-frame hooks.
    internal void Process()
    {
        var input = runtime.Input;
        // Away from the normal size, what each piece grows by is kept current every frame (headless too).
        if (scale != 1f && runtime.ActiveScene is { } scene) DrawOrder(scene);
        var point = ToReference(input.PointerPosition);
        if (input.GetMouseButtonDown(0)) PointerDown(HitTest(point));
        else if (pressed is not null && input.IsMouseButtonDown(0))
        {
            if (pressed.GetComponent<Slider>() is { IsHeld: true } s) s.DragTo(point.X, RectOf(pressed));
        }
        if (input.GetMouseButtonUp(0) && pressed is not null)
        {
            var target = pressed;
            PointerUp(target, over: RectOf(target).Contains(point));
        }
        if (pressed is not null && !pressed.ActiveInHierarchy) PointerUp(pressed, over: false);
        ProcessKeyboard(input);
        Pad.Process(input);
    }

    void ProcessKeyboard(InputState input)
    {
        var field = Focused;
        if (field is null) return;
        if (!field.IsActiveAndEnabled) { Focused = null; return; }
        bool ctrl = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);
        if (ctrl && input.GetKeyDown(Key.V))
        {
            var pasted = runtime.Clipboard?.Invoke();
            if (!string.IsNullOrEmpty(pasted)) field.Insert(pasted.Replace("\r", "").Replace("\n", " "));
        }
        else if (input.TypedCharacters.Count > 0 && !ctrl) field.Insert(new string(input.TypedCharacters.ToArray()));
        if (input.GetKeyDown(Key.Backspace)) field.Backspace();
        if (input.GetKeyDown(Key.Left)) field.MoveCaret(-1);
        if (input.GetKeyDown(Key.Right)) field.MoveCaret(1);
        if (input.GetKeyDown(Key.Enter)) { Focused = null; field.Submit(); }
    }

    /// Characters typed into the focused field (the console's `type`). False when no field has focus.
    public bool TypeIntoFocused(string text)
    {
        if (Focused is null || !Focused.IsActiveAndEnabled) return false;
        Focused.Insert(text);
        return true;
    }

    internal void Reset()
    {
        pressed = null;
        Focused = null;
        Pad.Reset();
    }
}
