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

    float scale = 1f, held = 1f;

    /// The HUD and menu scale the player chose, 0.75..1.5 (1 is the layout as built): every element,
    /// its text included, grows or shrinks in place by it, as far as its parent holds it
    /// (<see cref="UiScaling"/>) and as far as the screen holds what it shows (<see cref="HeldScale"/>).
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, UiScaling.Least, UiScaling.Most) : 1f;
    }

    /// The scale the screen lays out at now: the chosen one, or as near it as the pieces on screen (what
    /// takes presses, over the topmost full-screen page) go without one growing into another or out of
    /// the screen that did not at the normal size. Worked out again whenever what is shown changes.
    public float HeldScale => held;

    int shownAs;
    Vector2 heldFor;
    float heldOf = 1f;

    /// The elements of a scene in drawing order, with their rectangles in reference pixels.
    public IReadOnlyList<(GameObject Go, Rect Rect)> DrawOrder(Scene scene)
    {
        var screen = runtime.Input.ScreenSize;
        if (scale == 1f) { held = 1f; heldOf = 1f; LayOut(scene, 1f); return order; }
        LayOut(scene, held);
        int shown = Shown();
        if (shown != shownAs || screen != heldFor || scale != heldOf)
        {
            held = Hold(scene, screen);
            (heldFor, heldOf) = (screen, scale);
            LayOut(scene, held);
            shownAs = Shown();
        }
        return order;
    }

    /// What is shown now, as one number (the same elements in the same order give the same one).
    int Shown()
    {
        var hash = new HashCode();
        foreach (var (go, _) in order) hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(go));
        return hash.ToHashCode();
    }

    /// The scale nearest the chosen one, in steps of 5 % towards the normal size, at which no piece lies
    /// over another or reaches out of the screen where it did not at the normal size.
    float Hold(Scene scene, Vector2 screen)
    {
        var screenRect = Canvas.RectFor(screen);
        LayOut(scene, 1f);
        var normal = Pieces(screenRect);
        var apart = new HashSet<(GameObject, GameObject)>();
        var outside = new HashSet<GameObject>();
        for (int i = 0; i < normal.Count; i++)
        {
            if (!Within(normal[i].Rect, screenRect)) outside.Add(normal[i].Go);
            for (int j = i + 1; j < normal.Count; j++)
                if (!Overlap(normal[i].Rect, normal[j].Rect)) apart.Add((normal[i].Go, normal[j].Go));
        }
        float step = scale > 1f ? -0.05f : 0.05f;
        for (float k = scale; scale > 1f ? k > 1.001f : k < 0.999f; k += step)
        {
            LayOut(scene, k);
            var pieces = Pieces(screenRect);
            if (Keeps(pieces, screenRect, apart, outside)) return k;
        }
        return 1f;
    }

    static bool Keeps(List<(GameObject Go, Rect Rect)> pieces, Rect screen, HashSet<(GameObject, GameObject)> apart, HashSet<GameObject> outside)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            if (!Within(pieces[i].Rect, screen) && !outside.Contains(pieces[i].Go)) return false;
            for (int j = i + 1; j < pieces.Count; j++)
                if (Overlap(pieces[i].Rect, pieces[j].Rect) && apart.Contains((pieces[i].Go, pieces[j].Go))) return false;
        }
        return true;
    }

    /// The pieces the player sees over the topmost full-screen page: what takes presses and is drawn,
    /// leaving out what sits inside another such piece.
    List<(GameObject Go, Rect Rect)> Pieces(Rect screen)
    {
        int from = 0;
        for (int i = order.Count - 1; i >= 0; i--)
            if (IsPiece(order[i].Go) && order[i].Rect.Width >= screen.Width - 1 && order[i].Rect.Height >= screen.Height - 1) { from = i + 1; break; }
        var taken = new HashSet<GameObject>();
        var pieces = new List<(GameObject, Rect)>();
        for (int i = from; i < order.Count; i++)
        {
            var (go, rect) = order[i];
            if (!IsPiece(go)) continue;
            taken.Add(go);
            bool nested = false;
            for (var up = go.Parent; up is not null && !nested; up = up.Parent) nested = taken.Contains(up);
            if (!nested) pieces.Add((go, rect));
        }
        return pieces;
    }

    static bool IsPiece(GameObject go) => TakesPresses(go)
        && (go.GetComponent<Image>() is not { } image || image is { Enabled: true } && (image.Color.A > 0.02f || image.Texture is not null || image.RenderTexture is not null));

    static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 0.5f;

    static bool Within(Rect r, Rect screen) =>
        r.X >= screen.X - 0.5f && r.Y >= screen.Y - 0.5f && r.X + r.Width <= screen.X + screen.Width + 0.5f && r.Y + r.Height <= screen.Y + screen.Height + 0.5f;

    void LayOut(Scene scene, float k)
    {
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
            if (parent is not null) k = UiScaling.GroupScale(parent, rt, parentRect, parentScale);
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
        go.GetComponent<RectTransform>()?.WorldRect(runtime.Input.ScreenSize, held) ?? default;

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
