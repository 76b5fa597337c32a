/*
 * Lays out the driving world as a tree of objects under one root raised to the ground height, so a
 * local y of 0 means ground level. Build makes the materials and the cube first, then the land and
 * sea, the roads with their trees, the start area, the cities and finally the hills. One random
 * generator is handed through those steps in that order, so an added, removed or moved draw
 * changes whatever is placed after it. Box-shaped scenery goes through Block, while ground, sea
 * and roads are meshes from MeshKit.
 */
using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Engine.Physics;
using Game.Driving;

namespace Game.Scenes.World;

/// Composes the driving world from its layout: ground, sea, roads, the start area, the nine cities
/// with their triggers and signs, trees along the roads and hills on the horizon. Seeded, so the
/// world is the same on every run.
public static class WorldBuilder
{
    /// <summary>
    /// One shared instance per surface: changing a material's colour while the game runs recolours
    /// everything built with it.
    /// </summary>
    sealed record Palette(Material Grass, Material Asphalt, Material Motorway, Material Pavement, Material Sea, Material[] Facades,
        Material Roof, Material Trunk, Material Leaves, Material Pole, Material Lamp, Material SignBoard, Material Hill);

    public static void Build(Scene scene)
    {
        var runtime = scene.Runtime;
        var p = runtime.Asset("world.palette", () => new Palette(
            new Material("Grass") { Color = Color.FromBytes(86, 128, 62) },
            new Material("Asphalt") { Color = Color.FromBytes(52, 54, 58) },
            new Material("Motorway") { Color = Color.FromBytes(46, 48, 52) },
            new Material("Pavement") { Color = Color.FromBytes(150, 150, 146) },
            new Material("Sea") { Color = Color.FromBytes(36, 92, 140) },
            [new Material("FacadeA") { Color = Color.FromBytes(214, 200, 178) }, new Material("FacadeB") { Color = Color.FromBytes(180, 92, 70) },
             new Material("FacadeC") { Color = Color.FromBytes(120, 140, 160) }, new Material("FacadeD") { Color = Color.FromBytes(236, 232, 220) }],
            new Material("Roof") { Color = Color.FromBytes(70, 64, 62) },
            new Material("Trunk") { Color = Color.FromBytes(96, 70, 46) },
            new Material("Leaves") { Color = Color.FromBytes(52, 104, 46) },
            new Material("Pole") { Color = Color.FromBytes(70, 72, 78) },
            new Material("Lamp") { Color = Color.FromBytes(255, 236, 190), Unlit = true, Emission = Color.FromBytes(255, 220, 160) },
            new Material("SignBoard") { Color = Color.FromBytes(20, 70, 150) },
            new Material("Hill") { Color = Color.FromBytes(100, 122, 70) }));
        var cube = runtime.Asset("mesh.cube", () => Shapes.Cube());
        var root = scene.Create("World", new Vector3(0, WorldLayout.GroundHeight, 0));
        var rng = new Random(WorldLayout.Seed);

        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(48, -35, 0);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 1.05f, Color = Color.FromBytes(255, 246, 228), Shadows = true });

        // One flat collision slab under the whole land; its top is the drivable ground.
        var slab = root.AddChild("GroundCollider", new Vector3(0, -5, 2750));
        // Centred 5 below the root and 10 high, so its top lies at local 0. Along z it runs from
        // -5000 to 10500, like the visible ground.
        slab.AddComponent(new BoxCollider { Size = new Vector3(12700, 10, 15500), Friction = 1f });
        var ground = root.AddChild("Ground");
        ground.AddComponent(new MeshRenderer { Mesh = MeshKit.Ground("ground", new Vector2(-6500, -5000), new Vector2(6200, 10500), 8), Material = p.Grass, Static = true });
        // Starts at x 6200, where the ground mesh ends, and lies 0.3 lower than the land.
        var sea = root.AddChild("Sea", new Vector3(0, -0.3f, 0));
        sea.AddComponent(new MeshRenderer { Mesh = MeshKit.Ground("sea", new Vector2(6200, -9000), new Vector2(14000, 14000), 20), Material = p.Sea, Static = true });

        var roads = root.AddChild("Roads");
        foreach (var road in WorldLayout.Roads)
        {
            // Motorways keep their layout points as they are, other roads are smoothed. The ribbon
            // and the trees use the same path, so trees follow the road as drawn.
            var path = road.Motorway ? road.Points.ToList() : MeshKit.Smooth(road.Points);
            var go = roads.AddChild(road.Name);
            go.AddComponent(new MeshRenderer { Mesh = MeshKit.Ribbon(road.Name, path, road.Width, 12), Material = road.Motorway ? p.Motorway : p.Asphalt, Static = true });
            Trees(go, MeshKit.Densify(path, 45), road.Width, rng, cube, p);
        }

        var start = root.AddChild("StartArea");
        Block(start, "StartLot", cube, p.Pavement, new Vector3(0, 0.02f, 0), new Vector3(80, 0.04f, 80));
        Sign(start, "StartSign", "DRUMURI · START", new Vector3(14, 0, 10), 0, cube, p);

        foreach (var city in WorldLayout.Cities) City(root, city, rng, cube, p);

        var hills = root.AddChild("Hills");
        for (int i = 0; i < 40; i++)
        {
            var angle = i / 40f * MathF.Tau;
            // Forty steps of 9° round an ellipse centred on x 500, z 2700. Steps 0 to 5 and 35 to
            // 39 pass x 6000 and are skipped before any random draw, which leaves 29 hills.
            var at = new Vector3(MathF.Cos(angle) * 7800 + 500, -20, MathF.Sin(angle) * 8200 + 2700);
            if (at.X > 6000) continue;          // the sea side stays open
            // Heights run from 120 to 279 and the centre is 20 below ground, so the tops stand 40
            // to 119.5 above it.
            var size = new Vector3(600 + rng.Next(600), 120 + rng.Next(160), 600 + rng.Next(600));
            var hill = Block(hills, $"Hill{i}", cube, p.Hill, at, size);
            hill.Transform.LocalEulerAngles = new Vector3(0, rng.Next(90), 0);
        }
    }

    /// <summary>
    /// Everything added to the area is placed relative to the city's centre. The layout's 2D y is
    /// the world's z.
    /// </summary>
    static void City(GameObject root, City city, Random rng, Mesh cube, Palette p)
    {
        var area = root.AddChild(city.Name, new Vector3(city.Center.X, 0, city.Center.Y));
        float half = city.Size / 2;
        const float Street = 90f;
        var streets = area.AddChild("Streets");
        // The extra 1 keeps rounding from dropping the street on the far edge. A size of 360 gives
        // lines at -180, -90, 0, 90 and 180, so five streets each way and 4 by 4 blocks.
        for (float s = -half; s <= half + 1; s += Street)
        {
            streets.AddChild("").AddComponent(new MeshRenderer { Mesh = MeshKit.Ribbon($"{city.Name}-ew", [new(-half, s), new(half, s)], 10, 12), Material = p.Asphalt, Static = true });
            streets.AddChild("").AddComponent(new MeshRenderer { Mesh = MeshKit.Ribbon($"{city.Name}-ns", [new(s, -half), new(s, half)], 10, 12), Material = p.Asphalt, Static = true });
        }
        var buildings = area.AddChild("Buildings");
        int n = 0;
        for (float bx = -half; bx + Street <= half + 1; bx += Street)
        for (float bz = -half; bz + Street <= half + 1; bz += Street)
        {
            // The limit below is 72. In a city of 360 the four middle blocks lie 63.6 from the
            // centre and stay empty; in one of 450 a single block sits on the centre, and its
            // neighbours at 90 are built.
            var blockCenter = new Vector2(bx + Street / 2, bz + Street / 2);
            // Keep the middle square open: the spawn road comes in there.
            if (blockCenter.Length() < Street * 0.8f) continue;
            // Pavements are 78 wide, leaving 12 between them for a street of 10. The number is
            // that of the block's first building, and it stays unique because each block gets at
            // least one.
            Block(buildings, $"Pavement{n}", cube, p.Pavement, new Vector3(blockCenter.X, 0.05f, blockCenter.Y), new Vector3(Street - 12, 0.1f, Street - 12));
            int count = 1 + rng.Next(4);
            for (int k = 0; k < count; k++)
            {
                // Sides are 18 to 33; heights are 8 to 53 in cities larger than 400, otherwise 8
                // to 31.
                var size = new Vector3(18 + rng.Next(16), 8 + rng.Next(city.Size > 400 ? 46 : 24), 18 + rng.Next(16));
                // Fills the block's quarters in turn: (-16, -16), (16, -16), (-16, 16), (16, 16).
                var offset = new Vector2((k % 2 == 0 ? -1 : 1) * 16, (k < 2 ? -1 : 1) * 16);
                var at = blockCenter + offset;
                var b = Block(buildings, $"Building{n++}", cube, p.Facades[rng.Next(p.Facades.Length)], new Vector3(at.X, size.Y / 2, at.Y), size);
                // A child of the scaled building, so its numbers are fractions of it: centred on
                // the top, 2% wider, and 0.6 thick on a building 20 high.
                Block(b, "Roof", cube, p.Roof, new Vector3(0, 0.5f, 0), new Vector3(1.02f, 0.03f, 1.02f));
                b.AddComponent(new BoxCollider());
            }
        }
        var lights = area.AddChild("StreetLights");
        // Poles stand 6 beside each north-south street line, just off the 10 wide asphalt and
        // halfway between crossings; the arm reaches back over the road.
        for (float s = -half; s <= half; s += Street)
        for (float t = -half + Street / 2; t < half; t += Street)
            StreetLight(lights, new Vector3(s + 6, 0, t), cube, p);

        // The city's trigger covers the whole area; entering it records the city for the next drive.
        var trigger = area.AddChild($"TriggerSpawnOras_{city.Name}", new Vector3(0, 10, 0));
        // Reaches 30 past the city on each side and from 10 below ground to 30 above.
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(city.Size + 60, 40, city.Size + 60) });
        var flags = trigger.AddComponent<TriggerSpawnOras>();
        switch (city.Index)
        {
            case 1: flags.Buc = true; break;
            case 2: flags.Ct = true; break;
            case 3: flags.Tulcea = true; break;
            case 4: flags.Braila = true; break;
            case 5: flags.Focsani = true; break;
            case 6: flags.Bacau = true; break;
            case 7: flags.Brasov = true; break;
            case 8: flags.Ploiesti = true; break;
            case 9: flags.Buzau = true; break;
        }

        // A sign at every road into the city, facing the traffic coming in.
        foreach (var road in WorldLayout.Roads)
        {
            // Takes the point next to whichever road end lies on this city's centre, which gives
            // the way out of town. Roads that don't end here give null and get no sign.
            Vector2? inner = Vector2.Distance(road.Points[0], city.Center) < 1 ? road.Points[1]
                : Vector2.Distance(road.Points[^1], city.Center) < 1 ? road.Points[^2] : null;
            if (inner is null) continue;
            var dir = Vector2.Normalize(inner.Value - city.Center);
            // Stands 40 past the city's edge and 4 off the asphalt. For size 360, width 10 and a
            // road leaving along +z this gives x -9, z 220 and heading 0, so the sign's +z points
            // out of town.
            var at = dir * (half + 40) + new Vector2(-dir.Y, dir.X) * (road.Width / 2 + 4);
            float heading = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
            Sign(area, $"Sign_{city.Name}_{road.Name}", city.Name, new Vector3(at.X, 0, at.Y), heading, cube, p);
        }
    }

    static void Trees(GameObject road, List<Vector2> path, float width, Random rng, Mesh cube, Palette p)
    {
        var trees = road.AddChild("Trees");
        // The two end points are left out because the direction is taken from both neighbours.
        for (int i = 1; i < path.Count - 1; i++)
        {
            var dir = Vector2.Normalize(path[i + 1] - path[i - 1]);
            var side = new Vector2(dir.Y, -dir.X);
            foreach (var s in new[] { -1f, 1f })
            {
                if (rng.NextDouble() < 0.35) continue;
                var at = path[i] + side * s * (width / 2 + 9 + rng.Next(14));
                // 0.75 of the size reaches past the corners of the square city, which lie at about
                // 0.71, so no tree stands among the streets.
                if (WorldLayout.Cities.Any(c => Vector2.Distance(c.Center, at) < c.Size * 0.75f)) continue;
                float h = 5 + (float)rng.NextDouble() * 4;
                var tree = trees.AddChild("Tree", new Vector3(at.X, 0, at.Y));
                // The trunk fills 0 to 0.6 of h and the crown 0.45 to 1.05, so they overlap
                // without a gap: for h 6, 0 to 3.6 and 2.7 to 6.3.
                Block(tree, "Trunk", cube, p.Trunk, new Vector3(0, h * 0.3f, 0), new Vector3(0.5f, h * 0.6f, 0.5f));
                Block(tree, "Crown", cube, p.Leaves, new Vector3(0, h * 0.75f, 0), new Vector3(h * 0.55f, h * 0.6f, h * 0.55f)).Transform.LocalEulerAngles = new Vector3(0, rng.Next(90), 0);
            }
        }
    }

    static void StreetLight(GameObject parent, Vector3 at, Mesh cube, Palette p)
    {
        var pole = parent.AddChild("StreetLight", at);
        Block(pole, "Pole", cube, p.Pole, new Vector3(0, 4, 0), new Vector3(0.25f, 8, 0.25f));
        Block(pole, "Arm", cube, p.Pole, new Vector3(-1, 7.9f, 0), new Vector3(2.2f, 0.15f, 0.2f));
        Block(pole, "Lamp", cube, p.Lamp, new Vector3(-2, 7.75f, 0), new Vector3(0.7f, 0.15f, 0.35f));
        // Hangs just under the lamp box, whose underside is at 7.675.
        pole.AddChild("Light", new Vector3(-2, 7.5f, 0)).AddComponent(new Light { Type = LightType.Point, Range = 18, Intensity = 0.8f, Color = Color.FromBytes(255, 220, 170), LensFlare = true });
    }

    static void Sign(GameObject parent, string name, string text, Vector3 at, float heading, Mesh cube, Palette p)
    {
        var sign = parent.AddChild(name, at);
        sign.Transform.LocalEulerAngles = new Vector3(0, heading, 0);
        Block(sign, "PostL", cube, p.Pole, new Vector3(-1.6f, 1.4f, 0), new Vector3(0.15f, 2.8f, 0.15f));
        Block(sign, "PostR", cube, p.Pole, new Vector3(1.6f, 1.4f, 0), new Vector3(0.15f, 2.8f, 0.15f));
        // The front face is at z 0.05, so the text at 0.07 floats just clear of it.
        Block(sign, "Board", cube, p.SignBoard, new Vector3(0, 3.2f, 0), new Vector3(4.2f, 1.3f, 0.1f));
        // World text is read looking along its +z: turned to face the traffic coming in.
        var label = sign.AddChild("Name", new Vector3(0, 3.2f, 0.07f));
        label.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        label.AddComponent(new WorldText { Value = text, Size = 0.55f, Color = Color.White, BoxWidth = 4f });
    }

    /// <summary>
    /// The position is the box's centre, so something standing on the ground needs y at half its
    /// height. The size becomes the object's scale, which children inherit; parts that need plain
    /// units hang on an unscaled parent, as in Sign and StreetLight. No collider is added: callers
    /// add one where the box must be solid.
    /// </summary>
    static GameObject Block(GameObject parent, string name, Mesh cube, Material material, Vector3 at, Vector3 size)
    {
        var go = parent.AddChild(name, at);
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer { Mesh = cube, Material = material, Static = true });
        return go;
    }
}
