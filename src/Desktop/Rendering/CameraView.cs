using System.Numerics;
using Camera = Engine.Rendering.Camera;

namespace Desktop.Rendering;

/// One camera's view for the passes that draw it: where it stands, what it sees and how far.
readonly struct CameraView(Camera camera, Matrix4x4 cameraToWorld, Frustum frustum, float reach)
{
    public readonly Camera Camera = camera;
    public readonly Matrix4x4 CameraToWorld = cameraToWorld;
    public readonly Vector3 Eye = cameraToWorld.Translation;
    public readonly Frustum Frustum = frustum;
    /// The quality's draw distance, or the camera's far plane when nearer.
    public readonly float Reach = reach;
    /// The layers the camera draws.
    public readonly int Mask = camera.CullingMask;

    public bool Draws(int layer) => (Mask & (1 << layer)) != 0;

    /// Whether a box in world space is in reach and in view; its distance from the eye either way.
    public bool Sees(Vector3 min, Vector3 max, out float distance)
    {
        distance = RenderMath.DistanceToBox(Eye, min, max);
        return !(distance > Reach) && Frustum.Intersects(min, max);
    }
}
