using System.Numerics;
using Engine;
using Engine.Audio;
using VehicleKit;

namespace Game.Driving.Traffic;

/// One car of the traffic: the kit's controller, driven by the game along the lanes.
public sealed class TrafficCar : Component
{
    public TrafficKind Kind = null!;
    public int KindIndex;
    public VehicleController? Controller;
    public TrafficLamps? Lamps;
    public AudioSource? Horn;
    /// Metres a second along the lane (far cars), or as the body moves (near ones).
    public float Speed;

    public Mover AsMover()
    {
        var velocity = Transform.Forward * Speed;
        return Traffic.MoverOf(Transform, velocity, Kind.Length / 2, Kind.Width / 2);
    }
}
