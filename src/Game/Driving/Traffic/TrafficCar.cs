using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Game.World;
using VehicleKit;

namespace Game.Driving.Traffic;

/// One car of the traffic: it wanders the lanes (a random way at each junction, never back where it
/// came from unless the way ends), at its lane's speed with a spread of its own. Far from the player
/// it glides along its route without a body (cheap); near, it is a physical car — the kit's
/// controller with the drive-along driver at the wheel — that can be hit and pushed.
public sealed class TrafficCar : Component, ICloneAware
{
    public TrafficKind Kind = null!;
    public int KindIndex;
    /// Seconds of game time gathered since the car last thought (a far car thinks less often).
    public float Pending;
    public VehicleController? Controller;
    public TrafficLamps? Lamps;
    public AudioSource? Horn;
    /// At the wheel while the car is physical.
    public Game.Vehicles.DriveAlong? Driver;

    // ---- state the traffic reads ----
    /// Metres a second along its way.
    public float Speed;
    /// True while the car is a physical body (near the player).
    public bool Physical { get; private set; }
    /// The lanes ahead, the current one first, and the route drawn along them.
    public List<Lane> Chain = new();
    public Route? Route;
    /// Metres along the route (where a gliding car is; where a physical one was last found).
    public float Along;
    /// Its own share of the lanes' speed.
    public float Pace = 1f;
    /// Seconds it has stood still, and been off every lane.
    public float Still, OffLane, LostFor, SinceLaneLook;
    /// How far it has moved over to the right (pulling over for a police car), metres.
    public float PulledOver;
    /// The junction it is crossing now, by its turn.
    public Junction? Holding;
    public double HoldingSince;
    public float HornCooldown;
    /// Game time of the last hard hit on the car.
    public double LastHit = double.NegativeInfinity;
    /// The speed it means to drive at this frame (m/s) and why it is slower than the lane, for tests.
    public float Wanted;
    public string Reason = "";
    /// What it waits behind (a traffic car or a person), when that is what holds it up.
    public Component? BlockedBy;

    int hint;

    /// The route's segment the car was last found on (where a look along it starts).
    public int RouteIndex { get => hint; set => hint = value; }

    void ICloneAware.OnCloned(Component original)
    {
        // Each car its own way and its own driver.
        Chain = new List<Lane>();
        Route = null;
        Driver = null;
        Holding = null;
    }

    public Vector2 MapPosition => new(Transform.Position.X, Transform.Position.Z);

    public Vector2 MapForward
    {
        get
        {
            var f = Transform.Forward;
            var d = new Vector2(f.X, f.Z);
            return d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitY;
        }
    }

    public Mover AsMover()
    {
        var forward = MapForward;
        var velocity = Physical && Controller?.Body is { } body ? new Vector2(body.Velocity.X, body.Velocity.Z) : forward * Speed;
        return new Mover(MapPosition, velocity, forward, Kind.Length / 2, Kind.Width / 2);
    }

    /// Takes the route along the chain of lanes from a place on its first lane.
    public void Plan(float startAlong)
    {
        var first = Chain[0];
        var from = first.At(startAlong).Point;
        Route = RoadRouter.Along(Chain, from, startAlong, Chain[^1].Length);
        Along = 0f;
        hint = 0;
    }

    /// Where on the route a metre count is, the way the route runs there, and the lane's right.
    public (Vector2 Point, Vector2 Direction) RouteAt(float along)
    {
        var (p, i) = Route!.At(along, hint);
        hint = i;
        var a = Route.Points[i];
        var b = Route.Points[Math.Min(i + 1, Route.Points.Count - 1)];
        var d = b - a;
        return (p, d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : MapForward);
    }

    // ---- the two ways of moving ----

    /// Puts a gliding car at its place on the route, moved over by how far it pulled over.
    public void Glide(float dt, float height)
    {
        Along = MathF.Min(Along + Speed * dt, Route!.Length);
        var (p, d) = RouteAt(Along);
        // Face along a stretch a little ahead, so corners turn smoothly.
        var (ahead, _) = RouteAt(MathF.Min(Along + 2.5f, Route.Length));
        var facing = ahead - p;
        if (facing.LengthSquared() > 0.01f) d = Vector2.Normalize(facing);
        (p, _) = RouteAt(Along);
        p += RoadGraph.Right(d) * PulledOver;
        Transform.SetPositionAndRotation(new Vector3(p.X, height, p.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Y)));
    }

    /// Makes the car a physical body where it glides now, moving at its speed.
    public void BecomePhysical()
    {
        if (Physical || Controller is null) return;
        Physical = true;
        var body = Controller.Body!;
        Transform.Position += Vector3.UnitY * 0.05f;
        if (GetComponent<BoxCollider>() is { } shell) shell.Enabled = true;
        body.Enabled = true;
        Controller.Enabled = true;
        body.Teleport(Transform.Position, Transform.Rotation);
        body.Velocity = Transform.Forward * Speed;
        Controller.Gear = 1;
        if (!Controller.EngineRunning) { Controller.EngineStarting = false; Controller.EngineRunning = true; }
    }

    /// Lets go of the body: the car glides on from the place of its route nearest to where it is.
    public void BecomeGliding()
    {
        if (Controller is null) return;
        if (Physical && Route is not null)
        {
            var (_, along, _) = Route.Locate(MapPosition, 0, 400f);
            Along = along;
            hint = 0;
            if (Controller.Body is { } b) Speed = MathF.Max(0f, Vector3.Dot(b.Velocity, Transform.Forward));
        }
        Physical = false;
        Controller.ThrottleInput = Controller.BrakeInput = Controller.SteerInput = 0f;
        Controller.Enabled = false;
        if (Controller.Body is { } body) body.Enabled = false;
        if (GetComponent<BoxCollider>() is { } shell) shell.Enabled = false;
        Controller.Speed = 0f;
    }

    /// The physical car's speed along its way, m/s.
    public float BodySpeed => Controller?.Body is { } b ? MathF.Max(0f, Vector3.Dot(b.Velocity, Transform.Forward)) : 0f;

    bool? detail;

    /// Near the camera every part; farther off the small ones (chrome, plate, rims, cabin, tail
    /// lamps' glass) are left out: a speck of a car costs fewer draws.
    public void ShowDetail(bool on)
    {
        if (detail == on) return;
        detail = on;
        if (Transform.Find("Parts") is not { } parts) return;
        foreach (var part in parts.Children)
            if (!TrafficModels.Coarse(part.GameObject.Get<Engine.Rendering.MeshRenderer>().Material!)) part.GameObject.SetActive(on);
    }

    public void Honk()
    {
        if (HornCooldown > 0f || Horn is null) return;
        HornCooldown = 4f;
        Horn.Play();
    }
}
