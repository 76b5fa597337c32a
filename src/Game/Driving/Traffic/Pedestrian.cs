using System.Numerics;
using Engine;
using Game.Content;
using Game.World;

namespace Game.Driving.Traffic;

/// Something on the road a person keeps out of the way of: where it is, how it moves, how wide it is.
public readonly record struct Mover(Vector2 Position, Vector2 Velocity, Vector2 Forward, float HalfLength, float HalfWidth);

/// One of the cities' people: walks round a block's pavement ring, now and then crosses a street at a
/// zebra crossing to the next block (after looking both ways), and keeps out of the way of cars:
/// steps aside from one coming at them, jumps when it is close, and if one still reaches them falls
/// over, gets up and walks on. Nobody is hurt.
public sealed class Pedestrian : Component
{
    public enum Doing { Walking, Waiting, Crossing, Fallen }

    public const float DodgeSpeed = 3.2f, JumpWithin = 0.7f, LookAhead = 2.2f, Clearance = 0.9f, FallSeconds = 1.6f;

    public BlockWalk Block;
    /// Metres round the ring, and which way round (1 anticlockwise, -1 clockwise).
    public float Round;
    public int Way = 1;
    public float Speed = 1.3f;
    /// Seconds of game time gathered since the last step (people far off step every few frames).
    public float Pending;
    public Doing State;
    /// How far the person has stepped off their line to keep clear of a car.
    public Vector2 Aside;
    public PersonFigure.Joints Joints;
    public GameObject? Figure;
    /// Seconds left lying down after a fall.
    public float Down;
    /// Where a crossing started and ends, and how far over it the person is.
    public Vector2 CrossFrom, CrossTo;
    public BlockWalk CrossInto;
    public float CrossRound;
    public float Crossed;
    /// True from the kerb where a crossing starts until the far kerb.
    public bool OnCrossing;
    /// True while a car made the person step aside this frame.
    public bool Dodging { get; private set; }

    Random rng = new(1);
    bool? detail;

    /// Near the camera the whole figure; farther off only its body, head and legs (fewer to draw).
    public void ShowDetail(bool on)
    {
        if (detail == on || Figure is null) return;
        detail = on;
        foreach (var part in new[] { "Body/LeftArm", "Body/RightArm", "Body/Hair", "LeftLeg/End", "RightLeg/End" })
            Figure.Transform.Find(part)?.GameObject.SetActive(on);
    }
    string clip = "";
    float hop;

    public void Seed(int seed) => rng = new Random(seed);

    /// Where the person stands on the map now.
    public Vector2 MapPosition => new(Transform.Position.X, Transform.Position.Z);

    /// Takes one frame: dt game seconds, the cars near by.
    public void Step(float dt, ReadOnlySpan<Mover> cars)
    {
        if (dt <= 0f) return;
        Vector2 line = LinePoint(out var along);
        var here = line + Aside;
        if (State == Doing.Fallen)
        {
            Down -= dt;
            if (Down <= 0f) { State = Doing.Walking; Lie(false); }
            Place(here, along, moving: false);
            return;
        }

        // The nearest threat: a car whose path the person is in and that reaches them soon.
        Dodging = false;
        Vector2 push = Vector2.Zero;
        foreach (var car in cars)
        {
            float speed = car.Velocity.Length();
            var rel = here - car.Position;
            float ahead = Vector2.Dot(rel, car.Forward);
            float side = rel.X * car.Forward.Y - rel.Y * car.Forward.X;
            float reach = car.HalfWidth + Clearance;
            // Touching the car's box: it got to them; over they go, clear of it.
            if (MathF.Abs(ahead) < car.HalfLength + 0.25f && MathF.Abs(side) < car.HalfWidth + 0.25f && speed > 0.5f)
            {
                var outward = new Vector2(car.Forward.Y, -car.Forward.X) * (side >= 0 ? 1 : -1);
                Aside += outward * (car.HalfWidth + 0.6f - MathF.Abs(side));
                State = Doing.Fallen;
                Down = FallSeconds;
                Lie(true);
                Place(line + Aside, along, moving: false);
                return;
            }
            if (speed < 0.8f || ahead < -car.HalfLength || MathF.Abs(side) > reach) continue;
            float moving = Vector2.Dot(car.Velocity, car.Forward);
            if (moving <= 0.3f) continue;
            float time = (ahead - car.HalfLength) / moving;
            if (time > LookAhead) continue;
            // Away from the car's line, to the side the person already is on.
            var away = new Vector2(car.Forward.Y, -car.Forward.X) * (side >= 0 ? 1 : -1);
            push += away * (time < JumpWithin ? 1.6f : 1f);
            if (time < JumpWithin) hop = 0.35f;
            Dodging = true;
        }

        if (Dodging)
        {
            Aside += Vector2.Normalize(push) * DodgeSpeed * dt;
            Place(line + Aside, push, moving: true);
            return;
        }
        // Back to the line once nothing comes.
        float back = MathF.Min(Aside.Length(), 1.2f * dt);
        if (back > 0f) Aside -= Vector2.Normalize(Aside) * back;

        switch (State)
        {
            case Doing.Walking:
                float before = Round;
                Round += Way * Speed * dt;
                if (CornerPassed(before, Round, out float corner) && rng.NextDouble() < 0.4 && StartCrossing(corner)) break;
                break;
            case Doing.Waiting:
                if (StreetClear(cars)) State = Doing.Crossing;
                break;
            case Doing.Crossing:
                Crossed += Speed * 1.15f * dt;
                if (Crossed >= Vector2.Distance(CrossFrom, CrossTo))
                {
                    Block = CrossInto;
                    Round = CrossRound;
                    OnCrossing = false;
                    State = Doing.Walking;
                }
                break;
        }
        line = LinePoint(out along);
        Place(line + Aside, along, moving: State is Doing.Walking or Doing.Crossing);
    }

    /// The point of the person's line (ring or crossing) where they are, and the way along it.
    Vector2 LinePoint(out Vector2 along)
    {
        if (OnCrossing)
        {
            var dir = Vector2.Normalize(CrossTo - CrossFrom);
            along = dir;
            return CrossFrom + dir * (State == Doing.Waiting ? 0f : MathF.Min(Crossed, Vector2.Distance(CrossFrom, CrossTo)));
        }
        var (p, a) = Block.At(Round);
        along = a * Way;
        return p;
    }

    static bool CornerPassed(float before, float after, out float corner)
    {
        const float side = 2 * BlockWalk.Half;
        float lo = MathF.Min(before, after), hi = MathF.Max(before, after);
        float k = MathF.Ceiling(lo / side) * side;
        corner = k;
        return k <= hi && k > lo;
    }

    /// At a ring's corner: over the street to the block beside, when there is one that way.
    bool StartCrossing(float corner)
    {
        var (point, _) = Block.At(corner);
        var local = point - Block.Center;
        // Which way out of the corner: along the side the person was walking, on past the corner.
        var dirs = new List<(int, int)>();
        if (local.X > 0) dirs.Add((1, 0)); else dirs.Add((-1, 0));
        if (local.Y > 0) dirs.Add((0, 1)); else dirs.Add((0, -1));
        var (dx, dz) = dirs[rng.Next(dirs.Count)];
        if (Pavements.Beside(Block, dx, dz) is not { } next) return false;
        CrossFrom = point;
        CrossTo = point + new Vector2(dx, dz) * (RoadNetwork.Street - 2 * BlockWalk.Half);
        CrossInto = next;
        CrossRound = next.Nearest(CrossTo);
        Crossed = 0f;
        OnCrossing = true;
        Round = corner;
        State = Doing.Waiting;
        return true;
    }

    /// Nothing coming along the street to be crossed within a few seconds.
    bool StreetClear(ReadOnlySpan<Mover> cars)
    {
        var middle = (CrossFrom + CrossTo) / 2;
        foreach (var car in cars)
        {
            float speed = car.Velocity.Length();
            float d = Vector2.Distance(car.Position, middle);
            if (d < 9f) return false;
            if (speed > 1f && d / speed < 5f && Vector2.Dot(middle - car.Position, car.Velocity) > 0) return false;
        }
        return true;
    }

    void Place(Vector2 at, Vector2 facing, bool moving)
    {
        hop = MathF.Max(0f, hop - Time.DeltaTime);
        float y = WorldLayout.GroundHeight + (State == Doing.Crossing ? RoadNetwork.StreetNorthSouth : 0.06f) + (hop > 0 ? 0.5f * MathF.Sin(hop / 0.35f * MathF.PI) : 0f);
        Transform.Position = new Vector3(at.X, y, at.Y);
        if (facing.LengthSquared() > 1e-4f && State != Doing.Fallen)
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Y));
        Play(moving && State != Doing.Fallen ? PersonFigure.Walk : PersonFigure.Idle);
    }

    void Play(string wanted)
    {
        if (wanted == clip || Joints.Body is null) return;
        clip = wanted;
        Joints.Play(wanted);
    }

    void Lie(bool down)
    {
        if (Figure is null) return;
        Figure.Transform.LocalEulerAngles = down ? new Vector3(-88, 0, 0) : Vector3.Zero;
        Figure.Transform.LocalPosition = down ? new Vector3(0, 0.15f, 0) : Vector3.Zero;
    }
}
