using System.Numerics;
using Engine;
using VehicleKit;

namespace EnterExitKit;

/// Marks a vehicle the walking character can get into. Without a driver the vehicle is parked:
/// the player's controls do not reach it, its engine may idle and its handbrake is on.
public class EnterExitVehicle : Component
{
    public VehicleController? Vehicle;
    public bool DriverSeated;
    /// Where the driver stands after getting out, in the vehicle's local space (the driver's door,
    /// on the left).
    public Vector3 DriverDoor = new(-1.45f, 0f, 0.35f);

    protected override void Awake() => Vehicle ??= GetComponent<VehicleController>();

    protected override void OnEnable()
    {
        if (Scene is not null) Roster.Of(Scene).Add(this);
    }

    protected override void OnDisable()
    {
        if (Scene is not null) Roster.Of(Scene).Remove(this);
    }

    protected override void OnDestroy()
    {
        if (Scene is not null) Roster.Of(Scene).Remove(this);
    }

    /// The driver's door on either side, in world space, at the vehicle's feet.
    public (Vector3 Left, Vector3 Right) Doors()
    {
        var t = Transform;
        return (t.TransformPoint(DriverDoor), t.TransformPoint(DriverDoor with { X = -DriverDoor.X }));
    }

    /// The vehicles the walking character could get into, kept by the scene as they show and hide,
    /// so that looking for one near the character needs no search of the scene.
    internal sealed class Roster
    {
        public readonly List<EnterExitVehicle> Vehicles = new();

        public static Roster Of(Scene scene) => scene.GetOrAddService(() => new Roster());

        public void Add(EnterExitVehicle v) { if (!Vehicles.Contains(v)) Vehicles.Add(v); }
        public void Remove(EnterExitVehicle v) => Vehicles.Remove(v);
    }

    protected override void Start()
    {
        if (!DriverSeated) Park();
    }

    /// The player's controls stop reaching the vehicle; it stands on its handbrake.
    public void Park()
    {
        if (Vehicle is not { } v) return;
        DriverSeated = false;
        v.ExternalControl = true;
        v.PermanentThrottle = false;
        v.ThrottleInput = 0f;
        v.BrakeInput = 0f;
        v.SteerInput = 0f;
        v.HandbrakeInput = 1f;
    }

    /// The player's controls reach the vehicle again; the handbrake comes off and the engine starts.
    public void TakeDriver()
    {
        if (Vehicle is not { } v) return;
        DriverSeated = true;
        v.ExternalControl = false;
        v.CanControl = true;
        v.HandbrakeInput = 0f;
        if (!v.EngineRunning) v.StartEngine();
    }
}
