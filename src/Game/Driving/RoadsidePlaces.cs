using System.Numerics;
using Game.World;

namespace Game.Driving;

/// Where the driving features put their places in the world, worked out from the world's layout:
/// in the start lot beside the way out to the road, and in a city's open middle square, beside the
/// road that comes in, clear of the streets and of each other, so each is seen from the road.
public static class RoadsidePlaces
{
    /// The start lot's places (x east, z north, on the lot's ground). The drive starts 60 m south on
    /// the road to Bucuresti, in the lane out of the lot, facing away from it: the way out of the lot
    /// runs through the wash, and the charging bay lies straight behind it, so a car backs into the
    /// charger and drives out through the wash without a turn. The workshop is on the west side.
    public static readonly Vector2 StartCharger = new(-3.5f, -20), StartWash = new(-3.5f, -43), StartWorkshop = new(-22, -6);

    const float StreetSpacing = 90f, StreetHalfWidth = 5f;

    /// A spot in a city's open middle for the n-th place there (0 first), and the heading (degrees)
    /// a car entering it drives: along the road into the city.
    public static (Vector2 At, float Heading) InCity(City city, int n)
    {
        var spots = Candidates(city).ToList();
        var chosen = new List<Vector2>();
        foreach (var p in spots)
        {
            if (chosen.Any(c => Vector2.Distance(c, p) < 24f)) continue;
            chosen.Add(p);
            if (chosen.Count > n) break;
        }
        var at = chosen.Count > n ? chosen[n] : city.Center + new Vector2(20 + 25 * n, 20);
        var inward = Vector2.Normalize(city.Center - WorldLayout.RoadAwayFrom(city.Center));
        return (at, MathF.Atan2(inward.X, inward.Y) * 180f / MathF.PI);
    }

    /// Points of the middle square, nearest the road in first, that keep clear of the streets and
    /// of every road's carriageway.
    static IEnumerable<Vector2> Candidates(City city)
    {
        float half = city.Size / 2;
        var road = WorldLayout.RoadAwayFrom(city.Center);
        var list = new List<(Vector2 P, float Score)>();
        for (float x = -48; x <= 48; x += 4)
        for (float z = -48; z <= 48; z += 4)
        {
            var local = new Vector2(x, z);
            if (local.Length() > 50) continue;
            if (DistanceToStreets(local, half) < StreetHalfWidth + 6f) continue;
            var p = city.Center + local;
            if (WorldLayout.Roads.Any(r => DistanceToRoad(p, r) < r.Width / 2 + 6f)) continue;
            // Close beside the road in, a little way into the city.
            float beside = DistanceToSegment(p, city.Center, road);
            list.Add((p, beside + 0.2f * local.Length()));
        }
        return list.OrderBy(c => c.Score).Select(c => c.P);
    }

    static float DistanceToStreets(Vector2 local, float half)
    {
        float best = float.MaxValue;
        for (float s = -half; s <= half + 1; s += StreetSpacing)
            best = MathF.Min(best, MathF.Min(MathF.Abs(local.X - s), MathF.Abs(local.Y - s)));
        return best;
    }

    static float DistanceToRoad(Vector2 p, Road road)
    {
        float best = float.MaxValue;
        for (int i = 1; i < road.Points.Length; i++) best = MathF.Min(best, DistanceToSegment(p, road.Points[i - 1], road.Points[i]));
        return best;
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
