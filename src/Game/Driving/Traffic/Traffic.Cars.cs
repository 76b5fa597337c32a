using System.Numerics;
using Engine;
using Game.World;
using VehicleKit;

namespace Game.Driving.Traffic;

public sealed partial class Traffic
{
    /// Metres from the player's car: cars come into being between SpawnNear and SpawnFar out of
    /// sight, go beyond Gone out of sight, and are physical bodies within PhysicalWithin (gliding
    /// again past GlideBeyond).
    public const float SpawnNear = 160f, SpawnFar = 420f, Gone = 520f, PhysicalWithin = 100f, GlideBeyond = 125f;
    /// Ahead of the camera cars come into being only past what the graphics level draws (its draw
    /// distance plus AheadMargin), up to AheadDepth metres beyond that, and go again past AheadGone
    /// beyond it: so the oncoming lane brings cars towards the player, and slower cars in the player's
    /// own lane are caught up with, without one ever appearing in view.
    public const float AheadMargin = 40f, AheadDepth = 260f, AheadGone = 340f;
    /// Of the cars that come into being, about this share are put ahead of the camera.
    public const double AheadShare = 0.6;
    /// The start lot and the roads out of it are left to the player: the drive starts there.
    public const float QuietAroundStart = 100f;
    /// Seconds a car may stand still, or be off every lane, before it is replaced out of sight.
    public const float StuckSeconds = 20f, OffLaneSeconds = 6f;
    /// Farther than this from a lane is off the road, metres.
    public const float OffRoadDistance = 3f;
    /// Metres of route a car keeps planned ahead.
    public const float PlanAhead = 260f;
    /// Braking the traffic is comfortable with, and its hardest, m/s².
    public const float EasyBrake = 3f, HardBrake = 7f, Accelerate = 2f;
    /// The gap a car keeps to what is ahead: metres standing, plus seconds of its speed.
    public const float StandingGap = 3f, GapSeconds = 1.3f;
    /// How fast a car takes a turn at a junction, m/s.
    public const float TurnSpeed = 5.5f;
    /// Metres from a junction's middle within which a car holds it, or waits for it.
    public const float JunctionRadius = 10f, StopBefore = 14f;
    /// Seconds a car may hold a junction before the others stop waiting for it.
    public const float HoldAtMost = 12f;
    /// Metres off its driver's line past which a car is taken to have lost it.
    public const float LostLine = 5f;
    /// Metres from the camera within which a car shows its small parts (chrome, plate, rims, cabin).
    public const float DetailWithin = 110f;
    /// Metres behind a car the police car's siren makes it pull over, and how far over it goes.
    public const float SirenReach = 70f, PullOverBy = 1.9f;
    /// Metres from the player's car within which a car thinks every frame; beyond, every ThinkEvery-th.
    public const float ThinkAlwaysWithin = 150f;
    public const int ThinkEvery = 4;
    int frame;

    readonly List<TrafficCar> cars = new();
    readonly Dictionary<Junction, TrafficCar> crossing = new();
    bool[]? quiet;
    readonly List<(Lane Lane, float Along)> nearLanes = new();
    float sinceNearLanes = float.MaxValue;
    Vector2 player2, playerVelocity2;
    bool sirenOn, playerOnRoad;
    VehicleController? playerCar;
    Vector2 playerForward2 = Vector2.UnitY;

    public IReadOnlyList<TrafficCar> TrafficCars => cars;

    static RoadGraph Graph => RoadGraph.World;

    partial void AddTrafficMovers(List<Mover> into)
    {
        foreach (var car in cars) into.Add(car.AsMover());
    }

    /// Whether traffic may drive a lane: not the start lot's way, nor one that comes near the start.
    bool Quiet(Lane lane)
    {
        if (quiet is null)
        {
            quiet = new bool[Graph.Lanes.Count];
            foreach (var l in Graph.Lanes)
                quiet[l.Index] = l.Kind == RoadKind.Lot || l.Points.Any(p => Vector2.Distance(p, WorldLayout.StartArea) < QuietAroundStart);
        }
        return quiet[lane.Index];
    }

    void StepCars(float dt, VehicleController? player)
    {
        playerCar = player;
        if (player is { GameObject.IsDestroyed: false })
        {
            var p = player.Transform.Position;
            player2 = new Vector2(p.X, p.Z);
            var v = player.Body is { IsKinematic: false } b ? b.Velocity : Vector3.Zero;
            playerVelocity2 = new Vector2(v.X, v.Z);
            var f = player.Transform.Forward;
            if (f.X * f.X + f.Z * f.Z > 1e-6f) playerForward2 = Vector2.Normalize(new Vector2(f.X, f.Z));
            sirenOn = player.GetComponent<VehicleKit.PoliceSiren>() is { Mode: SirenMode.On, IsActiveAndEnabled: true };
        }

        // A player's car parked beside the road does not hold up a junction.
        playerOnRoad = playerVelocity2.LengthSquared() > 1f || Graph.NearestLane(player2) is { Distance: < 4f };
        int off = 0;
        frame++;
        for (int i = cars.Count - 1; i >= 0; i--)
        {
            var car = cars[i];
            // A far car gliding without a body glides on every frame, but thinks (its gap, its
            // junctions, its route) only every ThinkEvery-th frame, on the time gathered since.
            car.Pending += dt;
            bool far = !car.Physical && Vector2.DistanceSquared(car.MapPosition, player2) > ThinkAlwaysWithin * ThinkAlwaysWithin;
            if (far && (frame + i) % ThinkEvery != 0)
            {
                car.Glide(dt, Height(car));
                continue;
            }
            float step = car.Pending;
            car.Pending = 0f;
            if (ShouldGo(car, step)) { Remove(i); continue; }
            DriveOne(car, step, glided: step - dt);
            if (car.Physical && car.OffLane > 0f) off++;
        }
        OffRoad = off;

        int wanted = CarsAt[Math.Clamp(Density, 0, 3)] + extra;
        if (cars.Count < wanted)
        {
            sinceNearLanes += dt;
            if (sinceNearLanes > 1f) FindNearLanes();
            for (int tries = 0; cars.Count < wanted && tries < 4; tries++) TrySpawnCar();
        }
        while (cars.Count > wanted) Remove(cars.Count - 1);
        Cars = cars.Count;
    }

    // ---- coming and going ----

    void FindNearLanes()
    {
        sinceNearLanes = 0f;
        nearLanes.Clear();
        foreach (var lane in Graph.Lanes)
        {
            if (Quiet(lane) || lane.Length < 30f) continue;
            var (a, _, d) = lane.Nearest(player2);
            if (d < FarAhead) nearLanes.Add((lane, a));
        }
    }

    /// Metres from the camera past which the graphics level draws nothing.
    float DrawDistance => Scene?.Runtime?.Quality.DrawDistance ?? 650f;
    float NearAhead => DrawDistance + AheadMargin;
    float FarAhead => NearAhead + AheadDepth;

    /// Whether a map point lies ahead of the camera, however far.
    bool AheadOfEye(Vector2 at) => InSight(at, float.MaxValue, coverHides: false);

    /// Puts a traffic car of a kind on a lane, metres along it, at a speed (m/s) — whatever the density.
    public TrafficCar SpawnOn(Lane lane, float along, int kind, float speed = 0f)
    {
        var (at, dir) = lane.At(along);
        var car = Make(kind, at, dir, TrafficModels.Paints[rng.Next(TrafficModels.Paints.Length)]);
        car.Chain.Add(lane);
        Extend(car);
        car.Plan(along);
        car.Speed = speed;
        car.BecomeGliding();
        car.Glide(0f, Height(car));
        cars.Add(car);
        extra++;
        return car;
    }

    /// Cars put on the road by hand (tests), on top of the density's number.
    int extra;

    TrafficCar Make(int kind, Vector2 at, Vector2 dir, Engine.Rendering.Material paint)
    {
        var template = TrafficVehicles.Template(Scene!.Runtime, kind);
        var go = Scene.Instantiate(template, new Vector3(at.X, WorldLayout.GroundHeight, at.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Y)));
        go.Name = "TrafficCar";
        var car = go.Get<TrafficCar>();
        var kindInfo = TrafficModels.Kinds[kind];
        if (kindInfo.Livery is null) go.Transform.Find(TrafficModels.Paint)!.GameObject.Get<Engine.Rendering.MeshRenderer>().Material = paint;
        car.Pace = kindInfo.Pace;
        var controller = car.Controller!;
        controller.Collided += (_, _) => car.LastHit = Time.GameTime;
        return car;
    }

    void TrySpawnCar()
    {
        if (nearLanes.Count == 0) return;
        var (lane, nearest) = nearLanes[rng.Next(nearLanes.Count)];
        bool ahead = rng.NextDouble() < AheadShare;
        // A place on the lane within reach of the player's car (long motorway lanes run for kilometres).
        float reach = ahead ? FarAhead : SpawnFar;
        float from = MathF.Max(8f, nearest - reach), to = MathF.Min(lane.Length - 8f, nearest + reach);
        if (to <= from) return;
        float along = from + (float)rng.NextDouble() * (to - from);
        var (at, dir) = lane.At(along);
        float d = Vector2.Distance(at, player2);
        if (ahead)
        {
            // Ahead of the camera only past what is drawn: the car drives into view from beyond it.
            if (d < NearAhead || d > FarAhead || !AheadOfEye(at)) return;
        }
        // Elsewhere out of sight, in a ring round the player's car.
        else if (d < SpawnNear || d > SpawnFar || InSight(at, SpawnFar + 60f, coverHides: false)) return;
        foreach (var other in cars)
            if (Vector2.Distance(other.MapPosition, at) < 30f) return;
        int kind = PickKind();
        var car = Make(kind, at, dir, TrafficModels.Paints[rng.Next(TrafficModels.Paints.Length)]);
        car.Pace = TrafficModels.Kinds[kind].Pace * (0.88f + 0.22f * (float)rng.NextDouble());
        car.Chain.Add(lane);
        Extend(car);
        car.Plan(along);
        car.Speed = lane.SpeedMs * car.Pace * 0.8f;
        car.BecomeGliding();
        car.Glide(0f, Height(car));
        cars.Add(car);
    }

    int PickKind()
    {
        var kinds = TrafficModels.Kinds;
        float total = kinds.Sum(k => k.Share);
        float roll = (float)rng.NextDouble() * total;
        for (int i = 0; i < kinds.Count; i++)
        {
            roll -= kinds[i].Share;
            if (roll <= 0f) return i;
        }
        return 0;
    }

    /// Adds lanes to a car's chain until it has enough way ahead: at each junction a random way on,
    /// not back, not into the quiet lanes, not into a way that ends unless nothing else is left.
    void Extend(TrafficCar car)
    {
        float ahead = 0f;
        foreach (var l in car.Chain) ahead += l.Length;
        while (ahead < PlanAhead + car.Chain[0].Length && car.Chain.Count < 12)
        {
            var last = car.Chain[^1];
            Lane? pick = null;
            var options = last.To.Outgoing.Where(n => n != last.Reverse && !Quiet(n)).ToList();
            var open = options.Where(n => n.To.Outgoing.Any(m => m != n.Reverse)).ToList();
            if (open.Count > 0) options = open;
            // No hairpins (a way that meets another at a sharp angle): a car cannot round them in its lane.
            var gentle = options.Where(n => Vector2.Dot(Exit(last), Entry(n)) > -0.35f).ToList();
            if (gentle.Count > 0) options = gentle;
            if (options.Count > 0)
            {
                // A way that goes on straight is a little likelier than a turn.
                var straight = options.OrderBy(n => Vector2.Dot(Exit(last), Entry(n))).Last();
                pick = rng.NextDouble() < 0.45 ? straight : options[rng.Next(options.Count)];
            }
            else if (last.Reverse is { } back && !Quiet(back)) pick = back;
            if (pick is null) break;
            car.Chain.Add(pick);
            ahead += pick.Length;
        }
    }

    static Vector2 Exit(Lane l) => l.At(l.Length).Point - l.At(MathF.Max(0f, l.Length - 10f)).Point is var d && d.LengthSquared() > 1e-4f ? Vector2.Normalize(d) : Vector2.UnitY;
    static Vector2 Entry(Lane l) => l.At(MathF.Min(l.Length, 10f)).Point - l.At(0f).Point is var d && d.LengthSquared() > 1e-4f ? Vector2.Normalize(d) : Vector2.UnitY;

    bool ShouldGo(TrafficCar car, float dt)
    {
        var p = car.Transform.Position;
        // Out of the world (fallen, thrown far): at once, seen or not.
        if (!float.IsFinite(p.X + p.Y + p.Z) || p.Y < WorldLayout.GroundHeight - 5f) return true;
        var at = car.MapPosition;
        // A car stuck for a long while (two caught nose to nose where a way turns round) goes even
        // in sight, unless it stands right in front of the player.
        var eye = EyePosition();
        float fromEye = Vector2.Distance(at, new Vector2(eye.X, eye.Z));
        if ((car.Still > StuckSeconds * 1.5f && fromEye > 40f) || (car.Still > StuckSeconds * 4f && fromEye > 15f)) return true;
        bool seen = InSight(at);
        if (seen) return false;
        float away = Vector2.Distance(at, player2);
        // Ahead of the camera a car goes only well past what is drawn (it may have come from there).
        if (away > NearAhead + AheadGone || (away > Gone && !AheadOfEye(at))) return true;
        if (car.Still > StuckSeconds) return true;
        return car.OffLane > OffLaneSeconds;
    }

    void Remove(int i)
    {
        var car = cars[i];
        if (extra > 0) extra--;
        if (car.Holding is { } j && crossing.TryGetValue(j, out var holder) && holder == car) crossing.Remove(j);
        Scene!.Destroy(car.GameObject);
        cars.RemoveAt(i);
    }

    static float Height(TrafficCar car) => WorldLayout.GroundHeight + RoadNetwork.StreetNorthSouth;

    // ---- driving ----

    /// One car's step over dt seconds, of which it has already glided `glided` (thinking less often).
    void DriveOne(TrafficCar car, float dt, float glided = 0f)
    {
        car.HornCooldown = MathF.Max(0f, car.HornCooldown - dt);
        float distance = Vector2.Distance(car.MapPosition, player2);
        if (!car.Physical && distance < PhysicalWithin)
        {
            car.BecomePhysical();
            var lane = car.Chain[0];
            car.Driver ??= new Vehicles.DriveAlong(car.Controller!) { Wheelbase = car.Kind.WheelBase };
            car.Driver.FollowLanes(lane, lane.Nearest(car.MapPosition).Along, l => NextOf(car, l));
        }
        else if (car.Physical && distance > GlideBeyond && car.OffLane <= 0f)
        {
            // Glide on from the lane the driver is on.
            if (car.Driver?.CurrentLane is { } current && car.Chain.IndexOf(current) is var k && k > 0) car.Chain.RemoveRange(0, k);
            car.BecomeGliding();
            Extend(car);
            car.Plan(car.Chain[0].Nearest(car.MapPosition).Along);
        }

        // A driver whose line is not where the car is (the car was pushed off it, or the lanes were
        // drawn again under it) takes the lanes on from where the car is, as does one at its line's end.
        // So does one held up by something that is not traffic (it wants to go, the road ahead is
        // clear to the traffic, the driver sees something): it sets off again from its lane.
        bool heldByNothing = car.Physical && car.Still > 8f && car.Wanted > 1f && car.BlockedBy is null;
        if (car.Physical && car.Driver is { } d && (d.OffLine > LostLine || heldByNothing)) car.LostFor += dt; else car.LostFor = 0f;
        if (car.Physical && car.Driver is { } stopped && (stopped.Arrived || car.LostFor > 1f))
        {
            car.LostFor = 0f;
            // The driver came to the end of its line: it takes the lanes on from where the car is.
            // A lane its way within a few metres, else the nearest at all (never one the way it points
            // but across the blocks, which it would cut across the pavements to reach).
            var place = Graph.NearestLane(car.MapPosition, car.MapForward, within: LostLine) ?? Graph.NearestLane(car.MapPosition);
            if (place is { } p)
            {
                car.Chain.Clear();
                car.Chain.Add(p.Lane);
                Extend(car);
                car.Plan(p.Along);
                stopped.FollowLanes(p.Lane, p.Along, l => NextOf(car, l));
            }
        }
        if (car.Physical)
        {
            var (index, along, offRoute) = car.Route!.Locate(car.MapPosition, Math.Max(0, car.RouteIndex - 2), 120f);
            car.Along = along;
            car.RouteIndex = index;
            car.OffLane = OffTheRoad(car.MapPosition) ? car.OffLane + dt : 0f;
            _ = offRoute;
        }
        else car.OffLane = 0f;

        Replan(car);
        float wanted = WantedSpeed(car, out bool braking);
        car.Wanted = wanted;
        if (car.Physical) DrivePhysical(car, wanted, dt);
        else
        {
            float change = wanted > car.Speed ? Accelerate * dt : -(braking ? HardBrake : EasyBrake) * dt;
            car.Speed = wanted > car.Speed ? MathF.Min(wanted, car.Speed + change) : MathF.Max(wanted, car.Speed + change);
            car.Speed = MathF.Max(0f, car.Speed);
            car.Glide(MathF.Max(0f, dt - glided), Height(car));
        }
        var eye = EyePosition();
        car.ShowDetail(Vector2.DistanceSquared(car.MapPosition, new Vector2(eye.X, eye.Z)) < DetailWithin * DetailWithin);
        float moving = car.Physical ? car.BodySpeed : car.Speed;
        car.Still = moving < 0.3f ? car.Still + dt : 0f;
        if (car.Lamps is { } lamps) lamps.Braking = braking || (wanted < moving - 0.5f);
    }

    /// More than 3 m from any lane, and not in the middle of a junction (where the lanes' corners are
    /// rounded across the tarmac between them).
    static bool OffTheRoad(Vector2 at)
    {
        if (Graph.NearestLane(at) is not { } place || place.Distance <= OffRoadDistance) return false;
        float reach = place.Lane.Way.Width / 2f + JunctionRadius;
        return Vector2.Distance(at, place.Lane.From.At) > reach && Vector2.Distance(at, place.Lane.To.At) > reach;
    }

    /// When the car has left its first lane behind, the route is drawn again from where it is.
    void Replan(TrafficCar car)
    {
        var route = car.Route!;
        float left = route.Length - car.Along;
        // Only near the first lane's end (or now and then, for a car pushed far along) is it worth
        // asking which lane the car is on.
        float toEnd = Vector2.Distance(car.MapPosition, car.Chain[0].To.At);
        car.SinceLaneLook += Time.DeltaTime;
        bool look = toEnd < 70f || car.SinceLaneLook > 0.5f;
        if (look) car.SinceLaneLook = 0f;
        if (look && car.Chain.Count > 1 && toEnd > JunctionRadius + 2f)
        {
            // Past the first lane's end: the second lane is nearer than the first.
            var first = car.Chain[0].Nearest(car.MapPosition);
            var second = car.Chain[1].Nearest(car.MapPosition);
            // On the next lane proper, past the rounding of the corner.
            if ((second.Distance < 1f && second.Along > 7f) || (first.Along >= car.Chain[0].Length - 0.5f && second.Along > 12f))
            {
                if (car.Holding is { } j && crossing.TryGetValue(j, out var h) && h == car) crossing.Remove(j);
                car.Holding = null;
                car.Chain.RemoveAt(0);
                Extend(car);
                RestartRoute(car, second.Along);
                return;
            }
        }
        if (left < 40f && car.Chain.Count > 0)
        {
            Extend(car);
            RestartRoute(car, car.Chain[0].Nearest(car.MapPosition).Along);
        }
    }

    /// The route drawn again along the chain from a place on its first lane (where the car is).
    static void RestartRoute(TrafficCar car, float along) => car.Plan(along);

    /// The speed the car wants now (m/s): its lane's, slowed for a turn, for what is ahead, for a
    /// junction it must give way at, and to pull over for a police car with its siren on behind.
    float WantedSpeed(TrafficCar car, out bool hard)
    {
        hard = false;
        car.Reason = "";
        var lane = car.Chain[0];
        float wanted = lane.SpeedMs * car.Pace;
        float speed = car.Physical ? car.BodySpeed : car.Speed;

        // The turn at the lane's end, and the indicator before it.
        int turn = car.Chain.Count > 1 ? TurnOf(lane, car.Chain[1]) : 0;
        float toJunction = Vector2.Distance(car.MapPosition, lane.To.At);
        if (turn != 0 && toJunction < 60f) wanted = MathF.Min(wanted, Approach(toJunction - JunctionRadius, TurnSpeed));
        if (car.Lamps is { } lamps) lamps.Indicating = car.PulledOver > 0.2f ? 1 : turn != 0 && toJunction < 45f ? turn : 0;

        // Give way: one car at a time crosses a junction where ways meet; the player's car first.
        if (lane.To.Degree > 2 && toJunction < StopBefore + 25f && car.Holding != lane.To)
        {
            // A holder that has gone on, or has held it too long (stuck in it), holds it no more.
            bool free = !crossing.TryGetValue(lane.To, out var holder) || holder == car || holder.GameObject.IsDestroyed
                || holder.Holding != lane.To || Vector2.Distance(holder.MapPosition, lane.To.At) > JunctionRadius + 20f
                || Time.GameTime - holder.HoldingSince > HoldAtMost;
            bool playerIn = Vector2.Distance(player2, lane.To.At) < JunctionRadius + 2f && playerOnRoad;
            if (free && !playerIn && toJunction < StopBefore + 4f)
            {
                crossing[lane.To] = car;
                car.Holding = lane.To;
                car.HoldingSince = Time.GameTime;
            }
            else if (!free || playerIn)
            {
                float stop = Approach(toJunction - StopBefore, 0f);
                if (stop < wanted) { wanted = stop; car.Reason = "give way"; }
            }
        }

        // Pull over and slow for the police car's siren behind; make way (moved over, driving on) for
        // the player's car coming up fast behind in the same lane.
        var rel = player2 - car.MapPosition;
        float behindBy = -Vector2.Dot(rel, car.MapForward);
        bool sameWay = Vector2.Dot(playerForward2, car.MapForward) > 0.3f && MathF.Abs(rel.X * car.MapForward.Y - rel.Y * car.MapForward.X) < 4f;
        bool siren = sirenOn && behindBy > -2f && rel.Length() < SirenReach && sameWay;
        float closing = Vector2.Dot(playerVelocity2, car.MapForward) - speed;
        bool fastBehind = !siren && sameWay && behindBy > 0f && behindBy < 60f + closing * 5f && closing > 8f;
        float room = MathF.Max(PullOverBy, lane.Way.Width / 2f - lane.Way.LaneOffset - car.Kind.Width / 2f + 0.3f);
        float over = siren ? PullOverBy : fastBehind ? room : 0f;
        float dt = Time.DeltaTime;
        car.PulledOver = car.PulledOver < over ? MathF.Min(over, car.PulledOver + (fastBehind ? 2.5f : 1.2f) * dt) : MathF.Max(over, car.PulledOver - 0.8f * dt);
        if (siren) { wanted = MathF.Min(wanted, 2f); car.Reason = "pull over"; }
        else if (fastBehind) car.Reason = "make way";

        // What is ahead on the route: cars, the player's car, people on the road.
        float gap = ClearAhead(car, out float leadSpeed, out bool isPlayer);
        if (gap < float.MaxValue)
        {
            float keep = StandingGap + GapSeconds * speed;
            float allowed = gap <= StandingGap ? 0f : MathF.Sqrt(2f * EasyBrake * (gap - StandingGap)) + leadSpeed * 0.5f;
            if (gap < keep) allowed = MathF.Min(allowed, leadSpeed * (gap / keep));
            if (allowed < wanted) { wanted = MathF.Max(0f, allowed); car.Reason = "gap"; }
            // Cut up: something came in close ahead, much slower; brake hard and sound the horn.
            if (gap < MathF.Max(6f, speed * 0.9f) && speed - leadSpeed > 3f)
            {
                hard = true;
                if (isPlayer) car.Honk();
            }
        }
        return MathF.Max(0f, wanted);
    }

    /// The most speed with which the car can still slow to a speed within a distance.
    static float Approach(float distance, float then) =>
        distance <= 0f ? then : MathF.Sqrt(then * then + 2f * EasyBrake * distance);

    /// -1 a left turn, 1 a right one, 0 straight on (or the way just going on).
    static int TurnOf(Lane from, Lane to)
    {
        if (from.To.Degree <= 2 && to != from.Reverse) return 0;
        var a = Exit(from);
        var b = Entry(to);
        float cross = a.X * b.Y - a.Y * b.X;
        if (to == from.Reverse) return -1;
        return cross > 0.4f ? -1 : cross < -0.4f ? 1 : 0;
    }

    /// Metres from the car's front to the nearest thing ahead of it on its route, that thing's speed
    /// along the way, and whether it is the player's car.
    float ClearAhead(TrafficCar car, out float leadSpeed, out bool isPlayer)
    {
        leadSpeed = 0f;
        isPlayer = false;
        float best = float.MaxValue;
        var route = car.Route!;
        var me = car.MapPosition;
        var forward = car.MapForward;
        float half = car.Kind.Length / 2;
        car.BlockedBy = null;
        for (int k = 0; k < movers.Count; k++)
        {
            var m = movers[k];
            var rel = m.Position - me;
            float d2 = rel.LengthSquared();
            if (d2 > 75f * 75f || d2 < 0.01f) continue;
            if (Vector2.Dot(rel, forward) < 0f) continue;
            // Oncoming traffic passes in its own lane (two cars meeting where a way turns round
            // would otherwise wait for each other for good).
            if (Vector2.Dot(m.Forward, forward) < -0.5f && m.Position != player2) continue;
            var (_, along, off) = route.Locate(m.Position, car.RouteIndex, 80f);
            if (off > m.HalfWidth + car.Kind.Width / 2 + 0.3f || along <= car.Along) continue;
            float gap = along - car.Along - half - m.HalfLength;
            if (gap < best)
            {
                best = MathF.Max(0f, gap);
                leadSpeed = MathF.Max(0f, Vector2.Dot(m.Velocity, forward));
                isPlayer = m.Position == player2;
                // The player's car comes first among the movers, the traffic's in order after it.
                car.BlockedBy = isPlayer ? playerCar : k - (movers.Count - cars.Count) is var n && n >= 0 && n < cars.Count ? cars[n] : null;
            }
        }
        foreach (var p in people)
        {
            var rel = p.MapPosition - me;
            if (rel.LengthSquared() > 40f * 40f || Vector2.Dot(rel, forward) < 0f) continue;
            var (_, along, off) = route.Locate(p.MapPosition, car.RouteIndex, 45f);
            if (off > car.Kind.Width / 2 + 0.8f || along <= car.Along) continue;
            float gap = along - car.Along - half - 1f;
            if (gap < best) { best = MathF.Max(0f, gap); leadSpeed = 0f; isPlayer = false; car.BlockedBy = p; }
        }
        return best;
    }

    /// A physical car at the wheel: the drive-along driver follows its lanes, no faster than the
    /// traffic wants, moved over while it pulls over.
    static void DrivePhysical(TrafficCar car, float wanted, float dt)
    {
        if (car.Driver is not { } driver) return;
        driver.SpeedLimit = wanted;
        driver.SideOffset = car.PulledOver;
        driver.Step(dt);
    }

    /// The lane a car takes after one of its lanes: the next of its chain, the chain grown as needed.
    Lane? NextOf(TrafficCar car, Lane lane)
    {
        int i = car.Chain.IndexOf(lane);
        if (i < 0)
        {
            // The driver asks past what the car planned (its lanes were drawn again meanwhile): the
            // chain starts again from the driver's lane, so both go the same way from here.
            car.Chain.Clear();
            car.Chain.Add(lane);
            i = 0;
        }
        if (i == car.Chain.Count - 1) Extend(car);
        return i + 1 < car.Chain.Count ? car.Chain[i + 1] : null;
    }
}
