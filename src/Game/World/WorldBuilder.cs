using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Content;

namespace Game.World;

/// Composes the driving world from its layout: ground, sea, roads, the start area, the nine cities
/// with their triggers and signs, trees along the roads and hills on the horizon, and the wall round
/// it all. Seeded, so the world is the same on every run.
///
/// Each surface a wheel can stand on has its own collider and physics material: the grass of the
/// land (one slab under everything), the tarmac of the roads and streets, and the pavement of the
/// start lot and the city blocks, each a thin box whose top is the surface drawn.
public static class WorldBuilder
{
    const float Street = RoadNetwork.Street, StreetWidth = RoadNetwork.StreetWidth;

    static readonly Material Sea = new("Sea") { Color = Color.FromBytes(36, 92, 140) };
    static readonly Material Hill = new("Hill") { Color = Color.FromBytes(96, 122, 68) };
    static readonly Material Wall = new("BoundaryWall") { Color = Color.FromBytes(150, 146, 136) };

    // ---- what a tyre finds on each surface ----
    public static readonly PhysicsMaterial Tarmac = new("Tarmac") { Grip = 1f, RollingResistance = 1f };
    public static readonly PhysicsMaterial Pavement = new("Pavement") { Grip = 0.92f, RollingResistance = 1.6f };
    public static readonly PhysicsMaterial Grass = new("Grass") { Grip = 0.68f, RollingResistance = 6f, SpeedDrag = 0.0004f };

    /// The wall round the land (map coordinates): nothing drives off the edge of the world.
    public static readonly Vector2 BoundaryMin = new(-6300, -4950), BoundaryMax = new(6150, 10450);
    public const float WallHeight = 3.5f, WallThickness = 2f, WallColliderHeight = 40f;

    /// Thickness of the road, street and pavement colliders below their surface.
    const float SurfaceDepth = 0.3f;

    public static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var cube = runtime.Asset("mesh.cube", () => Shapes.Cube());
        var root = scene.Create("World", new Vector3(0, WorldLayout.GroundHeight, 0));
        var rng = new Random(WorldLayout.Seed);

        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(48, -35, 0);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 1.05f, Color = Color.FromBytes(255, 246, 228), Shadows = true });

        // One flat collision slab under the whole land; its top is the drivable ground.
        var slab = root.AddChild("GroundCollider", new Vector3(0, -5, 2750));
        slab.AddComponent(new BoxCollider { Size = new Vector3(12700, 10, 15500), Friction = 1f, Material = Grass });
        Surface(root, "Ground", MeshKit.Ground("ground", new Vector2(-6500, -5000), new Vector2(6200, 10500), 6), Materials.Grass);
        Surface(root, "Sea", MeshKit.Ground("sea", new Vector2(6200, -9000), new Vector2(14000, 14000), 20), Sea, lift: -0.3f);

        var roads = root.AddChild("Roads");
        foreach (var road in RoadGraph.World.Ways)
        {
            if (!road.IsRoad) continue;
            var path = road.Line;
            var go = Surface(roads, road.Name, MeshKit.Ribbon(road.Name, path, road.Width, 10, lift: RoadNetwork.RoadSurface, across: MathF.Max(1, MathF.Round(road.Width / 10))), Materials.Road);
            RoadColliders(go, path, road.Width, RoadNetwork.RoadSurface);
            Trees(go, MeshKit.Densify(path, 40), road.Width, rng);
            Lamps(go, MeshKit.Densify(path, 120), road.Width, road.Kind == RoadKind.Motorway);
        }
        RoadMarkings.Build(roads);

        var start = root.AddChild("StartArea");
        Surface(start, "StartLot", MeshKit.Ground("startLot", new Vector2(-40, -40), new Vector2(40, 40), 3), Materials.Pavement, lift: 0.04f);
        SurfaceBox(start, "StartLotSurface", Vector2.Zero, new Vector2(80, 80), 0f, 0.04f, Pavement);
        Place(start, WorldPieces.Sign("DRUMURI - START", green: true), new Vector3(9, 0, -48), 180);
        // The two buildings stand in the corners the roads out of the lot leave free; the cones line its east side.
        Place(start, WorldPieces.Building(20, 16, 4, 1), new Vector3(-24, 0, -26), 0, collide: true);
        Place(start, WorldPieces.Building(14, 12, 5, 2), new Vector3(22, 0, 24), 0, collide: true);
        for (int i = 0; i < 6; i++) Place(start, WorldPieces.TrafficCone(), new Vector3(18, 0, -12 + i * 4.5f), 0);

        foreach (var city in WorldLayout.Cities) City(root, city, rng);
        Boundary(root, cube);
        // T, or a fall below the world, puts the player's car back on the nearest road.
        scene.Create("RoadRecovery").AddComponent<RoadRecovery>();

        var hills = root.AddChild("Hills");
        for (int i = 0; i < 40; i++)
        {
            var angle = i / 40f * MathF.Tau;
            var at = new Vector3(MathF.Cos(angle) * 7800 + 500, -20, MathF.Sin(angle) * 8200 + 2700);
            if (at.X > 6000) continue;          // the sea side stays open
            var size = new Vector3(600 + rng.Next(600), 120 + rng.Next(160), 600 + rng.Next(600));
            var hill = hills.AddChild($"Hill{i}", at);
            hill.Transform.LocalScale = size;
            hill.Transform.LocalEulerAngles = new Vector3(0, rng.Next(90), 0);
            hill.AddComponent(new MeshRenderer { Mesh = cube, Material = Hill, Static = true });
        }
    }

    static void City(GameObject root, City city, Random rng)
    {
        var area = root.AddChild(city.Name, new Vector3(city.Center.X, 0, city.Center.Y));
        float half = city.Size / 2;
        var streets = area.AddChild("Streets");
        foreach (var street in RoadGraph.World.Ways)
        {
            if (street.City != city.Index || street.Kind != RoadKind.Street) continue;
            var (a, b) = (street.Line[0] - city.Center, street.Line[^1] - city.Center);
            // The ribbon lies 0.03 above its object: each direction's object is lifted to its surface.
            float surface = RoadNetwork.SurfaceOf(street);
            bool eastWest = surface == RoadNetwork.StreetEastWest;
            string name = eastWest ? $"{city.Name}-ew{a.Y}" : $"{city.Name}-ns{a.X}";
            var go = Surface(streets, eastWest ? "StreetEW" : "StreetNS", MeshKit.Ribbon(name, [a, b], StreetWidth, 10), Materials.Road, lift: surface - 0.03f);
            RoadColliders(go, [a, b], StreetWidth, 0.03f);
        }
        var buildings = area.AddChild("Buildings");
        var sizes = WorldPieces.BuildingSizes;
        int n = 0;
        for (float bx = -half; bx + Street <= half + 1; bx += Street)
        for (float bz = -half; bz + Street <= half + 1; bz += Street)
        {
            var block = new Vector2(bx + Street / 2, bz + Street / 2);
            // Keep the middle square open: the spawn road comes in there.
            if (block.Length() < Street * 0.8f) continue;
            float inner = Street - StreetWidth - 2;
            var pavement = Surface(buildings, "Pavement", MeshKit.Ground($"{city.Name}-block{n}", block - new Vector2(inner / 2), block + new Vector2(inner / 2), 3), Materials.Pavement, lift: 0.06f);
            SurfaceBox(pavement, "PavementSurface", block, new Vector2(inner, inner), 0f, 0f, Pavement);
            int count = 2 + rng.Next(3);
            for (int k = 0; k < count; k++)
            {
                // Taller towers in the big cities' middles.
                var size = sizes[rng.Next(city.Size > 400 && block.Length() < half * 0.7f ? sizes.Length : sizes.Length - 2)];
                var offset = new Vector2((k % 2 == 0 ? -1 : 1) * 18, (k < 2 ? -1 : 1) * 18);
                var at = block + offset;
                int facade = rng.Next(Materials.FacadeCount), quarterTurns = rng.Next(4);
                // The roads between cities run to the city's middle: nothing is built on them.
                float reach = MathF.Sqrt(size.Width * size.Width + size.Depth * size.Depth) / 2 + 3f;
                if (WorldLayout.DistanceFromRoad(city.Center + at) < reach) continue;
                Place(buildings, WorldPieces.Building(size.Width, size.Depth, size.Floors, facade), new Vector3(at.X, 0.06f, at.Y), quarterTurns * 90, collide: true);
                n++;
            }
        }
        var lights = area.AddChild("StreetLights");
        for (float s = -half; s <= half; s += Street)
        for (float t = -half + Street / 2; t < half; t += Street)
        {
            var at = new Vector2(s + StreetWidth / 2 + 1, t);
            if (WorldLayout.DistanceFromRoad(city.Center + at) < 2f) continue;
            Place(lights, WorldPieces.StreetLight(), new Vector3(at.X, 0, at.Y), 180, collide: true);
        }

        // A name board at every road into the city, read by the traffic coming in.
        foreach (var road in WorldLayout.Roads)
        {
            Vector2? inner = Vector2.Distance(road.Points[0], city.Center) < 1 ? road.Points[1]
                : Vector2.Distance(road.Points[^1], city.Center) < 1 ? road.Points[^2] : null;
            if (inner is null) continue;
            var dir = Vector2.Normalize(inner.Value - city.Center);
            var at = dir * (half + 40) + new Vector2(dir.Y, -dir.X) * (road.Width / 2 + 4);
            // World text reads looking along +z: the board's +z points the way the traffic drives.
            float heading = MathF.Atan2(-dir.X, -dir.Y) * 180f / MathF.PI;
            var sign = Place(area, WorldPieces.CityNameSign(city.Name), new Vector3(at.X, 0, at.Y), heading);
            sign.Name = $"Sign_{city.Name}_{road.Name}";
            sign.Transform.LocalScale = new Vector3(1.6f);
        }
    }

    static void Trees(GameObject road, List<Vector2> path, float width, Random rng)
    {
        var trees = road.AddChild("Trees");
        for (int i = 1; i < path.Count - 1; i++)
        {
            var dir = Vector2.Normalize(path[i + 1] - path[i - 1]);
            var side = new Vector2(dir.Y, -dir.X);
            foreach (var s in new[] { -1f, 1f })
            {
                if (rng.NextDouble() < 0.3) continue;
                var at = path[i] + side * s * (width / 2 + 8 + rng.Next(16));
                if (WorldLayout.Cities.Any(c => Vector2.Distance(c.Center, at) < c.Size * 0.75f) || at.Length() < 70) continue;
                var tree = Place(trees, WorldPieces.Tree(rng.Next(3)), new Vector3(at.X, 0, at.Y), rng.Next(360));
                float scale = 0.9f + (float)rng.NextDouble() * 0.7f;
                tree.Transform.LocalScale = new Vector3(scale);
                tree.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 3f, 0.4f), Center = new Vector3(0, 1.5f, 0) });
                // The crown is solid too (the chase camera stays out of it), high enough that no car meets it.
                tree.AddComponent(new BoxCollider { Size = new Vector3(2.6f, 2.8f, 2.6f), Center = new Vector3(0, 3.6f, 0) });
            }
        }
    }

    static void Lamps(GameObject road, List<Vector2> path, float width, bool motorway)
    {
        if (!motorway) return;
        var lamps = road.AddChild("Lamps");
        for (int i = 1; i < path.Count - 1; i++)
        {
            var dir = Vector2.Normalize(path[i + 1] - path[i - 1]);
            var side = new Vector2(dir.Y, -dir.X);
            var at = path[i] + side * (width / 2 + 2);
            Place(lamps, WorldPieces.StreetLight(), new Vector3(at.X, 0, at.Y), MathF.Atan2(side.X, side.Y) * 180f / MathF.PI + 90, collide: true);
        }
    }

    /// Tarmac under a drawn road: one thin box along each straight piece of its centre line, its top
    /// at the road's surface (height above the parent), a little longer than the piece so that the
    /// pieces meet at the bends.
    static void RoadColliders(GameObject road, IReadOnlyList<Vector2> path, float width, float surface)
    {
        var holder = road.AddChild("Surface");
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            float length = Vector2.Distance(a, b);
            if (length < 0.01f) continue;
            float heading = MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI;
            SurfaceBox(holder, "Piece" + i, (a + b) / 2, new Vector2(width, length + width * 0.5f), heading, surface, Tarmac);
        }
    }

    /// A box whose top is a flat surface: centre and size on the map (x across, y along), turned by heading.
    static void SurfaceBox(GameObject parent, string name, Vector2 centre, Vector2 size, float heading, float surface, PhysicsMaterial material)
    {
        var go = parent.AddChild(name, new Vector3(centre.X, surface - SurfaceDepth / 2, centre.Y));
        go.Transform.LocalEulerAngles = new Vector3(0, heading, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(size.X, SurfaceDepth, size.Y), Material = material, Friction = 1f });
    }

    /// The wall round the land: a low concrete wall the player sees, and a tall collider no car gets over.
    static void Boundary(GameObject root, Mesh cube)
    {
        var wall = root.AddChild("Boundary");
        var (min, max) = (BoundaryMin, BoundaryMax);
        var centre = (min + max) / 2;
        var span = max - min;
        (Vector2 At, Vector2 Size)[] sides =
        [
            (new Vector2(centre.X, min.Y), new Vector2(span.X + WallThickness, WallThickness)),
            (new Vector2(centre.X, max.Y), new Vector2(span.X + WallThickness, WallThickness)),
            (new Vector2(min.X, centre.Y), new Vector2(WallThickness, span.Y + WallThickness)),
            (new Vector2(max.X, centre.Y), new Vector2(WallThickness, span.Y + WallThickness)),
        ];
        for (int i = 0; i < sides.Length; i++)
        {
            var (at, size) = sides[i];
            var side = wall.AddChild("Wall" + (i + 1), new Vector3(at.X, 0, at.Y));
            side.AddComponent(new BoxCollider { Size = new Vector3(size.X, WallColliderHeight, size.Y), Center = new Vector3(0, WallColliderHeight / 2, 0), Friction = 0.3f });
            var look = side.AddChild("Visual", new Vector3(0, WallHeight / 2, 0));
            look.Transform.LocalScale = new Vector3(size.X, WallHeight, size.Y);
            look.AddComponent(new MeshRenderer { Mesh = cube, Material = Wall, Static = true });
        }
    }

    static GameObject Surface(GameObject parent, string name, Mesh mesh, Material material, float lift = 0f)
    {
        var go = parent.AddChild(name, new Vector3(0, lift, 0));
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Static = true });
        return go;
    }

    /// Puts a piece (a template from the content library) into the world; a solid piece gets a box
    /// collider around its meshes.
    static GameObject Place(GameObject parent, GameObject piece, Vector3 at, float heading, bool collide = false)
    {
        piece.Transform.LocalPosition = at;
        piece.Transform.LocalEulerAngles = new Vector3(0, heading, 0);
        parent.AddChild(piece);
        if (collide && piece.GetComponent<MeshRenderer>()?.Mesh is { } mesh)
        {
            var (min, max) = mesh.Bounds();
            piece.AddComponent(new BoxCollider { Size = max - min, Center = (min + max) / 2 });
        }
        return piece;
    }
}
