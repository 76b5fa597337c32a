using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Content.Audio;
using Game.Content.Painting;

namespace Game.Rewards.Coins;

/// The coin's look and sound: a spinning gold coin with a star on both faces, a warm glow, and the
/// two-bell chime of a pick-up.
public static class CoinContent
{
    static readonly Lazy<Texture> face = new(PaintCoinFace);
    static readonly Lazy<SoundClip> chime = new(MakeCoin);

    public static Texture Face => face.Value;
    public static SoundClip Chime => chime.Value;

    public static readonly Material Coin = Materials.Make("Coin", new Color(1f, 0.82f, 0.25f), m => { m.MainTexture = Face; m.Emission = new Color(0.25f, 0.18f, 0.02f); });
    public static readonly Material CoinEdge = Materials.Make("CoinEdge", new Color(0.8f, 0.6f, 0.12f), m => m.Emission = new Color(0.2f, 0.14f, 0.02f));

    /// A coin standing on its edge 1.2 m above the ground, facing ±z; spin it about y. Its face shows
    /// <see cref="Face"/>.
    public static GameObject Piece()
    {
        var go = new GameObject("Coin");
        var disc = go.AddChild("Disc", new Vector3(0, 1.2f, 0));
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
        var glow = go.AddChild("Glow", new Vector3(0, 1.2f, 0)).AddComponent<Light>();
        glow.Color = new Color(1f, 0.85f, 0.3f);
        glow.Intensity = 0.8f;
        glow.Range = 4f;
        return go;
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
        var star = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 36 : 15;
            star.Add(new Vector2(64 + MathF.Cos(a) * r, 64 + MathF.Sin(a) * r));
        }
        p.FillPolygon(star, rim);
        p.FillPolygon(star.Select(v => (v - new Vector2(64, 64)) * 0.8f + new Vector2(62, 62)).ToList(), shine);
        return p.ToTexture("CoinFace", repeat: false);
    }

    static SoundClip MakeCoin()
    {
        // two bright bell strikes, the second a fourth higher, ringing out together
        var s = Synth.Buffer(0.75f);
        var notes = new[] { (0f, Synth.Note(14)), (0.085f, Synth.Note(19)) }; // B5, E6
        for (int i = 0; i < s.Length; i++)
        {
            float t = Synth.Seconds(i);
            float v = 0;
            foreach (var (start, f) in notes)
            {
                float u = t - start;
                if (u < 0) continue;
                float env = MathF.Min(1, u / 0.002f) * MathF.Exp(-u * 6f);
                v += env * (MathF.Sin(MathF.Tau * f * u) + 0.4f * MathF.Sin(MathF.Tau * f * 2.76f * u) * MathF.Exp(-u * 14f)
                            + 0.2f * MathF.Sin(MathF.Tau * f * 5.4f * u) * MathF.Exp(-u * 30f));
            }
            s[i] = v;
        }
        return Synth.Finish("CoinChime", s, loop: false, peak: 0.75f);
    }
}
