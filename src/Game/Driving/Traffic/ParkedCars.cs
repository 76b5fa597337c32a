using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Content;
using Game.World;

namespace Game.Driving.Traffic;

/// Cars parked along the cities' streets, half on the kerb: the same cars in the same places on
/// every drive (a fixed seed per city), never at a junction, on a road into the city, in the open
/// middle square or on a bay, wash or pick-up ring. They are part of the still world: drawn with it,
/// solid to everything that drives.
public static class ParkedCars
{
    /// Metres from a street's centre line to a parked car's middle.
    public const float KerbOffset = 5.6f;
    /// Metres between parking spots along a street, and how far from a junction the first one is.
    public const float Spacing = 11f, ClearOfJunction = 16f;
    public const float Chance = 0.06f;

    /// Where the parked cars stand (map point, heading in degrees) and which kind each is.
    public static List<(Vector2 At, float Heading, int Kind, int Paint)> Places(IReadOnlyList<Vector2> keepClear)
    {
        var list = new List<(Vector2, float, int, int)>();
        foreach (var city in WorldLayout.Cities)
        {
            var rng = new Random(WorldLayout.Seed + 7919 * city.Index);
            float half = city.Size / 2;
            foreach (var (a, b, eastWest) in RoadNetwork.StreetsOf(city))
            {
                var along = Vector2.Normalize(b - a);
                var right = new Vector2(along.Y, -along.X);
                float length = Vector2.Distance(a, b);
                for (float s = ClearOfJunction; s < length - ClearOfJunction; s += Spacing)
                {
                    // Junctions every street's spacing along the street.
                    float fromJunction = MathF.Abs(((s + RoadNetwork.Street / 2) % RoadNetwork.Street) - RoadNetwork.Street / 2);
                    foreach (var side in new[] { -1f, 1f })
                    {
                        double roll = rng.NextDouble();
                        int kind = rng.Next(100);
                        int paint = rng.Next(TrafficModels.Paints.Length);
                        if (fromJunction < ClearOfJunction || roll > Chance) continue;
                        var local = a + along * s + right * side * KerbOffset;
                        if (local.Length() < 62f || MathF.Abs(local.X) > half - 4 || MathF.Abs(local.Y) > half - 4) continue;
                        var at = city.Center + local;
                        if (WorldLayout.DistanceFromRoad(at) < 6f) continue;
                        if (keepClear.Any(p => Vector2.Distance(p, at) < 14f)) continue;
                        // Parked facing the way of the lane beside it (on the right).
                        var facing = side > 0 ? along : -along;
                        float heading = MathF.Atan2(facing.X, facing.Y) * 180f / MathF.PI;
                        list.Add((at, heading, KindFor(kind), paint));
                    }
                }
            }
        }
        return list;
    }

    /// Mostly the small cars; now and then a van (no buses park in the street).
    static int KindFor(int roll) => roll switch
    {
        < 30 => TrafficModels.Hatchback,
        < 58 => TrafficModels.Saloon,
        < 72 => TrafficModels.ElectricCar,
        < 76 => TrafficModels.PoliceCar,
        _ => TrafficModels.VanKind,
    };

    /// Puts them in the scene, one still object per city (its meshes merged per material, a solid
    /// box per car); returns how many.
    public static int Compose(Scene scene, IReadOnlyList<Vector2> keepClear)
    {
        var root = scene.Create("ParkedCars");
        var places = Places(keepClear);
        int n = 0;
        foreach (var city in WorldLayout.Cities)
        {
            var go = root.AddChild("Parked_" + city.Name, new Vector3(city.Center.X, WorldLayout.GroundHeight + RoadNetwork.RoadSurface, city.Center.Y));
            var meshes = new Dictionary<Material, List<(Engine.Assets.Mesh, Matrix4x4)>>();
            void Add(Material material, Engine.Assets.Mesh mesh, Matrix4x4 at)
            {
                if (!meshes.TryGetValue(material, out var list)) meshes[material] = list = new();
                list.Add((mesh, at));
            }
            foreach (var (at, heading, kindIndex, paint) in places)
            {
                var local = at - city.Center;
                if (MathF.Abs(local.X) > city.Size || MathF.Abs(local.Y) > city.Size) continue;
                var kind = TrafficModels.Kinds[kindIndex];
                var placed = Matrix4x4.CreateRotationY(heading * MathF.PI / 180f) * Matrix4x4.CreateTranslation(local.X, 0, local.Y);
                Add(kind.Livery ?? TrafficModels.Paints[paint], kind.Paint, placed);
                foreach (var (mesh, material) in kind.Parts)
                    if (material != Materials.Chrome && material != Materials.Interior && material != Materials.PlateBacking) Add(material, mesh, placed);
                // The streets run east–west and north–south, so a parked car's box needs no turn of its own.
                bool alongX = MathF.Abs(MathF.Sin(heading * MathF.PI / 180f)) > 0.7f;
                float height = kind.Height - kind.GroundClearance;
                var size = new Vector3(kind.Width * 0.96f, height * 0.9f, kind.Length * 0.96f);
                go.AddComponent(new BoxCollider
                {
                    Size = alongX ? new Vector3(size.Z, size.Y, size.X) : size,
                    Center = new Vector3(local.X, kind.GroundClearance + height * 0.45f, local.Y),
                    Friction = 0.4f,
                });
                n++;
            }
            foreach (var (material, pieces) in meshes)
                Render(go, TrafficModels.Merge($"Parked{city.Name}{material.Name}", pieces), material);
        }
        return n;
    }

    static void Render(GameObject go, Engine.Assets.Mesh mesh, Engine.Rendering.Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = true;
    }
}
