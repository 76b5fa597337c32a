using System.Numerics;
using Engine;

namespace Game.Garage;

/// While a tuning panel covers the left of the screen, the garage camera looks at a point beside the
/// display spot, so the car stands whole in the free part of the screen; it swings back when the
/// panel closes. The camera follows <see cref="Focus"/>, which this moves along the camera's left.
public sealed class TuningFraming : Component
{
    /// How far the look point moves, metres: the car's middle lands in the middle of the uncovered screen.
    public const float Shift = 2.1f;
    public const float Speed = 6f;

    public Transform? Focus, Spot, Camera;
    public readonly List<GameObject> Panels = new();

    float share;

    protected override void LateUpdate()
    {
        if (Focus is null || Spot is null || Camera is null) return;
        bool open = false;
        foreach (var panel in Panels) open |= panel.ActiveInHierarchy;
        float goal = open ? 1f : 0f;
        float dt = Time.UnscaledDeltaTime;
        share += Math.Clamp(goal - share, -Speed * dt, Speed * dt);
        var right = Camera.Right;
        var flatRight = new Vector3(right.X, 0f, right.Z);
        if (flatRight.LengthSquared() > 1e-6f) flatRight = Vector3.Normalize(flatRight);
        Focus.Position = Spot.Position - flatRight * (Shift * share);
        Focus.Rotation = Spot.Rotation;
    }
}
