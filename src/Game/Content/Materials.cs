/*
 * Builds the shared materials once, in static field initialisers, through three small factories:
 * Make sets name and colour, and Glow and Textured pass it a setup step. Numbered families sit in
 * arrays behind methods that bring any index into range. The facades are the materials this class
 * changes later: LightWindows swaps the picture and the Unlit flag on the shared instance, and
 * WindowsLit reads that flag back. Night pictures are painted on first use from the day picture,
 * with FacadePanes giving the place of the glass. Initialisers run from top to bottom, so a field
 * that reads another must stay below it.
 */
using Engine.Rendering;
using Engine.UI;

namespace Game.Content;

/// The materials every vehicle and world piece shares (one instance each for the whole program):
/// plastics, metals, lamps, LEDs, road and building surfaces. Nothing in the game recolours these;
/// per-vehicle paint lives in <see cref="VehicleMaterials"/>.
public static class Materials
{
    /// <summary>
    /// Returns a new instance on each call, so keep the result in a field to share it. The setup
    /// step runs after the colour is set and may override it.
    /// </summary>
    internal static Material Make(string name, Color color, Action<Material>? setup = null)
    {
        var m = new Material(name) { Color = color };
        setup?.Invoke(m);
        return m;
    }

    /// <summary>
    /// Strength scales only the emission, not Color, and is not limited to 1: BrakeLamp's red emits
    /// 1 × 1.6 = 1.6, while Indicator at 0.5 emits (0.5, 0.275, 0.04).
    /// </summary>
    internal static Material Glow(string name, Color color, float strength = 1f) =>
        Make(name, color, m => { m.Unlit = true; m.Emission = new Color(color.R * strength, color.G * strength, color.B * strength); });

    /// <summary>
    /// Without a tint the colour is white.
    /// </summary>
    internal static Material Textured(string name, Engine.Assets.Texture texture, Color? tint = null) =>
        Make(name, tint ?? Color.White, m => m.MainTexture = texture);

    // vehicle parts
    public static readonly Material BlackPlastic = Make("BlackPlastic", new Color(0.07f, 0.07f, 0.08f));
    public static readonly Material Chrome = Make("Chrome", new Color(0.86f, 0.88f, 0.9f));
    public static readonly Material Interior = Make("Interior", new Color(0.1f, 0.1f, 0.11f));
    public static readonly Material Tyre = Make("Tyre", new Color(0.16f, 0.16f, 0.17f), m => m.MainTexture = Textures.Rubber);
    public static readonly Material PlateBacking = Make("PlateBacking", new Color(0.95f, 0.95f, 0.93f));
    public static readonly Material HeadLamp = Glow("HeadLamp", new Color(1f, 0.97f, 0.88f));
    public static readonly Material TailLamp = Glow("TailLamp", new Color(0.55f, 0.04f, 0.04f));
    public static readonly Material BrakeLamp = Glow("BrakeLamp", new Color(1f, 0.08f, 0.06f), 1.6f);
    public static readonly Material Indicator = Glow("Indicator", new Color(1f, 0.55f, 0.08f), 0.5f);
    public static readonly Material BeaconRed = Glow("BeaconRed", new Color(1f, 0.1f, 0.1f), 1.5f);
    public static readonly Material BeaconBlue = Glow("BeaconBlue", new Color(0.15f, 0.35f, 1f), 1.5f);

    /// The colours of the five LED sets, in set order.
    public static readonly Color[] LedColours =
    {
        new(0.2f, 0.85f, 1f),   // 1 ice blue
        new(1f, 0.12f, 0.1f),   // 2 red
        new(0.25f, 1f, 0.3f),   // 3 green
        new(0.85f, 0.2f, 1f),   // 4 violet
        new(1f, 0.85f, 0.2f),   // 5 (mixed set; amber is its lead colour)
    };
    /// <summary>
    /// Must stay below LedColours: initialised earlier, it would read a null array and the whole
    /// class would fail to load. Names count from 1 (Led1 to Led5), array slots from 0.
    /// </summary>
    static readonly Material[] led = LedColours.Select((c, i) => Glow("Led" + (i + 1), c, 1.8f)).ToArray();
    static readonly Material[] ledMix =
    {
        Glow("LedMixCyan", new Color(0.1f, 1f, 1f), 1.8f), Glow("LedMixMagenta", new Color(1f, 0.1f, 0.8f), 1.8f),
        Glow("LedMixYellow", new Color(1f, 0.9f, 0.1f), 1.8f), Glow("LedMixLime", new Color(0.5f, 1f, 0.1f), 1.8f),
    };
    /// <summary>
    /// Sets count from 1. Numbers out of range are clamped, so 0 gives set 1 and 9 gives set 5.
    /// </summary>
    public static Material Led(int set) => led[Math.Clamp(set, 1, led.Length) - 1];
    /// <summary>
    /// Wraps round instead of clamping, so a running counter cycles through the colours. The second
    /// remainder handles negatives: -1 % 4 is -1, plus 4 is 3, the lime one.
    /// </summary>
    public static Material LedMix(int i) => ledMix[((i % ledMix.Length) + ledMix.Length) % ledMix.Length];

    // world surfaces
    public static readonly Material Road = Textured("Road", Textures.RoadLanes);
    public static readonly Material Asphalt = Textured("Asphalt", Textures.Asphalt);
    public static readonly Material Grass = Textured("Grass", Textures.Grass);
    /// Paving slabs in a warm mid grey: under the noon sun the bare slab picture glares nearly white.
    public static readonly Material Pavement = Textured("Pavement", Textures.Pavement, new Color(0.7f, 0.68f, 0.64f));
    public static readonly Material Kerb = Make("Kerb", new Color(0.72f, 0.72f, 0.7f));
    public static readonly Material Concrete = Make("Concrete", new Color(0.66f, 0.65f, 0.62f));
    public static readonly Material Roof = Make("Roof", new Color(0.28f, 0.29f, 0.31f));
    /// <summary>
    /// One instance per variant, so that LightWindows can switch one variant and leave the others
    /// alone.
    /// </summary>
    static readonly Material[] facades = Enumerable.Range(0, Textures.FacadeCount).Select(i => Textured("Facade" + i, Textures.Facade(i))).ToArray();
    /// <summary>
    /// Wraps like LedMix: -1 gives the last variant and FacadeCount gives variant 0 again.
    /// </summary>
    public static Material Facade(int variant) => facades[((variant % facades.Length) + facades.Length) % facades.Length];
    public static int FacadeCount => facades.Length;

    // lit windows after dark: each facade's night picture has the walls in the dark and about half the
    // windows lit, and is drawn at its own brightness; by day the facade is its daytime picture, sunlit.
    static readonly Lazy<Engine.Assets.Texture>[] facadesNight = Enumerable.Range(0, Textures.FacadeCount).Select(i => new Lazy<Engine.Assets.Texture>(() => PaintFacadeNight(i))).ToArray();
    /// <summary>
    /// The first request for a variant paints its picture; later ones get the same texture. Threads
    /// that ask together wait for one painting. The painter receives the wrapped index, never the
    /// raw argument.
    /// </summary>
    public static Engine.Assets.Texture FacadeNight(int variant) => facadesNight[((variant % facadesNight.Length) + facadesNight.Length) % facadesNight.Length].Value;

    /// Switches the windows of a facade variant on (its night state) or off (its day state).
    public static void LightWindows(int variant, bool lit)
    {
        // This is the shared instance, so everything drawn with the variant switches together.
        var m = Facade(variant);
        // The first switch to night also pays for painting the picture.
        m.MainTexture = lit ? FacadeNight(variant) : Textures.Facade(variant);
        m.Unlit = lit;
    }

    /// <summary>
    /// Unlit is the only record of the state, so setting it on a facade elsewhere would change this
    /// answer.
    /// </summary>
    public static bool WindowsLit(int variant) => Facade(variant).Unlit;

    /// The window panes of a facade picture (3 storeys × 3 bays, 256 pixels a side), as they are painted.
    public static IEnumerable<(float X, float Y, float W, float H)> FacadePanes(int variant)
    {
        // Whole-number division makes a cell 85 pixels, so the three cells span 255 and the last
        // pixel row and column belong to no cell.
        const int n = 256, cells = 3, cell = n / cells;
        for (int row = 0; row < cells; row++)
            for (int col = 0; col < cells; col++)
            {
                float x = col * cell, y = row * cell;
                // Variant 1 has wide glass: the first pane is (5, 11, 75, 59), which leaves 5
                // pixels at each side, 11 above and 15 below. The test needs the plain index, not
                // a wrapped one.
                if (variant == 1) yield return (x + 5, y + 11, cell - 10, cell - 26);
                else
                {
                    // The other variants have smaller panes, 39.1 by 47.6, centred across the cell
                    // and set 15.3 below its top.
                    float w = cell * 0.46f, h = cell * 0.56f;
                    yield return (x + (cell - w) / 2, y + cell * 0.18f, w, h);
                }
            }
    }

    /// <summary>
    /// Works in layers: the darkened day picture first, then the panes over it, then the bars over
    /// the lit panes.
    /// </summary>
    static Engine.Assets.Texture PaintFacadeNight(int variant)
    {
        var day = Textures.Facade(variant);
        var p = new Painting.Painter(day.Width, day.Height);
        for (int i = 0; i < day.Pixels.Length; i += 4)
        {
            // Blue keeps more than red and green, which turns the walls bluish: a day grey of 210
            // becomes (25, 27, 39).
            p.Pixels[i] = (byte)(day.Pixels[i] * 0.12f);
            p.Pixels[i + 1] = (byte)(day.Pixels[i + 1] * 0.13f);
            p.Pixels[i + 2] = (byte)(day.Pixels[i + 2] * 0.19f);
            p.Pixels[i + 3] = 255;
        }
        // The fixed seed lights the same windows on each run, with a different seed per variant. A
        // dark pane uses one draw and a lit one two, so an added draw or a new pane order changes
        // the windows that follow.
        var dice = new Painting.Dice(900 + variant);
        foreach (var (x, y, w, h) in FacadePanes(variant))
        {
            if (!dice.Chance(0.55f)) { p.FillRect(x, y, w, h, new Painting.Rgba(18, 24, 34)); continue; }
            float pick = dice.Next();
            // Of the lit panes about 70% are warm yellow, 20% cool white and 10% orange.
            var warm = pick < 0.7f ? new Painting.Rgba(255, 206, 128) : pick < 0.9f ? new Painting.Rgba(214, 228, 255) : new Painting.Rgba(255, 168, 86);
            // One strip per pixel row, brightening from 0.78 at the top to almost 1 at the bottom.
            for (int row = 0; row < (int)h; row++)
                p.FillRect(x, y + row, w, 1, warm.Shade(0.78f + 0.22f * row / h));
            // the frames' bars across the lit glass
            var bar = new Painting.Rgba(40, 34, 28);
            // Dark panes have already left the loop, so only lit glass gets bars: one upright for
            // variant 1, a cross with its crossbar 40% down for the others.
            if (variant == 1) p.FillRect(x + w / 2 - 1, y, 2, h, bar);
            else
            {
                p.FillRect(x + w / 2 - 1.5f, y, 3, h, bar);
                p.FillRect(x, y + h * 0.4f, w, 3, bar);
            }
        }
        return p.ToTexture(Textures.Facade(variant).Name + "Night");
    }

    public static readonly Material Bark = Make("Bark", new Color(0.36f, 0.25f, 0.16f));
    public static readonly Material LeavesLight = Make("LeavesLight", new Color(0.33f, 0.56f, 0.2f));
    public static readonly Material LeavesDark = Make("LeavesDark", new Color(0.16f, 0.36f, 0.18f));
    public static readonly Material Blossom = Make("Blossom", new Color(0.93f, 0.62f, 0.72f));

    public static readonly Material PaintedMetal = Make("PaintedMetal", new Color(0.32f, 0.34f, 0.37f));
    public static readonly Material Steel = Make("Steel", new Color(0.62f, 0.64f, 0.67f));
    public static readonly Material Wood = Make("Wood", new Color(0.55f, 0.38f, 0.22f));
    public static readonly Material SafetyOrange = Make("SafetyOrange", new Color(1f, 0.42f, 0.05f));
    public static readonly Material SafetyWhite = Make("SafetyWhite", new Color(0.95f, 0.95f, 0.95f));
    public static readonly Material SafetyRed = Make("SafetyRed", new Color(0.85f, 0.1f, 0.1f));
    public static readonly Material SignBlue = Make("SignBlue", new Color(0.08f, 0.3f, 0.65f));
    public static readonly Material SignGreen = Make("SignGreen", new Color(0.05f, 0.42f, 0.22f));
    public static readonly Material StreetLamp = Glow("StreetLamp", new Color(1f, 0.86f, 0.6f), 1.4f);

    // garage
    public static readonly Material GarageFloor = Textured("GarageFloor", Textures.GarageFloor);
    public static readonly Material GarageWall = Textured("GarageWall", Textures.GarageWall);
    public static readonly Material GarageCeiling = Make("GarageCeiling", new Color(0.22f, 0.23f, 0.25f));
    /// <summary>
    /// Made with Glow, so it is unlit and its emission goes above 1 (blue reaches 1.2).
    /// </summary>
    public static readonly Material CeilingPanel = Glow("CeilingPanel", new Color(0.95f, 0.97f, 1f), 1.2f);
    public static readonly Material Turntable = Make("Turntable", new Color(0.18f, 0.19f, 0.21f));
    public static readonly Material TurntableRing = Glow("TurntableRing", new Color(0.2f, 0.7f, 1f), 1.2f);
}
