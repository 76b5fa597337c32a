using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using AssetMesh = Engine.Assets.Mesh;
using EngineColor = Engine.UI.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Camera = Engine.Rendering.Camera;
using Material = Engine.Rendering.Material;

namespace Desktop.Rendering;

/// What the last frame cost the renderer, for the benchmark and the debug overlay.
public struct RenderStats
{
    public int Cameras, DrawCalls, StaticChunks, StaticChunksDrawn, DynamicDrawn, Culled, Lights;
}

/// Draws a scene's cameras: static geometry merged into culled chunks, moving meshes one by one,
/// transparent surfaces last, lights through the game's own shader, fog, planar shadows for moving
/// things, world text, lens flares, and bloom on the picture that reaches the window.
/// Window thread only; call Render before the frame's drawing starts and Present inside it.
public sealed unsafe class SceneRenderer : IDisposable
{
    readonly GpuAssets assets;
    readonly WorldTextPainter textPainter;
    readonly LitProgram lit, litWorld;
    LitProgram program;
    readonly Shader bright, blur;
    RlMaterial drawMaterial;
    readonly int locThreshold, locTexelStep;
    readonly Texture2D flareTexture, shadowTexture;

    RenderTexture2D main, bloomA, bloomB;
    (int W, int H) mainSize, bloomSize;

    readonly List<Camera> cameras = new();
    readonly List<MeshRenderer> dynamicRenderers = new();
    readonly List<Light> lights = new();
    readonly List<WorldText> worldTexts = new();
    readonly List<(MeshRenderer Renderer, float Distance)> transparent = new();
    readonly LightGrid lightGrid = new();
    readonly uint gridTexture;
    readonly List<(int Index, float Distance)> visibleChunks = new(), seeThroughChunks = new();
    readonly Dictionary<GameObject, float> shadowFloor = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, (Vector3 Min, Vector3 Max)> shadowBox = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AssetMesh, (Vector3 Min, Vector3 Max, int Version)> bounds = new(ReferenceEqualityComparer.Instance);
    PostProcessVolume? volume;
    Light? sun;

    Scene? batchedScene;
    readonly Dictionary<MeshRenderer, (int X, int Z)> staticCells = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(int X, int Z), long> cellSignatures = new(), builtSignatures = new();
    readonly HashSet<(int X, int Z)> changedCells = new();
    readonly List<(StaticChunk Chunk, RlMesh Gpu)> chunks = new();
    Material? boundMaterial;
    bool screenDrawn;

    public RenderStats Stats;
    /// When set, each stage of the frame is timed into it (slow: it waits for the GPU at every stage).
    public FrameTrace? Trace;
    /// Side of the square ground cells static geometry is merged by, in metres.
    public const float ChunkCellSize = 128f;
    /// Horizontal-then-vertical blur rounds for the glow. One is enough at a quarter of the size, and
    /// every extra pass makes the software rasteriser finish the previous one first.
    const int BlurPasses = 1;
    const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    public SceneRenderer(GpuAssets assets, Fonts fonts)
    {
        this.assets = assets;
        textPainter = new WorldTextPainter(fonts);
        lit = new LitProgram(Shaders.LitVertex, Shaders.LitFragment);
        litWorld = new LitProgram(Shaders.LitWorldVertex, Shaders.LitFragment);
        program = lit;
        bright = Raylib.LoadShaderFromMemory(null, Shaders.BrightPass);
        blur = Raylib.LoadShaderFromMemory(null, Shaders.Blur);
        drawMaterial = Raylib.LoadMaterialDefault();
        drawMaterial.Shader = lit.Shader;
        gridTexture = Rlgl.LoadTexture(null, LightGrid.Size * LightGrid.TexelsPerCell, LightGrid.Size, PixelFormat.UncompressedR32G32B32A32, 1);
        drawMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = DataTexture(gridTexture, LightGrid.Size * LightGrid.TexelsPerCell, LightGrid.Size);
        locThreshold = Raylib.GetShaderLocation(bright, "threshold");
        locTexelStep = Raylib.GetShaderLocation(blur, "texelStep");
        flareTexture = MakeFlareTexture();
        shadowTexture = MakeShadowTexture();
    }

    /// Renders every enabled camera of the scene: the ones with a target texture into it, the rest into
    /// the window's picture (at the quality's resolution scale), then the glow.
    public void Render(Scene scene, QualitySettings quality, Vector2 screen)
    {
        Prepare(scene, quality);
        DrawTextureCameras(scene, quality);

        // At full resolution the window's cameras draw straight into the window when Present runs: no
        // picture of the whole screen to fill and then copy. Below it they draw into a smaller picture
        // that Present scales up.
        bool bloom = volume is { BloomEnabled: true };
        direct = quality.ResolutionScale >= 0.999f && (!bloom || GlNative.CanBlit);
        screenDrawn = true;
        if (direct) return;
        EnsureMainTarget(screen, quality.ResolutionScale);
        Raylib.BeginTextureMode(main);
        DrawWindowCameras(screen);
        Raylib.EndTextureMode();
        if (bloom) { Bloom(volume!, main.Texture, mainSize); Mark("bloom"); }
    }

    /// For frames whose world is covered but whose cover shows a camera's picture: only the cameras
    /// that draw into pictures.
    public void RenderPictures(Scene scene, QualitySettings quality)
    {
        Prepare(scene, quality);
        DrawTextureCameras(scene, quality);
    }

    RenderTexture2D rehearsal;
    static readonly Vector2 RehearsalSize = new(160, 90);

    /// For frames whose world a picture over the whole screen hides (the drive's first moment under
    /// its dark cover): keeps the scene ready to draw — adopts what was made ahead, merges what
    /// changed, paints its texts — and, when draw is set, draws its cameras once into a small picture
    /// nobody sees, and then alsoDraw (the UI) into it too, so that the first frame the player does see
    /// does not also pay for the first use of every surface, picture and shader state.
    public void Rehearse(Scene scene, QualitySettings quality, bool draw, Action? alsoDraw = null)
    {
        Prepare(scene, quality);
        if (!draw) return;
        DrawTextureCameras(scene, quality);
        if (rehearsal.Id == 0) rehearsal = Raylib.LoadRenderTexture((int)RehearsalSize.X, (int)RehearsalSize.Y);
        Raylib.BeginTextureMode(rehearsal);
        DrawWindowCameras(RehearsalSize);
        alsoDraw?.Invoke();
        Raylib.EndTextureMode();
    }

    /// Draws more (the UI) into the picture nobody sees, a frame after the world went into it.
    public void RehearseOverlay(Action draw)
    {
        if (rehearsal.Id == 0) return;
        Raylib.BeginTextureMode(rehearsal);
        draw();
        Raylib.EndTextureMode();
    }

    /// What every frame does before it draws: what the scene holds, its static world up to date, its
    /// texts painted, the lamps sorted.
    void Prepare(Scene scene, QualitySettings quality)
    {
        Stats = default;
        Gather(scene);
        if (batchedScene != scene)
        {
            if (ahead is { } next && next.Scene == scene) Adopt(next);
            else ForgetScene(scene);
            batchedScene = scene;
        }
        else if (sweepIn > 0)
        {
            // Counting down to the sweep, then a few copies a frame until it is over.
            if (sweepIn > 1) sweepIn--;
            else if (assets.DropUnused(SweepPerFrame))
            {
                sweepIn = 0;
                // The load is over: what it freed goes back to the system.
                NativeHeap.GiveBack();
            }
        }
        RebuildStaticIfChanged(scene);
        textPainter.Prepare(worldTexts);
        Mark("gather");

        float drawDistance = quality.DrawDistance;
        frameQuality = quality.Level;
        look = LevelLook.For(quality.Level);
        textPainter.PixelSize = look.TextPixels;
        assets.Detail(look);
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        BuildLightGrid(quality, drawDistance);
        frame = (scene, drawDistance, quality.Shadows);
    }

    void DrawTextureCameras(Scene scene, QualitySettings quality)
    {
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is not { } target) continue;
            var rt = assets.Target(target);
            Raylib.BeginTextureMode(rt);
            DrawCamera(scene, camera, new Vector2(target.Width, target.Height), frame.DrawDistance, quality.Shadows, first: true);
            Raylib.EndTextureMode();
            Mark("texture cameras");
        }
    }

    (Scene Scene, float DrawDistance, bool Shadows) frame;
    int frameQuality;
    LevelLook look = LevelLook.Medium;
    bool direct;

    void DrawWindowCameras(Vector2 viewport)
    {
        bool first = true;
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is not null) continue;
            DrawCamera(frame.Scene, camera, viewport, frame.DrawDistance, frame.Shadows, first);
            first = false;
        }
        if (first) Raylib.ClearBackground(RlColor.Black);
    }

    void Mark(string stage) => Trace?.Mark(stage);

    /// Puts the world's picture (and its glow) into the window: draws the window's cameras there at full
    /// resolution, or scales up the smaller picture Render made. Call between BeginDrawing and EndDrawing,
    /// before the UI; a capture asked for is taken here, so it holds the world without the UI.
    public void Present(Vector2 screen)
    {
        if (!screenDrawn) return;
        var dst = new Rectangle(0, 0, screen.X, screen.Y);
        bool bloom = volume is { BloomEnabled: true };
        if (direct)
        {
            DrawWindowCameras(screen);
            if (bloom)
            {
                // The glow starts from a quarter-size copy of the window's picture.
                int w = Math.Max(1, (int)screen.X), h = Math.Max(1, (int)screen.Y);
                EnsureBloomTargets(w, h);
                Rlgl.DrawRenderBatchActive();
                GlNative.BlitColor(0, w, h, bloomB.Id, bloomSize.W, bloomSize.H);
                Bloom(volume!, bloomB.Texture, bloomSize);
                Mark("bloom");
            }
        }
        else if (GlNative.CanBlit)
        {
            // A filtered framebuffer copy: no blending, no shader of ours.
            Rlgl.DrawRenderBatchActive();
            GlNative.BlitColor(main.Id, mainSize.W, mainSize.H, 0, (int)screen.X, (int)screen.Y);
        }
        else Raylib.DrawTexturePro(main.Texture, new Rectangle(0, 0, mainSize.W, -mainSize.H), dst, Vector2.Zero, 0, RlColor.White);
        if (bloom)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            byte k = (byte)Math.Clamp(volume!.BloomIntensity * 255f, 0f, 255f);
            Raylib.DrawTexturePro(bloomA.Texture, new Rectangle(0, 0, bloomSize.W, -bloomSize.H), dst, Vector2.Zero, 0, new RlColor(k, k, k, (byte)255));
            Raylib.EndBlendMode();
        }
        Mark("present");
        TakeCaptures(screen);
    }

    /// The GPU picture of a camera's target texture, if that camera has drawn at least once.
    public bool TryGetTarget(RenderTexture target, out Texture2D texture)
    {
        texture = default;
        if (!assets.TryTarget(target, out var rt)) return false;
        texture = rt.Texture;
        return true;
    }

    // ---- captures ----

    readonly List<(string Path, Action<bool, string?> Done)> captures = new();

    /// Saves the world's next picture (the window's cameras, glow included, no UI) as a PNG at path;
    /// done hears true, or false and why. A path that cannot work is refused at once.
    public void CaptureWorld(string path, Action<bool, string?> done)
    {
        if (CapturePath.Problem(path) is { } why) { done(false, why); return; }
        captures.Add((path, done));
    }

    void TakeCaptures(Vector2 screen)
    {
        if (captures.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var waiting = captures.ToArray();
        captures.Clear();
        foreach (var (path, done) in waiting)
        {
            bool ok;
            string? why = CapturePath.Problem(path);
            if (why is not null) ok = false;
            else
            {
                ok = Raylib.ExportImage(image, path);
                if (!ok) why = $"could not write {path}";
            }
            done(ok, why);
        }
        Raylib.UnloadImage(image);
    }

    void CancelCaptures()
    {
        var waiting = captures.ToArray();
        captures.Clear();
        foreach (var (_, done) in waiting) done(false, "the window closed before the picture was drawn");
    }

    // ---- gathering ----

    void Gather(Scene scene)
    {
        cameras.Clear();
        dynamicRenderers.Clear();
        lights.Clear();
        worldTexts.Clear();
        volume = null;
        sun = null;
        foreach (var c in scene.Components)
        {
            switch (c)
            {
                case MeshRenderer r when !r.Static && r.Mesh is not null && r.Material is not null && r.IsActiveAndEnabled:
                    dynamicRenderers.Add(r);
                    break;
                case Camera cam when cam.IsActiveAndEnabled:
                    cameras.Add(cam);
                    break;
                case Light l when l.IsActiveAndEnabled:
                    if (l.Type == LightType.Directional) { if (sun is null || l.Intensity > sun.Intensity) sun = l; }
                    else lights.Add(l);
                    if (l.Flare is not null && l.Type == LightType.Directional) lights.Add(l);
                    break;
                case WorldText t when t.IsActiveAndEnabled && t.Value.Length > 0:
                    worldTexts.Add(t);
                    break;
                case PostProcessVolume v when v.IsActiveAndEnabled:
                    volume ??= v;
                    break;
            }
        }
    }

    /// Rebuilds the chunks of the ground cells whose static parts changed (shown, hidden, added, removed
    /// or re-meshed) since the last frame; the rest of the city stays on the GPU as it is.
    void RebuildStaticIfChanged(Scene scene)
    {
        Sign(scene, staticCells, cellSignatures);
        changedCells.Clear();
        foreach (var (cell, sig) in cellSignatures)
            if (!builtSignatures.TryGetValue(cell, out var old) || old != sig) changedCells.Add(cell);
        foreach (var cell in builtSignatures.Keys)
            if (!cellSignatures.ContainsKey(cell)) changedCells.Add(cell);
        if (changedCells.Count == 0) return;

        for (int i = chunks.Count - 1; i >= 0; i--)
            if (changedCells.Contains(chunks[i].Chunk.Cell))
            {
                Raylib.UnloadMesh(chunks[i].Gpu);
                chunks.RemoveAt(i);
            }
        var parts = new List<StaticPart>();
        foreach (var c in scene.Components)
            if (c is MeshRenderer { Static: true, Mesh: not null, Material: not null } r && r.IsActiveAndEnabled
                && staticCells.TryGetValue(r, out var cell) && changedCells.Contains(cell))
                parts.Add(new StaticPart(r.Mesh, r.Material, r.GameObject.Layer, r.Transform.LocalToWorld));
        foreach (var chunk in StaticBatcher.Build(parts, ChunkCellSize)) chunks.Add((chunk, UploadChunk(chunk)));
        builtSignatures.Clear();
        foreach (var (cell, sig) in cellSignatures) builtSignatures[cell] = sig;
    }

    /// The cell of every shown static part (remembered in cells) and a signature of each cell's parts:
    /// which parts, and their meshes' versions.
    static void Sign(Scene scene, Dictionary<MeshRenderer, (int X, int Z)> cells, Dictionary<(int X, int Z), long> signatures)
    {
        signatures.Clear();
        foreach (var c in scene.Components)
        {
            if (c is not MeshRenderer { Static: true, Mesh: not null, Material: not null } r || !r.IsActiveAndEnabled) continue;
            if (!cells.TryGetValue(r, out var cell))
                cells[r] = cell = StaticBatcher.CellOf(r.Mesh, r.Transform.LocalToWorld, ChunkCellSize);
            signatures[cell] = (signatures.TryGetValue(cell, out var sig) ? sig : 17) * 31 + RuntimeHelpers.GetHashCode(r) + r.Mesh.Version;
        }
    }

    static RlMesh UploadChunk(StaticChunk chunk)
    {
        var gpu = GpuAssets.Upload(
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.Positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.Normals),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.UVs),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.Indices));
        chunk.DropGeometry();
        return gpu;
    }

    /// A scene change: the old scene's chunks go at once; the GPU copies of its meshes and pictures stay
    /// until the new scene has drawn for a while, and then only those it used are kept.
    void ForgetScene(Scene? next)
    {
        UnloadChunks();
        staticCells.Clear();
        builtSignatures.Clear();
        bounds.Clear();
        if (next is null) textPainter.Clear();
        else textPainter.KeepOnly(next);
        SweepSoon();
    }

    void UnloadChunks()
    {
        foreach (var (_, gpu) in chunks) Raylib.UnloadMesh(gpu);
        chunks.Clear();
    }

    void SweepSoon()
    {
        assets.KeepOnlyWhatIsUsed();
        sweepIn = SweepAfterFrames;
    }

    /// Frames a new scene draws before the GPU copies it did not use are let go, and how many go a frame.
    const int SweepAfterFrames = 120, SweepPerFrame = 16;
    int sweepIn;

    // ---- the next scene, made ready while the current one plays ----

    /// A scene's static world as the renderer draws it: the cell of every static part, each cell's
    /// signature, how its chunks are merged, the pictures its surfaces use and its texts. The chunks
    /// themselves are merged one at a time on a worker and handed over as they are made (four waiting
    /// at most), so the whole world's geometry is never on the CPU and the GPU at once.
    sealed class StaticWorld
    {
        public readonly Dictionary<MeshRenderer, (int X, int Z)> Cells = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<(int X, int Z), long> Signatures = new();
        public StaticBatcher.MergePlan Plan = new();
        public readonly List<Engine.Assets.Texture> Textures = new();
        public readonly List<WorldText> Texts = new();
        public readonly System.Collections.Concurrent.BlockingCollection<StaticChunk> Made = new(boundedCapacity: 4);
        public volatile bool Stop;
    }

    sealed class Ahead(Scene scene, Task<StaticWorld> building)
    {
        public readonly Scene Scene = scene;
        public readonly Task<StaticWorld> Building = building;
        public readonly List<(StaticChunk Chunk, RlMesh Gpu)> Uploaded = new();
        public int TexturesSent, TextsPainted;
        public bool Ready;
    }

    /// Merges the planned chunks in order into the world's hand-over queue (worker thread).
    static void Merge(StaticWorld world)
    {
        try
        {
            for (int i = 0; i < world.Plan.Count && !world.Stop; i++) world.Made.Add(world.Plan.Make(i));
        }
        finally { world.Made.CompleteAdding(); }
    }

    Ahead? ahead;

    /// True once the scene composed ahead has its static world on the GPU and its pictures sent.
    public bool NextSceneReady => ahead is { Ready: true };

    /// Readies the scene the runtime has composed ahead (its PreparedScene) while the current one is
    /// still drawn: its static world is merged on a worker thread, then sent to the GPU a few chunks and
    /// pictures a frame, at most about budgetMs of the window thread's time each frame. When that scene
    /// becomes the active one its first frame only has to draw. Call once a frame, outside the drawing.
    public void PrepareAhead(Runtime runtime, double budgetMs)
    {
        var next = runtime.PreparedScene;
        if (ahead is { } old && old.Scene != next && old.Scene != runtime.ActiveScene) DropAhead();
        if (next is null || next == batchedScene) return;
        if (ahead is null)
        {
            var scene = next;
            ahead = new Ahead(next, Task.Factory.StartNew(() => Collect(scene), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));
            // The worker reads the scene's parts: the scene may not wake before it is done.
            runtime.ReadingPreparedScene(ahead.Building);
            return;
        }
        var a = ahead;
        if (a.Ready || !a.Building.IsCompleted) return;
        if (!a.Building.IsCompletedSuccessfully) { DropAhead(); return; }   // it will be built when drawn, as without this
        var world = a.Building.Result;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool Spent() => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs;
        while (!Spent() && world.Made.TryTake(out var chunk)) a.Uploaded.Add((chunk, UploadChunk(chunk)));
        bool merged = a.Uploaded.Count == world.Plan.Count;
        while (merged && a.TexturesSent < world.Textures.Count && !Spent())
            assets.Texture(world.Textures[a.TexturesSent++]);
        if (merged && a.TexturesSent == world.Textures.Count && !Spent())
            a.TextsPainted = textPainter.Prepare(world.Texts, a.TextsPainted, budgetMs - System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        a.Ready = merged && a.TexturesSent == world.Textures.Count && a.TextsPainted == world.Texts.Count;
    }

    /// The static world of a scene nobody else is touching (composed, not yet live): worker thread.
    static StaticWorld Collect(Scene scene)
    {
        var world = new StaticWorld();
        Sign(scene, world.Cells, world.Signatures);
        var parts = new List<StaticPart>();
        var pictures = new HashSet<Engine.Assets.Texture>(ReferenceEqualityComparer.Instance);
        foreach (var c in scene.Components)
        {
            if (c is WorldText { Value.Length: > 0 } text && text.IsActiveAndEnabled) world.Texts.Add(text);
            if (c is not MeshRenderer { Mesh: not null, Material: not null } r || !r.IsActiveAndEnabled) continue;
            if (r.Material.MainTexture is { } picture && pictures.Add(picture))
            {
                world.Textures.Add(picture);
                _ = picture.Pixels;   // painted here, not in a frame
            }
            if (r.Static) parts.Add(new StaticPart(r.Mesh, r.Material, r.GameObject.Layer, r.Transform.LocalToWorld));
        }
        world.Plan = StaticBatcher.Plan(parts, ChunkCellSize);
        // Merging reads only the meshes and places gathered above, not the scene, which may wake meanwhile.
        Task.Factory.StartNew(() => Merge(world), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return world;
    }

    /// The scene composed ahead has become the active one: its chunks replace the old scene's, whatever
    /// was not sent yet is sent now.
    void Adopt(Ahead a)
    {
        ahead = null;
        StaticWorld world;
        try { world = a.Building.GetAwaiter().GetResult(); }
        catch (Exception) when (!a.Building.IsCompletedSuccessfully)
        {
            foreach (var (_, gpu) in a.Uploaded) Raylib.UnloadMesh(gpu);
            ForgetScene(a.Scene);
            return;
        }
        foreach (var chunk in world.Made.GetConsumingEnumerable()) a.Uploaded.Add((chunk, UploadChunk(chunk)));
        if (a.Uploaded.Count != world.Plan.Count)
        {
            // The merge stopped short: the world is merged again the usual way.
            foreach (var (_, gpu) in a.Uploaded) Raylib.UnloadMesh(gpu);
            ForgetScene(a.Scene);
            return;
        }
        ForgetScene(a.Scene);
        chunks.AddRange(a.Uploaded);
        foreach (var (r, cell) in world.Cells) staticCells[r] = cell;
        foreach (var (cell, sig) in world.Signatures) builtSignatures[cell] = sig;
        // Every picture of the new world is kept, also those first seen after the sweep (the far cities').
        foreach (var picture in world.Textures) assets.Texture(picture);
    }

    void DropAhead()
    {
        if (ahead is not { } a) return;
        ahead = null;
        foreach (var (_, gpu) in a.Uploaded) Raylib.UnloadMesh(gpu);
        // Its merge stops; what it already made is let go with the queue.
        if (a.Building.IsCompletedSuccessfully)
        {
            var world = a.Building.Result;
            world.Stop = true;
            while (world.Made.TryTake(out _)) { }
        }
        else a.Building.ContinueWith(t => { if (t.IsCompletedSuccessfully) { t.Result.Stop = true; while (t.Result.Made.TryTake(out _)) { } } }, TaskScheduler.Default);
    }

    // ---- one camera ----

    void DrawCamera(Scene scene, Camera camera, Vector2 viewport, float drawDistance, bool shadows, bool first)
    {
        Stats.Cameras++;
        if (camera.ClearSky || first) Raylib.ClearBackground(ToRl(camera.ClearColor));
        else { Rlgl.DrawRenderBatchActive(); GlNative.ClearDepth(); }

        // The camera's own hooks first: before culling it may still change its matrices (a mirror
        // flips its projection), and just before drawing it may turn the triangles' facing round.
        camera.RaisePreCull();
        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix(viewport);
        var viewProjection = view * projection;
        var frustum = new Frustum(viewProjection);
        Matrix4x4.Invert(view, out var cameraToWorld);
        var eye = cameraToWorld.Translation;
        float reach = MathF.Min(drawDistance, camera.FarClip);
        camera.RaisePreRender();
        bool inverted = camera.InvertCulling || scene.Runtime.Render.InvertCulling;

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RenderMath.ToGpu(RenderMath.ToGlDepth(projection)));
        Rlgl.SetMatrixModelView(RenderMath.ToGpu(view));
        if (inverted) { Rlgl.DrawRenderBatchActive(); Rlgl.SetCullFace(0); }

        Mark("clear");
        SetFrameUniforms(scene, eye, reach);
        boundMaterial = null;
        Use(litWorld);
        Shine(0f); // the static world is matt
        // Blend colour as usual but keep the picture opaque, so a target texture shown in the UI has no see-through holes.
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, One, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        int mask = camera.CullingMask;

        // Static chunks: culled a cell at a time, drawn nearest first so hidden pixels are not shaded.
        visibleChunks.Clear();
        seeThroughChunks.Clear();
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i].Chunk;
            Stats.StaticChunks++;
            if ((mask & (1 << chunk.Layer)) == 0) continue;
            float distance = RenderMath.DistanceToBox(eye, chunk.Min, chunk.Max);
            if (distance > reach || !frustum.Intersects(chunk.Min, chunk.Max)) continue;
            (chunk.Material.Transparent ? seeThroughChunks : visibleChunks).Add((i, distance));
        }
        visibleChunks.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (i, _) in visibleChunks)
        {
            var (chunk, gpu) = chunks[i];
            Bind(chunk.Material);
            Lamps(chunk.Min, chunk.Max);
            Raylib.DrawMesh(gpu, drawMaterial, Matrix4x4.Identity);
            Stats.StaticChunksDrawn++;
            Stats.DrawCalls++;
        }
        Mark("static");

        // Moving meshes, opaque first; painted bodies and glass catch the sun.
        Use(lit);
        Shine(look.CarShine);
        transparent.Clear();
        foreach (var r in dynamicRenderers)
        {
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            var world = r.Transform.LocalToWorld;
            var (bmin, bmax) = Bounds(r.Mesh!);
            var (wmin, wmax) = RenderMath.TransformBounds(bmin, bmax, world);
            float distance = RenderMath.DistanceToBox(eye, wmin, wmax);
            if (distance > reach || !frustum.Intersects(wmin, wmax)) { Stats.Culled++; continue; }
            if (r.Material!.Transparent) { transparent.Add((r, Vector3.DistanceSquared(eye, (wmin + wmax) * 0.5f))); continue; }
            Lamps(wmin, wmax);
            DrawRenderer(r, world);
        }
        Mark("moving");

        // The sky's band goes in after the opaque world, depth tested, so only the pixels of open sky are filled.
        if (camera.ClearSky && scene.RenderSettings.Fog && look.SkyBand)
        {
            DrawHorizon(eye, MathF.Min(reach, camera.FarClip) * 0.9f, camera.ClearColor, scene.RenderSettings.FogColor);
            boundMaterial = null;
            Mark("sky");
        }

        if (shadows && sun is not null) { DrawShadows(mask, silhouettes: frameQuality >= QualitySettings.High); Mark("shadows"); }

        if (transparent.Count > 0 || seeThroughChunks.Count > 0)
        {
            // Farthest first; static glass goes before moving glass, which is usually nearer (the player's car).
            Rlgl.DisableDepthMask();
            seeThroughChunks.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Use(litWorld);
            Shine(look.CarShine);
            foreach (var (i, _) in seeThroughChunks)
            {
                Bind(chunks[i].Chunk.Material);
                Lamps(chunks[i].Chunk.Min, chunks[i].Chunk.Max);
                Raylib.DrawMesh(chunks[i].Gpu, drawMaterial, Matrix4x4.Identity);
                Stats.StaticChunksDrawn++;
                Stats.DrawCalls++;
            }
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            Use(lit);
            Shine(look.CarShine);
            foreach (var (r, _) in transparent)
            {
                var world = r.Transform.LocalToWorld;
                var (bmin, bmax) = Bounds(r.Mesh!);
                var (wmin, wmax) = RenderMath.TransformBounds(bmin, bmax, world);
                Lamps(wmin, wmax);
                DrawRenderer(r, world);
            }
            Rlgl.EnableDepthMask();
            Mark("glass");
        }

        textPainter.Draw(worldTexts, mask);
        if (look.Flares) DrawFlares(camera, cameraToWorld, eye, reach, mask, look.FlareScale);
        Mark("text, flares");

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (inverted) Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        camera.RaisePostRender();
    }

    /// A band around the camera that fades the sky into the fog colour towards the horizon, so the fogged
    /// ground meets a sky of its own colour instead of a hard line.
    static void DrawHorizon(Vector3 eye, float radius, EngineColor sky, EngineColor fog)
    {
        const int Segments = 32;
        var skyColor = ToRl(sky);
        var fogColor = ToRl(fog);
        float[] heights = [-radius * 0.15f, radius * 0.02f, radius * 0.45f]; // the ground hides what lies lower
        RlColor[] colors = [fogColor, fogColor, skyColor];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        for (int band = 0; band < 2; band++)
            for (int i = 0; i < Segments; i++)
            {
                float a0 = MathF.Tau * i / Segments, a1 = MathF.Tau * (i + 1) / Segments;
                var p0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
                var p1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
                Vertex(colors[band], eye + new Vector3(p0.X, heights[band], p0.Y));
                Vertex(colors[band + 1], eye + new Vector3(p0.X, heights[band + 1], p0.Y));
                Vertex(colors[band + 1], eye + new Vector3(p1.X, heights[band + 1], p1.Y));
                Vertex(colors[band], eye + new Vector3(p1.X, heights[band], p1.Y));
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Vertex(RlColor c, Vector3 p)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    void DrawRenderer(MeshRenderer r, Matrix4x4 world)
    {
        if (assets.Mesh(r.Mesh!) is not { } gpu) return;
        Bind(r.Material!);
        Raylib.DrawMesh(gpu, drawMaterial, RenderMath.ToGpu(world));
        Stats.DynamicDrawn++;
        Stats.DrawCalls++;
    }

    (Vector3 Min, Vector3 Max) Bounds(AssetMesh mesh)
    {
        if (bounds.TryGetValue(mesh, out var b) && b.Version == mesh.Version) return (b.Min, b.Max);
        var (min, max) = mesh.Bounds();
        bounds[mesh] = (min, max, mesh.Version);
        return (min, max);
    }

    /// Switches between the static world's program (vertices already in world space) and the moving
    /// meshes' one; the material has to be bound again after a switch.
    void Use(LitProgram next)
    {
        if (ReferenceEquals(program, next)) return;
        Rlgl.DrawRenderBatchActive();
        program = next;
        drawMaterial.Shader = next.Shader;
        boundMaterial = null;
    }

    void Shine(float amount)
    {
        if (program.BoundShine == amount) return;
        program.BoundShine = amount;
        Raylib.SetShaderValue(program.Shader, program.Shine, amount, ShaderUniformDataType.Float);
    }

    /// Lamps are added up only for draws that a lamp's reach touches; the rest skip the grid.
    void Lamps(Vector3 min, Vector3 max)
    {
        int perCell = lightGrid.LightCount > 0 && lightGrid.Touches(min, max) ? lightGrid.PerCell : 0;
        if (program.BoundLightsPerCell == perCell) return;
        program.BoundLightsPerCell = perCell;
        Raylib.SetShaderValue(program.Shader, program.LightsPerCell, perCell, ShaderUniformDataType.Int);
    }

    void Bind(Material m)
    {
        if (ReferenceEquals(boundMaterial, m)) return;
        boundMaterial = m;
        Texture2D texture;
        Vector4 texTransform;
        if (m.MainRenderTexture is { } live && assets.TryTarget(live, out var rt))
        {
            texture = rt.Texture;
            texTransform = new Vector4(m.TextureScale.X, -m.TextureScale.Y, 0, 1); // render targets are stored upside down
        }
        else
        {
            texture = assets.Texture(m.MainTexture);
            texTransform = new Vector4(m.TextureScale, 0, 0);
        }
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        Raylib.SetShaderValue(program.Shader, program.TexTransform, texTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(program.Shader, program.Emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B) * m.Emission.A, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(program.Shader, program.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    void SetFrameUniforms(Scene scene, Vector3 eye, float reach)
    {
        foreach (var p in new[] { lit, litWorld }) p.SetFrame(scene.RenderSettings, sun, eye, reach, lightGrid.Origin, look);
    }

    /// Sorts the frame's small lights into the ground grid around the window's camera (the last one
    /// drawn to the window, else any) and sends it to the GPU; every camera of the frame shares it.
    void BuildLightGrid(QualitySettings quality, float drawDistance)
    {
        Camera? main = null;
        foreach (var c in cameras) if (c.TargetTexture is null || main is null) main = c;
        if (main is null) return;
        Matrix4x4.Invert(main.WorldToCameraMatrix, out var toWorld);
        lightGrid.Build(lights, toWorld.Translation, drawDistance, LightBudget.For(quality.Level));
        fixed (float* cells = lightGrid.CellData)
            Rlgl.UpdateTexture(gridTexture, 0, 0, LightGrid.Size * LightGrid.TexelsPerCell, LightGrid.Size, PixelFormat.UncompressedR32G32B32A32, cells);
        if (lightGrid.LightCount > 0)
            foreach (var p in new[] { lit, litWorld }) p.SetLights(lightGrid);
        Stats.Lights = lightGrid.LightCount;
    }

    static Texture2D DataTexture(uint id, int width, int height) =>
        new() { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 };

    /// Shadows of moving things on the ground below each object (the lowest point of its root's parts),
    /// dark and see-through. Silhouettes squash every part onto the ground along the sun (the strict
    /// depth test stops overlapping triangles darkening twice); otherwise each object gets one soft
    /// patch the size of its footprint, nudged away from the sun: one quad instead of every mesh again.
    void DrawShadows(int mask, bool silhouettes)
    {
        shadowFloor.Clear();
        shadowBox.Clear();
        foreach (var r in dynamicRenderers)
        {
            if (!r.CastShadows || r.Material!.Transparent || r.Material.Unlit || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            // A shadow belongs to the body that moves (a car), not to a group that merely holds moving
            // parts all over the map (the coins): such a group's box would darken the whole ground.
            if (Caster(r.GameObject) is not { } root) continue;
            var (bmin, bmax) = Bounds(r.Mesh!);
            var world = r.Transform.LocalToWorld;
            float low = RenderMath.TransformBounds(bmin, bmax, world).Min.Y;
            shadowFloor[root] = shadowFloor.TryGetValue(root, out var y) ? MathF.Min(y, low) : low;
            if (silhouettes) continue;
            Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
            var (lmin, lmax) = RenderMath.TransformBounds(bmin, bmax, world * toRoot);
            shadowBox[root] = shadowBox.TryGetValue(root, out var box) ? (Vector3.Min(box.Min, lmin), Vector3.Max(box.Max, lmax)) : (lmin, lmax);
        }
        if (shadowFloor.Count == 0) return;
        var direction = sun!.Transform.Forward;
        float strength = Math.Clamp(sun.Intensity, 0f, 1f) * 0.45f;
        if (!silhouettes)
        {
            DrawShadowPatches(direction, strength);
            return;
        }
        Bind(ShadowMaterial);
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor((byte)0, (byte)0, (byte)0, (byte)(strength * 255));
        Rlgl.DisableBackfaceCulling();
        GlNative.DepthFunc(GlNative.Less);
        foreach (var r in dynamicRenderers)
        {
            if (!r.CastShadows || r.Material!.Transparent || r.Material.Unlit || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            if (Caster(r.GameObject) is not { } root) continue;
            if (!shadowFloor.TryGetValue(root, out var floor) || assets.Mesh(r.Mesh!) is not { } gpu) continue;
            var flatten = r.Transform.LocalToWorld * RenderMath.PlanarShadow(direction, floor + 0.02f);
            Raylib.DrawMesh(gpu, drawMaterial, RenderMath.ToGpu(flatten));
            Stats.DrawCalls++;
        }
        GlNative.DepthFunc(GlNative.LessOrEqual);
        Rlgl.EnableBackfaceCulling();
        boundMaterial = null;
    }

    /// The moving body a part belongs to: the nearest object up its tree with a rigid body.
    static GameObject? Caster(GameObject part)
    {
        for (var go = part; go is not null; go = go.Parent)
            if (go.GetComponent<Engine.Physics.Rigidbody>() is not null) return go;
        return null;
    }

    void DrawShadowPatches(Vector3 sunDirection, float strength)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp(strength * 1.5f * 255, 0, 255));
        var d = Vector3.Normalize(sunDirection);
        float dy = MathF.Min(d.Y, -0.2f);
        foreach (var (root, (min, max)) in shadowBox)
        {
            float floor = shadowFloor[root] + 0.03f;
            var m = root.Transform.LocalToWorld;
            float height = MathF.Max(0, Vector3.Transform((min + max) * 0.5f, m).Y - floor);
            // Half the way the sun would throw the object's middle: the patch leans off the sun's side.
            var lean = new Vector3(d.X, 0, d.Z) * (-height / dy * 0.5f);
            var grow = (max - min) * 0.08f;
            var a = new Vector3(min.X - grow.X, 0, min.Z - grow.Z);
            var b = new Vector3(max.X + grow.X, 0, max.Z + grow.Z);
            Corner(new Vector3(a.X, 0, a.Z), 0, 0);
            Corner(new Vector3(a.X, 0, b.Z), 0, 1);
            Corner(new Vector3(b.X, 0, b.Z), 1, 1);
            Corner(new Vector3(b.X, 0, a.Z), 1, 0);

            void Corner(Vector3 local, float u, float v)
            {
                var p = Vector3.Transform(local, m) + lean;
                Rlgl.TexCoord2f(u, v);
                Rlgl.Vertex3f(p.X, floor, p.Z);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Stats.DrawCalls++;
    }

    static readonly Material ShadowMaterial = new("Shadow") { Unlit = true, Color = new EngineColor(0, 0, 0, 0.4f) };

    /// Glow sprites facing the camera at lights flagged for a flare. They keep their size on screen and
    /// are depth tested slightly in front of the light, so a wall or a car between hides them.
    void DrawFlares(Camera camera, Matrix4x4 cameraToWorld, Vector3 eye, float reach, int mask, float scale)
    {
        var right = Vector3.Normalize(new Vector3(cameraToWorld.M11, cameraToWorld.M12, cameraToWorld.M13));
        var up = Vector3.Normalize(new Vector3(cameraToWorld.M21, cameraToWorld.M22, cameraToWorld.M23));
        float tanHalf = camera.Orthographic ? 0 : MathF.Tan(camera.FieldOfView * 0.5f * EulerMath.Deg2Rad);
        bool any = false;
        foreach (var l in lights)
        {
            if (l.Flare is null || (mask & (1 << l.GameObject.Layer)) == 0) continue;
            Vector3 at;
            float share; // of the picture's height
            if (l.Type == LightType.Directional)
            {
                at = eye - l.Transform.Forward * MathF.Min(reach, camera.FarClip) * 0.9f;
                share = 0.35f;
            }
            else
            {
                at = l.Transform.Position;
                float d = Vector3.Distance(eye, at);
                if (d > reach || d < camera.NearClip * 2) continue;
                share = Math.Clamp(MathF.Sqrt(l.Intensity) * 2.5f / MathF.Max(d, 1f), 0.02f, 0.3f);
                if (l.Type == LightType.Spot && Vector3.Dot(l.Transform.Forward, Vector3.Normalize(eye - at)) < 0.2f) continue;
                at += Vector3.Normalize(eye - at) * MathF.Min(0.6f, d * 0.5f); // out of the lamp's own housing
            }
            float distance = Vector3.Distance(eye, at);
            var flare = l.Flare;
            share *= MathF.Max(flare.Size, 0f) * scale;
            float half = camera.Orthographic ? camera.OrthographicSize * share : share * distance * tanHalf;
            if (!(half > 0)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetBlendMode(BlendMode.Additive);
                any = true;
            }
            var c = ToRl(FlareColor(l.Color, flare));
            var r = right * half;
            var u = up * half;
            Rlgl.SetTexture(flareTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, 255);
            Corner(at - r + u, 0, 0);
            Corner(at - r - u, 0, 1);
            Corner(at + r - u, 1, 1);
            Corner(at + r + u, 1, 0);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, One, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Corner(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// A flare's colour: the light's, tinted by its flare and scaled by the flare's brightness (added
    /// to the picture, so brightness 0 shows nothing and the sum is held to what a pixel can show).
    public static EngineColor FlareColor(EngineColor light, LensFlare flare)
    {
        float k = Math.Clamp(flare.Brightness, 0f, 4f);
        return new EngineColor(Math.Clamp(light.R * flare.Tint.R * k, 0f, 1f), Math.Clamp(light.G * flare.Tint.G * k, 0f, 1f), Math.Clamp(light.B * flare.Tint.B * k, 0f, 1f), 1f);
    }

    // ---- the window's picture ----

    void EnsureMainTarget(Vector2 screen, float scale)
    {
        int w = Math.Max(1, (int)(screen.X * scale)), h = Math.Max(1, (int)(screen.Y * scale));
        if (mainSize != (w, h))
        {
            if (mainSize.W > 0) Raylib.UnloadRenderTexture(main);
            main = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(main.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(main.Texture, TextureWrap.Clamp);
            mainSize = (w, h);
        }
        if (volume is { BloomEnabled: true }) EnsureBloomTargets(w, h);
    }

    /// The glow is blurred at a quarter of the picture's size: cheap, and wide enough.
    void EnsureBloomTargets(int pictureWidth, int pictureHeight)
    {
        var size = (Math.Max(1, pictureWidth / 4), Math.Max(1, pictureHeight / 4));
        if (bloomSize == size) return;
        if (bloomSize.W > 0) { Raylib.UnloadRenderTexture(bloomA); Raylib.UnloadRenderTexture(bloomB); }
        bloomSize = size;
        bloomA = Raylib.LoadRenderTexture(bloomSize.W, bloomSize.H);
        bloomB = Raylib.LoadRenderTexture(bloomSize.W, bloomSize.H);
        foreach (var t in new[] { bloomA.Texture, bloomB.Texture })
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
    }

    /// The glow of a picture (a render target, so stored upside down) into bloomA.
    void Bloom(PostProcessVolume v, Texture2D picture, (int W, int H) size)
    {
        var full = new Rectangle(0, 0, bloomSize.W, bloomSize.H);
        Raylib.BeginTextureMode(bloomA);
        Raylib.BeginShaderMode(bright);
        Raylib.SetShaderValue(bright, locThreshold, v.BloomThreshold, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, size.W, -size.H), full, Vector2.Zero, 0, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        for (int pass = 0; pass < BlurPasses; pass++)
        {
            BlurInto(bloomB, bloomA, new Vector2(1f / bloomSize.W, 0));
            BlurInto(bloomA, bloomB, new Vector2(0, 1f / bloomSize.H));
        }
    }

    void BlurInto(RenderTexture2D into, RenderTexture2D from, Vector2 step)
    {
        Raylib.BeginTextureMode(into);
        Raylib.BeginShaderMode(blur);
        Raylib.SetShaderValue(blur, locTexelStep, step * 1.5f, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, bloomSize.W, -bloomSize.H), new Rectangle(0, 0, bloomSize.W, bloomSize.H), Vector2.Zero, 0, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// White, opaque in the middle and fading out towards the edges of a rounded rectangle.
    static Texture2D MakeShadowTexture()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs((x + 0.5f) / size * 2 - 1), dy = MathF.Abs((y + 0.5f) / size * 2 - 1);
                float edge = MathF.Max(dx, dy) * 0.6f + MathF.Sqrt(dx * dx + dy * dy) * 0.4f;
                float a = Math.Clamp((1f - edge) / 0.45f, 0f, 1f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * a * (3 - 2 * a) * 255);
            }
        return TextureOf(pixels, size);
    }

    static Texture2D TextureOf(byte[] pixels, int size)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    static Texture2D MakeFlareTexture()
    {
        const int size = 128;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float core = MathF.Max(0, 1 - r * 4f);
                float halo = MathF.Pow(MathF.Max(0, 1 - r), 3f) * 0.55f;
                float ring = MathF.Max(0, 1 - MathF.Abs(r - 0.75f) * 25f) * 0.12f;
                float streak = MathF.Max(0, 1 - MathF.Abs(dy) * 40f) * MathF.Max(0, 1 - MathF.Abs(dx)) * 0.5f;
                byte v = (byte)(Math.Clamp(core + halo + ring + streak, 0f, 1f) * 255);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public static RlColor ToRl(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));

    public void Dispose()
    {
        CancelCaptures();
        DropAhead();
        ForgetScene(null);
        if (mainSize.W > 0) Raylib.UnloadRenderTexture(main);
        if (rehearsal.Id != 0) Raylib.UnloadRenderTexture(rehearsal);
        if (bloomSize.W > 0) { Raylib.UnloadRenderTexture(bloomA); Raylib.UnloadRenderTexture(bloomB); }
        Raylib.UnloadTexture(flareTexture);
        Raylib.UnloadTexture(shadowTexture);
        Rlgl.UnloadTexture(gridTexture);
        lit.Dispose();
        litWorld.Dispose();
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(blur);
    }
}

/// One build of the lit shader and where its uniforms are.
sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly int Emission, Unlit, ViewPos, Ambient, SunDirection, SunColor, Fog, FogRange, GridInfo, LightsPerCell, Shine, TexTransform;
    public float BoundShine = -1;
    public int BoundLightsPerCell = -1;

    public unsafe LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Emission = Raylib.GetShaderLocation(Shader, "emission");
        Unlit = Raylib.GetShaderLocation(Shader, "unlit");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        SunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        Fog = Raylib.GetShaderLocation(Shader, "fog");
        FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        GridInfo = Raylib.GetShaderLocation(Shader, "gridInfo");
        LightsPerCell = Raylib.GetShaderLocation(Shader, "lightsPerCell");
        Shine = Raylib.GetShaderLocation(Shader, "shine");
        TexTransform = Raylib.GetShaderLocation(Shader, "texTransform");
        LightData = Raylib.GetShaderLocation(Shader, "lightData");
        TextureBias = Raylib.GetShaderLocation(Shader, "textureBias");
        // The light grid's float picture rides in a material slot the lit shader has no other use for,
        // so every draw binds it with its colour texture.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "lightGrid");
    }

    public readonly int LightData, TextureBias;
    readonly Vector4[] lightUniforms = new Vector4[LightGrid.MaxLights * LightGrid.TexelsPerLight];

    /// The chosen lights as uniforms: reading them costs a pixel far less than texture fetches.
    public void SetLights(LightGrid grid)
    {
        int n = grid.LightCount * LightGrid.TexelsPerLight;
        var data = grid.LightData;
        for (int i = 0; i < n; i++) lightUniforms[i] = new Vector4(data[i * 4], data[i * 4 + 1], data[i * 4 + 2], data[i * 4 + 3]);
        Raylib.SetShaderValueV(Shader, LightData, lightUniforms, ShaderUniformDataType.Vec4, n);
    }

    public void SetFrame(RenderSettings settings, Light? sun, Vector3 eye, float reach, Vector2 gridOrigin, LevelLook look)
    {
        Raylib.SetShaderValue(Shader, ViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, Ambient, new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B), ShaderUniformDataType.Vec3);
        var sunDirection = sun?.Transform.Forward ?? -Vector3.UnitY;
        var sunColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        Raylib.SetShaderValue(Shader, SunDirection, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, SunColor, sunColor, ShaderUniformDataType.Vec3);
        var (fogStart, fogEnd) = look.Fog(settings.FogStart, settings.FogEnd, reach);
        Raylib.SetShaderValue(Shader, TextureBias, look.TextureBias, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, Fog, new Vector4(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B, settings.Fog ? 1 : 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, FogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, GridInfo, new Vector3(gridOrigin, LightGrid.CellSize), ShaderUniformDataType.Vec3);
        BoundLightsPerCell = -1;
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
