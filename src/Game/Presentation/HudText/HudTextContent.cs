/*
 * Supplies the words, pictures and motion that HudEffects puts on the HUD. Hint texts are plain
 * data, given to the typewriters by index. Each face is painted in code from circles, lines and
 * arcs on first request and then reused, so the pop-up and its button share one texture. Clips are
 * built anew on each call, as keys for fade, scale and position. Emoji numbers start at 1 and must
 * mean the same face in both painting and animation.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Assets;
using Game.Content.Painting;

namespace Game.Presentation.HudText;

/// The four emoji faces and their animations, and the hints that introduce the road to a new player.
public static class HudTextContent
{
    public const int EmojiCount = 4;

    /// <summary>
    /// The profile stores how many hints were shown, and that count is the next index here.
    /// Reordering or inserting changes what a player partway through sees next; a hint added at the
    /// end still reaches those who finished.
    /// </summary>
    public static readonly string[] Hints =
    [
        "The map top left shows the roads. M opens the whole map.",
        "Green bolts on the map: charging stations. Stop to charge.",
        "Blue drops are car washes: drive in when the car is dirty.",
        "The orange spanner is the workshop: upgrades for the car.",
        "Red cross: the hospital. Take a patient job there.",
        "Gold coins pay 260 lei each, speed cameras pay for speed.",
        "P is photo mode: frame the car, then F saves the photo.",
        "Keys 1 to 4 send an emoji. C turns to the cockpit view.",
    ];

    /// Emoji 1 smiles, 2 laughs, 3 is amazed, 4 is cross.
    public static Texture Face(int emoji) => faces[Math.Clamp(emoji, 1, EmojiCount) - 1].Value;

    static readonly Lazy<Texture>[] faces = Enumerable.Range(1, EmojiCount).Select(i => new Lazy<Texture>(() => PaintFace(i))).ToArray();

    /// The animation state of emoji n, named "Emoji1" … "Emoji4": it pops up, moves its own way,
    /// and fades in the last moments of its 2.5 seconds. Offsets are reference pixels from its place.
    public static AnimationClip Clip(int emoji)
    {
        // Must equal the offset HudEffects gives the pop-up, because the move keys hold whole
        // positions, not shifts. Y grows downwards, so -90 is above the centre.
        var home = new Vector3(0, -90, 0);
        var clip = new AnimationClip("Emoji" + emoji);
        // The second key holds full opacity until 2.05 s; without it the fade would stretch over
        // the whole clip.
        clip.FadeTo(0f, 1f).FadeTo(2.05f, 1f).FadeTo(2.45f, 0f);
        switch (emoji)
        {
            case 1: // a happy hop
                clip.ScaleTo(0f, Vector3.Zero).ScaleTo(0.22f, new Vector3(1.2f)).ScaleTo(0.38f, Vector3.One);
                clip.MoveTo(0f, home + new Vector3(0, 40, 0)).MoveTo(0.3f, home).MoveTo(0.55f, home + new Vector3(0, -18, 0)).MoveTo(0.8f, home)
                    .MoveTo(1.05f, home + new Vector3(0, -10, 0)).MoveTo(1.3f, home);
                break;
            case 2: // shaking with laughter
                clip.ScaleTo(0f, Vector3.Zero).ScaleTo(0.25f, new Vector3(1.1f)).ScaleTo(0.4f, Vector3.One);
                // Thirteen keys from 0.3 to 1.38 s: even ones 9 left, odd ones 9 right and 5 up.
                // The last is even, so the next line brings the face home.
                for (int k = 0; k <= 12; k++) clip.MoveTo(0.3f + k * 0.09f, home + new Vector3(k % 2 == 0 ? -9 : 9, k % 2 == 0 ? 0 : -5, 0));
                clip.MoveTo(1.5f, home);
                break;
            case 3: // amazed: it grows and grows
                clip.ScaleTo(0f, new Vector3(0.2f)).ScaleTo(0.3f, new Vector3(1.45f)).ScaleTo(0.5f, new Vector3(1.25f)).ScaleTo(2.4f, new Vector3(1.4f));
                clip.MoveTo(0f, home + new Vector3(0, 20, 0)).MoveTo(0.4f, home + new Vector3(0, -14, 0));
                break;
            default: // cross: it stamps and trembles
                clip.ScaleTo(0f, new Vector3(1.8f)).ScaleTo(0.18f, new Vector3(0.9f)).ScaleTo(0.3f, Vector3.One);
                for (int k = 0; k <= 16; k++) clip.MoveTo(0.3f + k * 0.05f, home + new Vector3(k % 2 == 0 ? -4 : 4, 0, 0));
                // The key at 1.2 s holds normal size until the trembling, which ends at 1.1 s, is
                // over; only then comes the pulse.
                clip.ScaleTo(1.2f, Vector3.One).ScaleTo(1.35f, new Vector3(1.12f)).ScaleTo(1.5f, Vector3.One);
                break;
        }
        return clip;
    }

    static Texture PaintFace(int emoji)
    {
        const int n = 128;
        var p = new Painter(n, n);
        var ink = new Rgba(70, 40, 20);
        var skin = emoji == 4 ? Rgba.Hex(0xF2703A) : Rgba.Hex(0xFFCC33);
        // Painted back to front: shadow, dark rim, skin, highlight. All coordinates assume the 128
        // pixel canvas.
        p.FillCircle(64, 66, 58, new Rgba(0, 0, 0, 70));
        p.FillCircle(64, 62, 56, skin.Shade(0.85f));
        p.FillCircle(62, 59, 52, skin);
        p.FillCircle(50, 42, 14, new Rgba(255, 255, 255, 60));
        switch (emoji)
        {
            case 1:
                p.FillCircle(45, 52, 6.5f, ink);
                p.FillCircle(83, 52, 6.5f, ink);
                Arc(p, 64, 66, 26, 6, 20, 160, ink);
                break;
            case 2:
                Arc(p, 45, 56, 9, 5, 200, 340, ink);
                Arc(p, 83, 56, 9, 5, 200, 340, ink);
                // The larger of two signed distances keeps only their overlap: the disc's part
                // below y = 70. At (64, 80) it is max(-22, -10) = -10, inside; at (64, 60) it is
                // 10, outside.
                p.Shape(30, 66, 98, 104, (x, y) => MathF.Max(MathF.Sqrt((x - 64) * (x - 64) + (y - 70) * (y - 70)) - 32, 70 - y), ink);
                p.Shape(44, 86, 84, 104, (x, y) => MathF.Max(MathF.Sqrt((x - 64) * (x - 64) + (y - 70) * (y - 70)) - 28, 88 - y), Rgba.Hex(0xE8505B));
                p.FillCircle(24, 60, 6, Rgba.Hex(0x6FC3FF));
                p.FillCircle(104, 60, 6, Rgba.Hex(0x6FC3FF));
                break;
            case 3:
                p.FillCircle(45, 50, 11, new Rgba(255, 255, 255));
                p.FillCircle(83, 50, 11, new Rgba(255, 255, 255));
                p.FillCircle(46, 52, 6, ink);
                p.FillCircle(84, 52, 6, ink);
                p.FillCircle(64, 88, 13, ink);
                p.FillCircle(64, 90, 8, Rgba.Hex(0xB33A3A));
                break;
            default:
                p.Line(32, 38, 54, 48, 6, ink);
                p.Line(96, 38, 74, 48, 6, ink);
                p.FillCircle(46, 56, 6, ink);
                p.FillCircle(82, 56, 6, ink);
                // 215 to 325 degrees passes over the top of the circle, so the mouth curves down
                // at its ends.
                Arc(p, 64, 104, 22, 6, 215, 325, ink);
                break;
        }
        return p.ToTexture("Emoji" + emoji, repeat: false);
    }

    /// A round-ended stroke along a circle from one angle to another (degrees, 0 to the right, 90 down).
    static void Arc(Painter p, float cx, float cy, float r, float thickness, float from, float to, Rgba c)
    {
        float a0 = from * MathF.PI / 180f, a1 = to * MathF.PI / 180f;
        var e0 = new Vector2(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0));
        var e1 = new Vector2(cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1));
        p.Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, (x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx);
            // Atan2 gives -180 to 180 degrees; this shifts it to 0 to 360, the range callers use.
            // Straight up arrives as -90 and becomes 270.
            if (a < 0) a += MathF.Tau;
            // When the start exceeds the end, the arc runs through 0: 340 to 20 accepts 350 and
            // 10.
            bool inside = a0 <= a1 ? a >= a0 && a <= a1 : a >= a0 || a <= a1;
            // Beyond the arc's span the distance is to the nearer end point, which rounds the
            // ends.
            float d = inside ? MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r)
                : MathF.Min(Vector2.Distance(new Vector2(x, y), e0), Vector2.Distance(new Vector2(x, y), e1));
            return d - thickness / 2;
        }, c);
    }
}
