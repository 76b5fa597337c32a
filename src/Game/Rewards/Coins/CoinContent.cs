using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Content.Painting;
using Game.World;

namespace Game.Rewards.Coins;

/// The coin's look: a big spinning gold coin with a star on both faces, a warm glow and a faint
/// column of light above it that shows over roofs and hills; the pick-up icon; and the two places
/// built only for a coin (the pier at Constanta's beach, the hill by Brasov).
public static class CoinContent
{
    static readonly Lazy<Texture> face = new(PaintCoinFace);
    static readonly Lazy<Texture> icon = new(PaintIcon);

    public static Texture Face => face.Value;
    /// The pick-up icon: the coin bursting out of an orange star.
    public static Texture Icon => icon.Value;

    /// Half the edge of a coin's trigger box: a car whose body passes within this of the coin's centre
    /// line collects it.
    public const float Reach = 1.7f;
    /// How far above the ground the coin's centre floats.
    public const float Height = 1.3f;
    /// The coin's size: its face is this many metres across.
    public const float Diameter = 1.6f;

    public static readonly Material Coin = Materials.Make("Coin", new Color(1f, 0.82f, 0.25f), m => { m.MainTexture = Face; m.Emission = new Color(0.16f, 0.11f, 0.01f); });
    public static readonly Material CoinEdge = Materials.Make("CoinEdge", new Color(0.8f, 0.6f, 0.12f), m => m.Emission = new Color(0.2f, 0.14f, 0.02f));
    public static readonly Material CoinBeam = Materials.Make("CoinBeam", new Color(1f, 0.76f, 0.18f, 0.28f), m => { m.Transparent = true; m.Unlit = true; m.Emission = new Color(0.4f, 0.28f, 0.04f); });
    public static readonly Material PierWood = Materials.Make("PierWood", new Color(0.5f, 0.36f, 0.24f), m => m.MainTexture = Textures.Asphalt);

    /// A coin floating <see cref="Height"/> above its origin, standing on its edge and spinning about
    /// the vertical (the "Spin" child), with its column of light. Nothing in it is batched as
    /// static: the coin turns, and the whole piece is hidden once it is collected.
    public static GameObject Piece()
    {
        var go = new GameObject("Coin");
        var spin = go.AddChild("Spin", new Vector3(0, Height, 0));
        spin.Transform.LocalScale = new Vector3(Diameter);
        var spinner = spin.AddComponent<Spinner>();
        spinner.DegreesPerSecond = 140f;
        spinner.Bob = 0.15f;
        spinner.BobSeconds = 1.6f;
        var disc = spin.AddChild("Disc");
        disc.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        WorldPieces.Render(disc, WorldPieces.Cached("coinFaces", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Disk(0.5f, 28), new Vector3(0, 0.05f, 0));
            b.Append(Primitives.Disk(0.5f, 28), new Vector3(0, -0.05f, 0), new Vector3(180, 0, 0));
            return b.ToMesh("CoinFaces");
        }), Coin);
        WorldPieces.Render(disc.AddChild("Edge"), WorldPieces.Cached("coinEdge", () =>
            new MeshBuilder().Append(Primitives.Cylinder(0.5f, 0.1f, 28, caps: false), new Vector3(0, -0.05f, 0)).ToMesh("CoinEdge")), CoinEdge);
        var beam = go.AddChild("Beam", new Vector3(0, Height + Diameter * 0.6f, 0));
        var beamRenderer = WorldPieces.Render(beam, WorldPieces.Cached("coinBeam", () =>
            Primitives.Cone(0.3f, 0.08f, 26f, 10).ToMesh("CoinBeam")), CoinBeam);
        beamRenderer.CastShadows = false;
        var glow = go.AddChild("Glow", new Vector3(0, Height, 0)).AddComponent<Light>();
        glow.Color = new Color(1f, 0.85f, 0.3f);
        glow.Intensity = 0.8f;
        glow.Range = 6f;
        Dynamic(go);
        return go;
    }

    /// A wooden pier <paramref name="length"/> metres long running out along +z from its origin on the
    /// shore, its deck a hand's breadth above the ground, solid to drive on.
    public static GameObject Pier(float length = 140f, float width = 6f)
    {
        var go = new GameObject("Pier");
        const float top = 0.06f, thickness = 0.3f;
        WorldPieces.Render(go, WorldPieces.Cached($"pierDeck{length}_{width}", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Box(new Vector3(width, thickness, length), 0.02f, 0.5f), new Vector3(0, top - thickness / 2, length / 2));
            return b.ToMesh("PierDeck");
        }), PierWood);
        WorldPieces.Render(go.AddChild("Posts"), WorldPieces.Cached($"pierPosts{length}_{width}", () =>
        {
            var b = new MeshBuilder();
            for (float z = 4; z <= length; z += 8)
                foreach (var x in new[] { -width / 2 + 0.2f, width / 2 - 0.2f })
                {
                    b.Append(Primitives.Cylinder(0.16f, 1.6f, 8), new Vector3(x, -1.6f, z));     // into the water
                    b.Append(Primitives.Cylinder(0.07f, 1.0f, 8), new Vector3(x, top, z));       // the railing's post
                }
            foreach (var x in new[] { -width / 2 + 0.2f, width / 2 - 0.2f })
                b.Append(Primitives.Box(new Vector3(0.1f, 0.1f, length - 4)), new Vector3(x, top + 1.0f, length / 2 + 2));
            return b.ToMesh("PierPosts");
        }), Materials.Wood);
        go.AddComponent(new BoxCollider { Size = new Vector3(width, thickness, length), Center = new Vector3(0, top - thickness / 2, length / 2), Friction = 1f });
        return go;
    }

    /// A round grassy hill, <paramref name="radius"/> metres to its foot and <paramref name="height"/>
    /// high, gentle enough to drive up; its surface is its collider.
    public static GameObject Hill(float radius = 36f, float height = 4.5f)
    {
        var go = new GameObject("Hill");
        var mesh = WorldPieces.Cached($"hill{radius}_{height}", () => HillMesh(radius, height));
        WorldPieces.Render(go, mesh, Materials.Grass);
        go.AddComponent(new MeshCollider { Mesh = mesh, Friction = 1f });
        return go;
    }

    /// Height of the hill's surface at a distance from its middle.
    public static float HillHeight(float fromMiddle, float radius, float height) =>
        fromMiddle >= radius ? 0f : height * 0.5f * (1 + MathF.Cos(MathF.PI * fromMiddle / radius));

    static Mesh HillMesh(float radius, float height)
    {
        const int cells = 28;
        float size = radius * 2;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        for (int j = 0; j <= cells; j++)
            for (int i = 0; i <= cells; i++)
            {
                float x = (i / (float)cells - 0.5f) * size, z = (j / (float)cells - 0.5f) * size;
                float h(float px, float pz) => HillHeight(MathF.Sqrt(px * px + pz * pz), radius, height);
                // sunk a little at its foot, so its edge never floats over the flat ground
                positions.Add(new Vector3(x, h(x, z) - 0.05f, z));
                const float e = 0.5f;
                var n = Vector3.Normalize(new Vector3(h(x - e, z) - h(x + e, z), 2 * e, h(x, z - e) - h(x, z + e)));
                normals.Add(n);
                uvs.Add(new Vector2(x / 8f, z / 8f));
            }
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * (cells + 1) + i, c = a + cells + 1;
                // wound like the ground grid of the primitives: the faces' normals point up for the
                // physics, which pushes a car out of a triangle along its normal
                indices.AddRange([a, c, c + 1, a, c + 1, a + 1]);
            }
        return new Mesh("Hill") { Positions = positions.ToArray(), Normals = normals.ToArray(), UVs = uvs.ToArray(), Indices = indices.ToArray() };
    }

    /// Everything that can move or hide is drawn on its own, never merged into the static world.
    static void Dynamic(GameObject go)
    {
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(includeHidden: true)) r.Static = false;
    }

    static Texture PaintCoinFace()
    {
        const int n = 128;
        var p = new Painter(n, n, Rgba.Hex(0xE8B923));
        var rim = Rgba.Hex(0xB8860B);
        var shine = Rgba.Hex(0xFFE68A);
        p.Ring(64, 64, 56, 8, rim);
        p.Ring(64, 64, 46, 2, rim);
        // a five-pointed star, light and dark halves for an embossed look
        var star = Star(new Vector2(64, 64), 36, 15, 5);
        p.FillPolygon(star, rim);
        p.FillPolygon(star.Select(v => (v - new Vector2(64, 64)) * 0.8f + new Vector2(62, 62)).ToList(), shine);
        return p.ToTexture("CoinFace", repeat: false);
    }

    static Texture PaintIcon()
    {
        const int n = 128;
        var p = new Painter(n, n);
        var c = new Vector2(64, 64);
        // the burst: an orange many-pointed star with a lighter heart
        p.FillPolygon(Star(c, 63, 40, 12, 0.13f), Rgba.Hex(0xFF8A1E));
        p.FillPolygon(Star(c, 54, 38, 12, 0.13f), Rgba.Hex(0xFFB020));
        // the coin: rim, face and its star
        p.FillCircle(64, 64, 35, Rgba.Hex(0x8A5A06));
        p.FillCircle(64, 64, 32, Rgba.Hex(0xE8B923));
        p.Ring(64, 64, 26, 2.5f, Rgba.Hex(0xB8860B));
        var star = Star(c, 20, 8.5f, 5);
        p.FillPolygon(star, Rgba.Hex(0xB8860B));
        p.FillPolygon(star.Select(v => (v - c) * 0.78f + c - new Vector2(1.5f, 1.5f)).ToList(), Rgba.Hex(0xFFE68A));
        // a glint on the rim
        p.Line(46, 44, 52, 38, 3, Rgba.Hex(0xFFF6D0));
        return p.ToTexture("CoinIcon", repeat: false);
    }

    /// A star's outline: points alternately at the outer and inner radius, the first pointing up.
    static List<Vector2> Star(Vector2 centre, float outer, float inner, int points, float turn = 0f)
    {
        var star = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float a = -MathF.PI / 2 + turn + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            star.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return star;
    }
}
