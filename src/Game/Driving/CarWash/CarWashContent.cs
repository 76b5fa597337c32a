using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Content.Audio;
using Game.Content.Painting;

namespace Game.Driving.CarWash;

/// The car wash's look and sound: a drive-through arch with brushes, its water spray, and the
/// hiss and patter of the water.
public static class CarWashContent
{
    static readonly Lazy<SoundClip> spray = new(MakeWater);

    public static SoundClip SprayLoop => spray.Value;

    public static readonly Material Water = Materials.Make("Water", new Color(0.55f, 0.75f, 0.95f, 0.45f), m => m.Transparent = true);

    /// A drive-through wash: an arch 4 m wide over z = −2..2 with brushes, and a <c>Water</c> child
    /// (hidden) holding the spray.
    public static GameObject Arch()
    {
        var go = new GameObject("CarWash");
        WorldPieces.Render(go, WorldPieces.Cached("washFrame", () =>
        {
            var b = new MeshBuilder();
            foreach (var z in new[] { -2f, 2f })
            {
                foreach (var x in new[] { -2.3f, 2.3f }) b.Append(Primitives.BoxOnGround(new Vector3(0.3f, 3.6f, 0.3f), 0.05f), new Vector3(x, 0, z));
                b.Append(Primitives.Box(new Vector3(4.9f, 0.35f, 0.35f), 0.06f), new Vector3(0, 3.7f, z));
            }
            foreach (var x in new[] { -2.3f, 2.3f }) b.Append(Primitives.Box(new Vector3(0.2f, 0.2f, 4.3f), 0.04f), new Vector3(x, 3.7f, 0));
            return b.ToMesh("CarWashFrame");
        }), Materials.SignBlue);
        WorldPieces.Render(go.AddChild("Brushes"), WorldPieces.Cached("washBrushes", () =>
        {
            var b = new MeshBuilder();
            foreach (var x in new[] { -1.95f, 1.95f }) b.Append(Primitives.Cylinder(0.3f, 3.1f, 12), new Vector3(x, 0.25f, 0));
            return b.ToMesh("CarWashBrushes");
        }), Materials.LeavesLight);
        var water = go.AddChild("Water");
        water.SetActive(false);
        WorldPieces.Render(water, WorldPieces.Cached("washWater", () =>
        {
            var b = new MeshBuilder();
            for (int i = 0; i < 5; i++)
                b.Append(Primitives.Cone(0.05f, 0.5f, 2.8f, 10), new Vector3(-1.6f + i * 0.8f, 0.7f, 0), new Vector3(180, 0, 0), new Vector3(1, 1, 1)).Append(new MeshBuilder(), Matrix4x4.Identity);
            // the cones above point down from the spray bar; lift them under it
            return new MeshBuilder().Append(b, new Vector3(0, 2.8f, 0)).ToMesh("CarWashWater");
        }), Water);
        return go;
    }

    static SoundClip MakeWater()
    {
        // the hiss of spray nozzles and the patter of drops, looped by a cross-fade
        const float seconds = 2.5f, overlap = 0.4f;
        var s = Synth.Buffer(seconds + overlap);
        var noise = new Synth.NoiseSource(4711);
        var hiss = new Synth.HighPass(3500);
        var rush = new Synth.BandPass(900, 1f);
        var high = new Synth.HighPass(200);
        var dice = new Dice(31);
        var drops = Enumerable.Range(0, 90).Select(_ => (T: dice.Range(0, seconds + overlap), F: dice.Range(1400, 3600), A: dice.Range(0.2f, 0.6f))).ToArray();
        for (int i = 0; i < s.Length; i++)
        {
            float w = noise.Next();
            s[i] = high.Process(0.55f * hiss.Process(w) + 0.45f * rush.Process(w));
        }
        foreach (var (t0, f, a) in drops)
        {
            int start = (int)(t0 * Synth.Rate);
            for (int j = 0; j < 600 && start + j < s.Length; j++)
            {
                float u = j / (float)Synth.Rate;
                s[start + j] += a * MathF.Exp(-u * 180f) * MathF.Sin(MathF.Tau * f * u * (1 + u * 8));
            }
        }
        var looped = Synth.CrossfadeLoop(s, (int)(overlap * Synth.Rate));
        return Synth.Finish("WaterSprayLoop", looped, loop: true, peak: 0.6f);
    }
}
