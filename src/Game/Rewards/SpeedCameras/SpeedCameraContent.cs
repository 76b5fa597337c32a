using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Engine.UI;
using Game.Content;

namespace Game.Rewards.SpeedCameras;

/// The speed camera's look: a post with an orange-striped camera box and its flash lamp.
public static class SpeedCameraContent
{
    public static readonly Material CameraFlash = Materials.Glow("CameraFlash", new Color(1f, 0.95f, 0.8f), 0.6f);

    /// A speed camera: a grey post with a camera box looking along −z (at traffic coming along +z)
    /// and a flash lamp.
    public static GameObject Piece()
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
        return go;
    }
}
