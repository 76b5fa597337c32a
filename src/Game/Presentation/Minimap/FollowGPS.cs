using System.Numerics;
using Engine;
using Game.Vehicles;

namespace Game.Presentation.Minimap;

/// The minimap's follow step: every frame the object it sits on (a camera high above the car, or the
/// car's arrow under it) moves over the object tagged "Player" and turns so that the car's heading is
/// the top of the map. On the full map's camera (<see cref="big_map"/>) it moves and turns nothing.
/// Field names are the ones the scene sets and the console reaches.
public abstract class GpsFollow : Component
{
    /// The followed object's transform, looked up again every frame.
    public Transform? target;
    /// Horizontal set-back from the target, metres.
    public float distance = 10f;
    /// Height above the target, metres.
    public float height = 5f;
    /// How fast the height follows, per second (0 keeps the height the object has).
    public float heightDamping;
    /// The follow step runs only while this is true.
    public bool canupd;
    /// A camera over the whole map: it stays where the scene put it.
    public bool big_map;

    GameObject? player;

    protected override void Awake()
    {
        Enabled = true;
        canupd = true;
    }

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    /// One follow step for a frame of dt seconds.
    public void Follow(float dt)
    {
        if (!canupd) return;
        target = PlayerCar.Find(Scene, ref player)?.Transform;
        if (target is null) return;
        var targetAngles = target.EulerAngles;
        float r = targetAngles.Z;
        var at = target.Position;
        float p = Transform.EulerAngles.X;
        float cy = Transform.Position.Y;
        if (big_map) return;

        var pose = Step(at, r, targetAngles.Y, p, cy, distance, height, heightDamping, dt);
        if (pose is not { } next) return;
        Transform.Position = next.Position;
        Transform.Rotation = next.Rotation;
    }

    /// The follow formulas: where the object goes and how it turns, for a target at <paramref name="at"/>
    /// with roll <paramref name="roll"/> and heading <paramref name="heading"/>, the object's own pitch
    /// and height, over a frame of dt seconds. Null when the inputs are not numbers (nothing moves then).
    public static (Vector3 Position, Quaternion Rotation)? Step(Vector3 at, float roll, float heading, float pitch, float ownHeight,
        float distance, float height, float heightDamping, float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        // The set-back angle turns toward the target's roll by the object's own pitch times the frame time.
        float diff = roll - pitch;
        float d = Math.Clamp(diff - MathF.Floor(diff / 360f) * 360f, 0f, 360f);
        if (d > 180f) d -= 360f;
        float tr = Math.Clamp(pitch * dt, 0f, 1f);
        float a = pitch + d * tr;
        float th = Math.Clamp(heightDamping * dt, 0f, 1f);
        float ny = ownHeight + (at.Y + height - ownHeight) * th;
        float rad = a * EulerMath.Deg2Rad;
        var position = new Vector3(at.X - distance * MathF.Sin(rad), ny, at.Z - distance * MathF.Cos(rad));
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z) || !float.IsFinite(heading)) return null;
        // Looking straight down, the up axis along the heading: the heading is the top of the picture.
        return (position, EulerMath.FromEuler(90f, 0f, -heading));
    }
}

/// The minimap camera over the car.
public sealed class FollowGPS : GpsFollow;

/// The car's arrow on the minimap: the same follow step on the arrow under the minimap camera.
public sealed class FollowGPSSageata : GpsFollow;
