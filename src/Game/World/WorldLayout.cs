using System.Numerics;

namespace Game.World;

/// A city area of the driving world: its centre on the map, its size, and the flag of its trigger.
public sealed record City(int Index, string Name, string SpawnField, Vector2 Center, float Size);

/// A road between two places, as a polyline on the map (metres; x east, z north), and the number
/// the road signs and the route guide give it ("DN1", "A2").
public sealed record Road(string Name, Vector2[] Points, float Width, bool Motorway = false, string Number = "")
{
    /// What the player reads: the road's number, else its name.
    public string Shown => Number.Length > 0 ? Number : Name;

    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < Points.Length; i++) sum += Vector2.Distance(Points[i - 1], Points[i]);
            return sum;
        }
    }
}

/// The shape of the driving world: a start area and nine cities joined by roads, the same on every run.
/// Everything drivable lies on the ground plane at GroundHeight, below the odometer's ceiling.
public static class WorldLayout
{
    /// The drivable ground's height; the odometer counts only at or below -39.
    public const float GroundHeight = -40f;
    public const int Seed = 20261223;

    public static readonly Vector2 StartArea = new(0, 0);

    public static readonly City[] Cities =
    [
        new(1, "BUCURESTI", "SpawnPos_Bucuresti", new Vector2(0, -2100), 520),
        new(2, "CONSTANTA", "SpawnPos_Constanta", new Vector2(4300, -2100), 420),
        new(3, "TULCEA", "SpawnPos_Tulcea", new Vector2(5000, 1100), 340),
        new(4, "BRAILA", "SpawnPos_Braila", new Vector2(2700, 2700), 380),
        new(5, "FOCSANI", "SpawnPos_Focsani", new Vector2(1700, 5300), 340),
        new(6, "BACAU", "SpawnPos_Bacau", new Vector2(1500, 7900), 380),
        new(7, "BRASOV", "SpawnPos_Brasov", new Vector2(-3500, 3900), 420),
        new(8, "PLOIESTI", "SpawnPos_Ploiesti", new Vector2(-1700, 1600), 380),
        new(9, "BUZAU", "SpawnPos_Buzau", new Vector2(300, 3300), 340),
    ];

    public static City City(int index) => Cities[index - 1];

    /// The roads. The Bucuresti–Constanta motorway is a long straight for the fastest cameras.
    public static readonly Road[] Roads =
    [
        new("Start-Bucuresti", [StartArea, new(0, -900), new(120, -1500), new(0, -2100)], 14, Number: "DN1"),
        new("Motorway A2", [new(0, -2100), new(4300, -2100)], 22, Motorway: true, Number: "A2"),
        new("Constanta-Tulcea", [new(4300, -2100), new(4700, -1000), new(4600, 0), new(5000, 1100)], 14, Number: "DN22"),
        new("Tulcea-Braila", [new(5000, 1100), new(4000, 1700), new(2700, 2700)], 14, Number: "DN22B"),
        new("Braila-Buzau", [new(2700, 2700), new(1500, 3100), new(300, 3300)], 14, Number: "DN2B"),
        new("Start-Ploiesti", [StartArea, new(-700, 500), new(-1200, 1300), new(-1700, 1600)], 14, Number: "DN1"),
        new("Ploiesti-Buzau", [new(-1700, 1600), new(-900, 2600), new(300, 3300)], 14, Number: "DN1B"),
        new("Ploiesti-Brasov", [new(-1700, 1600), new(-2300, 2300), new(-2700, 3200), new(-3500, 3900)], 12, Number: "DN1A"),
        new("Buzau-Focsani", [new(300, 3300), new(900, 4300), new(1700, 5300)], 14, Number: "DN2"),
        new("Focsani-Bacau", [new(1700, 5300), new(1900, 6600), new(1500, 7900)], 14, Number: "DN2"),
    ];

    /// The names of a city's streets, as the route guide reads them: east–west streets from the
    /// south, north–south ones from the west.
    public static readonly string[] EastWestStreets =
        ["Strada Garii", "Strada Unirii", "Strada Florilor", "Strada Mare", "Strada Teilor", "Strada Morii", "Strada Viilor"];
    public static readonly string[] NorthSouthStreets =
        ["Bd. Independentei", "Bd. Republicii", "Calea Victoriei", "Bd. Carol", "Calea Dorobanti", "Bd. Eroilor", "Calea Moldovei"];

    /// Where a drive starts in an area: on the area's road, 60 m out, in the right-hand lane, facing
    /// into the area (a city) or out along the road (the start area).
    public static (Vector3 Position, float Heading) SpawnFor(Vector2 center, Vector2 towards, bool facingOut = false)
    {
        var dir = Vector2.Normalize(towards - center);
        var travel = facingOut ? dir : -dir;
        var at = center + dir * 60f + new Vector2(travel.Y, -travel.X) * 3.5f;
        float heading = MathF.Atan2(travel.X, travel.Y) * 180f / MathF.PI;
        return (new Vector3(at.X, GroundHeight + 0.05f, at.Y), heading);
    }

    static readonly Dictionary<Road, IReadOnlyList<Vector2>> paths = new();

    /// The centre line of a road as it is drawn and driven: the motorway's straight points, the other
    /// roads' corners rounded off.
    public static IReadOnlyList<Vector2> Path(Road road)
    {
        lock (paths)
        {
            if (!paths.TryGetValue(road, out var path))
                paths[road] = path = road.Motorway ? road.Points : MeshKit.Smooth(road.Points);
            return path;
        }
    }

    /// The nearest point of any road's centre line to a place on the map, the road's direction there
    /// and the road.
    public static (Vector2 Point, Vector2 Direction, Road Road) NearestRoadPoint(Vector2 at)
    {
        (Vector2, Vector2, Road) best = default;
        float bestDistance = float.MaxValue;
        foreach (var road in Roads)
        {
            var path = Path(road);
            for (int i = 1; i < path.Count; i++)
            {
                var segment = new RoadSegment(path[i - 1], path[i], road.Width, 0f);
                var q = segment.Nearest(at);
                float d = Vector2.DistanceSquared(q, at);
                if (d < bestDistance) { bestDistance = d; best = (q, segment.Direction, road); }
            }
        }
        return best;
    }

    /// How far a place on the map is from the edge of the nearest road's tarmac (negative on it).
    public static float DistanceFromRoad(Vector2 at)
    {
        var (point, _, road) = NearestRoadPoint(at);
        return Vector2.Distance(point, at) - road.Width / 2;
    }

    /// The first road point leaving an area, to face a spawned vehicle along the road.
    public static Vector2 RoadAwayFrom(Vector2 center)
    {
        foreach (var road in Roads)
        {
            if (Vector2.Distance(road.Points[0], center) < 1) return road.Points[1];
            if (Vector2.Distance(road.Points[^1], center) < 1) return road.Points[^2];
        }
        return center + new Vector2(0, 100);
    }
}
