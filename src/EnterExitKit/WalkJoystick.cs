using System.Numerics;
using Engine;
using Engine.UI;

namespace EnterExitKit;

/// An on-screen stick for walking: a round button the thumb holds and drags; the knob follows.
/// <see cref="Value"/> is x right and y forward (up the screen), each -1..1.
public class WalkJoystick : Component
{
    public GameObject? Knob;
    /// Deflection below this share of the radius reads as none.
    public float DeadZone = 0.1f;

    public Vector2 Value;

    protected override void Update()
    {
        var button = GetComponent<Button>();
        var knob = Knob?.GetComponent<RectTransform>();
        if (button is not { IsHeld: true })
        {
            Value = Vector2.Zero;
            if (knob is not null) knob.Offset = Vector2.Zero;
            return;
        }
        var rect = Runtime.Ui.RectOf(GameObject);
        float radius = MathF.Max(rect.Width * 0.5f, 1f);
        var pointer = Input.Touches.Count > 0 ? Input.Touches[0].Position : Input.PointerPosition;
        var d = Runtime.Ui.ToReference(pointer) - rect.Center;
        if (d.Length() > radius) d = Vector2.Normalize(d) * radius;
        if (knob is not null) knob.Offset = d;
        var v = new Vector2(d.X, -d.Y) / radius;
        Value = v.Length() < DeadZone ? Vector2.Zero : v;
    }
}
