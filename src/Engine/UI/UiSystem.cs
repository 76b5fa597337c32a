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

    /// The elements of a scene in drawing order, with their rectangles in reference pixels.
    public IReadOnlyList<(GameObject Go, Rect Rect)> DrawOrder(Scene scene)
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
            Collect(canvas.GameObject, Canvas.RectFor(screen), isCanvasRoot: true);
        return order;
    }

    void Collect(GameObject go, Rect parentRect, bool isCanvasRoot)
    {
        if (!go.ActiveSelf) return;
        var rect = parentRect;
        if (!isCanvasRoot && go.GetComponent<RectTransform>() is { } rt)
        {
            rect = rt.Place(parentRect);
            order.Add((go, rect));
        }
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.GetComponent<Canvas>() is not null) continue; // nested canvases draw on their own
            Collect(child.GameObject, rect, isCanvasRoot: false);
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
        go.GetComponent<RectTransform>()?.WorldRect(runtime.Input.ScreenSize) ?? default;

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
