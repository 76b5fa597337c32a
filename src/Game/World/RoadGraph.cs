using System.Numerics;

namespace Game.World;

/// What kind of way a lane belongs to, for its speed and for how the maps draw it.
public enum RoadKind
{
    Motorway,
    Country,
    Street,
    /// The start lot's way out and the stretches of road inside a city or the lot, driven slowly.
    Lot,
}

/// One drivable way of the world as the network knows it: a road between places, a city street, or
/// the start lot's way out; its centre line (metres; x east, z north), width, kind and speed.
public sealed record RoadWay(int Index, string Name, string Shown, RoadKind Kind, float Width, float SpeedKmh, IReadOnlyList<Vector2> Line, int City = 0, bool OneWay = false)
{
    /// A road between places (the motorway or a country road), as opposed to a street or the lot.
    public bool IsRoad => Kind is RoadKind.Motorway or RoadKind.Country;

    /// How far right of the centre line a lane runs (traffic keeps right): the middle of its half;
    /// a one-way way's only lane runs down its middle.
    public float LaneOffset => OneWay ? 0f : Width / 4f;
    public float SpeedMs => SpeedKmh / 3.6f;
}

/// Where ways meet or end: a crossing, a T, the end of a road in a city's middle or a dead end.
public sealed class Junction(int index, Vector2 at)
{
    public int Index { get; } = index;
    public Vector2 At { get; } = at;
    internal readonly List<Lane> outgoing = new(), incoming = new();
    public IReadOnlyList<Lane> Outgoing => outgoing;
    public IReadOnlyList<Lane> Incoming => incoming;
    /// How many pieces of way meet here (2: one way simply goes on).
    public int Degree => outgoing.Count;
}

/// One direction of a piece of way between two junctions: the points a car drives through, already
/// in the right-hand lane, from <see cref="From"/> to <see cref="To"/>, with the way's speed.
public sealed class Lane
{
    readonly Vector2[] points;
    readonly float[] along;

    internal Lane(int index, RoadWay way, Junction from, Junction to, Vector2[] points, float speedKmh, RoadKind kind)
    {
        Index = index;
        Way = way;
        From = from;
        To = to;
        this.points = points;
        along = new float[points.Length];
        for (int i = 1; i < points.Length; i++) along[i] = along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        SpeedKmh = speedKmh;
        Kind = kind;
    }

    public int Index { get; }
    public RoadWay Way { get; }
    public Junction From { get; }
    public Junction To { get; }
    /// The same piece driven the other way (none on a one-way way, or where the other side is closed).
    public Lane? Reverse { get; internal set; }
    public IReadOnlyList<Vector2> Points => points;
    public float Length => along[^1];
    /// The speed to drive here: the way's, or slower where the way runs through a city or the lot.
    public float SpeedKmh { get; }
    public RoadKind Kind { get; }
    public float SpeedMs => SpeedKmh / 3.6f;
    /// Seconds to drive the whole lane at its speed.
    public float Seconds => Length / SpeedMs;

    /// Metres from the lane's start to each of its points.
    public float AlongAt(int point) => along[point];

    /// The point <paramref name="distance"/> metres along the lane (clamped) and the direction there.
    public (Vector2 Point, Vector2 Direction) At(float distance)
    {
        distance = Math.Clamp(distance, 0f, Length);
        int i = 1;
        while (i < points.Length - 1 && along[i] < distance) i++;
        float span = along[i] - along[i - 1];
        float t = span <= 0f ? 0f : (distance - along[i - 1]) / span;
        var d = points[i] - points[i - 1];
        return (Vector2.Lerp(points[i - 1], points[i], t), d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY);
    }

    /// The nearest point of the lane to p: how far along it lies and how far from p.
    public (float Along, Vector2 Point, float Distance) Nearest(Vector2 p)
    {
        float best = float.MaxValue, bestAlong = 0f;
        var bestPoint = points[0];
        for (int i = 1; i < points.Length; i++) Consider(i, p, ref best, ref bestAlong, ref bestPoint);
        return (bestAlong, bestPoint, MathF.Sqrt(best));
    }

    internal void Consider(int i, Vector2 p, ref float best, ref float bestAlong, ref Vector2 bestPoint)
    {
        var a = points[i - 1];
        var ab = points[i] - a;
        float l2 = ab.LengthSquared();
        float t = l2 < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f);
        var q = a + ab * t;
        float d = Vector2.DistanceSquared(p, q);
        if (d < best) (best, bestAlong, bestPoint) = (d, along[i - 1] + (along[i] - along[i - 1]) * t, q);
    }

    public override string ToString() => $"{Way.Shown} {From.Index}->{To.Index}";
}

/// A place on a lane: the lane, metres along it, the point, and how far the asked-for place was from it.
public readonly record struct LanePlace(Lane Lane, float Along, Vector2 Point, float Distance);

/// The drivable roads of the world as data: every way (the roads between the places, the cities'
/// streets, the start lot's way out), cut at every crossing into pieces between junctions, each piece
/// a lane in each direction on the right-hand side. The road builder, the maps, the "back to the
/// nearest road" key, the route guide and the traffic all read it.
public sealed class RoadGraph
{
    /// Speeds by kind (km/h): roads through a city or the start lot slow to the street's speed.
    public const float MotorwaySpeed = 120f, CountrySpeed = 90f, StreetSpeed = 50f, LotSpeed = 20f;
    /// Junctions closer than this are one junction.
    const float Merge = 3f;
    const float GridCell = 100f;

    readonly List<Junction> junctions = new();
    readonly List<Lane> lanes = new();
    readonly Dictionary<long, List<(Lane Lane, int Point)>> grid = new();

    public IReadOnlyList<RoadWay> Ways { get; }
    public IReadOnlyList<Junction> Junctions => junctions;
    public IReadOnlyList<Lane> Lanes => lanes;

    static readonly Lazy<RoadGraph> world = new(() => new RoadGraph(WorldWays(), WorldClosures));

    /// The network of the game's world (built once, on first use).
    public static RoadGraph World => world.Value;

    /// Every way of the world, in order: the roads (as drawn), the start lot's way out, then each
    /// city's streets east–west and north–south.
    public static IReadOnlyList<RoadWay> WorldWays()
    {
        var ways = new List<RoadWay>();
        foreach (var road in WorldLayout.Roads)
            ways.Add(new RoadWay(ways.Count, road.Name, road.Shown, road.Motorway ? RoadKind.Motorway : RoadKind.Country, road.Width,
                road.Motorway ? MotorwaySpeed : CountrySpeed, WorldLayout.Path(road)));
        // The start lot: the road south starts in its middle, where the charging bay stands in the
        // lane out, so the way out runs one way down beside the bay and joins the lane before the
        // wash; and a way from the middle to the workshop's door.
        ways.Add(new RoadWay(ways.Count, "Start lot way out", "the way out", RoadKind.Lot, 6f, LotSpeed,
            [WorldLayout.StartArea, new Vector2(0.8f, -8f), new Vector2(0.8f, -20f), new Vector2(0f, -27f)], OneWay: true));
        ways.Add(new RoadWay(ways.Count, "Start lot workshop", "the workshop", RoadKind.Lot, 8f, LotSpeed,
            [WorldLayout.StartArea, new Vector2(-12f, -6f)]));
        foreach (var city in WorldLayout.Cities)
        {
            int ew = 0, ns = 0;
            foreach (var (a, b, eastWest) in RoadNetwork.StreetsOf(city))
            {
                string name = eastWest ? WorldLayout.EastWestStreets[ew++ % WorldLayout.EastWestStreets.Length]
                    : WorldLayout.NorthSouthStreets[ns++ % WorldLayout.NorthSouthStreets.Length];
                ways.Add(new RoadWay(ways.Count, $"{city.Name} {name}", name, RoadKind.Street, RoadNetwork.StreetWidth, StreetSpeed,
                    [city.Center + a, city.Center + b], city.Index));
            }
        }
        return ways;
    }

    /// The lane south out of the start lot that the charging bay stands in: closed to through traffic.
    static readonly (Vector2 At, float Radius)[] WorldClosures = [(Game.Driving.RoadsidePlaces.StartCharger, 3f)];

    readonly (Vector2 At, float Radius)[] closures;

    /// The network of these ways; no lane runs through the closed places (a bay standing in a lane).
    public RoadGraph(IReadOnlyList<RoadWay> ways, IReadOnlyList<(Vector2 At, float Radius)>? closed = null)
    {
        Ways = ways;
        closures = closed?.ToArray() ?? [];
        var cuts = ways.Select(w => new List<float> { 0f, LengthOf(w.Line) }).ToArray();
        for (int i = 0; i < ways.Count; i++)
            for (int j = i + 1; j < ways.Count; j++)
                Meet(ways[i], ways[j], cuts[i], cuts[j]);
        for (int i = 0; i < ways.Count; i++) Cut(ways[i], cuts[i]);
        foreach (var lane in lanes)
            for (int p = 1; p < lane.Points.Count; p++)
                foreach (var key in CellsOf(lane.Points[p - 1], lane.Points[p]))
                {
                    if (!grid.TryGetValue(key, out var list)) grid[key] = list = new();
                    list.Add((lane, p));
                }
    }

    static float LengthOf(IReadOnlyList<Vector2> line)
    {
        float sum = 0f;
        for (int i = 1; i < line.Count; i++) sum += Vector2.Distance(line[i - 1], line[i]);
        return sum;
    }

    /// Where two ways cross or one ends on the other: a cut in each (metres along), so both get a
    /// junction there.
    static void Meet(RoadWay a, RoadWay b, List<float> cutsA, List<float> cutsB)
    {
        var la = a.Line;
        var lb = b.Line;
        if (!BoundsOverlap(la, lb)) return;
        float sa = 0f;
        for (int i = 1; i < la.Count; i++)
        {
            float segA = Vector2.Distance(la[i - 1], la[i]);
            float sb = 0f;
            for (int k = 1; k < lb.Count; k++)
            {
                float segB = Vector2.Distance(lb[k - 1], lb[k]);
                if (Cross(la[i - 1], la[i], lb[k - 1], lb[k], out float t, out float u))
                {
                    cutsA.Add(sa + segA * t);
                    cutsB.Add(sb + segB * u);
                }
                sb += segB;
            }
            sa += segA;
        }
        // An end of one way on the other (a T, or two roads ending at a city's middle).
        foreach (var (end, endAlong) in new[] { (la[0], 0f), (la[^1], LengthOf(la)) })
            if (NearestAlong(lb, end) is { Distance: < Merge } onB) { cutsB.Add(onB.Along); cutsA.Add(endAlong); }
        foreach (var (end, endAlong) in new[] { (lb[0], 0f), (lb[^1], LengthOf(lb)) })
            if (NearestAlong(la, end) is { Distance: < Merge } onA) { cutsA.Add(onA.Along); cutsB.Add(endAlong); }
    }

    static bool BoundsOverlap(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        var (amin, amax) = Bounds(a);
        var (bmin, bmax) = Bounds(b);
        return amin.X <= bmax.X + Merge && bmin.X <= amax.X + Merge && amin.Y <= bmax.Y + Merge && bmin.Y <= amax.Y + Merge;
    }

    static (Vector2 Min, Vector2 Max) Bounds(IReadOnlyList<Vector2> line)
    {
        var min = line[0];
        var max = line[0];
        foreach (var p in line) (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
        return (min, max);
    }

    static bool Cross(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2, out float t, out float u)
    {
        var r = p2 - p;
        var s = q2 - q;
        float denominator = r.X * s.Y - r.Y * s.X;
        t = u = 0f;
        if (MathF.Abs(denominator) < 1e-6f) return false;
        var qp = q - p;
        t = (qp.X * s.Y - qp.Y * s.X) / denominator;
        u = (qp.X * r.Y - qp.Y * r.X) / denominator;
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }

    static (float Along, float Distance) NearestAlong(IReadOnlyList<Vector2> line, Vector2 p)
    {
        float best = float.MaxValue, bestAlong = 0f, s = 0f;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            float l = ab.Length();
            float t = l < 1e-4f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / (l * l), 0f, 1f);
            float d = Vector2.Distance(p, a + ab * t);
            if (d < best) (best, bestAlong) = (d, s + l * t);
            s += l;
        }
        return (bestAlong, best);
    }

    /// Cuts a way at its junctions into pieces, each a lane in each direction.
    void Cut(RoadWay way, List<float> cuts)
    {
        cuts.Sort();
        var kept = new List<float>();
        foreach (var c in cuts)
            if (kept.Count == 0 || c - kept[^1] > Merge) kept.Add(c);
            else if (c == cuts[^1]) kept[^1] = c;          // the way's end wins over a cut just before it
        var line = Densified(way.Line);
        for (int k = 1; k < kept.Count; k++)
        {
            var piece = Slice(line, kept[k - 1], kept[k]);
            if (piece.Count < 2) continue;
            var from = JunctionAt(piece[0]);
            var to = JunctionAt(piece[^1]);
            if (from == to) continue;
            var (speed, kind) = SpeedOf(way, (piece[0] + piece[^1]) / 2);
            var forward = Add(way, from, to, Offset(piece, way.LaneOffset), speed, kind);
            if (way.OneWay) continue;
            piece.Reverse();
            var backward = Add(way, to, from, Offset(piece, way.LaneOffset), speed, kind);
            if (forward is not null && backward is not null) (forward.Reverse, backward.Reverse) = (backward, forward);
        }
    }

    Lane? Add(RoadWay way, Junction from, Junction to, Vector2[] points, float speed, RoadKind kind)
    {
        foreach (var (at, radius) in closures)
            for (int i = 1; i < points.Length; i++)
                if (new RoadSegment(points[i - 1], points[i], 0f, 0f).Nearest(at) is var q && Vector2.Distance(q, at) < radius) return null;
        var lane = new Lane(lanes.Count, way, from, to, points, speed, kind);
        lanes.Add(lane);
        from.outgoing.Add(lane);
        to.incoming.Add(lane);
        return lane;
    }

    /// A road's stretch through a city or the start lot is driven at the street's (the lot's) speed.
    static (float Speed, RoadKind Kind) SpeedOf(RoadWay way, Vector2 middle)
    {
        if (way.Kind is RoadKind.Street or RoadKind.Lot) return (way.SpeedKmh, way.Kind);
        if (MathF.Abs(middle.X - WorldLayout.StartArea.X) < 45f && MathF.Abs(middle.Y - WorldLayout.StartArea.Y) < 45f) return (LotSpeed, RoadKind.Lot);
        foreach (var city in WorldLayout.Cities)
            if (MathF.Abs(middle.X - city.Center.X) < city.Size / 2 + 20f && MathF.Abs(middle.Y - city.Center.Y) < city.Size / 2 + 20f)
                return (StreetSpeed, way.Kind);
        return (way.SpeedKmh, way.Kind);
    }

    /// The line with no stretch longer than 10 m, so that a lane's points follow it closely.
    static List<Vector2> Densified(IReadOnlyList<Vector2> line) => MeshKit.Densify(line, 10f);

    static List<Vector2> Slice(List<Vector2> line, float from, float to)
    {
        var result = new List<Vector2>();
        float s = 0f;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            float l = Vector2.Distance(a, b);
            float s2 = s + l;
            if (s2 >= from && s <= to && l > 1e-5f)
            {
                if (result.Count == 0) result.Add(Vector2.Lerp(a, b, Math.Clamp((from - s) / l, 0f, 1f)));
                if (s2 < to) result.Add(b);
                else { result.Add(Vector2.Lerp(a, b, Math.Clamp((to - s) / l, 0f, 1f))); break; }
            }
            s = s2;
        }
        // Drop points too close together (a cut right beside a point of the line).
        for (int i = result.Count - 2; i >= 1; i--)
            if (Vector2.Distance(result[i], result[i + 1]) < 0.2f) result.RemoveAt(i);
        return result;
    }

    static Vector2[] Offset(List<Vector2> piece, float offset)
    {
        var result = new Vector2[piece.Count];
        for (int i = 0; i < piece.Count; i++)
        {
            var d = piece[Math.Min(i + 1, piece.Count - 1)] - piece[Math.Max(i - 1, 0)];
            d = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY;
            result[i] = piece[i] + Right(d) * offset;
        }
        return result;
    }

    /// The right of a direction of travel on the map (x east, z north).
    public static Vector2 Right(Vector2 direction) => new(direction.Y, -direction.X);

    Junction JunctionAt(Vector2 p)
    {
        foreach (var j in junctions)
            if (Vector2.Distance(j.At, p) < Merge) return j;
        var made = new Junction(junctions.Count, p);
        junctions.Add(made);
        return made;
    }

    static long Key(int x, int y) => ((long)x << 32) ^ (uint)y;
    static int CellOf(float v) => (int)MathF.Floor(v / GridCell);

    static IEnumerable<long> CellsOf(Vector2 a, Vector2 b)
    {
        for (int x = CellOf(MathF.Min(a.X, b.X)); x <= CellOf(MathF.Max(a.X, b.X)); x++)
            for (int y = CellOf(MathF.Min(a.Y, b.Y)); y <= CellOf(MathF.Max(a.Y, b.Y)); y++)
                yield return Key(x, y);
    }

    /// The nearest place on any lane to a point of the map, or, given a heading (a direction on the
    /// map), the nearest on a lane that runs within 90° of it. Null for a point that is not a number,
    /// and when no lane lies within <paramref name="within"/> metres (a quick answer far from roads).
    public LanePlace? NearestLane(Vector2 at, Vector2? heading = null, Func<Lane, bool>? accept = null, float within = float.MaxValue)
    {
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) return null;
        // Look in the cells round the point first, then ever wider, until a ring finds something
        // nearer than any further ring could.
        int cx = CellOf(at.X), cy = CellOf(at.Y);
        float best = float.MaxValue, bestAlong = 0f;
        Vector2 bestPoint = default;
        Lane? bestLane = null;
        for (int ring = 0; ring < 200; ring++)
        {
            for (int x = cx - ring; x <= cx + ring; x++)
                for (int y = cy - ring; y <= cy + ring; y++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(y - cy)) != ring || !grid.TryGetValue(Key(x, y), out var list)) continue;
                    foreach (var (lane, p) in list)
                    {
                        if (accept is not null && !accept(lane)) continue;
                        if (heading is { } h)
                        {
                            var d = lane.Points[p] - lane.Points[p - 1];
                            if (Vector2.Dot(d, h) < 0f) continue;
                        }
                        float before = best;
                        lane.Consider(p, at, ref best, ref bestAlong, ref bestPoint);
                        if (best < before) bestLane = lane;
                    }
                }
            // Everything further out is at least `ring` whole cells away.
            if (bestLane is not null && MathF.Sqrt(best) <= ring * GridCell) break;
            if (ring * GridCell > within) break;
        }
        if (bestLane is null || MathF.Sqrt(best) > within) return null;
        return new LanePlace(bestLane, bestAlong, bestPoint, MathF.Sqrt(best));
    }
}
