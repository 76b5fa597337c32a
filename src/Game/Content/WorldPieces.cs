using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

/// Templates for the driving world (not in any scene; place clones with <c>Scene.Instantiate</c>).
/// Every piece stands on its origin (ground at y = 0) and faces +z. Road pieces are
/// <see cref="RoadWidth"/> wide with their tarmac top at y = <see cref="RoadTop"/>; a straight runs
/// from z = 0 to z = length, a curve turns from z = 0 to the right (+x) and a junction is a square
/// centred on its origin. Meshes are made once and shared by all clones; every renderer is Static.
public static class WorldPieces
{
    public const float RoadWidth = 10f, RoadTop = 0.02f, PavementWidth = 3f, KerbHeight = 0.15f;

    // ---- roads and ground ----

    /// A straight road with pavements on both sides, from z = 0 to z = <paramref name="length"/>.
    public static GameObject StraightRoad(float length = 20f)
    {
        var go = new GameObject("RoadStraight");
        var key = $"road{length}";
        Render(go, Cached(key, () =>
        {
            var b = new MeshBuilder();
            int cells = Math.Max(1, (int)(length / 10));
            // the lane texture is 10 m square: one tile across, one per 10 m along
            b.Append(Primitives.Grid(RoadWidth, length, 1, cells, new Vector2(1, length / 10f)), new Vector3(0, RoadTop, length / 2));
            return b.ToMesh("RoadStraight" + length);
        }), Materials.Road);
        AddPavements(go, length);
        return go;
    }

    static void AddPavements(GameObject go, float length)
    {
        var mesh = Cached($"pavement{length}", () =>
        {
            var b = new MeshBuilder();
            foreach (var s in new[] { -1f, 1f })
                b.Append(Primitives.Box(new Vector3(PavementWidth, KerbHeight, length), 0f, 1 / 3f),
                    new Vector3(s * (RoadWidth + PavementWidth) / 2, KerbHeight / 2, length / 2));
            return b.ToMesh("Pavement" + length);
        });
        Render(go.AddChild("Pavements"), mesh, Materials.Pavement);
    }

    /// A quarter-circle bend to the right, <paramref name="radius"/> metres to the road's centre line.
    public static GameObject CurveRoad(float radius = 20f, int segments = 12)
    {
        var go = new GameObject("RoadCurve");
        var mesh = Cached($"curve{radius}_{segments}", () =>
        {
            var b = new MeshBuilder();
            var centre = new Vector3(radius, 0, 0);
            float inner = radius - RoadWidth / 2, outer = radius + RoadWidth / 2;
            float arc = radius * MathF.PI / 2;
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.PI / 2 * i / segments;
                var dir = new Vector3(-MathF.Cos(a), 0, MathF.Sin(a));
                float v = arc * i / segments / 10f;
                b.Vertex(centre + dir * outer + new Vector3(0, RoadTop, 0), Vector3.UnitY, new Vector2(0, v));
                b.Vertex(centre + dir * inner + new Vector3(0, RoadTop, 0), Vector3.UnitY, new Vector2(1, v));
            }
            for (int i = 0; i < segments; i++)
            {
                int o0 = 2 * i, i0 = o0 + 1, o1 = o0 + 2, i1 = o0 + 3;
                // seen from above: outer edge on the left, inner on the right, running forward
                var p = b.PositionsView;
                if (Vector3.Dot(MeshBuilder.FaceNormal(p[o0], p[o1], p[i1]), Vector3.UnitY) >= 0) b.Quad(o0, o1, i1, i0);
                else b.Quad(o0, i0, i1, o1);
            }
            return b.ToMesh("RoadCurve" + radius);
        });
        Render(go, mesh, Materials.Road);
        return go;
    }

    /// A four-way crossing, a plain tarmac square with corner pavements.
    public static GameObject Junction()
    {
        var go = new GameObject("RoadJunction");
        Render(go, Cached("junction", () =>
            new MeshBuilder().Append(Primitives.Grid(RoadWidth, RoadWidth, 1, 1, new Vector2(2, 2)), new Vector3(0, RoadTop, 0)).ToMesh("RoadJunction")), Materials.Asphalt);
        Render(go.AddChild("Corners"), Cached("junctionCorners", () =>
        {
            var b = new MeshBuilder();
            float off = (RoadWidth + PavementWidth) / 2;
            foreach (var sx in new[] { -1f, 1f })
                foreach (var sz in new[] { -1f, 1f })
                    b.Append(Primitives.Box(new Vector3(PavementWidth, KerbHeight, PavementWidth), 0.02f, 1 / 3f), new Vector3(sx * off, KerbHeight / 2, sz * off));
            return b.ToMesh("JunctionCorners");
        }), Materials.Pavement);
        return go;
    }

    /// A square of grass, <paramref name="size"/> metres a side, centred on the origin.
    public static GameObject GroundTile(float size = 50f)
    {
        var go = new GameObject("Ground");
        Render(go, Cached($"ground{size}", () => Primitives.Grid(size, size, 4, 4, new Vector2(size / 8, size / 8)).ToMesh("Ground" + size)), Materials.Grass);
        return go;
    }

    // ---- buildings and nature ----

    /// A block with windowed fronts: <paramref name="floors"/> storeys of 3 m, facade variant 0..2.
    public static GameObject Building(float width, float depth, int floors, int variant)
    {
        float height = floors * 3f;
        var go = new GameObject("Building");
        Render(go, Cached($"building{width}_{depth}_{floors}", () =>
        {
            // the facade tile covers 3 storeys and 3 window bays (9 m × 9 m)
            var walls = Primitives.BoxOnGround(new Vector3(width, height, depth), 0f, 1 / 9f);
            // start the window rows at the pavement: the ground line falls on a whole tile
            float bottom = height / 2 / 9f;
            walls.MapUVs(uv => uv + new Vector2(0, MathF.Ceiling(bottom) - bottom));
            return walls.ToMesh($"Building{width}x{depth}x{floors}");
        }), Materials.Facade(variant));
        Render(go.AddChild("Roof"), Cached($"roof{width}_{depth}", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Box(new Vector3(width + 0.4f, 0.4f, depth + 0.4f), 0.05f), new Vector3(0, 0.2f, 0));
            b.Append(Primitives.BoxOnGround(new Vector3(MathF.Min(3, width / 3), 1.6f, MathF.Min(3, depth / 3)), 0.05f), new Vector3(width / 5, 0.4f, -depth / 6));
            return b.ToMesh($"Roof{width}x{depth}");
        }), Materials.Roof).GameObject.Transform.LocalPosition = new Vector3(0, height, 0);
        return go;
    }

    /// The building sizes the city is made of: (width, depth, floors), small shops to towers.
    public static readonly (float Width, float Depth, int Floors)[] BuildingSizes =
    {
        (9, 9, 2), (12, 10, 3), (14, 12, 5), (18, 14, 8), (12, 12, 12), (20, 16, 4),
    };

    /// Tree kinds: 0 a round broadleaf, 1 a conifer, 2 a blossom tree.
    public static GameObject Tree(int kind)
    {
        kind = Math.Clamp(kind, 0, 2);
        var go = new GameObject("Tree");
        Render(go, Cached($"trunk{kind}", () => Primitives.Cone(kind == 1 ? 0.22f : 0.18f, 0.1f, kind == 1 ? 2f : 2.6f, 8).ToMesh("Trunk" + kind)), Materials.Bark);
        var crown = Cached($"crown{kind}", () =>
        {
            var b = new MeshBuilder();
            if (kind == 1)
            {
                for (int i = 0; i < 3; i++)
                    b.Append(Primitives.Cone(1.7f - i * 0.45f, 0.05f, 2.2f, 9), new Vector3(0, 1.2f + i * 1.3f, 0));
            }
            else
            {
                var dice = new Painting.Dice(100 + kind);
                b.Append(Primitives.Sphere(1.5f, 10, 7), new Vector3(0, 3.4f, 0));
                for (int i = 0; i < 4; i++)
                {
                    float a = i * 90 + dice.Range(-20, 20);
                    var offset = new Vector3(MathF.Cos(a * EulerMath.Deg2Rad), 0, MathF.Sin(a * EulerMath.Deg2Rad)) * 0.9f;
                    b.Append(Primitives.Sphere(dice.Range(0.8f, 1.1f), 9, 6), offset + new Vector3(0, 3.1f + dice.Range(-0.2f, 0.5f), 0));
                }
            }
            return b.ToMesh("Crown" + kind);
        });
        Render(go.AddChild("Crown"), crown, kind switch { 0 => Materials.LeavesLight, 1 => Materials.LeavesDark, _ => Materials.Blossom });
        return go;
    }

    // ---- street furniture ----

    /// A street lamp, 7 m tall, its arm reaching over the road towards +x, with a light.
    public static GameObject StreetLight()
    {
        var go = new GameObject("StreetLight");
        Render(go, Cached("lampPost", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Cylinder(0.16f, 0.4f, 10));
            b.Append(Primitives.Cone(0.1f, 0.07f, 7f, 10));
            b.Append(Primitives.Box(new Vector3(1.8f, 0.08f, 0.08f), 0.02f), new Vector3(0.85f, 6.95f, 0));
            b.Append(Primitives.Box(new Vector3(0.6f, 0.12f, 0.28f), 0.04f), new Vector3(1.7f, 6.9f, 0));
            return b.ToMesh("LampPost");
        }), Materials.PaintedMetal);
        Render(go.AddChild("Lamp"), Cached("lampGlow", () =>
            new MeshBuilder().Append(Primitives.Box(new Vector3(0.5f, 0.03f, 0.2f)), new Vector3(1.7f, 6.83f, 0)).ToMesh("LampGlow")), Materials.StreetLamp);
        var light = go.AddChild("Light", new Vector3(1.7f, 6.7f, 0));
        light.Transform.LocalEulerAngles = new Vector3(90, 0, 0); // shining straight down
        var l = light.AddComponent<Light>();
        l.Type = LightType.Spot;
        l.Color = new Color(1f, 0.85f, 0.62f);
        l.Intensity = 1.6f;
        l.Range = 14f;
        l.SpotAngle = 100f;
        l.Flare = LensFlare.Default;
        go.AddComponent<StreetLamp>().Light = l;
        return go;
    }

    public static GameObject TrafficCone()
    {
        var go = new GameObject("TrafficCone");
        Render(go, Cached("cone", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Box(new Vector3(0.42f, 0.04f, 0.42f), 0.01f), new Vector3(0, 0.02f, 0));
            b.Append(Primitives.Cone(0.16f, 0.03f, 0.7f, 14), new Vector3(0, 0.04f, 0));
            return b.ToMesh("TrafficCone");
        }), Materials.SafetyOrange);
        Render(go.AddChild("Band"), Cached("coneBand", () =>
            new MeshBuilder().Append(Primitives.Cone(0.112f, 0.09f, 0.12f, 14), new Vector3(0, 0.37f, 0)).ToMesh("TrafficConeBand")), Materials.SafetyWhite);
        return go;
    }

    /// A 2 m road barrier with red and white boards.
    public static GameObject Barrier()
    {
        var go = new GameObject("Barrier");
        Render(go, Cached("barrierLegs", () =>
        {
            var b = new MeshBuilder();
            foreach (var x in new[] { -0.9f, 0.9f })
            {
                b.Append(Primitives.BoxOnGround(new Vector3(0.06f, 1f, 0.06f)), new Vector3(x, 0, 0));
                b.Append(Primitives.Box(new Vector3(0.08f, 0.06f, 0.6f), 0.01f), new Vector3(x, 0.03f, 0));
            }
            return b.ToMesh("BarrierLegs");
        }), Materials.PaintedMetal);
        for (int i = 0; i < 2; i++)
        {
            var board = Cached("barrierBoard" + i, () =>
            {
                var b = new MeshBuilder();
                for (int k = 0; k < 5; k++)
                    if (k % 2 == i)
                        b.Append(Primitives.Box(new Vector3(0.4f, 0.25f, 0.04f)), new Vector3(-0.8f + k * 0.4f, 0.8f, 0));
                return b.ToMesh("BarrierBoard" + i);
            });
            Render(go.AddChild(i == 0 ? "Red" : "White"), board, i == 0 ? Materials.SafetyRed : Materials.SafetyWhite);
        }
        return go;
    }

    public static GameObject Bench()
    {
        var go = new GameObject("Bench");
        Render(go, Cached("benchWood", () =>
        {
            var b = new MeshBuilder();
            for (int i = 0; i < 3; i++) b.Append(Primitives.Box(new Vector3(1.8f, 0.04f, 0.12f), 0.01f), new Vector3(0, 0.45f, -0.15f + i * 0.15f));
            for (int i = 0; i < 2; i++) b.Append(Primitives.Box(new Vector3(1.8f, 0.12f, 0.04f), 0.01f), new Vector3(0, 0.62f + i * 0.16f, -0.26f), new Vector3(-10, 0, 0));
            return b.ToMesh("BenchWood");
        }), Materials.Wood);
        Render(go.AddChild("Frame"), Cached("benchFrame", () =>
        {
            var b = new MeshBuilder();
            foreach (var x in new[] { -0.75f, 0.75f })
            {
                b.Append(Primitives.BoxOnGround(new Vector3(0.05f, 0.43f, 0.4f), 0.01f), new Vector3(x, 0, -0.02f));
                b.Append(Primitives.Box(new Vector3(0.05f, 0.5f, 0.05f)), new Vector3(x, 0.68f, -0.27f), new Vector3(-10, 0, 0));
            }
            return b.ToMesh("BenchFrame");
        }), Materials.PaintedMetal);
        return go;
    }

    /// A road sign on a post; the text faces −z (drivers coming along +z read it).
    public static GameObject Sign(string text, bool green = false)
    {
        var go = new GameObject("Sign");
        Render(go, Cached("signPost", () => Primitives.Cylinder(0.05f, 2.6f, 8).ToMesh("SignPost")), Materials.Steel);
        var board = go.AddChild("Board", new Vector3(0, 2.6f, -0.06f));
        Render(board, Cached("signBoard", () => Primitives.Box(new Vector3(1.6f, 0.6f, 0.05f), 0.02f).ToMesh("SignBoard")), green ? Materials.SignGreen : Materials.SignBlue);
        var t = board.AddChild("Text", new Vector3(0, 0, -0.03f)).AddComponent<WorldText>();
        t.Value = text;
        t.Size = 0.2f;
        t.Color = Color.White;
        t.BoxWidth = 1.5f;
        return go;
    }

    /// A city's name board at the roadside, the text (a <see cref="WorldText"/>) facing −z.
    public static GameObject CityNameSign(string cityName)
    {
        var go = new GameObject("CitySign_" + cityName);
        Render(go, Cached("cityPosts", () =>
        {
            var b = new MeshBuilder();
            foreach (var x in new[] { -1.1f, 1.1f }) b.Append(Primitives.Cylinder(0.06f, 2.4f, 8), new Vector3(x, 0, 0));
            return b.ToMesh("CitySignPosts");
        }), Materials.Steel);
        var board = go.AddChild("Board", new Vector3(0, 2.1f, -0.08f));
        Render(board, Cached("cityBoard", () => Primitives.Box(new Vector3(2.8f, 0.8f, 0.06f), 0.03f).ToMesh("CitySignBoard")), Materials.SafetyWhite);
        Render(board.AddChild("Border"), Cached("cityBorder", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Box(new Vector3(2.7f, 0.04f, 0.01f)), new Vector3(0, 0.33f, -0.035f));
            b.Append(Primitives.Box(new Vector3(2.7f, 0.04f, 0.01f)), new Vector3(0, -0.33f, -0.035f));
            return b.ToMesh("CitySignBorder");
        }), Materials.SafetyRed);
        var t = board.AddChild("Name", new Vector3(0, 0, -0.04f)).AddComponent<WorldText>();
        t.Value = cityName;
        t.Size = 0.32f;
        t.Color = new Color(0.05f, 0.05f, 0.08f);
        t.BoxWidth = 2.6f;
        return go;
    }

    // ---- sharing ----

    static readonly Dictionary<string, Mesh> cache = new();
    static readonly Lock gate = new();

    /// Meshes made so far by the templates (for checks).
    public static IReadOnlyCollection<Mesh> CachedMeshes
    {
        get { lock (gate) return cache.Values.ToArray(); }
    }

    internal static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            return cache[key] = make();
        }
    }

    internal static MeshRenderer Render(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = true;
        return r;
    }

    /// One of each template, for warming up and for checks.
    public static IEnumerable<GameObject> Samples()
    {
        yield return StraightRoad();
        yield return CurveRoad();
        yield return Junction();
        yield return GroundTile();
        for (int i = 0; i < BuildingSizes.Length; i++)
        {
            var (w, d, f) = BuildingSizes[i];
            yield return Building(w, d, f, i % Materials.FacadeCount);
        }
        for (int k = 0; k < 3; k++) yield return Tree(k);
        yield return StreetLight();
        yield return TrafficCone();
        yield return Barrier();
        yield return Bench();
        yield return Sign("CENTRU");
        yield return CityNameSign("CITY");
    }
}

/// Marks a street light (in town and along the motorway), so that whatever switches the lights at
/// dusk finds them all: the lamp's light is <see cref="Light"/>.
public sealed class StreetLamp : Component
{
    public Light? Light;
}
