using System.Numerics;
using Engine;

namespace VehicleKit;

/// One wheel of a vehicle, described by data so any model can be wired to the controller.
/// The fields above the line are set up; the ones below are what the controller measured in the
/// last physics step.
public sealed class WheelSetup
{
    /// The wheel's visible part; the controller turns, spins and lifts it. May be null.
    public Transform? Visual;
    /// The wheel's centre at ride height, in the vehicle's local space.
    public Vector3 LocalPosition;
    public float Radius = 0.33f;
    public bool Steer;
    public bool Drive;
    public bool Handbrake;

    // ---- measured ----
    public bool Grounded;
    /// Metres the spring is pushed in from full extension.
    public float Compression;
    public float SteerAngle;
    /// Spring force in newtons.
    public float Load;
    /// Demanded grip over available grip: above 1 the tyre slides (wheelspin, lock-up, drift).
    public float Slip;
    /// Sideways slip angle in degrees.
    public float SlipAngle;
    public float SpinAngle;
    /// Rolling speed of the tyre's contact patch, metres per second.
    public float RollSpeed;
    public Vector3 ContactPoint;
    public Collider? Ground;
    internal float LastCompression;

    public WheelSetup Copy() => (WheelSetup)MemberwiseClone();

    public static WheelSetup At(float x, float y, float z, float radius, bool front, bool frontDrive, bool rearDrive) => new()
    {
        LocalPosition = new Vector3(x, y, z),
        Radius = radius,
        Steer = front,
        Drive = front ? frontDrive : rearDrive,
        Handbrake = !front,
    };
}
