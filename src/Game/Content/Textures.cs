using System.Numerics;
using Engine.Assets;
using Game.Content.Painting;

namespace Game.Content;

/// Every picture the game shows, painted by code (fixed seeds: the same pixels on every start) the
/// first time its pixels are asked for: the pictures exist at once, with their names and sizes, and a
/// run without a window paints none of them. Names are stable and unique.
///
/// Paintjobs and the police livery use the body layout of <see cref="BodyUvFrame"/>: the upper half
/// of the picture is the side view (rear at the left edge, front at the right, roof line at the top,
/// sills at the middle row), the lower half the top view (rear left, front right, the car's left side
/// on top). They are painted over white so that they keep their colours on a white body.
public static class Textures
{
    public const int PaintjobCount = 5;
    const int Pj = 512;

    static readonly Texture[] paintjobs =
    {
        Later("Paintjob1_RacingStripes", Pj, Pj, PaintRacingStripes), Later("Paintjob2_Flames", Pj, Pj, PaintFlames),
        Later("Paintjob3_Camo", Pj, Pj, PaintCamo), Later("Paintjob4_Tribal", Pj, Pj, PaintTribal),
        Later("Paintjob5_Sponsor", Pj, Pj, PaintSponsorLivery),
    };
    static readonly Texture police = Later("PoliceLivery", Pj, Pj, PaintPolice), dirt = Later("Dirt", 256, 256, PaintDirt),
        roadLanes = Later("RoadLanes", 256, 256, () => PaintRoad(true)), asphalt = Later("Asphalt", 256, 256, () => PaintRoad(false)),
        grass = Later("Grass", 256, 256, PaintGrass), pavement = Later("Pavement", 256, 256, PaintPavement),
        garageFloor = Later("GarageFloor", 256, 256, PaintGarageFloor), garageWall = Later("GarageWall", 256, 256, PaintGarageWall),
        loading = Later("LoadingScreen", 1280, 720, PaintLoading, repeat: false), rubber = Later("Rubber", 64, 64, PaintRubber);
    static readonly Texture[] facades =
    {
        Later("FacadeBrick", 256, 256, () => PaintFacade(0)), Later("FacadeOffice", 256, 256, () => PaintFacade(1)),
        Later("FacadeFlats", 256, 256, () => PaintFacade(2)),
    };
    static readonly Texture[] sponsorFrames =
    {
        Later("SponsorFrame1", 640, 360, () => PaintSponsorFrame(0), repeat: false), Later("SponsorFrame2", 640, 360, () => PaintSponsorFrame(1), repeat: false),
    };

    /// A picture whose pixels are painted when first asked for; the painting is checked to be the
    /// picture named (name, size and wrap).
    static Texture Later(string name, int width, int height, Func<Texture> paint, bool repeat = true) => new(name, width, height, () =>
    {
        var painted = paint();
        if (painted.Name != name || painted.Width != width || painted.Height != height || painted.Repeat != repeat)
            throw new InvalidOperationException($"{name} painted as {painted.Name} {painted.Width}×{painted.Height}");
        return painted.Pixels;
    }) { Repeat = repeat };

    /// Paintjob 1..5: racing stripes, flames, camouflage, tribal blades, sponsor livery.
    public static Texture Paintjob(int index) => paintjobs[Math.Clamp(index, 1, PaintjobCount) - 1];
    public static Texture PoliceLivery => police;
    /// Mud splatter: mostly transparent, brown where the mud is, heavier low on the sides.
    public static Texture Dirt => dirt;
    /// One lane pair of road, 10 m across: kerb lines at both edges, a dashed centre line.
    public static Texture RoadLanes => roadLanes;
    public static Texture Asphalt => asphalt;
    public static Texture Grass => grass;
    public static Texture Pavement => pavement;
    /// Building fronts: 0 brick, 1 glass offices, 2 rendered flats. One tile is 3 × 3 storeys' windows.
    public static Texture Facade(int variant) => facades[Math.Clamp(variant, 0, facades.Length - 1)];
    public static int FacadeCount => facades.Length;
    public static Texture GarageFloor => garageFloor;
    public static Texture GarageWall => garageWall;
    /// The full-screen picture shown while a drive loads (1280 × 720).
    public static Texture Loading => loading;
    /// Frames of the sponsor's video advert (640 × 360).
    public static Texture SponsorFrame(int index) => sponsorFrames[Math.Clamp(index, 0, sponsorFrames.Length - 1)];
    public static int SponsorFrameCount => sponsorFrames.Length;
    public static Texture Rubber => rubber;

    /// Everything above, for warming up and for checks.
    public static IEnumerable<Texture> All()
    {
        for (int i = 1; i <= PaintjobCount; i++) yield return Paintjob(i);
        yield return PoliceLivery;
        yield return Dirt;
        yield return RoadLanes;
        yield return Asphalt;
        yield return Grass;
        yield return Pavement;
        for (int i = 0; i < FacadeCount; i++) yield return Facade(i);
        yield return GarageFloor;
        yield return GarageWall;
        yield return Loading;
        for (int i = 0; i < SponsorFrameCount; i++) yield return SponsorFrame(i);
        yield return Rubber;
    }

    /// The fictional drinks brand that sponsors the game's video adverts and one paintjob.
    public const string SponsorBrand = "ZORIA", SponsorSlogan = "TASTE THE DAWN";

    const int Half = 256;
    static readonly Rgba White = new(255, 255, 255);

    // ---- paintjobs ----

    static Texture PaintRacingStripes()
    {
        var p = new Painter(Pj, Pj, White);
        var blue = Rgba.Hex(0x1B3A8C);
        var red = Rgba.Hex(0xD42A2A);
        // top view: two broad stripes down the middle with thin red pinstripes outside them
        float mid = Half + Half / 2f;
        p.FillRect(0, mid - 46, Pj, 36, blue);
        p.FillRect(0, mid + 10, Pj, 36, blue);
        p.FillRect(0, mid - 56, Pj, 5, red);
        p.FillRect(0, mid + 51, Pj, 5, red);
        // side: a sill stripe that kicks up towards the front, and a door roundel
        p.FillPolygon(new Vector2[] { new(0, 200), new(380, 200), new(512, 150), new(512, 172), new(392, 222), new(0, 222) }, blue);
        p.FillRect(0, 228, Pj, 5, red);
        p.FillCircle(250, 120, 46, White);
        p.Ring(250, 120, 46, 7, blue);
        p.TextCentred("27", 250, 121, 7, blue);
        return p.ToTexture("Paintjob1_RacingStripes");
    }

    static Texture PaintFlames()
    {
        var p = new Painter(Pj, Pj, White);
        var dice = new Dice(5011);
        var deep = Rgba.Hex(0xB3160B);
        var orange = Rgba.Hex(0xF26B0F);
        var yellow = Rgba.Hex(0xFFD23A);
        // side view: tongues of flame from the front wheel arch sweeping back, three colour layers
        void Flames(float baseX, float top, float bottom, float reach, Rgba colour, int seed)
        {
            var d = new Dice(seed);
            var pts = new List<Vector2> { new(Pj, bottom) };
            int tongues = 7;
            float span = bottom - top;
            for (int i = 0; i <= tongues; i++)
            {
                float y = bottom - span * i / tongues;
                float len = reach * (0.55f + 0.45f * d.Next()) * (1 - MathF.Abs(i / (float)tongues - 0.45f));
                pts.Add(new Vector2(baseX - len, y + span / tongues * 0.2f));
                pts.Add(new Vector2(baseX - len * 0.35f, y - span / tongues * 0.5f));
            }
            pts.Add(new Vector2(Pj, top));
            p.FillPolygon(pts, colour);
        }
        Flames(470, 70, 250, 420, deep, 1);
        Flames(490, 95, 240, 330, orange, 2);
        Flames(505, 125, 228, 220, yellow, 3);
        // top view: flames licking back from the nose over the bonnet
        for (int k = 0; k < 3; k++)
        {
            var colour = k == 0 ? deep : k == 1 ? orange : yellow;
            float inset = k * 18;
            var pts = new List<Vector2> { new(Pj, Half + 20 + inset) };
            for (int i = 0; i <= 8; i++)
            {
                float y = Half + 20 + inset + (Half - 40 - 2 * inset) * i / 8f;
                float len = (260 - k * 70) * (0.6f + 0.4f * dice.Next()) * (1 - MathF.Abs(i / 8f - 0.5f) * 0.9f);
                pts.Add(new Vector2(Pj - len, y));
                pts.Add(new Vector2(Pj - len * 0.4f, y + (Half - 40) / 16f));
            }
            pts.Add(new Vector2(Pj, Pj - 20 - inset));
            p.FillPolygon(pts, colour);
        }
        return p.ToTexture("Paintjob2_Flames");
    }

    static Texture PaintCamo()
    {
        var p = new Painter(Pj, Pj, White);
        var olive = Rgba.Hex(0x5E6B3A);
        var brown = Rgba.Hex(0x6B4A2E);
        var dark = Rgba.Hex(0x2F3522);
        var sand = Rgba.Hex(0xB7A77A);
        for (int y = 0; y < Pj; y++)
            for (int x = 0; x < Pj; x++)
            {
                float a = Noise.Fbm(x / 64f, y / 64f, 77, 3);
                float b = Noise.Fbm(x / 40f + 9, y / 40f, 91, 3);
                Rgba c = a < 0.38f ? dark : a < 0.5f ? olive : b < 0.45f ? brown : sand;
                p.Set(x, y, c);
            }
        return p.ToTexture("Paintjob3_Camo");
    }

    static Texture PaintTribal()
    {
        var p = new Painter(Pj, Pj, White);
        var ink = Rgba.Hex(0x16161C);
        var magenta = Rgba.Hex(0xD0217A);
        // side: a row of curved blades that sweep back from the front, with a magenta spine
        p.FillPolygon(new Vector2[] { new(512, 150), new(40, 175), new(512, 196) }, magenta);
        for (int i = 0; i < 6; i++)
        {
            float x = 470 - i * 78;
            float s = 1 - i * 0.09f;
            p.FillPolygon(new Vector2[]
            {
                new(x, 172), new(x - 40 * s, 110 - 10 * s), new(x - 70 * s, 60 + 20 * i), new(x - 52 * s, 118), new(x - 20 * s, 170),
            }, ink);
            p.FillPolygon(new Vector2[]
            {
                new(x, 178), new(x - 40 * s, 232), new(x - 70 * s, 250 - 8 * i), new(x - 50 * s, 226), new(x - 18 * s, 180),
            }, ink);
        }
        // top: a chain of diamonds along the centre line, each with a magenta core
        float mid = Half + Half / 2f;
        for (int i = 0; i < 8; i++)
        {
            float cx = 32 + i * 64;
            p.FillPolygon(new Vector2[] { new(cx - 30, mid), new(cx, mid - 40), new(cx + 30, mid), new(cx, mid + 40) }, ink);
            p.FillPolygon(new Vector2[] { new(cx - 12, mid), new(cx, mid - 16), new(cx + 12, mid), new(cx, mid + 16) }, magenta);
        }
        return p.ToTexture("Paintjob4_Tribal");
    }

    static Texture PaintSponsorLivery()
    {
        var p = new Painter(Pj, Pj, White);
        var teal = Rgba.Hex(0x0E8C8C);
        var sun = Rgba.Hex(0xFFB619);
        var ink = Rgba.Hex(0x11303A);
        // side: the rear half teal, cut by a diagonal; a sun-yellow sash; brand name on the doors
        p.FillPolygon(new Vector2[] { new(0, 0), new(250, 0), new(170, 256), new(0, 256) }, teal);
        p.FillPolygon(new Vector2[] { new(258, 0), new(290, 0), new(210, 256), new(178, 256) }, sun);
        p.FillRoundRect(214, 98, 250, 58, 12, ink);
        p.TextCentred(SponsorBrand, 339, 127, 6.5f, sun, italic: 1.5f);
        p.TextCentred(SponsorSlogan, 339, 180, 2.6f, ink);
        // top: teal tail, yellow sash across, brand across the bonnet
        p.FillRect(0, Half, 200, Half, teal);
        p.FillPolygon(new Vector2[] { new(200, Half), new(236, Half), new(206, Pj), new(170, Pj) }, sun);
        p.TextCentred(SponsorBrand, 390, Half + Half / 2f, 7, teal, italic: 1.5f);
        return p.ToTexture("Paintjob5_Sponsor");
    }

    static Texture PaintPolice()
    {
        var p = new Painter(Pj, Pj, White);
        var blue = Rgba.Hex(0x123C9C);
        var light = Rgba.Hex(0x3E7FE0);
        var ink = Rgba.Hex(0x0B1E4A);
        // side: a broad blue band below the windows with a lighter pinstripe, lettering on the doors
        p.FillRect(0, 150, Pj, 70, blue);
        p.FillRect(0, 142, Pj, 6, light);
        p.FillRect(0, 224, Pj, 6, light);
        p.TextCentred("POLICE", 270, 185, 6, White);
        p.TextCentred("112", 90, 110, 4, ink);
        // top: roof number in large figures for the helicopter, blue bonnet
        p.FillRect(330, Half, 182, Half, blue);
        p.TextCentred("07", 200, Half + Half / 2f, 14, ink);
        return p.ToTexture("PoliceLivery");
    }

    static Texture PaintDirt()
    {
        const int n = 256;
        var p = new Painter(n, n);
        var mud = Rgba.Hex(0x5A4630);
        var dice = new Dice(4242);
        // a film of dust all over, mud building up towards the sills (row n/2) and the wheel arches
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float side = y < n / 2 ? y / (n / 2f) : 0.25f; // 0 roof .. 1 sill; the top view stays dusty
                float grain = Noise.Fbm(x / 18f, y / 18f, 31, 4, n / 18f, n / 18f);
                float heavy = MathF.Pow(side, 2.2f);
                float a = Math.Clamp(0.1f + heavy * 0.9f * (0.5f + grain) - (1 - grain) * 0.15f, 0, 0.92f);
                var c = Rgba.Lerp(Rgba.Hex(0x8A7558), mud, heavy);
                p.Set(x, y, c.WithAlpha((byte)(a * 255)));
            }
        // splashes thrown up by the wheels
        foreach (var wheel in new[] { 0.2f, 0.78f })
            for (int i = 0; i < 40; i++)
            {
                float x = (wheel + dice.Range(-0.12f, 0.12f)) * n;
                float y = dice.Range(0.3f, 0.5f) * n;
                p.FillCircle(x, y, dice.Range(1.5f, 6f), mud.WithAlpha((byte)dice.Range(150, 230)));
            }
        return p.ToTexture("Dirt");
    }

    // ---- world surfaces ----

    static Texture PaintRoad(bool markings)
    {
        const int n = 256;
        var p = new Painter(n, n, Rgba.Hex(0x3A3C40));
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float g = Noise.Fbm(x / 6f, y / 6f, markings ? 11 : 12, 3, n / 6f, n / 6f);
                float speck = Noise.Hash(x, y, 5) > 0.93f ? 0.12f : 0;
                float f = 0.82f + g * 0.3f + speck;
                p.Set(x, y, Rgba.Hex(0x3A3C40).Shade(f));
            }
        if (markings)
        {
            var paint = new Rgba(235, 235, 225, 235);
            p.FillRect(10, 0, 6, n, paint);          // edge lines, half a metre in from the kerb
            p.FillRect(n - 16, 0, 6, n, paint);
            p.FillRect(n / 2f - 3, 0, 6, n * 0.55f, paint); // dashed centre line, one dash per tile
        }
        return p.ToTexture(markings ? "RoadLanes" : "Asphalt");
    }

    static Texture PaintGrass()
    {
        const int n = 256;
        var p = new Painter(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float g = Noise.Fbm(x / 32f, y / 32f, 21, 4, n / 32f, n / 32f);
                float blade = Noise.Hash(x, y, 9);
                var c = Rgba.Lerp(Rgba.Hex(0x3E6B28), Rgba.Hex(0x6E9A3A), g);
                p.Set(x, y, c.Shade(0.9f + blade * 0.2f));
            }
        return p.ToTexture("Grass");
    }

    static Texture PaintPavement()
    {
        const int n = 256, slab = 64;
        var p = new Painter(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int sx = x / slab, sy = y / slab;
                float tone = 0.9f + Noise.Hash(sx, sy, 3) * 0.14f;
                float g = Noise.Fbm(x / 8f, y / 8f, 41, 3, n / 8f, n / 8f);
                bool joint = x % slab < 2 || y % slab < 2;
                var c = Rgba.Hex(0xA9A7A0).Shade(joint ? 0.62f : tone * (0.9f + g * 0.2f));
                p.Set(x, y, c);
            }
        return p.ToTexture("Pavement");
    }

    static Texture PaintFacade(int variant)
    {
        const int n = 256, cells = 3, cell = n / cells;
        var (wall, frame, glass, name) = variant switch
        {
            0 => (Rgba.Hex(0x9C4A35), Rgba.Hex(0xE8E0D0), Rgba.Hex(0x2C3E50), "FacadeBrick"),
            1 => (Rgba.Hex(0x5E6F7E), Rgba.Hex(0x3A4550), Rgba.Hex(0x6FA7C9), "FacadeOffice"),
            _ => (Rgba.Hex(0xD9CBA8), Rgba.Hex(0xF2EEE4), Rgba.Hex(0x35414D), "FacadeFlats"),
        };
        var p = new Painter(n, n, wall);
        p.Grain(0.08f, 16, 60 + variant);
        if (variant == 0)
            for (int y = 0; y < n; y += 8) // brick courses
                for (int x = (y / 8 % 2) * 8; x < n; x += 16)
                {
                    p.FillRect(x, y, 1, 8, wall.Shade(0.78f));
                    p.FillRect(0, y, n, 1, wall.Shade(0.78f));
                }
        var dice = new Dice(300 + variant);
        for (int row = 0; row < cells; row++)
            for (int col = 0; col < cells; col++)
            {
                float x = col * cell, y = row * cell;
                bool lit = dice.Chance(0.3f);
                var pane = lit ? Rgba.Lerp(glass, Rgba.Hex(0xFFE7A8), 0.7f) : glass;
                if (variant == 1)
                {
                    // curtain wall: wide panes with thin mullions
                    p.FillRect(x + 2, y + 8, cell - 4, cell - 20, frame);
                    p.FillRect(x + 5, y + 11, cell - 10, cell - 26, pane);
                    p.FillRect(x + cell / 2f - 1, y + 11, 2, cell - 26, frame);
                    // a sky reflection streak
                    p.FillPolygon(new Vector2[] { new(x + 10, y + cell - 15), new(x + 30, y + 11), new(x + 40, y + 11), new(x + 20, y + cell - 15) }, new Rgba(255, 255, 255, 50));
                }
                else
                {
                    float w = cell * 0.46f, h = cell * 0.56f;
                    float wx = x + (cell - w) / 2, wy = y + cell * 0.18f;
                    p.FillRect(wx - 4, wy - 4, w + 8, h + 10, frame);
                    p.FillRect(wx, wy, w, h, pane);
                    p.FillRect(wx + w / 2 - 1.5f, wy, 3, h, frame);
                    p.FillRect(wx, wy + h * 0.4f, w, 3, frame);
                    if (variant == 2) p.FillRect(wx - 8, wy + h + 4, w + 16, 6, frame.Shade(0.85f)); // balcony ledge
                }
            }
        return p.ToTexture(name);
    }

    static Texture PaintGarageFloor()
    {
        const int n = 256;
        var p = new Painter(n, n, Rgba.Hex(0x4A4F57));
        p.Grain(0.12f, 12, 71);
        // epoxy tiles with a slight sheen pattern, and one yellow safety line
        for (int i = 0; i <= 4; i++)
        {
            p.FillRect(i * 64 - 1, 0, 2, n, Rgba.Hex(0x2E3238));
            p.FillRect(0, i * 64 - 1, n, 2, Rgba.Hex(0x2E3238));
        }
        for (int y = 0; y < n; y += 64)
            for (int x = 0; x < n; x += 64)
                p.FillPolygon(new Vector2[] { new(x + 6, y + 50), new(x + 50, y + 6), new(x + 58, y + 6), new(x + 14, y + 50) }, new Rgba(255, 255, 255, 18));
        return p.ToTexture("GarageFloor");
    }

    static Texture PaintGarageWall()
    {
        const int n = 256;
        var p = new Painter(n, n, Rgba.Hex(0xC9CDD3));
        p.Grain(0.05f, 20, 81);
        // ribbed steel panels over a dark skirting with a warning stripe
        for (int x = 0; x < n; x += 32)
        {
            p.FillRect(x, 0, 3, n, Rgba.Hex(0xA4A9B0));
            p.FillRect(x + 3, 0, 1, n, Rgba.Hex(0xE4E7EA));
        }
        p.FillRect(0, n - 48, n, 48, Rgba.Hex(0x2B2E33));
        for (int x = -48; x < n; x += 32)
            p.FillPolygon(new Vector2[] { new(x, n - 40), new(x + 16, n - 40), new(x + 32, n - 56), new(x + 16, n - 56) }, Rgba.Hex(0xF2B705));
        p.FillRect(0, n - 56, n, 4, Rgba.Hex(0x1E2024));
        return p.ToTexture("GarageWall");
    }

    static Texture PaintRubber()
    {
        const int n = 64;
        var p = new Painter(n, n, Rgba.Hex(0x1C1C1E));
        // tread blocks across the tyre's width
        for (int y = 0; y < n; y += 8)
            p.FillRect(0, y, n, 2, Rgba.Hex(0x0E0E0F));
        p.FillRect(n / 2f - 1, 0, 2, n, Rgba.Hex(0x0E0E0F));
        p.Grain(0.18f, 4, 13, 2);
        return p.ToTexture("Rubber");
    }

    // ---- full-screen pictures ----

    static Texture PaintLoading()
    {
        const int w = 1280, h = 720;
        var p = new Painter(w, h);
        // dusk sky over a city, a road running into the distance, the title on top
        p.VerticalGradient(0, 460, Rgba.Hex(0x1B1F4A), Rgba.Hex(0xF08A4B));
        p.FillCircle(640, 455, 120, Rgba.Hex(0xFFC46B).WithAlpha(235));
        var dice = new Dice(2024);
        for (int layer = 0; layer < 2; layer++)
        {
            var colour = layer == 0 ? Rgba.Hex(0x3A2F55) : Rgba.Hex(0x1E1A30);
            float x = -20;
            while (x < w)
            {
                float bw = dice.Range(40, 110), bh = dice.Range(60, 220) * (layer == 0 ? 1.1f : 0.8f);
                p.FillRect(x, 460 - bh, bw, bh + 2, colour);
                if (layer == 1)
                    for (float wy = 460 - bh + 12; wy < 450; wy += 18)
                        for (float wx = x + 8; wx < x + bw - 10; wx += 16)
                            if (dice.Chance(0.35f)) p.FillRect(wx, wy, 6, 8, Rgba.Hex(0xFFD98A));
                x += bw + dice.Range(-8, 10);
            }
        }
        p.FillRect(0, 460, w, h - 460, Rgba.Hex(0x16141F));
        p.FillPolygon(new Vector2[] { new(610, 460), new(670, 460), new(1120, h), new(160, h) }, Rgba.Hex(0x34323D));
        for (int i = 0; i < 6; i++)
        {
            float t0 = i / 6f, t1 = t0 + 0.08f;
            float y0 = 460 + (h - 460) * t0 * t0, y1 = 460 + (h - 460) * t1 * t1;
            float w0 = 2 + 10 * t0 * t0, w1 = 2 + 10 * t1 * t1;
            p.FillPolygon(new Vector2[] { new(640 - w0, y0), new(640 + w0, y0), new(640 + w1, y1), new(640 - w1, y1) }, Rgba.Hex(0xF2E8C9));
        }
        // tail lights of a car driving away
        p.FillRoundRect(560, 600, 160, 54, 14, Rgba.Hex(0x0C0B12));
        p.FillRoundRect(572, 612, 34, 12, 5, Rgba.Hex(0xFF3B3B));
        p.FillRoundRect(674, 612, 34, 12, 5, Rgba.Hex(0xFF3B3B));
        // title with a drop shadow, and the loading line
        p.TextCentred("DRUMURI", 646, 166, 22, Rgba.Hex(0x000000).WithAlpha(120), italic: 4);
        p.TextCentred("DRUMURI", 640, 160, 22, Rgba.Hex(0xFFF4E0), italic: 4);
        p.FillRect(440, 250, 400, 5, Rgba.Hex(0xF08A4B));
        p.TextCentred("LOADING...", 640, 290, 5, Rgba.Hex(0xFFF4E0));
        return p.ToTexture("LoadingScreen", repeat: false);
    }

    static Texture PaintSponsorFrame(int index)
    {
        const int w = 640, h = 360;
        var p = new Painter(w, h);
        var teal = Rgba.Hex(0x0E8C8C);
        var sun = Rgba.Hex(0xFFB619);
        if (index == 0)
        {
            // a sunrise behind a can of the drink
            p.VerticalGradient(0, h, Rgba.Hex(0x0B4F6C), teal);
            for (int i = 0; i < 12; i++)
            {
                float a = MathF.PI + i * MathF.PI / 11;
                p.Line(460, 250, 460 + MathF.Cos(a) * 320, 250 + MathF.Sin(a) * 320, 6, sun.WithAlpha(90));
            }
            p.FillCircle(460, 250, 150, sun);
            p.FillRoundRect(150, 70, 120, 230, 18, Rgba.Hex(0xF4F4F4));
            p.FillRect(150, 130, 120, 110, teal);
            p.FillRect(150, 160, 120, 14, sun);
            p.TextCentred(SponsorBrand, 210, 205, 3.4f, Rgba.Hex(0xF4F4F4));
            p.FillRoundRect(160, 62, 100, 14, 6, Rgba.Hex(0xBFC3C7));
        }
        else
        {
            // the end card: brand, slogan and a call to action
            p.Clear(Rgba.Hex(0x11303A));
            p.FillPolygon(new Vector2[] { new(0, 0), new(260, 0), new(160, h), new(0, h) }, teal);
            p.FillPolygon(new Vector2[] { new(266, 0), new(300, 0), new(200, h), new(166, h) }, sun);
            p.TextCentred(SponsorBrand, 430, 130, 11, sun, italic: 2.5f);
            p.TextCentred(SponsorSlogan, 430, 210, 4, Rgba.Hex(0xF4F4F4));
            p.FillRoundRect(340, 255, 180, 48, 20, sun);
            p.TextCentred("GET IT NOW", 430, 279, 3, Rgba.Hex(0x11303A));
        }
        return p.ToTexture("SponsorFrame" + (index + 1), repeat: false);
    }
}
