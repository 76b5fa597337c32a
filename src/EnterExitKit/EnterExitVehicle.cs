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
