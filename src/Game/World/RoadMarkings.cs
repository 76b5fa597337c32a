using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;

namespace Game.World;

/// What keeps a road readable at night: its edge and centre lines laid over the painted ones as
/// paint that faces the oncoming lamps, and white reflector posts beside the country roads.
///
/// A headlamp meets a flat road at a grazing angle and lights it little beyond a few car lengths;
/// road paint sends the light back toward the lamp. So each line here is two strips side by side,
/// their faces tilted up toward the traffic of one direction each: the lamps behind a line light
/// one of its strips nearly head on, far down the road. The posts stand every 50 m a metre off each
/// edge, a black band near the top carrying a reflector toward each direction of travel (amber for
/// the traffic that has the post on its right, white for the other). Posts keep away from the
/// cities, the start lot and the other roads.
///
/// Everything is static, cut into pieces of about <see cref="PieceLength"/> metres of road so that
/// the renderer merges and culls them with the ground around them; one small picture colours it all
/// (one material, one draw per piece of ground).
public static class RoadMarkings
{
    public const float PostSpacing = 50f, PostOffset = 1f, PostHeight = 1f, PieceLength = 120f;
    /// How far the strips' faces lean toward the traffic they face (the tangent of the lean).
    public const float Lean = 0.6f;
    /// Height of the lines over the road's surface.
    public const float LineLift = 0.012f;

    /// The painted lanes of the road picture (256 pixels across one copy, 10 m along it): the edge
    /// lines' and the centre line's middles and half-width, and the share of each 10 m the dash fills.
    const float EdgeLeft = 13f / 256f, EdgeRight = 243f / 256f, Centre = 128f / 256f, HalfWidth = 3f / 256f;
    const float DashTile = 10f, DashShare = 0.55f;

    // The picture's four colours, each a block of 4 × 4 pixels: paint, post, band, amber.
    enum Shade { Paint, Post, Band, Amber }

    static readonly Texture picture = new("RoadMarkings", 16, 4, Paint) { Repeat = false };

    /// The one material of the lines and posts.
    public static readonly Material Material = new("RoadMarkings") { Color = Engine.UI.Color.White, MainTexture = picture };

    static byte[] Paint()
    {
        (byte R, byte G, byte B)[] colours = [(240, 240, 230), (228, 228, 222), (24, 24, 28), (255, 150, 24)];
        var pixels = new byte[16 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 16; x++)
            {
                var c = colours[x / 4];
                int i = (y * 16 + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, 255);
            }
        return pixels;
    }

    static Vector2 Uv(Shade shade) => new(((int)shade * 4 + 2) / 16f, 0.5f);

    /// Lays the markings of every road (the motorway and the country roads) under parent, whose
    /// origin is at the ground's height.
    public static void Build(GameObject parent)
    {
        var holder = parent.AddChild("RoadMarkings");
        foreach (var way in RoadGraph.World.Ways)
        {
            if (!way.IsRoad || way.Line.Count < 2) continue;
            var pieces = new Pieces(holder, way.Name);
            Lines(pieces, way);
            Posts(pieces, way);
            pieces.Finish();
        }
    }

    /// The road surface's corners, from the same ribbon the world builder draws: each point of the
    /// line's left and right edge and the metres along it there.
    static (Vector2 Left, Vector2 Right, float Along)[] Edges(RoadWay way)
    {
        var ribbon = MeshKit.Ribbon(way.Name, way.Line, way.Width, DashTile);
        var edges = new (Vector2, Vector2, float)[way.Line.Count];
        for (int i = 0; i < edges.Length; i++)
        {
            Vector3 left = ribbon.Positions[2 * i], right = ribbon.Positions[2 * i + 1];
            edges[i] = (new Vector2(left.X, left.Z), new Vector2(right.X, right.Z), ribbon.UVs[2 * i].Y * DashTile);
        }
        return edges;
    }

    static void Lines(Pieces pieces, RoadWay way)
    {
        var edges = Edges(way);
        int copies = (int)MathF.Max(1, MathF.Round(way.Width / 10));
        float y = RoadNetwork.SurfaceOf(way) + LineLift;
        for (int i = 1; i < edges.Length; i++)
        {
            var (l0, r0, a0) = edges[i - 1];
            var (l1, r1, a1) = edges[i];
            if (a1 - a0 < 1e-3f) continue;
            var dir = Vector2.Normalize(way.Line[i] - way.Line[i - 1]);
            for (int k = 0; k < copies; k++)
            {
                foreach (float middle in (ReadOnlySpan<float>)[EdgeLeft, EdgeRight])
                    Strip(pieces, l0, r0, l1, r1, dir, (k + middle) / copies, HalfWidth / copies, 0f, 1f, y, a0);
                // The centre line's dashes: the first 5.5 m of every 10 m along the road.
                for (float dash = MathF.Floor(a0 / DashTile) * DashTile; dash < a1; dash += DashTile)
                {
                    float from = MathF.Max(dash, a0), to = MathF.Min(dash + DashTile * DashShare, a1);
                    if (to - from < 0.05f) continue;
                    Strip(pieces, l0, r0, l1, r1, dir, (k + Centre) / copies, HalfWidth / copies, (from - a0) / (a1 - a0), (to - a0) / (a1 - a0), y, from);
                }
            }
        }
    }

    /// One piece of a line between two corners of the ribbon: at share `across` of the way from its
    /// left edge to its right, half-width `half` (shares too), from `t0` to `t1` of the way along;
    /// two strips leaning toward the traffic of each direction.
    static void Strip(Pieces pieces, Vector2 l0, Vector2 r0, Vector2 l1, Vector2 r1, Vector2 dir, float across, float half, float t0, float t1, float y, float along)
    {
        Vector2 At(float a, float t) => Vector2.Lerp(Vector2.Lerp(l0, r0, a), Vector2.Lerp(l1, r1, a), t);
        var forward = new Vector3(dir.X, 0, dir.Y);
        var towardComing = Vector3.Normalize(Vector3.UnitY - forward * Lean);   // faces the lamps behind it
        var towardOncoming = Vector3.Normalize(Vector3.UnitY + forward * Lean);
        var mesh = pieces.At(along);
        mesh.Quad(At(across - half, t0), At(across, t0), At(across, t1), At(across - half, t1), y, towardComing, Shade.Paint);
        mesh.Quad(At(across, t0), At(across + half, t0), At(across + half, t1), At(across, t1), y, towardOncoming, Shade.Paint);
    }

    static void Posts(Pieces pieces, RoadWay way)
    {
        foreach (var post in PostsOf(way)) Post(pieces.At(post.Along), post.Foot, post.Direction, post.Side);
    }

    /// Where a country road's reflector posts stand: every PostSpacing metres along it, PostOffset
    /// beyond each edge (side 1 on the right of the road's direction, -1 on its left), except near
    /// its ends, in the cities, at the start lot and on or beside another road. Other ways have none
    /// (the motorway has its lamps).
    public static List<(Vector2 Foot, Vector2 Direction, float Side, float Along)> PostsOf(RoadWay way)
    {
        var posts = new List<(Vector2, Vector2, float, float)>();
        if (way.Kind != RoadKind.Country) return posts;
        var line = way.Line;
        float length = 0f;
        for (int i = 1; i < line.Count; i++) length += Vector2.Distance(line[i - 1], line[i]);
        float along = 0f, next = PostSpacing / 2;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var b = line[i];
            float piece = Vector2.Distance(a, b);
            if (piece < 1e-3f) continue;
            var dir = (b - a) / piece;
            var right = new Vector2(dir.Y, -dir.X);
            while (next <= along + piece)
            {
                var at = a + dir * (next - along);
                // Not where the road meets another, ends in a city or leaves the start lot.
                if (next > 30f && next < length - 30f)
                    foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                    {
                        var foot = at + right * side * (way.Width / 2 + PostOffset);
                        if (Clear(foot)) posts.Add((foot, dir, side, next));
                    }
                next += PostSpacing;
            }
            along += piece;
        }
        return posts;
    }

    /// A post may stand here: away from the cities and the start lot, and off every other road.
    static bool Clear(Vector2 foot)
    {
        if (foot.Length() < 70f) return false;
        foreach (var city in WorldLayout.Cities)
            if (Vector2.Distance(city.Center, foot) < city.Size * 0.75f) return false;
        var (segment, nearest) = RoadNetwork.Nearest(foot);
        return Vector2.Distance(nearest, foot) - segment.Width / 2 > PostOffset * 0.6f;
    }

    /// A post at its foot (map point), the road's direction there, on the road's right (side 1) or left.
    static void Post(MeshPart mesh, Vector2 foot, Vector2 dir, float side)
    {
        var forward = new Vector3(dir.X, 0, dir.Y);
        var right = new Vector3(dir.Y, 0, -dir.X);
        var at = new Vector3(foot.X, 0, foot.Y);
        mesh.Box(at, forward, right, new Vector3(0.12f, PostHeight, 0.12f), 0f, Shade.Post);
        mesh.Box(at, forward, right, new Vector3(0.13f, 0.2f, 0.13f), PostHeight - 0.3f, Shade.Band);
        // The reflectors, just proud of the band: the face toward the traffic coming along the road
        // (it has the post on its right when the post stands on the right) and the one toward the other.
        float y = PostHeight - 0.275f;
        mesh.Panel(at - forward * 0.07f, -forward, right, 0.08f, 0.15f, y, side > 0 ? Shade.Amber : Shade.Paint);
        mesh.Panel(at + forward * 0.07f, forward, right, 0.08f, 0.15f, y, side > 0 ? Shade.Paint : Shade.Amber);
    }

    /// A road's markings cut into pieces by distance along it, each its own static object.
    sealed class Pieces(GameObject holder, string name)
    {
        readonly Dictionary<int, MeshPart> parts = new();

        public MeshPart At(float along)
        {
            int index = (int)MathF.Floor(along / PieceLength);
            if (!parts.TryGetValue(index, out var part)) parts[index] = part = new MeshPart();
            return part;
        }

        public void Finish()
        {
            foreach (var (index, part) in parts.OrderBy(p => p.Key))
            {
                if (part.Indices.Count == 0) continue;
                var go = holder.AddChild($"{name}-{index}");
                var mesh = new Mesh($"RoadMarkings-{name}-{index}")
                {
                    Positions = part.Positions.ToArray(),
                    Normals = part.Normals.ToArray(),
                    UVs = part.UVs.ToArray(),
                    Indices = part.Indices.ToArray(),
                };
                go.AddComponent(new MeshRenderer { Mesh = mesh, Material = Material, Static = true, CastShadows = false });
            }
        }
    }

    sealed class MeshPart
    {
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<Vector2> UVs = new();
        public readonly List<int> Indices = new();

        /// A flat quad at height y, corners in order round it (either way round), facing normal.
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float y, Vector3 normal, Shade shade) =>
            Face(new Vector3(a.X, y, a.Y), new Vector3(b.X, y, b.Y), new Vector3(c.X, y, c.Y), new Vector3(d.X, y, d.Y), normal, shade);

        /// Four corners and the way they face; wound so that the face is seen from that side (the
        /// world is left-handed: seen from the front, (c − a) × (b − a) points out).
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Shade shade)
        {
            int first = Positions.Count;
            Positions.AddRange([a, b, c, d]);
            for (int i = 0; i < 4; i++) { Normals.Add(normal); UVs.Add(Uv(shade)); }
            bool front = Vector3.Dot(Vector3.Cross(c - a, b - a), normal) > 0f;
            if (front) Indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            else Indices.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        }

        /// An upright box standing on foot + (0, bottom, 0), its sides along forward and right.
        public void Box(Vector3 foot, Vector3 forward, Vector3 right, Vector3 size, float bottom, Shade shade)
        {
            var centre = foot + Vector3.UnitY * (bottom + size.Y / 2);
            var (x, y, z) = (right * (size.X / 2), Vector3.UnitY * (size.Y / 2), forward * (size.Z / 2));
            foreach (var (n, u, v) in new[] { (x, y, z), (-x, y, z), (z, y, x), (-z, y, x), (y, x, z) })
            {
                var c = centre + n;
                Face(c - u - v, c - u + v, c + u + v, c + u - v, Vector3.Normalize(n), shade);
            }
        }

        /// A small upright panel facing `facing`, its bottom edge at height bottom.
        public void Panel(Vector3 at, Vector3 facing, Vector3 right, float width, float height, float bottom, Shade shade)
        {
            var c = at + Vector3.UnitY * (bottom + height / 2);
            var (u, v) = (right * (width / 2), Vector3.UnitY * (height / 2));
            Face(c - u - v, c + u - v, c + u + v, c - u + v, facing, shade);
        }
    }
}
