using System.Numerics;
using Engine.Physics;
using Game.World;
using VehicleKit;

namespace Game.Vehicles;

/// Drives a car along a line of lane points as a careful driver would: steering for a point a little
/// ahead on the line, at the road's speed, slowing for the line's bends before it reaches them,
/// keeping a gap behind whatever stands or drives ahead in its lane (a ray along the line), and
/// stopping at the line's end. It is the assist that drives the player's car along a route and the
/// driver of a traffic car, which gives it lanes as it goes: follow this lane, pick the next at the
/// junction (<see cref="FollowLanes"/>).
///
/// A plain object, not a component: its owner calls <see cref="Step"/> once a frame (the car's
/// inputs hold until the next call) and <see cref="Release"/> to give the car back.
public sealed class DriveAlong
{
    const float Braking = SpeedPlan.Braking;
    /// Looking for what is ahead: the ray's height above the car's base, how far off the line a hit
    /// still counts as in the lane, and the longest look.
    public const float RayHeight = 0.55f, LaneHalfWidth = 1.9f, LongestLook = 70f;

    readonly List<float> along = new();
    float[] plan = [];
    LaneLine line = new();
    int index;
    bool stopAtEnd = true;
    Func<Lane, Lane?>? chooseNext;
    Lane? lastLane, nextLane;
    float stuckFor, backingFor, backingSteer;

    public DriveAlong(VehicleController car) => Car = car;

    public VehicleController Car { get; }
    /// A share of the road's speed to drive at (a traffic car may dawdle a little).
    public float SpeedFactor = 1f;
    /// Metres to stop short of what is ahead.
    public float Gap = 7f;
    /// What the look ahead sees (every layer unless told).
    public int ObstacleMask = Physics.AllLayers;
    /// The most speed its owner allows now, m/s (a traffic car giving way, or pulling over); no limit
    /// unless told.
    public float SpeedLimit = float.PositiveInfinity;
    /// The car's wheelbase, metres, for the steering a point ahead needs (a bus steers more).
    public float Wheelbase = 2.6f;
    /// Metres to the right of the line to drive (pulling over); 0 on the line.
    public float SideOffset;
    /// Within this of the line's end the car is there.
    public float ArriveRadius = 2.5f;
    /// The line the car drives now (what lies ahead; the start is dropped as it is passed for lanes).
    public IReadOnlyList<Vector2> Points => line.Points;
    /// Stopped at the end of the line.
    public bool Arrived { get; private set; }
    /// Metres along the line still to drive.
    public float Remaining { get; private set; }
    /// How far the car is from the line, metres.
    public float OffLine { get; private set; }
    /// Metres to the nearest thing in the lane ahead (infinity when the lane is clear).
    public float Blocked { get; private set; } = float.PositiveInfinity;
    /// The speed the driver wants now, m/s.
    public float TargetSpeed { get; private set; }
    /// The lane a car picking its lanes as it goes is driving toward the end of.
    public Lane? CurrentLane => lastLane;
    /// The lane after it, as picked for a car picking its lanes as it goes.
    public Lane? NextLane => nextLane;
    public bool HasLine => line.Points.Count >= 2;

    /// Drives the route to its end and stops there.
    public void Follow(Route route) => Follow(route.Points, route.Speeds, stopAtEnd: true);

    /// Drives through these points at these speeds (m/s each); stops at the last one unless told.
    public void Follow(IReadOnlyList<Vector2> points, IReadOnlyList<float> speeds, bool stopAtEnd = true)
    {
        line = new LaneLine();
        for (int i = 0; i < points.Count; i++) line.Add(points[i], speeds[Math.Min(i, speeds.Count - 1)]);
        this.stopAtEnd = stopAtEnd;
        chooseNext = null;
        lastLane = nextLane = null;
        Restart();
    }

    /// Drives lane after lane for good: from <paramref name="distance"/> metres along this lane, and at
    /// each junction on to the lane <paramref name="next"/> picks for the lane just driven (null: stop
    /// at the end of it).
    public void FollowLanes(Lane lane, float distance, Func<Lane, Lane?> next)
    {
        line = new LaneLine();
        stopAtEnd = true;
        chooseNext = next;
        lastLane = lane;
        nextLane = next(lane);
        line.AddLane(lane, false, nextLane, distance);
        Restart();
    }

    void Restart()
    {
        index = 0;
        Arrived = false;
        stuckFor = backingFor = 0f;
        Plan();
    }

    /// Gives the car back: no more inputs from this driver.
    public void Release()
    {
        Car.ThrottleInput = Car.BrakeInput = Car.SteerInput = Car.HandbrakeInput = 0f;
        Car.ExternalControl = false;
    }

    /// The speed plan of the line (<see cref="SpeedPlan"/>), at <see cref="SpeedFactor"/> of the ways' speeds.
    void Plan()
    {
        var points = line.Points;
        along.Clear();
        float sum = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0) sum += Vector2.Distance(points[i - 1], points[i]);
            along.Add(sum);
        }
        plan = SpeedPlan.Make(points, along, line.Speeds, SpeedFactor, stopAtEnd);
    }

    /// One frame of driving: reads where the car is and sets its throttle, brake and steering.
    public void Step(float dt)
    {
        var car = Car;
        car.ExternalControl = true;
        if (!car.EngineRunning && !car.EngineStarting) car.StartEngine();
        var points = line.Points;
        if (points.Count < 2 || car.Body is null) { Hold(); return; }

        var pos3 = car.Transform.Position;
        var fwd3 = car.Transform.Forward;
        var here = new Vector2(pos3.X, pos3.Z);
        var heading = new Vector2(fwd3.X, fwd3.Z);
        heading = heading.LengthSquared() > 1e-6f ? Vector2.Normalize(heading) : Vector2.UnitY;
        var velocity = car.Body.Velocity;
        float speed = Vector2.Dot(new Vector2(velocity.X, velocity.Z), heading);

        // Where on the line the car is: looking forward from the last place only, so a line that
        // passes near itself (a U-turn) is not skipped.
        var (seg, at, off) = Locate(here);
        index = seg;
        OffLine = off;
        Remaining = along[^1] - at;
        if (chooseNext is not null && Remaining < 150f) Extend();

        if (stopAtEnd && Remaining < ArriveRadius && MathF.Abs(speed) < 1f) Arrived = true;
        if (Arrived) { Hold(); return; }

        // Steer for a point ahead on the line, further the faster the car goes.
        float look = Math.Clamp(4f + MathF.Abs(speed) * 0.55f, 6f, 28f);
        var aim = PointAt(MathF.Min(at + look, along[^1]));
        if (Remaining < look) aim = points[^1];
        if (SideOffset != 0f)
        {
            var ahead2 = PointAt(MathF.Min(at + look + 1f, along[^1])) - PointAt(MathF.Min(at + look - 1f, along[^1]));
            if (ahead2.LengthSquared() > 1e-4f) aim += RoadGraph.Right(Vector2.Normalize(ahead2)) * SideOffset;
        }
        var toAim = aim - here;
        float ahead = Vector2.Dot(toAim, heading);
        float side = Vector2.Dot(toAim, RoadGraph.Right(heading));
        float angle = MathF.Atan2(side, ahead);                        // right positive
        float distance = MathF.Max(toAim.Length(), 1f);
        float wheelbase = Wheelbase;
        float steerAngle = MathF.Atan(2f * wheelbase * MathF.Sin(angle) / distance) * 180f / MathF.PI;
        float steer = Math.Clamp(steerAngle / MathF.Max(car.LockAngleAt(car.Speed), 1f), -1f, 1f);
        if (MathF.Abs(angle) > MathF.PI / 2) steer = MathF.Sign(angle);  // turning round: full lock

        // How fast: the plan here, slower while turning hard toward the line, and the gap ahead.
        float wanted = MathF.Min(PlanAt(at), SpeedLimit);
        float turning = MathF.Abs(angle);
        if (turning > 0.35f) wanted = MathF.Min(wanted, MathF.Max(2.5f, 12f * (1.4f - turning)));
        Blocked = LookAhead(here, pos3, heading, at, MathF.Abs(speed));
        if (Blocked < float.PositiveInfinity)
            wanted = MathF.Min(wanted, MathF.Sqrt(MathF.Max(0f, 2f * Braking * 1.6f * (Blocked - Gap))));
        TargetSpeed = wanted;

        // Stuck against something the look did not see: back off a little, turning the other way.
        if (backingFor > 0f)
        {
            backingFor -= dt;
            Reverse(backingSteer);
            return;
        }
        stuckFor = wanted > 1f && MathF.Abs(speed) < 0.4f && Blocked == float.PositiveInfinity ? stuckFor + dt : 0f;
        if (stuckFor > 2.5f)
        {
            stuckFor = 0f;
            backingFor = 1.8f;
            backingSteer = -steer;
        }

        car.SteerInput = steer;
        car.HandbrakeInput = 0f;
        if (!car.AutomaticGearbox) ShiftForward();
        else if (car.Gear < 0 && wanted > 0.5f)
        {
            // Out of reverse: the box goes to first when the throttle is pressed at a standstill.
            car.BrakeInput = 0f;
            car.ThrottleInput = MathF.Abs(speed) < 0.8f ? 1f : 0f;
            if (MathF.Abs(speed) >= 0.8f) car.HandbrakeInput = 1f;
            return;
        }
        float error = wanted - speed;
        if (wanted < 0.3f && MathF.Abs(speed) < 1.5f) { Hold(); return; }
        if (error > 0f)
        {
            car.ThrottleInput = Math.Clamp(error * 0.45f + 0.15f, 0f, 1f);
            car.BrakeInput = 0f;
        }
        else
        {
            car.ThrottleInput = 0f;
            car.BrakeInput = error < -0.8f ? Math.Clamp(-error * 0.3f, 0.1f, 1f) : 0f;
        }
    }

    /// Stopped and held: the handbrake, not the footbrake, which at a standstill would ask an automatic
    /// box for reverse.
    void Hold()
    {
        Car.ThrottleInput = 0f;
        Car.SteerInput = 0f;
        float speed = Car.Speed / 3.6f;
        Car.BrakeInput = speed > 1f ? 1f : 0f;
        Car.HandbrakeInput = 1f;
        TargetSpeed = 0f;
    }

    void Reverse(float steer)
    {
        var car = Car;
        car.SteerInput = steer;
        car.HandbrakeInput = 0f;
        if (car.AutomaticGearbox)
        {
            // Held brake at a standstill selects reverse; in reverse the brake pedal drives backwards.
            car.ThrottleInput = 0f;
            car.BrakeInput = 0.6f;
        }
        else
        {
            if (car.Gear != -1) car.GearDown();
            car.ThrottleInput = car.Gear == -1 ? 0.6f : 0f;
            car.BrakeInput = 0f;
        }
    }

    void ShiftForward()
    {
        var car = Car;
        if (car.Shifting) return;
        if (car.Gear < 1) { car.GearUp(); return; }
        if (car.Rpm > car.ShiftUpRpm && car.Gear < car.GearRatios.Length) car.GearUp();
        else if (car.Rpm < car.ShiftDownRpm * 0.8f && car.Gear > 1) car.GearDown();
    }

    /// Where the car is on its line, looking from where it was and at most 60 m on.
    (int Index, float Along, float Off) Locate(Vector2 p) => LaneLine.Locate(line.Points, along, p, index, 60f);

    Vector2 PointAt(float distance)
    {
        var points = line.Points;
        int i = index;
        while (i < points.Count - 2 && along[i + 1] < distance) i++;
        float span = along[i + 1] - along[i];
        float t = span <= 0f ? 0f : Math.Clamp((distance - along[i]) / span, 0f, 1f);
        return Vector2.Lerp(points[i], points[i + 1], t);
    }

    float PlanAt(float distance)
    {
        int i = index;
        while (i < plan.Length - 2 && along[i + 1] < distance) i++;
        float span = along[i + 1] - along[i];
        float t = span <= 0f ? 0f : Math.Clamp((distance - along[i]) / span, 0f, 1f);
        return plan[i] + (plan[i + 1] - plan[i]) * t;
    }

    /// Metres along the line to the nearest solid thing in the lane ahead: two rays, one straight
    /// ahead and one toward the line further on; a hit counts only where it lies in the lane.
    float LookAhead(Vector2 here, Vector3 pos3, Vector2 heading, float at, float speed)
    {
        if (Car.Scene is null) return float.PositiveInfinity;
        var world = PhysicsWorld.Of(Car.Scene);
        float range = Math.Clamp(speed * speed / (2f * Braking) + Gap + 8f, 14f, LongestLook);
        float nearest = float.PositiveInfinity;
        var origin = new Vector3(pos3.X, pos3.Y + RayHeight, pos3.Z);
        var far = PointAt(MathF.Min(at + range * 0.6f, along[^1]));
        foreach (var target in new[] { here + heading * range, far })
        {
            var d = target - here;
            if (d.LengthSquared() < 1f) continue;
            var dir = Vector3.Normalize(new Vector3(d.X, 0f, d.Y));
            if (!world.Raycast(origin, dir, range, ObstacleMask, out var hit, Car.Body)) continue;
            var point = new Vector2(hit.Point.X, hit.Point.Z);
            var (_, hitAlong, off) = Locate(point);
            if (off > LaneHalfWidth || hitAlong < at - 1f) continue;
            nearest = MathF.Min(nearest, hit.Distance);
        }
        return nearest;
    }

    /// A car picking its lanes as it goes: the next lane onto the end of the line, and the points
    /// long passed forgotten.
    void Extend()
    {
        if (chooseNext is null || nextLane is null) return;
        var lane = nextLane;
        var after = chooseNext(lane);
        line.AddLane(lane, true, after);
        (lastLane, nextLane) = (lane, after);
        if (index > 200)
        {
            line.DropBefore(index - 20);
            index = 20;
        }
        Plan();
    }
}
