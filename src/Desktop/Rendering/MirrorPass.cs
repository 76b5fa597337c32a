using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// The cameras that draw into pictures rather than the window (the rear-view and door mirrors, the
/// full map): each into its own picture, before the window's cameras, so the window's picture can
/// show them.
sealed class MirrorPass(GpuAssets assets, FrameContents contents)
{
    /// Draws each picture camera with drawCamera(camera, size of its picture).
    public void Draw(Action<Camera, Vector2> drawCamera, FrameTrace? trace)
    {
        foreach (var camera in contents.Cameras)
        {
            if (camera.TargetTexture is not { } target) continue;
            Raylib.BeginTextureMode(assets.Target(target));
            drawCamera(camera, new Vector2(target.Width, target.Height));
            Raylib.EndTextureMode();
            trace?.Mark("texture cameras");
        }
    }

    /// The GPU picture of a camera's target texture, if that camera has drawn at least once.
    public bool TryGet(RenderTexture target, out Texture2D texture)
    {
        texture = default;
        if (!assets.TryTarget(target, out var rt)) return false;
        texture = rt.Texture;
        return true;
    }
}
