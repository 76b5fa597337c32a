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

    static readonly Lazy<Texture> roadDirt = new(MakeRoadDirt);

    /// The dirt a drive leaves on the car: the shared dirt picture, thicker, so that it reads on a
    /// white or a dark body from the chase camera.
    public static Texture RoadDirt => roadDirt.Value;

    static Texture MakeRoadDirt()
    {
        var source = Textures.Dirt;
        var pixels = (byte[])source.Pixels.Clone();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // A little darker, and about twice as opaque.
            for (int c = 0; c < 3; c++) pixels[i + c] = (byte)(pixels[i + c] * 0.85f);
            pixels[i + 3] = (byte)Math.Min(235, pixels[i + 3] * 2 + 50);
        }
        return new Texture("RoadDirt", source.Width, source.Height, pixels);
    }

    public static readonly Material Water = Materials.Make("Water", new Color(0.55f, 0.75f, 0.95f, 0.45f), m => m.Transparent = true);

    /// Half the inner width and half the length of the drive-through: wide enough that a car
    /// coming in a little off line passes between the posts.
    public const float HalfWidth = 3.2f, HalfLength = 3f, Height = 3.7f;

    /// A drive-through wash: an arch 6.4 m wide over z = −3..3 with brushes, a sign board on top
    /// reading "CAR WASH", and a <c>Water</c> child (hidden) holding the spray.
    public static GameObject Arch()
    {
        var go = new GameObject("CarWash");
        WorldPieces.Render(go, WorldPieces.Cached("washFrame", () =>
        {
            var b = new MeshBuilder();
            foreach (var z in new[] { -HalfLength, 0f, HalfLength })
            {
                foreach (var x in new[] { -HalfWidth, HalfWidth }) b.Append(Primitives.BoxOnGround(new Vector3(0.3f, Height, 0.3f), 0.05f), new Vector3(x, 0, z));
                b.Append(Primitives.Box(new Vector3(2 * HalfWidth + 0.6f, 0.35f, 0.35f), 0.06f), new Vector3(0, Height + 0.1f, z));
            }
            foreach (var x in new[] { -HalfWidth, HalfWidth }) b.Append(Primitives.Box(new Vector3(0.2f, 0.2f, 2 * HalfLength + 0.3f), 0.04f), new Vector3(x, Height + 0.1f, 0));
            // A roof of slats over the bay.
            for (int i = 0; i < 7; i++) b.Append(Primitives.Box(new Vector3(2 * HalfWidth + 0.4f, 0.06f, 0.5f)), new Vector3(0, Height + 0.3f, -HalfLength + i * HalfLength / 3));
            return b.ToMesh("CarWashFrame");
        }), Materials.SignBlue);
        WorldPieces.Render(go.AddChild("Brushes"), WorldPieces.Cached("washBrushes", () =>
        {
            var b = new MeshBuilder();
            foreach (var x in new[] { -HalfWidth + 0.5f, HalfWidth - 0.5f })
                foreach (var z in new[] { -1.5f, 1.5f })
                    b.Append(Primitives.Cylinder(0.32f, Height - 0.6f, 12), new Vector3(x, 0.25f, z));
            return b.ToMesh("CarWashBrushes");
        }), Materials.LeavesLight);
        var board = go.AddChild("Board", new Vector3(0, Height + 0.9f, -HalfLength - 0.2f));
        WorldPieces.Render(board, WorldPieces.Cached("washBoard", () => Primitives.Box(new Vector3(3.6f, 0.8f, 0.08f), 0.03f).ToMesh("CarWashBoard")), Materials.SafetyWhite);
        var text = board.AddChild("Text", new Vector3(0, 0, -0.05f)).AddComponent<WorldText>();
        text.Value = "CAR WASH";
        text.Size = 0.42f;
        text.Color = new Color(0.05f, 0.25f, 0.6f);
        text.BoxWidth = 3.4f;
        var water = go.AddChild("Water");
        water.SetActive(false);
        WorldPieces.Render(water, WorldPieces.Cached("washWater", () =>
        {
            var b = new MeshBuilder();
            // Cones of spray pointing down from the bar under the roof, in two rows.
            foreach (var z in new[] { -1.2f, 1.2f })
                for (int i = 0; i < 7; i++)
                    b.Append(Primitives.Cone(0.05f, 0.55f, Height - 0.5f, 10), new Vector3(-2.7f + i * 0.9f, Height - 0.2f, z), new Vector3(180, 0, 0));
            return b.ToMesh("CarWashWater");
        }), Water);
        return go;
    }

    /// The solid parts a car can hit: the six posts, in the arch's local space (centre, size).
    public static IEnumerable<(Vector3 Centre, Vector3 Size)> Posts()
    {
        foreach (var z in new[] { -HalfLength, 0f, HalfLength })
            foreach (var x in new[] { -HalfWidth, HalfWidth })
                yield return (new Vector3(x, Height / 2, z), new Vector3(0.3f, Height, 0.3f));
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
