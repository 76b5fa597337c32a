using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.World;

namespace Game.Driving.Traffic;

/// One city block's walk: a square ring on its pavement, a little in from the kerb, and the
/// crossings at its corners to the blocks beside it.
public readonly record struct BlockWalk(City City, int X, int Z, Vector2 Center)
{
    /// Half the side of the ring the people walk on.
    public const float Half = RoadNetwork.Street / 2 - Pavements.FromStreetCentre;
    public const float Perimeter = 8 * Half;

    /// A point of the ring at a distance round it (from the south-west corner, anticlockwise seen
    /// from above: east along the south side first), and the way along it.
    public (Vector2 Point, Vector2 Along) At(float s)
    {
        s = ((s % Perimeter) + Perimeter) % Perimeter;
        int side = (int)(s / (2 * Half));
        float t = s - side * 2 * Half - Half;
        return side switch
        {
            0 => (Center + new Vector2(t, -Half), Vector2.UnitX),
            1 => (Center + new Vector2(Half, t), Vector2.UnitY),
            2 => (Center + new Vector2(-t, Half), -Vector2.UnitX),
            _ => (Center + new Vector2(-Half, -t), -Vector2.UnitY),
        };
    }

    /// The distance round the ring of the point of it nearest to p.
    public float Nearest(Vector2 p)
    {
        float best = float.MaxValue, bestS = 0;
        for (int side = 0; side < 4; side++)
        {
            var (a, along) = At(side * 2 * Half);
            float t = Math.Clamp(Vector2.Dot(p - a, along), 0, 2 * Half);
            float d = Vector2.DistanceSquared(a + along * t, p);
            if (d < best) (best, bestS) = (d, side * 2 * Half + t);
        }
        return bestS;
    }
}

/// Where the cities' people walk: the pavement rings of the blocks that have a pavement and no road
/// between the cities across them, and the zebra crossings at the junctions they cross by.
public static class Pavements
{
    /// Metres from a street's centre line to the line the people walk along (the kerb is at 5, the
    /// pavement starts at 6).
    public const float FromStreetCentre = 8.2f;

    static readonly Lazy<BlockWalk[]> blocks = new(Find);

    public static IReadOnlyList<BlockWalk> Blocks => blocks.Value;

    static BlockWalk[] Find()
    {
        var list = new List<BlockWalk>();
        foreach (var city in WorldLayout.Cities)
        {
            float half = city.Size / 2;
            int ix = 0;
            for (float bx = -half; bx + RoadNetwork.Street <= half + 1; bx += RoadNetwork.Street, ix++)
            {
                int iz = 0;
                for (float bz = -half; bz + RoadNetwork.Street <= half + 1; bz += RoadNetwork.Street, iz++)
                {
                    var local = new Vector2(bx + RoadNetwork.Street / 2, bz + RoadNetwork.Street / 2);
                    if (local.Length() < RoadNetwork.Street * 0.8f) continue;
                    var walk = new BlockWalk(city, ix, iz, city.Center + local);
                    bool clear = true;
                    for (float s = 0; s < BlockWalk.Perimeter && clear; s += 4f)
                        clear = WorldLayout.DistanceFromRoad(walk.At(s).Point) > 3f;
                    if (clear) list.Add(walk);
                }
            }
        }
        return list.ToArray();
    }

    /// The block beside another in a city (dx, dz one step east/west or north/south), if people walk there.
    public static BlockWalk? Beside(BlockWalk block, int dx, int dz)
    {
        foreach (var b in Blocks)
            if (b.City == block.City && b.X == block.X + dx && b.Z == block.Z + dz) return b;
        return null;
    }

    static readonly Material Zebra = new("ZebraPaint") { Color = new Color(0.9f, 0.9f, 0.86f) };

    /// The zebra crossings: across each street beside every corner of a walked block that has a
    /// walked block across the street, one still mesh per city.
    public static void Compose(Scene scene)
    {
        var root = scene.Create("Crossings");
        foreach (var city in WorldLayout.Cities)
        {
            var b = new MeshBuilder();
            var seen = new HashSet<(int, int)>();
            foreach (var block in Blocks)
            {
                if (block.City != city) continue;
                foreach (var (dx, dz) in new[] { (1, 0), (0, 1) })
                {
                    if (Beside(block, dx, dz) is null) continue;
                    // Two crossings over the street between the blocks, one by each of its corners.
                    foreach (var s in new[] { -1f, 1f })
                    {
                        var middle = block.Center + (dx == 1
                            ? new Vector2(RoadNetwork.Street / 2, s * BlockWalk.Half)
                            : new Vector2(s * BlockWalk.Half, RoadNetwork.Street / 2));
                        if (!seen.Add(((int)middle.X, (int)middle.Y))) continue;
                        var across = dx == 1 ? Vector2.UnitX : Vector2.UnitY;
                        for (float k = -4.2f; k <= 4.3f; k += 1.2f)
                        {
                            var at = middle - city.Center + across * k;
                            float surface = dx == 1 ? RoadNetwork.StreetNorthSouth : RoadNetwork.StreetEastWest;
                            var size = dx == 1 ? new Vector3(0.6f, 0.01f, 3f) : new Vector3(3f, 0.01f, 0.6f);
                            b.Append(Primitives.Box(size), new Vector3(at.X, surface + 0.012f, at.Y));
                        }
                    }
                }
            }
            if (b.VertexCount == 0) continue;
            var go = root.AddChild("Crossings_" + city.Name, new Vector3(city.Center.X, WorldLayout.GroundHeight, city.Center.Y));
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = b.ToMesh("Crossings" + city.Name);
            r.Material = Zebra;
            r.Static = true;
        }
    }
}
