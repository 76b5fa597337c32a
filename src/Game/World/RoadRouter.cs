using System.Numerics;

namespace Game.World;

/// What the driver does where one lane of a route meets the next.
public enum TurnKind
{
    Continue,
    KeepLeft,
    KeepRight,
    TurnLeft,
    TurnRight,
    UTurn,
    Arrive,
}

/// One instruction of a route: what to do, how far from the route's start (metres), and onto which
/// way ("DN1", "Strada Unirii"); for the arrival, the place's name.
public readonly record struct RouteTurn(TurnKind Kind, float Along, string Onto)
{
    /// The words of the instruction without its distance: "turn left onto DN1", "arrive: Ana Popescu".
    public string Words => Kind switch
    {
        TurnKind.Continue => $"continue onto {Onto}",
        TurnKind.KeepLeft => $"keep left onto {Onto}",
        TurnKind.KeepRight => $"keep right onto {Onto}",
        TurnKind.TurnLeft => $"turn left onto {Onto}",
        TurnKind.TurnRight => $"turn right onto {Onto}",
        TurnKind.UTurn => Onto.Length > 0 ? $"make a U-turn onto {Onto}" : "make a U-turn",
        _ => $"arrive: {Onto}",
    };
}

/// A route along the roads: the line to drive (already in the right-hand lane, corners rounded at
/// the junctions), the way's speed at each point, the instructions, its length and the time it
/// takes at the ways' speeds.
public sealed class Route
{
    internal Route(List<Vector2> points, List<float> speeds, List<RouteTurn> turns, IReadOnlyList<Lane> lanes, Vector2 target)
    {
        Points = points;
        Speeds = speeds;
        Turns = turns;
        Lanes = lanes;
        Target = target;
        var along = new float[points.Count];
        for (int i = 1; i < points.Count; i++) along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        Along = along;
        var time = new float[points.Count];
        Seconds = SpeedPlan.Seconds(points, along, SpeedPlan.Make(points, along, speeds, 1f, stopAtEnd: true), time);
        TimeAt = time;
    }

    /// Seconds from the start to each point, as <see cref="Seconds"/> counts them.
    public IReadOnlyList<float> TimeAt { get; }

    /// Seconds still to drive from a point <paramref name="distance"/> metres along.
    public float SecondsLeft(float distance)
    {
        var (_, i) = At(distance);
        float span = Along[i + 1] - Along[i];
        float t = span <= 0f ? 0f : Math.Clamp((distance - Along[i]) / span, 0f, 1f);
        return MathF.Max(0f, Seconds - (TimeAt[i] + (TimeAt[i + 1] - TimeAt[i]) * t));
    }

    public IReadOnlyList<Vector2> Points { get; }
    /// The way's speed at each point, metres a second.
    public IReadOnlyList<float> Speeds { get; }
    /// Metres from the start to each point.
    public IReadOnlyList<float> Along { get; }
    public IReadOnlyList<RouteTurn> Turns { get; }
    /// The lanes the route drives, in order.
    public IReadOnlyList<Lane> Lanes { get; }
    /// Where the route ends.
    public Vector2 Target { get; }
    public float Length => Along[^1];
    /// The time the route takes from a standstill to a stop at its end, at the ways' speeds and no
    /// faster than its bends allow, seconds.
    public float Seconds { get; }

    /// How far along the route a point of the map lies, looking only from <paramref name="fromIndex"/>
    /// on (a car moves forward along it): the segment's index, metres along and the distance off it.
    public (int Index, float Along, float Off) Locate(Vector2 p, int fromIndex = 0, float lookAhead = float.MaxValue) =>
        LaneLine.Locate(Points, Along, p, fromIndex, lookAhead);

    /// The point <paramref name="along"/> metres from the start (clamped), and the segment it is on.
    public (Vector2 Point, int Index) At(float along, int hint = 0)
    {
        along = Math.Clamp(along, 0f, Length);
        int i = Math.Clamp(hint, 0, Points.Count - 2);
        while (i > 0 && Along[i] > along) i--;
        while (i < Points.Count - 2 && Along[i + 1] < along) i++;
        float span = Along[i + 1] - Along[i];
        float t = span <= 0f ? 0f : (along - Along[i]) / span;
        return (Vector2.Lerp(Points[i], Points[i + 1], t), i);
    }
}

/// Finds routes on the road graph: A* over the lanes by travel time (each lane at its speed, a
/// little time for a turn, more for a U-turn), from a place and heading to a place on a lane.
public static class RoadRouter
{
    /// Seconds a turn at a junction costs on top of the lanes, and a U-turn.
    public const float TurnSeconds = 3f, UTurnSeconds = 25f;
    /// Turning round where the car stands costs about as much as a U-turn at a junction.
    public const float TurnRoundSeconds = 20f;

    /// A route from a place (heading: a direction on the map the car points) to a target; the route
    /// ends at the target's nearest lane place, and, when <paramref name="approach"/> is more than
    /// the target's distance from it, drives on to the target itself (a bay beside the road).
    /// Null when the target cannot be reached. The route arrives in the lane the target lies in,
    /// or, with <paramref name="eitherSide"/> (a place picked on the map), in either lane of that way.
    public static Route? Find(RoadGraph graph, Vector2 from, Vector2 heading, Vector2 to, string name = "", float approach = 0f, bool eitherSide = false)
    {
        if (!float.IsFinite(from.X + from.Y + to.X + to.Y)) return null;
        if (!(heading.LengthSquared() > 1e-8f) || !float.IsFinite(heading.X + heading.Y)) heading = Vector2.UnitY;
        heading = Vector2.Normalize(heading);
        var start = graph.NearestLane(from, heading) ?? graph.NearestLane(from);
        var goal = graph.NearestLane(to);
        if (start is not { } s || goal is not { } g) return null;
        var lanes = Search(graph, s, g, to, eitherSide, out float startAlong, out float goalAlong);
        if (lanes is null) return null;
        bool driveOn = approach > 0f && g.Distance <= approach && g.Distance > 1f;
        return Build(lanes, from, startAlong, goalAlong, driveOn ? to : null, name, turnedRound: lanes[0] != s.Lane);
    }

    /// A route along a chain of lanes the caller chose (each one's end meets the next one's start),
    /// from a place on the first (metres along it) to a place on the last: the traffic's own
    /// wanderings, rounded at the junctions as every route is.
    public static Route Along(IReadOnlyList<Lane> lanes, Vector2 from, float startAlong, float goalAlong) =>
        Build(lanes.ToList(), from, startAlong, goalAlong, null, "", turnedRound: false);

    static List<Lane>? Search(RoadGraph graph, LanePlace s, LanePlace g, Vector2 target, bool eitherSide, out float startAlong, out float goalAlong)
    {
        startAlong = s.Along;
        var goalLanes = eitherSide && g.Lane.Reverse is { } other ? new[] { (g.Lane, g.Along), (other, other.Length - g.Along) } : new[] { (g.Lane, g.Along) };
        float maxSpeed = RoadGraph.MotorwaySpeed / 3.6f;
        float H(Junction j) => Vector2.Distance(j.At, target) / maxSpeed;

        // Two ways to set off: along the lane the car is on, or turned round onto the other one.
        var starts = s.Lane.Reverse is { } back ? new[] { (s.Lane, s.Along, 0f), (back, back.Length - s.Along, TurnRoundSeconds) } : new[] { (s.Lane, s.Along, 0f) };
        float bestTotal = float.MaxValue;
        List<Lane>? best = null;
        float bestStartAlong = 0f, bestGoalAlong = 0f;
        foreach (var (lane, along, penalty) in starts)
            foreach (var (goalLane, at) in goalLanes)
                if (goalLane == lane && at >= along && penalty + (at - along) / lane.SpeedMs < bestTotal)
                {
                    bestTotal = penalty + (at - along) / lane.SpeedMs;
                    best = [lane];
                    (bestStartAlong, bestGoalAlong) = (along, at);
                }

        int n = graph.Lanes.Count;
        var cost = new float[n];
        Array.Fill(cost, float.MaxValue);
        var parent = new int[n];
        Array.Fill(parent, -1);
        var open = new PriorityQueue<int, float>();
        var startOf = new Dictionary<int, float>();
        foreach (var (lane, along, penalty) in starts)
        {
            float c = penalty + (lane.Length - along) / lane.SpeedMs;
            if (c >= cost[lane.Index]) continue;
            cost[lane.Index] = c;
            startOf[lane.Index] = along;
            open.Enqueue(lane.Index, c + H(lane.To));
        }
        int goalParent = -1, goalIndex = -1;
        float goalAt = 0f;
        while (open.TryDequeue(out int index, out float f))
        {
            if (f >= bestTotal) break;
            var lane = graph.Lanes[index];
            float here = cost[index];
            if (f - H(lane.To) > here + 1e-3f) continue;           // a stale entry
            foreach (var next in lane.To.Outgoing)
            {
                float arrive = here + TurnCost(lane, next);
                foreach (var (candidate, at) in goalLanes)
                    if (candidate == next && arrive + at / next.SpeedMs < bestTotal)
                    {
                        bestTotal = arrive + at / next.SpeedMs;
                        (goalParent, goalIndex, goalAt) = (index, next.Index, at);
                        best = null;
                    }
                float c = arrive + next.Seconds;
                if (c >= cost[next.Index]) continue;
                cost[next.Index] = c;
                parent[next.Index] = index;
                open.Enqueue(next.Index, c + H(next.To));
            }
        }
        if (best is not null)
        {
            (startAlong, goalAlong) = (bestStartAlong, bestGoalAlong);
            return best;
        }
        goalAlong = goalAt;
        if (goalParent < 0) return null;
        var chain = new List<Lane> { graph.Lanes[goalIndex] };
        for (int i = goalParent; ; i = parent[i])
        {
            chain.Add(graph.Lanes[i]);
            // A lane reached from nowhere is one the car set off on.
            if (parent[i] < 0) { startAlong = startOf[i]; break; }
        }
        chain.Reverse();
        return chain;
    }

    static float TurnCost(Lane from, Lane to)
    {
        if (to == from.Reverse) return UTurnSeconds;
        if (from.To.Degree <= 2) return 0f;
        float angle = MathF.Abs(Angle(from, to));
        return angle < 25f ? 0f : TurnSeconds;
    }

    /// The angle (degrees, left positive) between the end of one lane and the start of the next.
    static float Angle(Lane a, Lane b)
    {
        var (_, din) = a.At(a.Length - 0.5f);
        var (_, dout) = b.At(0.5f);
        // Over a longer stretch where there is one, so a rounded corner still reads as a turn.
        var (pin, _) = a.At(MathF.Max(0f, a.Length - 15f));
        var (qout, _) = b.At(MathF.Min(b.Length, 15f));
        var ein = a.At(a.Length).Point - pin;
        var eout = qout - b.At(0f).Point;
        if (ein.LengthSquared() > 1f) din = Vector2.Normalize(ein);
        if (eout.LengthSquared() > 1f) dout = Vector2.Normalize(eout);
        float cross = din.X * dout.Y - din.Y * dout.X;
        float dot = Vector2.Dot(din, dout);
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }

    /// How far before and after a junction the route leaves the lanes to round the corner.
    internal static float Clearance(Junction j)
    {
        float widest = 0f;
        foreach (var lane in j.Outgoing) widest = MathF.Max(widest, lane.Way.Width);
        return widest / 2f + 1.5f;
    }

    static Route Build(List<Lane> lanes, Vector2 from, float startAlong, float goalAlong, Vector2? driveOnTo, string name, bool turnedRound)
    {
        var line = new LaneLine();
        var turns = new List<RouteTurn>();
        if (turnedRound) turns.Add(new RouteTurn(TurnKind.UTurn, 0f, ""));
        line.Add(from, lanes[0].SpeedMs);
        for (int k = 0; k < lanes.Count; k++)
        {
            var next = k + 1 < lanes.Count ? lanes[k + 1] : null;
            var turn = line.AddLane(lanes[k], k > 0, next, k == 0 ? startAlong + 3f : 0f, k == lanes.Count - 1 ? goalAlong : float.MaxValue);
            if (turn is { } t) turns.Add(t);
        }
        if (driveOnTo is { } place)
        {
            // Off the lane into the bay: slowly, in a few steps.
            var last = line.Points[^1];
            for (int i = 1; i <= 4; i++) line.Add(Vector2.Lerp(last, place, i / 4f), RoadGraph.LotSpeed / 3.6f);
        }
        if (line.Points.Count < 2) line.Add(line.Points[0] + new Vector2(0.01f, 0.01f), lanes[0].SpeedMs);
        turns.Add(new RouteTurn(TurnKind.Arrive, line.Length, name));
        return new Route(line.Points, line.Speeds, turns, lanes, line.Points[^1]);
    }

    /// Where the line through p along dp meets the line through q against dq (the corner of a turn).
    internal static Vector2? Meet(Vector2 p, Vector2 dp, Vector2 q, Vector2 dq)
    {
        float denominator = dp.X * dq.Y - dp.Y * dq.X;
        if (MathF.Abs(denominator) < 0.05f) return null;
        var qp = q - p;
        float t = (qp.X * dq.Y - qp.Y * dq.X) / denominator;
        if (t < 0f || t > 40f) return null;
        return p + dp * t;
    }

    /// The instruction where one lane meets the next, or none for a way that simply goes on.
    internal static TurnKind? Classify(Lane from, Lane to)
    {
        if (to == from.Reverse) return TurnKind.UTurn;
        float angle = Angle(from, to);
        float size = MathF.Abs(angle);
        bool sameWay = to.Way == from.Way;
        if (sameWay && size < 40f) return null;
        if (size >= 150f) return TurnKind.UTurn;
        if (size >= 40f) return angle > 0 ? TurnKind.TurnLeft : TurnKind.TurnRight;
        if (to.Way.Shown == from.Way.Shown && from.To.Degree <= 2) return null;
        if (size >= 10f) return angle > 0 ? TurnKind.KeepLeft : TurnKind.KeepRight;
        return to.Way.Shown == from.Way.Shown ? null : TurnKind.Continue;
    }
}

/// The line a car drives through lanes one after another: each lane's points in its lane, the
/// corners at the junctions rounded, a half circle where it turns back, and the speed at each point.
/// A route is made of one; a car that picks its lanes as it goes (traffic) adds the next lane to its
/// own when it is near the end of it.
public sealed class LaneLine
{
    /// How far along a line of points (with the metres from its start to each) a point of the map lies,
    /// looking only from segment <paramref name="fromIndex"/> on and at most <paramref name="lookAhead"/>
    /// metres on: the segment's index, metres along and the distance off the line.
    public static (int Index, float Along, float Off) Locate(IReadOnlyList<Vector2> points, IReadOnlyList<float> along, Vector2 p,
        int fromIndex = 0, float lookAhead = float.MaxValue)
    {
        int bestIndex = Math.Clamp(fromIndex, 0, points.Count - 2);
        float best = float.MaxValue, bestAlong = along[bestIndex];
        float start = along[bestIndex];
        for (int i = bestIndex + 1; i < points.Count; i++)
        {
            if (along[i - 1] - start > lookAhead) break;
            var a = points[i - 1];
            var ab = points[i] - a;
            float l2 = ab.LengthSquared();
            float t = l2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
            float d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best) (best, bestIndex, bestAlong) = (d, i - 1, along[i - 1] + (along[i] - along[i - 1]) * t);
        }
        return (bestIndex, bestAlong, MathF.Sqrt(best));
    }

    public List<Vector2> Points { get; } = new();
    /// Metres a second at each point: the way's speed (slower through a junction's corner).
    public List<float> Speeds { get; } = new();
    public float Length { get; private set; }

    public void Add(Vector2 p, float speed)
    {
        if (Points.Count > 0)
        {
            float d = Vector2.Distance(Points[^1], p);
            if (d < 0.2f) return;
            Length += d;
        }
        Points.Add(p);
        Speeds.Add(speed);
    }

    /// Adds a lane from <paramref name="begin"/> to <paramref name="end"/> metres along it (clamped),
    /// leaving it a little before a real junction when <paramref name="next"/> follows, and the
    /// corner to that next lane. <paramref name="joined"/>: the line came in from a previous lane (its
    /// first metres round the corner already). Returns the instruction at the junction, if any.
    public RouteTurn? AddLane(Lane lane, bool joined, Lane? next, float begin = 0f, float end = float.MaxValue)
    {
        end = MathF.Min(end, lane.Length);
        float trimIn = joined && lane.From.Degree > 2 ? MathF.Min(RoadRouter.Clearance(lane.From), lane.Length * 0.4f) : 0f;
        float trimOut = next is not null && next != lane.Reverse && lane.To.Degree > 2 ? MathF.Min(RoadRouter.Clearance(lane.To), lane.Length * 0.4f) : 0f;
        float a = MathF.Max(begin, trimIn), b = MathF.Min(end, lane.Length - trimOut);
        if (b > a)
        {
            Add(lane.At(a).Point, lane.SpeedMs);
            for (int i = 1; i < lane.Points.Count - 1; i++)
            {
                float s = lane.AlongAt(i);
                if (s > a && s < b) Add(lane.Points[i], lane.SpeedMs);
            }
            Add(lane.At(b).Point, lane.SpeedMs);
        }
        // A car that sets off already inside the corner: the line starts where it is.
        else if (Points.Count == 0) Add(lane.At(MathF.Min(begin, lane.Length)).Point, lane.SpeedMs);
        if (next is null) return null;

        var kind = RoadRouter.Classify(lane, next);
        float turnAt = Length + trimOut;
        var exitPoint = Points[^1];
        if (next == lane.Reverse)
        {
            // Round the end of the way: a half circle from one lane to the other.
            var (p, d) = lane.At(lane.Length);
            var right = RoadGraph.Right(d);
            float r = lane.Way.LaneOffset;
            for (int i = 1; i < 6; i++)
            {
                float t = i / 6f * MathF.PI;
                var centre = p - right * r;
                Add(centre + right * (r * MathF.Cos(t)) + d * (r * MathF.Sin(t) + 2f), MathF.Min(lane.SpeedMs, 3f));
            }
        }
        else if (trimOut > 0f)
        {
            float nextIn = MathF.Min(RoadRouter.Clearance(next.From), next.Length * 0.4f);
            var (q, dq) = next.At(nextIn);
            var (_, dp) = lane.At(lane.Length - trimOut);
            var control = RoadRouter.Meet(exitPoint, dp, q, dq) ?? (exitPoint + q) / 2;
            float slow = MathF.Min(lane.SpeedMs, next.SpeedMs);
            for (int i = 1; i < 6; i++)
            {
                float t = i / 6f;
                Add((1 - t) * (1 - t) * exitPoint + 2 * (1 - t) * t * control + t * t * q, slow);
            }
        }
        return kind is { } turn ? new RouteTurn(turn, turnAt, next.Way.Shown) : null;
    }

    /// Forgets the points before <paramref name="index"/> (a car keeps only what lies ahead).
    public void DropBefore(int index)
    {
        index = Math.Clamp(index, 0, Math.Max(0, Points.Count - 2));
        if (index == 0) return;
        Points.RemoveRange(0, index);
        Speeds.RemoveRange(0, index);
        float sum = 0f;
        for (int i = 1; i < Points.Count; i++) sum += Vector2.Distance(Points[i - 1], Points[i]);
        Length = sum;
    }
}

/// How fast a careful driver takes a line: at each point no faster than the way's speed and the bend
/// there allows, and no faster than braking at a comfortable rate can bring down to the next point's
/// speed (zero at the end of a line that stops there).
public static class SpeedPlan
{
    /// Comfortable lateral, braking and pulling-away accelerations, m/s².
    public const float Lateral = 3.2f, Braking = 3.5f, Accelerating = 2.2f;

    public static float[] Make(IReadOnlyList<Vector2> points, IReadOnlyList<float> along, IReadOnlyList<float> speeds, float factor, bool stopAtEnd)
    {
        int n = points.Count;
        var plan = new float[n];
        for (int i = 0; i < n; i++) plan[i] = speeds[Math.Min(i, speeds.Count - 1)] * factor;
        for (int i = 1; i < n - 1; i++)
        {
            float r = BendRadius(points, along, i);
            if (r < float.PositiveInfinity) plan[i] = MathF.Min(plan[i], MathF.Sqrt(Lateral * r));
        }
        if (n > 0 && stopAtEnd) plan[^1] = 0f;
        for (int i = n - 2; i >= 0; i--)
            plan[i] = MathF.Min(plan[i], MathF.Sqrt(plan[i + 1] * plan[i + 1] + 2f * Braking * (along[i + 1] - along[i])));
        return plan;
    }

    /// The time a line takes from a standstill, pulling away at a comfortable rate, to the plan.
    public static float Seconds(IReadOnlyList<Vector2> points, IReadOnlyList<float> along, float[] plan, float[]? timeAt = null)
    {
        float seconds = 0f, v = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            if (timeAt is not null) timeAt[i - 1] = seconds;
            float d = along[i] - along[i - 1];
            float reachable = MathF.Sqrt(v * v + 2f * Accelerating * d);
            float next = MathF.Min(plan[i], reachable);
            float mean = MathF.Max((v + next) / 2f, 0.5f);
            seconds += d / mean;
            v = next;
        }
        if (timeAt is { Length: > 0 }) timeAt[^1] = seconds;
        return seconds;
    }

    /// The radius of the bend through a point, from the line a few metres either side of it.
    public static float BendRadius(IReadOnlyList<Vector2> points, IReadOnlyList<float> along, int i)
    {
        int a = i, b = i;
        while (a > 0 && along[i] - along[a] < 4f) a--;
        while (b < points.Count - 1 && along[b] - along[i] < 4f) b++;
        var p = points[a];
        var q = points[i];
        var r = points[b];
        float ab = Vector2.Distance(p, q), bc = Vector2.Distance(q, r), ca = Vector2.Distance(r, p);
        float area2 = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X));
        if (area2 < 1e-4f) return float.PositiveInfinity;
        return ab * bc * ca / (2f * area2);
    }
}
