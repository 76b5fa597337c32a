using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Presentation.Mirrors;

/// A mirror's camera: each time the renderer draws it, its picture is turned left to right (when
/// <see cref="flipHorizontal"/> is set) by the projection alone, and the triangles' facing with it, so
/// solid things stay solid; other cameras draw normally. Nothing extra is drawn or copied.
/// Field names are the ones the scene sets and the console reaches.
public sealed class MirrorTheCam : Component
{
    /// The camera on the same object; found when the component starts.
    public Camera? camera;
    public bool flipHorizontal;

    Camera? hooked;

    protected override void Start()
    {
        camera = GetComponent<Camera>();
        Hook();
    }

    protected override void OnEnable() => Hook();
    protected override void OnDisable() => Unhook();
    protected override void OnDestroy() => Unhook();

    void Hook()
    {
        if (camera is null || hooked == camera) return;
        Unhook();
        camera.PreCull += OnPreCull;
        camera.PreRender += OnPreRender;
        camera.PostRender += OnPostRender;
        hooked = camera;
    }

    void Unhook()
    {
        if (hooked is null) return;
        hooked.PreCull -= OnPreCull;
        hooked.PreRender -= OnPreRender;
        hooked.PostRender -= OnPostRender;
        hooked = null;
    }

    /// Before the camera culls: its matrices as its settings make them, the projection then mirrored.
    public void OnPreCull(Camera cam)
    {
        cam.ResetWorldToCameraMatrix();
        cam.ResetProjectionMatrix();
        cam.ProjectionOverride = Flipped(cam.ProjectionMatrix(Viewport(cam)), flipHorizontal);
    }

    /// Just before the camera draws: a mirrored picture culls the other facing.
    public void OnPreRender(Camera cam)
    {
        if (Scene is not null) Runtime.Render.InvertCulling = flipHorizontal;
    }

    /// Just after: back to normal for the cameras drawn next.
    public void OnPostRender(Camera cam)
    {
        if (Scene is not null) Runtime.Render.InvertCulling = false;
    }

    /// The projection with camera-space x scaled by −1 (mirrored) or 1 (unchanged) before it.
    public static Matrix4x4 Flipped(Matrix4x4 projection, bool flip) =>
        Matrix4x4.CreateScale(flip ? -1f : 1f, 1f, 1f) * projection;

    Vector2 Viewport(Camera cam) =>
        cam.TargetTexture is { } target ? new Vector2(target.Width, target.Height)
        : Scene is not null ? Runtime.Input.ScreenSize : new Vector2(Engine.UI.Canvas.ReferenceWidth, Engine.UI.Canvas.ReferenceHeight);
}
