using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Game.Content;
using Game.Content.Painting;
using Game.World;
using Color = Engine.UI.Color;

namespace Game.Presentation.Minimap;

/// What the maps are drawn from: a flat road map of the world on the map layers (never seen by the
/// player's own camera), the car's arrow, the minimap's round frame and the icons of the places.
public static class MinimapContent
{
    /// The colour of the land, which the map cameras clear to.
    public static readonly Color Land = new(0.33f, 0.43f, 0.31f);

    static readonly Material Sea = Flat("MapSea", new Color(0.18f, 0.42f, 0.66f));
    static readonly Material Urban = Flat("MapUrban", new Color(0.6f, 0.6f, 0.57f));
    static readonly Material Blocks = Flat("MapBlocks", new Color(0.45f, 0.45f, 0.5f));
    static readonly Material Casing = Flat("MapCasing", new Color(0.22f, 0.22f, 0.25f));
    static readonly Material RoadPaint = Flat("MapRoad", new Color(0.97f, 0.97f, 0.93f));
    static readonly Material MotorwayCasing = Flat("MapMotorwayCasing", new Color(0.5f, 0.3f, 0.08f));
    static readonly Material MotorwayPaint = Flat("MapMotorway", new Color(1f, 0.74f, 0.24f));
    public static readonly Material ArrowPaint = Flat("MapArrow", new Color(1f, 0.42f, 0.08f));
    public static readonly Material ArrowEdge = Flat("MapArrowEdge", Color.White);

    static Material Flat(string name, Color color) => new(name) { Color = color, Unlit = true };

    /// How a map is drawn: the minimap's close view, or the whole world at a glance.
    public enum Style { Close, Overview }

    /// Builds the road map of the world under <paramref name="root"/>, in world metres on the root's
    /// frame (x east, z north, y up), every piece on <paramref name="layer"/>.
    public static void BuildMap(GameObject root, Style style, int layer)
    {
        bool close = style == Style.Close;
        float casing = close ? 7f : 45f, roadMin = close ? 16f : 70f;
        Piece(root, "Sea", MeshKit.Ground(style + "MapSea", new Vector2(6200, -9000), new Vector2(14000, 14000), 1000), Sea, 0f, layer);
        Piece(root, "StartArea", MeshKit.Ground(style + "MapStart", new Vector2(-40, -40), new Vector2(40, 40), 100), Urban, 0.2f, layer);

        foreach (var city in WorldLayout.Cities)
        {
            float half = city.Size / 2;
            var c = city.Center;
            Piece(root, "Area_" + city.Name, MeshKit.Ground($"{style}Map{city.Name}", c - new Vector2(half), c + new Vector2(half), 1000), Urban, 0.2f, layer);
            if (!close) continue;
            // The streets and the blocks between them, as the city is laid out.
            foreach (var street in RoadGraph.World.Ways)
                if (street.City == city.Index && street.Kind == RoadKind.Street)
                    Piece(root, "Street", MeshKit.Ribbon($"Map{street.Name}{street.Line[0]}", street.Line, 9f, 100, lift: 0), RoadPaint, 0.45f, layer);
            foreach (var (min, max) in CityGrid.Blocks(city))
                Piece(root, "Block", MeshKit.Ground($"Map{city.Name}block{min}", c + min, c + max, 1000), Blocks, 0.3f, layer);
        }

        foreach (var road in RoadGraph.World.Ways)
        {
            if (!road.IsRoad) continue;
            var path = road.Line;
            bool motorway = road.Kind == RoadKind.Motorway;
            float width = MathF.Max(road.Width * 1.5f, roadMin);
            Piece(root, road.Name + "Casing", MeshKit.Ribbon($"{style}Map{road.Name}Casing", path, width + casing, 100, lift: 0),
                motorway ? MotorwayCasing : Casing, 0.38f, layer);
            Piece(root, road.Name, MeshKit.Ribbon($"{style}Map{road.Name}", path, width, 100, lift: 0),
                motorway ? MotorwayPaint : RoadPaint, 0.5f, layer);
        }
    }

    static void Piece(GameObject root, string name, Mesh mesh, Material material, float lift, int layer)
    {
        var go = root.AddChild(name, new Vector3(0, lift, 0));
        go.Layer = layer;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, Static = true, CastShadows = false });
    }

    /// A flat arrow pointing along its local +y, lying in its local x–y plane, seen from either side,
    /// <paramref name="length"/> metres from tail to tip.
    public static Mesh Arrow(string name, float length)
    {
        float l = length, w = length * 0.72f;
        var outline = new[] { new Vector3(0, l * 0.55f, 0), new Vector3(w / 2, -l * 0.45f, 0), new Vector3(0, -l * 0.2f, 0), new Vector3(-w / 2, -l * 0.45f, 0) };
        var b = new MeshBuilder();
        foreach (var facing in new[] { -1f, 1f })
        {
            var n = new Vector3(0, 0, facing);
            foreach (var (i, j, k) in new[] { (0, 1, 2), (0, 2, 3) })
            {
                var (pa, pb, pc) = (outline[i], outline[j], outline[k]);
                // Wound so that the side the normal points to sees the triangle's front.
                if (Vector3.Dot(MeshBuilder.FaceNormal(pa, pb, pc), n) < 0) (pb, pc) = (pc, pb);
                b.Triangle(b.Vertex(pa, n, Vector2.Zero), b.Vertex(pb, n, Vector2.Zero), b.Vertex(pc, n, Vector2.Zero));
            }
        }
        return b.ToMesh(name);
    }

    /// The minimap's frame: a rounded square of the HUD's panel colour with a round window in it and
    /// a light ring round the window. Transparent inside the window and outside the square.
    public static Texture Frame(int size = 256)
    {
        var p = new Painter(size, size);
        float c = size / 2f, window = size * 0.455f, corner = size * 0.12f;
        var panel = new Rgba(12, 14, 22, 225);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float r = MathF.Sqrt((px - c) * (px - c) + (py - c) * (py - c));
                float qx = MathF.Abs(px - c) - (c - corner), qy = MathF.Abs(py - c) - (c - corner);
                float square = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - corner;
                float inSquare = Math.Clamp(0.5f - square, 0f, 1f);
                float outWindow = Math.Clamp(r - window + 0.5f, 0f, 1f);
                float cover = inSquare * outWindow;
                if (cover > 0) p.Blend(x, y, panel, cover);
            }
        p.Ring(c, c, window + 1.5f, 3f, new Rgba(235, 235, 230, 235));
        return p.ToTexture("MinimapFrame", repeat: false);
    }

    /// Where the car is on the full map: a ring in the arrow's colour with a dark edge, open in the
    /// middle so the arrow inside shows which way the car points.
    public static Texture YouRing(int size = 64)
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        p.Ring(c, c, size * 0.4f, size * 0.16f, new Rgba(20, 20, 24, 220));
        p.Ring(c, c, size * 0.4f, size * 0.09f, new Rgba(255, 106, 20));
        return p.ToTexture("MapYouRing", repeat: false);
    }

    /// Where a route ends: a blue disc with a white flag.
    public static Texture TargetFlag() => flag.Value;

    static readonly Lazy<Texture> flag = new(() =>
    {
        var p = new Painter(64, 64);
        var white = new Rgba(255, 255, 255);
        p.FillCircle(32, 32, 30, new Rgba(20, 20, 24, 220));
        p.FillCircle(32, 32, 27, Rgba.Hex(0x1A8CFF));
        p.FillRect(22, 14, 4, 38, white);
        p.FillPolygon(new Vector2[] { new(26, 14), new(46, 21), new(26, 29) }, white);
        return p.ToTexture("MapTargetFlag", repeat: false);
    });

    /// The minimap rim's arrow toward a target beyond it, turned to a direction (radians clockwise
    /// from up on the screen): one of 32 pictures, each painted once.
    public static Texture EdgeArrow(float angle)
    {
        int n = arrows.Length;
        int i = (int)MathF.Round(angle / MathF.Tau * n);
        i = ((i % n) + n) % n;
        return arrows[i].Value;
    }

    static readonly Lazy<Texture>[] arrows = Enumerable.Range(0, 32).Select(i => new Lazy<Texture>(() => PaintArrow(i / 32f * MathF.Tau))).ToArray();

    static Texture PaintArrow(float angle)
    {
        var p = new Painter(48, 48);
        Vector2 Turn(Vector2 v) => new(24 + v.X * MathF.Cos(angle) - v.Y * MathF.Sin(angle), 24 + v.X * MathF.Sin(angle) + v.Y * MathF.Cos(angle));
        // Pointing up before the turn (+y is down on the picture).
        Vector2[] outline = [new(0, -21), new(17, 15), new(0, 7), new(-17, 15)];
        Vector2[] inner = [new(0, -15), new(11, 10), new(0, 4), new(-11, 10)];
        p.FillPolygon(outline.Select(Turn).ToArray(), new Rgba(255, 255, 255, 240));
        p.FillPolygon(inner.Select(Turn).ToArray(), Rgba.Hex(0x1A8CFF));
        return p.ToTexture("MapEdgeArrow" + (int)MathF.Round(angle * 100), repeat: false);
    }

    /// The icon of a kind of place: a coloured disc with a white sign of its own, in the standard or
    /// the colour-blind-safe palette (the signs tell the kinds apart in either).
    public static Texture Icon(MapMarkerKind kind, bool safe = false) => (safe ? safeIcons : icons)[(int)kind].Value;

    static readonly Lazy<Texture>[] icons = Enum.GetValues<MapMarkerKind>().Select(k => new Lazy<Texture>(() => PaintIcon(k, safe: false))).ToArray();
    static readonly Lazy<Texture>[] safeIcons = Enum.GetValues<MapMarkerKind>().Select(k => new Lazy<Texture>(() => PaintIcon(k, safe: true))).ToArray();

    /// The disc of a kind in the colour-blind-safe palette (Okabe and Ito's eight colours).
    public static Rgba SafeDisc(MapMarkerKind kind) => kind switch
    {
        MapMarkerKind.ChargingStation => Rgba.Hex(0x009E73),
        MapMarkerKind.CarWash => Rgba.Hex(0x0072B2),
        MapMarkerKind.Workshop => Rgba.Hex(0xE69F00),
        MapMarkerKind.Hospital => Rgba.Hex(0xD55E00),
        MapMarkerKind.Patient => Rgba.Hex(0xCC79A7),
        MapMarkerKind.Coin => Rgba.Hex(0xF0E442),
        MapMarkerKind.SpeedCamera => Rgba.Hex(0x3B4452),
        _ => Rgba.Hex(0x555555),
    };

    public static string Describe(MapMarkerKind kind) => kind switch
    {
        MapMarkerKind.ChargingStation => "charging station",
        MapMarkerKind.CarWash => "car wash",
        MapMarkerKind.Workshop => "workshop",
        MapMarkerKind.Hospital => "hospital",
        MapMarkerKind.Patient => "patient waiting",
        MapMarkerKind.Coin => "coin",
        MapMarkerKind.SpeedCamera => "speed camera",
        _ => "city",
    };

    static Texture PaintIcon(MapMarkerKind kind, bool safe)
    {
        const int n = 64;
        var p = new Painter(n, n);
        var white = new Rgba(255, 255, 255);
        var disc = safe ? SafeDisc(kind) : kind switch
        {
            MapMarkerKind.ChargingStation => Rgba.Hex(0x1FA65A),
            MapMarkerKind.CarWash => Rgba.Hex(0x2D7FE0),
            MapMarkerKind.Workshop => Rgba.Hex(0xE07A1F),
            MapMarkerKind.Hospital => Rgba.Hex(0xD7263D),
            MapMarkerKind.Patient => Rgba.Hex(0x8E44C9),
            MapMarkerKind.Coin => Rgba.Hex(0xF2B824),
            MapMarkerKind.SpeedCamera => Rgba.Hex(0x3B4452),
            _ => Rgba.Hex(0x555555),
        };
        p.FillCircle(32, 32, 30, new Rgba(20, 20, 24, 200));
        p.FillCircle(32, 32, 27, disc);
        switch (kind)
        {
            case MapMarkerKind.ChargingStation:
                p.FillPolygon(new Vector2[] { new(36, 9), new(19, 35), new(30, 35), new(26, 55), new(45, 27), new(34, 27) }, white);
                break;
            case MapMarkerKind.CarWash:
                p.FillCircle(32, 38, 11, white);
                p.FillPolygon(new Vector2[] { new(32, 12), new(42.5f, 34), new(21.5f, 34) }, white);
                break;
            case MapMarkerKind.Workshop:
                p.Line(21, 43, 38, 26, 7, white);
                p.FillCircle(41, 23, 9, white);
                p.FillCircle(45, 19, 4.5f, disc);
                break;
            case MapMarkerKind.Hospital:
                p.FillRect(27, 14, 10, 36, white);
                p.FillRect(14, 27, 36, 10, white);
                break;
            case MapMarkerKind.Patient:
                p.FillCircle(32, 21, 7.5f, white);
                p.FillRoundRect(19, 31, 26, 20, 9, white);
                break;
            case MapMarkerKind.Coin:
                // On the safe palette's light yellow the coin's sign is dark.
                var sign = safe ? new Rgba(40, 36, 20) : new Rgba(255, 244, 200);
                p.Ring(32, 32, 17, 3.5f, sign);
                p.FillRect(29.5f, 21, 5, 22, sign);
                break;
            case MapMarkerKind.SpeedCamera:
                p.FillRoundRect(15, 23, 34, 21, 4, white);
                p.FillCircle(32, 33.5f, 7, disc);
                p.FillCircle(32, 33.5f, 3.5f, white);
                p.FillRect(20, 19, 9, 5, white);
                break;
            default:
                p.FillCircle(32, 32, 9, white);
                break;
        }
        return p.ToTexture((safe ? "MapIconSafe" : "MapIcon") + kind, repeat: false);
    }
}

/// The street grid of a city as the world is built: streets every 90 m across the area, and the
/// blocks between them that carry buildings (the middle square stays open).
public static class CityGrid
{
    public const float Street = 90f, StreetWidth = 10f;

    /// The built blocks of a city, as corners relative to its centre.
    public static IEnumerable<(Vector2 Min, Vector2 Max)> Blocks(City city)
    {
        float half = city.Size / 2;
        float inner = Street - StreetWidth - 2;
        for (float bx = -half; bx + Street <= half + 1; bx += Street)
            for (float bz = -half; bz + Street <= half + 1; bz += Street)
            {
                var block = new Vector2(bx + Street / 2, bz + Street / 2);
                if (block.Length() < Street * 0.8f) continue;
                yield return (block - new Vector2(inner / 2), block + new Vector2(inner / 2));
            }
    }
}
