using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Camera = Engine.Rendering.Camera;

namespace Desktop.Rendering;

/// Draws a scene's cameras, pass by pass: the cameras that draw into pictures (the mirrors), then the
/// window's cameras — each the static world's chunks, the moving meshes, the sky's band, shadows,
/// glass, world text and lens flares — into the window or into a smaller picture scaled up to it,
/// with the glow over it and the captures asked for taken before the UI. Window thread only; call
/// Render before the frame's drawing starts and Present inside it.
public sealed class WorldRenderer : IDisposable
{
    readonly GpuAssets assets;
    readonly WorldTextPainter texts;
    readonly LitDraw draw;
    readonly SceneIndex index = new();
    readonly FrameContents contents = new();
    readonly StaticWorldCache world;
    readonly StaticPass statics;
    readonly MovingPass moving;
    readonly GlassPass glass;
    readonly ShadowPass shadows;
    readonly FlarePass flares;
    readonly BloomPass bloom = new();
    readonly MirrorPass mirrors;
    readonly CapturePass captures = new();
    readonly Action<Camera, Vector2> drawPictureCamera;
    StaticWorldAhead? ahead;

    // The window's picture below full resolution, and the small one nobody sees (covered frames).
    RenderTexture2D picture, rehearsal;
    (int W, int H) pictureSize;
    static readonly Vector2 RehearsalSize = new(160, 90);

    (Scene Scene, float DrawDistance, bool Shadows, int Quality) frame;
    bool direct, screenDrawn;
    Scene? rehearsed;
    int rehearsals;

    /// When set, each stage of the frame is timed into it (slow: it waits for the GPU at every stage).
    public FrameTrace? Trace;

    /// Side of the square ground cells static geometry is merged by, in metres.
    public const float ChunkCellSize = StaticWorldCache.CellSize;

    public WorldRenderer(GpuAssets assets, Fonts fonts)
    {
        this.assets = assets;
        texts = new WorldTextPainter(fonts);
        draw = new LitDraw(assets);
        world = new StaticWorldCache(assets, texts);
        statics = new StaticPass(draw, world);
        moving = new MovingPass(draw, contents);
        glass = new GlassPass(draw, statics, moving);
        shadows = new ShadowPass(draw, contents);
        flares = new FlarePass(contents);
        mirrors = new MirrorPass(assets, contents);
        drawPictureCamera = (camera, size) => DrawCamera(camera, size, first: true);
    }

    /// What the last frame cost.
    public RenderStats Stats => draw.Stats;

    /// Renders every enabled camera of the scene: the ones with a target texture into it, the rest into
    /// the window's picture (at the quality's resolution scale), then the glow.
    public void Render(Scene scene, QualitySettings quality, Vector2 screen)
    {
        Prepare(scene, quality);
        mirrors.Draw(drawPictureCamera, Trace);
        rehearsed = scene;
        rehearsals = Rehearsals;

        // At full resolution the window's cameras draw straight into the window when Present runs: no
        // picture of the whole screen to fill and then copy. Below it they draw into a smaller picture
        // that Present scales up.
        bool glow = contents.Bloom;
        direct = quality.ResolutionScale >= 0.999f && (!glow || GlNative.CanBlit);
        screenDrawn = true;
        if (direct) return;
        FitPicture(screen, quality.ResolutionScale);
        Raylib.BeginTextureMode(picture);
        DrawWindowCameras(screen);
        Raylib.EndTextureMode();
        if (glow) { bloom.Make(contents.Volume!, picture.Texture, pictureSize); Mark("bloom"); }
    }

    const int Rehearsals = 3;

    /// For frames whose world a picture over the whole screen hides (the loading picture). The first
    /// three such frames of a new scene share its first-time work, so that the first frame the player
    /// does see does not also pay for the first use of every surface, picture and shader state: the
    /// scene made ready (what was made ahead adopted, what changed merged, its texts painted), its
    /// world drawn once into a small picture nobody sees, then its UI (drawUi) into it. After those,
    /// only the cameras that draw into pictures, and only when the cover shows one (the full map).
    public void RenderCovered(Scene scene, QualitySettings quality, bool showsPicture, Action drawUi)
    {
        if (scene != rehearsed) { rehearsed = scene; rehearsals = 0; }
        if (rehearsals < Rehearsals)
        {
            int stage = rehearsals++;
            if (stage == 2) { DrawOutOfSight(drawUi); return; }
            Prepare(scene, quality);
            if (stage == 0) return;
            mirrors.Draw(drawPictureCamera, Trace);
            DrawOutOfSight(() => DrawWindowCameras(RehearsalSize));
            return;
        }
        if (!showsPicture) return;
        Prepare(scene, quality);
        mirrors.Draw(drawPictureCamera, Trace);
    }

    void DrawOutOfSight(Action what)
    {
        if (rehearsal.Id == 0) rehearsal = Raylib.LoadRenderTexture((int)RehearsalSize.X, (int)RehearsalSize.Y);
        Raylib.BeginTextureMode(rehearsal);
        what();
        Raylib.EndTextureMode();
    }

    /// What every frame does before it draws: what the scene holds, its static world up to date, its
    /// texts painted, the lamps sorted.
    void Prepare(Scene scene, QualitySettings quality)
    {
        draw.Stats = default;
        index.Refresh(scene);
        contents.Gather(index);
        if (world.Scene != scene) draw.Bounds.Clear();
        world.Keep(scene, index, ahead);
        if (ahead is { Over: true }) ahead = null;
        texts.Prepare(contents.Texts);
        Mark("gather");

        draw.Look = LevelLook.For(quality.Level);
        texts.PixelSize = draw.Look.TextPixels;
        assets.Detail(draw.Look);
        draw.SortLamps(contents.MainCamera(), contents.Lights, quality.Level, quality.DrawDistance);
        frame = (scene, quality.DrawDistance, quality.Shadows, quality.Level);
    }

    void DrawWindowCameras(Vector2 viewport)
    {
        bool first = true;
        foreach (var camera in contents.Cameras)
        {
            if (camera.TargetTexture is not null) continue;
            DrawCamera(camera, viewport, first);
            first = false;
        }
        if (first) Raylib.ClearBackground(RlColor.Black);
    }

    /// One camera: its passes in the order they paint.
    void DrawCamera(Camera camera, Vector2 viewport, bool first)
    {
        var view = BeginCamera(camera, viewport, first, out bool inverted);
        Mark("clear");
        statics.Draw(view);
        Mark("static");
        moving.Draw(view);
        Mark("moving");
        if (camera.ClearSky && frame.Scene.RenderSettings.Fog && draw.Look.SkyBand)
        {
            SkyBand.Draw(view.Eye, MathF.Min(view.Reach, camera.FarClip) * 0.9f, camera.ClearColor, frame.Scene.RenderSettings.FogColor);
            draw.Unbind();
            Mark("sky");
        }
        if (frame.Shadows && contents.Sun is not null) { shadows.Draw(view, silhouettes: frame.Quality >= QualitySettings.High); Mark("shadows"); }
        if (glass.Draw()) Mark("glass");
        texts.Draw(contents.Texts, view.Mask);
        if (draw.Look.Flares) flares.Draw(view, draw.Look.FlareScale);
        Mark("text, flares");
        EndCamera(camera, inverted);
    }

    /// Clears (the sky, or only depth for a camera drawn over another), lets the camera's own hooks
    /// run — before culling it may still change its matrices (a mirror flips its projection), and
    /// just before drawing it may turn the triangles' facing round — and sets up the matrices and the
    /// frame's uniforms.
    CameraView BeginCamera(Camera camera, Vector2 viewport, bool first, out bool inverted)
    {
        draw.Stats.Cameras++;
        if (camera.ClearSky || first) Raylib.ClearBackground(RenderMath.ToRl(camera.ClearColor));
        else { Rlgl.DrawRenderBatchActive(); GlNative.ClearDepth(); }

        camera.RaisePreCull();
        var viewMatrix = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix(viewport);
        Matrix4x4.Invert(viewMatrix, out var cameraToWorld);
        var view = new CameraView(camera, cameraToWorld, new Frustum(viewMatrix * projection), MathF.Min(frame.DrawDistance, camera.FarClip));
        camera.RaisePreRender();
        inverted = camera.InvertCulling || frame.Scene.Runtime.Render.InvertCulling;

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RenderMath.ToGpu(RenderMath.ToGlDepth(projection)));
        Rlgl.SetMatrixModelView(RenderMath.ToGpu(viewMatrix));
        if (inverted) { Rlgl.DrawRenderBatchActive(); Rlgl.SetCullFace(0); }
        draw.SetFrame(frame.Scene.RenderSettings, contents.Sun, view.Eye, view.Reach);
        // Blend colour as usual but keep the picture opaque, so a target texture shown in the UI has no see-through holes.
        Rlgl.SetBlendFactorsSeparate(LitDraw.SrcAlpha, LitDraw.OneMinusSrcAlpha, LitDraw.One, LitDraw.One, LitDraw.FuncAdd, LitDraw.FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        return view;
    }

    static void EndCamera(Camera camera, bool inverted)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (inverted) Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        camera.RaisePostRender();
    }

    void Mark(string stage) => Trace?.Mark(stage);

    /// Puts the world's picture (and its glow) into the window: draws the window's cameras there at full
    /// resolution, or scales up the smaller picture Render made. Call between BeginDrawing and EndDrawing,
    /// before the UI; a capture asked for is taken here, so it holds the world without the UI.
    public void Present(Vector2 screen)
    {
        if (!screenDrawn) return;
        var dst = new Rectangle(0, 0, screen.X, screen.Y);
        bool glow = contents.Bloom;
        if (direct)
        {
            DrawWindowCameras(screen);
            if (glow)
            {
                // The glow starts from a quarter-size copy of the window's picture.
                bloom.TakeFromWindow(Math.Max(1, (int)screen.X), Math.Max(1, (int)screen.Y));
                bloom.Make(contents.Volume!);
                Mark("bloom");
            }
        }
        else if (GlNative.CanBlit)
        {
            // A filtered framebuffer copy: no blending, no shader of ours.
            Rlgl.DrawRenderBatchActive();
            GlNative.BlitColor(picture.Id, pictureSize.W, pictureSize.H, 0, (int)screen.X, (int)screen.Y);
        }
        else Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, pictureSize.W, -pictureSize.H), dst, Vector2.Zero, 0, RlColor.White);
        if (glow) bloom.AddOver(dst, contents.Volume!);
        Mark("present");
        captures.Take();
    }

    /// The GPU picture of a camera's target texture, if that camera has drawn at least once.
    public bool TryGetTarget(RenderTexture target, out Texture2D texture) => mirrors.TryGet(target, out texture);

    /// Saves the world's next picture (the window's cameras, glow included, no UI) as a PNG at path;
    /// done hears true, or false and why. A path that cannot work is refused at once.
    public void CaptureWorld(string path, Action<bool, string?> done) => captures.Ask(path, done);

    /// Joins the scene the runtime is composing ahead, once its composition is over, and sends what is
    /// merged of its static world to the GPU a few chunks and pictures a frame, at most about budgetMs
    /// of the window thread's time each frame, while the current scene is still drawn. Call once a
    /// frame, outside the drawing.
    public void PrepareAhead(Runtime runtime, double budgetMs)
    {
        if (ahead is { Over: true }) ahead = null;
        if (runtime.Preparation is { IsComposed: true } next && next.Scene != world.Scene && next.Share<StaticWorldAhead>() is null)
        {
            ahead?.Dispose();
            ahead = StaticWorldAhead.Join(next, assets, texts);
            return;
        }
        ahead?.Send(budgetMs);
    }

    /// The window's picture below full resolution (and its glow's pictures), made again when the size changes.
    void FitPicture(Vector2 screen, float scale)
    {
        int w = Math.Max(1, (int)(screen.X * scale)), h = Math.Max(1, (int)(screen.Y * scale));
        if (pictureSize != (w, h))
        {
            if (pictureSize.W > 0) Raylib.UnloadRenderTexture(picture);
            picture = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(picture.Texture, TextureWrap.Clamp);
            pictureSize = (w, h);
        }
        if (contents.Bloom) bloom.Fit(w, h);
    }

    public void Dispose()
    {
        captures.Dispose();
        ahead?.Dispose();
        world.Dispose();
        if (pictureSize.W > 0) Raylib.UnloadRenderTexture(picture);
        if (rehearsal.Id != 0) Raylib.UnloadRenderTexture(rehearsal);
        bloom.Dispose();
        flares.Dispose();
        shadows.Dispose();
        draw.Dispose();
    }
}
