using System.Numerics;

namespace Game.World;

/// A straight piece of a road's centre line on the map (metres; x east, z north), with the road's
/// width and the height of its surface above the ground.
public readonly record struct RoadSegment(Vector2 A, Vector2 B, float Width, float Surface)
{
    public float Length => Vector2.Distance(A, B);
    public Vector2 Direction => Length > 1e-4f ? (B - A) / Length : Vector2.UnitY;

    /// The point of the segment nearest to p.
    public Vector2 Nearest(Vector2 p)
    {
        var ab = B - A;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-8f) return A;
        float t = Math.Clamp(Vector2.Dot(p - A, ab) / lengthSquared, 0f, 1f);
        return A + ab * t;
    }
}

/// Every drivable road of the world as the builder lays it, read from the road graph: the roads
/// between the places (their corners rounded as drawn), the start lot's way out and the cities'
/// street grids. The builder makes the road surfaces from it, and a car lost off the road is put
/// back in the right-hand lane of its nearest way.
public static class RoadNetwork
{
    /// The cities' streets: one every Street metres each way, StreetWidth wide.
    public const float Street = 90f, StreetWidth = 10f;
    /// Heights of the surfaces above the ground: the roads, a city's two street directions, and the
    /// start lot's pavement.
    public const float RoadSurface = 0.03f, StreetEastWest = 0.065f, StreetNorthSouth = 0.07f, LotSurface = 0.04f;

    /// A road's centre line as it is drawn.
    public static IReadOnlyList<Vector2> PathOf(Road road) => WorldLayout.Path(road);

    /// A city's streets, in the city's own frame (its centre at the origin), east–west first.
    public static IEnumerable<(Vector2 A, Vector2 B, bool EastWest)> StreetsOf(City city)
    {
        float half = city.Size / 2;
        for (float s = -half; s <= half + 1; s += Street)
        {
            yield return (new Vector2(-half, s), new Vector2(half, s), true);
            yield return (new Vector2(s, -half), new Vector2(s, half), false);
        }
    }

    /// The height of a way's surface above the ground.
    public static float SurfaceOf(RoadWay way) => way.Kind switch
    {
        RoadKind.Street => MathF.Abs(way.Line[0].Y - way.Line[^1].Y) < 0.01f ? StreetEastWest : StreetNorthSouth,
        RoadKind.Lot => LotSurface,
        _ => RoadSurface,
    };

    static readonly Lazy<RoadSegment[]> segments = new(Build);

    public static IReadOnlyList<RoadSegment> Segments => segments.Value;

    static RoadSegment[] Build()
    {
        var list = new List<RoadSegment>();
        foreach (var way in RoadGraph.World.Ways)
            for (int i = 1; i < way.Line.Count; i++) list.Add(new RoadSegment(way.Line[i - 1], way.Line[i], way.Width, SurfaceOf(way)));
        return list.ToArray();
    }

    /// The segment nearest to a map point, and the nearest point on it.
    public static (RoadSegment Segment, Vector2 Point) Nearest(Vector2 p)
    {
        var all = segments.Value;
        RoadSegment best = all[0];
        Vector2 bestPoint = best.Nearest(p);
        float bestDistance = Vector2.DistanceSquared(p, bestPoint);
        for (int i = 1; i < all.Length; i++)
        {
            var q = all[i].Nearest(p);
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestDistance) (best, bestPoint, bestDistance) = (all[i], q, d);
        }
        return (best, bestPoint);
    }

    /// Where a car goes back onto the road from a map point, heading roughly as it was: in the
    /// right-hand lane of the nearest way that runs that way, facing along it. Heading in degrees
    /// (0 = +z).
    public static (Vector2 Point, float Heading, float Surface) PlaceOnRoad(Vector2 from, float heading)
    {
        var facing = new Vector2(MathF.Sin(heading * MathF.PI / 180f), MathF.Cos(heading * MathF.PI / 180f));
        if (!float.IsFinite(facing.X) || !float.IsFinite(facing.Y)) facing = Vector2.UnitY;
        var graph = RoadGraph.World;
        var place = graph.NearestLane(from, facing) ?? graph.NearestLane(from) ?? graph.NearestLane(WorldLayout.StartArea)!.Value;
        var (point, along) = place.Lane.At(place.Along);
        return (point, MathF.Atan2(along.X, along.Y) * 180f / MathF.PI, SurfaceOf(place.Lane.Way));
    }
}
