using System.Numerics;
using Engine;

namespace Game.World;

/// Turns its object about the vertical at a steady rate and lets it float up and down a little: a
/// coin, a marker above a patient. Counts game time, so it stands still while the game is paused.
public sealed class Spinner : Component
{
    public float DegreesPerSecond = 120f;
    /// How far it rises and falls about where it was placed, metres (0: it stays at its height).
    public float Bob;
    public float BobSeconds = 2f;

    Vector3 rest;
    Quaternion restRotation;
    double t;

    protected override void Awake()
    {
        rest = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
    }

    protected override void Update()
    {
        t += Time.DeltaTime;
        float angle = (float)(t * DegreesPerSecond % 360.0) * EulerMath.Deg2Rad;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * restRotation;
        if (Bob > 0 && BobSeconds > 0)
            Transform.LocalPosition = rest + Vector3.UnitY * (Bob * MathF.Sin((float)(t / BobSeconds * Math.Tau)));
    }
}
