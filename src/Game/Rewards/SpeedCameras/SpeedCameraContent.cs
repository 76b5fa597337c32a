using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Content;
using Game.Content.Painting;

namespace Game.Rewards.SpeedCameras;

/// The speed camera's look: a post with an orange-striped camera box and its flash lamp, and under
/// the box a round sign with the speed that pays (80, 140 or 170), readable from both directions;
/// and the reward icon.
public static class SpeedCameraContent
{
    static readonly Lazy<Texture> sign = new(PaintSign);
    static readonly Lazy<Texture> icon = new(PaintIcon);

    /// The round sign's face: white with a red ring (the number is written on it).
    public static Texture SignFace => sign.Value;
    /// The reward icon: a camera box going off, with a coin.
    public static Texture Icon => icon.Value;

    public static readonly Material CameraFlash = Materials.Glow("CameraFlash", new Color(1f, 0.95f, 0.8f), 0.6f);
    public static readonly Material SignMaterial = Materials.Make("SpeedCameraSign", Color.White, m => m.MainTexture = SignFace);

    /// Height of the sign's middle on the post.
    public const float SignHeight = 2.3f;

    /// A speed camera: a grey post with a camera box looking along −z (at traffic coming along +z),
    /// a flash lamp (its light off until a pass pays) and the sign of its kind.
    public static GameObject Piece(int kind = 80)
    {
        var go = new GameObject("SpeedCamera");
        WorldPieces.Render(go, WorldPieces.Cached("camPost", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Cylinder(0.09f, 3.2f, 10));
            b.Append(Primitives.Box(new Vector3(0.45f, 0.5f, 0.7f), 0.06f), new Vector3(0, 3.35f, 0));
            return b.ToMesh("SpeedCameraPost");
        }), Materials.PaintedMetal);
        WorldPieces.Render(go.AddChild("Housing"), WorldPieces.Cached("camStripes", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Box(new Vector3(0.47f, 0.1f, 0.72f)), new Vector3(0, 3.5f, 0));
            b.Append(Primitives.Box(new Vector3(0.47f, 0.1f, 0.72f)), new Vector3(0, 3.2f, 0));
            return b.ToMesh("SpeedCameraStripes");
        }), Materials.SafetyOrange);
        WorldPieces.Render(go.AddChild("Lens"), WorldPieces.Cached("camLens", () =>
            new MeshBuilder().Append(Primitives.Cylinder(0.1f, 0.06f, 14), new Vector3(0, 3.38f, -0.36f), new Vector3(90, 0, 0)).ToMesh("SpeedCameraLens")), Materials.BlackPlastic);
        WorldPieces.Render(go.AddChild("Flash"), WorldPieces.Cached("camFlash", () =>
            new MeshBuilder().Append(Primitives.Box(new Vector3(0.3f, 0.08f, 0.02f)), new Vector3(0, 3.52f, -0.36f)).ToMesh("SpeedCameraFlash")), CameraFlash);
        var flash = go.AddChild("FlashLight", new Vector3(0, 3.52f, -0.8f)).AddComponent<Light>();
        flash.Color = new Color(1f, 0.97f, 0.9f);
        flash.Intensity = 4f;
        flash.Range = 14f;
        flash.Enabled = false;

        // The sign: a disc on each side of the post, the number written on each face.
        var board = go.AddChild("Sign", new Vector3(0, SignHeight, 0));
        WorldPieces.Render(board, WorldPieces.Cached("camSign", () =>
        {
            var b = new MeshBuilder();
            b.Append(Primitives.Disk(0.48f, 28), new Vector3(0, 0, -0.02f), new Vector3(-90, 0, 0));   // faces −z
            b.Append(Primitives.Disk(0.48f, 28), new Vector3(0, 0, 0.02f), new Vector3(90, 0, 0));     // faces +z
            b.Append(Primitives.Cylinder(0.48f, 0.04f, 28, caps: false), new Vector3(0, 0, -0.02f), new Vector3(90, 0, 0));
            return b.ToMesh("SpeedCameraSign");
        }), SignMaterial);
        string number = kind.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (z, yaw) in new[] { (-0.035f, 0f), (0.035f, 180f) })
        {
            var face = board.AddChild("Number", new Vector3(0, 0, z));
            face.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
            var text = face.AddComponent<WorldText>();
            text.Value = number;
            text.Size = kind >= 100 ? 0.24f : 0.3f;
            text.Color = new Color(0.06f, 0.06f, 0.08f);
            text.BoxWidth = 0.7f;
        }
        return go;
    }

    static Texture PaintSign()
    {
        const int n = 128;
        var p = new Painter(n, n, Rgba.Hex(0xF4F4F2));
        p.Ring(64, 64, 52, 20, Rgba.Hex(0xD21F1F));
        p.Ring(64, 64, 63, 2, Rgba.Hex(0x9A9A9A));
        return p.ToTexture("SpeedCameraSignFace", repeat: false);
    }

    static Texture PaintIcon()
    {
        const int n = 128;
        var p = new Painter(n, n);
        // the burst of the flash, white and pale yellow
        var burst = new List<Vector2>();
        for (int i = 0; i < 24; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 12;
            float r = i % 2 == 0 ? 62 : 40;
            burst.Add(new Vector2(64 + MathF.Cos(a) * r, 58 + MathF.Sin(a) * r * 0.9f));
        }
        p.FillPolygon(burst, Rgba.Hex(0xFFE27A));
        p.FillCircle(64, 58, 38, Rgba.Hex(0xFFF6D8));
        // the camera box: grey with an orange band and a black lens
        p.FillRoundRect(30, 38, 62, 40, 6, Rgba.Hex(0x50545C));
        p.FillRect(30, 46, 62, 8, Rgba.Hex(0xFF6B0D));
        p.FillCircle(56, 62, 12, Rgba.Hex(0x15161A));
        p.FillCircle(56, 62, 6, Rgba.Hex(0x3A4A66));
        p.FillCircle(53, 59, 2.2f, Rgba.Hex(0xE8F0FF));
        p.FillRect(76, 64, 10, 6, Rgba.Hex(0xFFF6D8));
        // a coin in the corner: the camera pays
        p.FillCircle(98, 100, 22, Rgba.Hex(0x8A5A06));
        p.FillCircle(98, 100, 19.5f, Rgba.Hex(0xE8B923));
        p.Ring(98, 100, 15, 2, Rgba.Hex(0xB8860B));
        p.TextCentred("L", 98, 100, 2.6f, Rgba.Hex(0x8A5A06));
        return p.ToTexture("SpeedCameraIcon", repeat: false);
    }
}
