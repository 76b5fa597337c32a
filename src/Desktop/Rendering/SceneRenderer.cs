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
    public int Cameras, DrawCalls, StaticChunks, StaticChunksDrawn, DynamicDrawn, Culled;
}

/// Draws a scene's cameras: static geometry merged into culled chunks, moving meshes one by one,
/// transparent surfaces last, lights through the game's own shader, fog, planar shadows for moving
/// things, world text, lens flares, and bloom on the picture that reaches the window.
/// Window thread only; call Render before the frame's drawing starts and Present inside it.
public sealed unsafe class SceneRenderer : IDisposable
{
    readonly GpuAssets assets;
    readonly WorldTextPainter textPainter;
    readonly Shader lit, bright, blur;
    RlMaterial drawMaterial;
    readonly int locEmission, locUnlit, locViewPos, locAmbient, locSunDirection, locSunColor, locFog, locFogRange,
        locLightCount, locLightPosition, locLightColor, locLightDirection, locTexTransform, locThreshold, locTexelStep;
    readonly Texture2D flareTexture;

    RenderTexture2D main, bloomA, bloomB;
    (int W, int H) mainSize, bloomSize;

    readonly List<Camera> cameras = new();
    readonly List<MeshRenderer> dynamicRenderers = new();
    readonly List<Light> lights = new();
    readonly List<WorldText> worldTexts = new();
    readonly List<(MeshRenderer Renderer, float Distance)> transparent = new();
    readonly List<(Light Light, float Distance)> nearLights = new();
    readonly List<(int Index, float Distance)> visibleChunks = new(), seeThroughChunks = new();
    readonly Dictionary<GameObject, float> shadowFloor = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AssetMesh, (Vector3 Min, Vector3 Max, int Version)> bounds = new(ReferenceEqualityComparer.Instance);
    readonly Vector4[] lightPosition = new Vector4[Shaders.MaxLights];
    readonly Vector4[] lightColor = new Vector4[Shaders.MaxLights];
    readonly Vector4[] lightDirection = new Vector4[Shaders.MaxLights];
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
        lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        bright = Raylib.LoadShaderFromMemory(null, Shaders.BrightPass);
        blur = Raylib.LoadShaderFromMemory(null, Shaders.Blur);
        drawMaterial = Raylib.LoadMaterialDefault();
        drawMaterial.Shader = lit;
        locEmission = Raylib.GetShaderLocation(lit, "emission");
        locUnlit = Raylib.GetShaderLocation(lit, "unlit");
        locViewPos = Raylib.GetShaderLocation(lit, "viewPos");
        locAmbient = Raylib.GetShaderLocation(lit, "ambient");
        locSunDirection = Raylib.GetShaderLocation(lit, "sunDirection");
        locSunColor = Raylib.GetShaderLocation(lit, "sunColor");
        locFog = Raylib.GetShaderLocation(lit, "fog");
        locFogRange = Raylib.GetShaderLocation(lit, "fogRange");
        locLightCount = Raylib.GetShaderLocation(lit, "lightCount");
        locLightPosition = Raylib.GetShaderLocation(lit, "lightPosition");
        locLightColor = Raylib.GetShaderLocation(lit, "lightColor");
        locLightDirection = Raylib.GetShaderLocation(lit, "lightDirection");
        locTexTransform = Raylib.GetShaderLocation(lit, "texTransform");
        locThreshold = Raylib.GetShaderLocation(bright, "threshold");
        locTexelStep = Raylib.GetShaderLocation(blur, "texelStep");
        flareTexture = MakeFlareTexture();
    }

    /// Renders every enabled camera of the scene: the ones with a target texture into it, the rest into
    /// the window's picture (at the quality's resolution scale), then the glow.
    public void Render(Scene scene, QualitySettings quality, Vector2 screen)
    {
        Stats = default;
        Gather(scene);
        if (batchedScene != scene) { ForgetScene(); batchedScene = scene; }
        RebuildStaticIfChanged(scene);
        textPainter.Prepare(worldTexts);
        Mark("gather");

        float drawDistance = quality.DrawDistance;
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is not { } target) continue;
            var rt = assets.Target(target);
            Raylib.BeginTextureMode(rt);
            DrawCamera(scene, camera, new Vector2(target.Width, target.Height), drawDistance, quality.Shadows, first: true);
            Raylib.EndTextureMode();
            Mark("texture cameras");
        }

        EnsureMainTarget(screen, quality.ResolutionScale);
        Raylib.BeginTextureMode(main);
        bool first = true;
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is not null) continue;
            DrawCamera(scene, camera, screen, drawDistance, quality.Shadows, first);
            first = false;
        }
        if (first) Raylib.ClearBackground(RlColor.Black);
        Raylib.EndTextureMode();
        screenDrawn = true;

        if (volume is { BloomEnabled: true }) { Bloom(volume); Mark("bloom"); }
    }

    void Mark(string stage) => Trace?.Mark(stage);

    /// Puts the rendered picture (and its glow) into the window. Call between BeginDrawing and EndDrawing.
    public void Present(Vector2 screen)
    {
        if (!screenDrawn) return;
        var dst = new Rectangle(0, 0, screen.X, screen.Y);
        Raylib.DrawTexturePro(main.Texture, new Rectangle(0, 0, mainSize.W, -mainSize.H), dst, Vector2.Zero, 0, RlColor.White);
        if (volume is { BloomEnabled: true } v)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            byte k = (byte)Math.Clamp(v.BloomIntensity * 255f, 0f, 255f);
            Raylib.DrawTexturePro(bloomA.Texture, new Rectangle(0, 0, bloomSize.W, -bloomSize.H), dst, Vector2.Zero, 0, new RlColor(k, k, k, (byte)255));
            Raylib.EndBlendMode();
        }
        Mark("present");
    }

    /// The GPU picture of a camera's target texture, if that camera has drawn at least once.
    public bool TryGetTarget(RenderTexture target, out Texture2D texture)
    {
        texture = default;
        if (!assets.TryTarget(target, out var rt)) return false;
        texture = rt.Texture;
        return true;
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
        cellSignatures.Clear();
        foreach (var c in scene.Components)
        {
            if (c is not MeshRenderer { Static: true, Mesh: not null, Material: not null } r || !r.IsActiveAndEnabled) continue;
            if (!staticCells.TryGetValue(r, out var cell))
                staticCells[r] = cell = StaticBatcher.CellOf(r.Mesh, r.Transform.LocalToWorld, ChunkCellSize);
            cellSignatures[cell] = (cellSignatures.TryGetValue(cell, out var sig) ? sig : 17) * 31 + RuntimeHelpers.GetHashCode(r) + r.Mesh.Version;
        }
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
        foreach (var chunk in StaticBatcher.Build(parts, ChunkCellSize))
        {
            var gpu = GpuAssets.Upload(
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.Positions),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.Normals),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.UVs),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.Indices));
            chunks.Add((chunk, gpu));
        }
        builtSignatures.Clear();
        foreach (var (cell, sig) in cellSignatures) builtSignatures[cell] = sig;
    }

    void ForgetScene()
    {
        foreach (var (_, gpu) in chunks) Raylib.UnloadMesh(gpu);
        chunks.Clear();
        staticCells.Clear();
        builtSignatures.Clear();
        bounds.Clear();
        assets.Clear();
        textPainter.Clear();
    }

    // ---- one camera ----

    void DrawCamera(Scene scene, Camera camera, Vector2 viewport, float drawDistance, bool shadows, bool first)
    {
        Stats.Cameras++;
        if (camera.ClearSky || first) Raylib.ClearBackground(ToRl(camera.ClearColor));
        else { Rlgl.DrawRenderBatchActive(); GlNative.ClearDepth(); }

        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix(viewport);
        var viewProjection = view * projection;
        var frustum = new Frustum(viewProjection);
        Matrix4x4.Invert(view, out var cameraToWorld);
        var eye = cameraToWorld.Translation;
        float reach = MathF.Min(drawDistance, camera.FarClip);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RenderMath.ToGpu(RenderMath.ToGlDepth(projection)));
        Rlgl.SetMatrixModelView(RenderMath.ToGpu(view));
        if (camera.InvertCulling) { Rlgl.DrawRenderBatchActive(); Rlgl.SetCullFace(0); }

        if (camera.ClearSky && scene.RenderSettings.Fog) DrawHorizon(eye, MathF.Min(reach, camera.FarClip) * 0.9f, camera.ClearColor, scene.RenderSettings.FogColor);
        Mark("clear, sky");
        SetFrameUniforms(scene, eye, reach);
        boundMaterial = null;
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
            Raylib.DrawMesh(gpu, drawMaterial, Matrix4x4.Identity);
            Stats.StaticChunksDrawn++;
            Stats.DrawCalls++;
        }
        Mark("static");

        // Moving meshes, opaque first.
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
            DrawRenderer(r, world);
        }
        Mark("moving");

        if (shadows && sun is not null) { DrawShadows(mask); Mark("shadows"); }

        if (transparent.Count > 0 || seeThroughChunks.Count > 0)
        {
            // Farthest first; static glass goes before moving glass, which is usually nearer (the player's car).
            Rlgl.DisableDepthMask();
            seeThroughChunks.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var (i, _) in seeThroughChunks)
            {
                Bind(chunks[i].Chunk.Material);
                Raylib.DrawMesh(chunks[i].Gpu, drawMaterial, Matrix4x4.Identity);
                Stats.StaticChunksDrawn++;
                Stats.DrawCalls++;
            }
            transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            foreach (var (r, _) in transparent) DrawRenderer(r, r.Transform.LocalToWorld);
            Rlgl.EnableDepthMask();
            Mark("glass");
        }

        textPainter.Draw(worldTexts, mask);
        DrawFlares(camera, cameraToWorld, eye, reach, mask);
        Mark("text, flares");

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (camera.InvertCulling) Rlgl.SetCullFace(1);
        Raylib.EndMode3D();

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
        Rlgl.DisableDepthTest();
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
        Rlgl.EnableDepthTest();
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
        Raylib.SetShaderValue(lit, locTexTransform, texTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(lit, locEmission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B) * m.Emission.A, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locUnlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    void SetFrameUniforms(Scene scene, Vector3 eye, float reach)
    {
        var settings = scene.RenderSettings;
        Raylib.SetShaderValue(lit, locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locAmbient, new Vector3(settings.Ambient.R, settings.Ambient.G, settings.Ambient.B), ShaderUniformDataType.Vec3);
        var sunDirection = sun?.Transform.Forward ?? -Vector3.UnitY;
        var sunColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        Raylib.SetShaderValue(lit, locSunDirection, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, locSunColor, sunColor, ShaderUniformDataType.Vec3);
        float fogEnd = MathF.Min(settings.FogEnd, reach * 0.98f);
        float fogStart = MathF.Min(settings.FogStart, fogEnd * 0.6f);
        Raylib.SetShaderValue(lit, locFog, new Vector4(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B, settings.Fog ? 1 : 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(lit, locFogRange, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);

        nearLights.Clear();
        foreach (var l in lights)
            if (l.Type != LightType.Directional)
                nearLights.Add((l, Vector3.DistanceSquared(eye, l.Transform.Position)));
        nearLights.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        int count = Math.Min(nearLights.Count, Shaders.MaxLights);
        for (int i = 0; i < count; i++)
        {
            var l = nearLights[i].Light;
            lightPosition[i] = new Vector4(l.Transform.Position, l.Range);
            lightColor[i] = new Vector4(l.Color.R * l.Intensity, l.Color.G * l.Intensity, l.Color.B * l.Intensity, l.Type == LightType.Spot ? 2 : 1);
            lightDirection[i] = new Vector4(l.Transform.Forward, MathF.Cos(l.SpotAngle * 0.5f * EulerMath.Deg2Rad));
        }
        Raylib.SetShaderValue(lit, locLightCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            Raylib.SetShaderValueV(lit, locLightPosition, lightPosition, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(lit, locLightColor, lightColor, ShaderUniformDataType.Vec4, count);
            Raylib.SetShaderValueV(lit, locLightDirection, lightDirection, ShaderUniformDataType.Vec4, count);
        }
    }

    /// Moving shadow casters squashed onto the ground below each object (the lowest point of its root's
    /// parts), dark and see-through; the strict depth test stops overlapping triangles darkening twice.
    void DrawShadows(int mask)
    {
        shadowFloor.Clear();
        foreach (var r in dynamicRenderers)
        {
            if (!r.CastShadows || r.Material!.Transparent || r.Material.Unlit) continue;
            var root = r.GameObject;
            while (root.Parent is not null) root = root.Parent;
            var (bmin, bmax) = Bounds(r.Mesh!);
            float low = RenderMath.TransformBounds(bmin, bmax, r.Transform.LocalToWorld).Min.Y;
            shadowFloor[root] = shadowFloor.TryGetValue(root, out var y) ? MathF.Min(y, low) : low;
        }
        if (shadowFloor.Count == 0) return;
        var direction = sun!.Transform.Forward;
        float strength = Math.Clamp(sun.Intensity, 0f, 1f) * 0.45f;
        Bind(ShadowMaterial);
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor((byte)0, (byte)0, (byte)0, (byte)(strength * 255));
        Rlgl.DisableBackfaceCulling();
        GlNative.DepthFunc(GlNative.Less);
        foreach (var r in dynamicRenderers)
        {
            if (!r.CastShadows || r.Material!.Transparent || r.Material.Unlit || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            var root = r.GameObject;
            while (root.Parent is not null) root = root.Parent;
            if (!shadowFloor.TryGetValue(root, out var floor) || assets.Mesh(r.Mesh!) is not { } gpu) continue;
            var flatten = r.Transform.LocalToWorld * RenderMath.PlanarShadow(direction, floor + 0.02f);
            Raylib.DrawMesh(gpu, drawMaterial, RenderMath.ToGpu(flatten));
            Stats.DrawCalls++;
        }
        GlNative.DepthFunc(GlNative.LessOrEqual);
        Rlgl.EnableBackfaceCulling();
        boundMaterial = null;
    }

    static readonly Material ShadowMaterial = new("Shadow") { Unlit = true, Color = new EngineColor(0, 0, 0, 0.4f) };

    /// Glow sprites facing the camera at lights flagged for a flare. They keep their size on screen and
    /// are depth tested slightly in front of the light, so a wall or a car between hides them.
    void DrawFlares(Camera camera, Matrix4x4 cameraToWorld, Vector3 eye, float reach, int mask)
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
            float half = camera.Orthographic ? camera.OrthographicSize * share : share * distance * tanHalf;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetBlendMode(BlendMode.Additive);
                any = true;
            }
            var c = ToRl(l.Color);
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

    // ---- the window's picture ----

    void EnsureMainTarget(Vector2 screen, float scale)
    {
        int w = Math.Max(1, (int)(screen.X * scale)), h = Math.Max(1, (int)(screen.Y * scale));
        if (mainSize == (w, h)) return;
        if (mainSize.W > 0) { Raylib.UnloadRenderTexture(main); Raylib.UnloadRenderTexture(bloomA); Raylib.UnloadRenderTexture(bloomB); }
        main = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(main.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(main.Texture, TextureWrap.Clamp);
        mainSize = (w, h);
        // The glow is blurred at a quarter of the picture's size: cheap, and wide enough.
        bloomSize = (Math.Max(1, w / 4), Math.Max(1, h / 4));
        bloomA = Raylib.LoadRenderTexture(bloomSize.W, bloomSize.H);
        bloomB = Raylib.LoadRenderTexture(bloomSize.W, bloomSize.H);
        foreach (var t in new[] { bloomA.Texture, bloomB.Texture })
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
    }

    void Bloom(PostProcessVolume v)
    {
        var full = new Rectangle(0, 0, bloomSize.W, bloomSize.H);
        Raylib.BeginTextureMode(bloomA);
        Raylib.BeginShaderMode(bright);
        Raylib.SetShaderValue(bright, locThreshold, v.BloomThreshold, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(main.Texture, new Rectangle(0, 0, mainSize.W, -mainSize.H), full, Vector2.Zero, 0, RlColor.White);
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
        ForgetScene();
        if (mainSize.W > 0) { Raylib.UnloadRenderTexture(main); Raylib.UnloadRenderTexture(bloomA); Raylib.UnloadRenderTexture(bloomB); }
        Raylib.UnloadTexture(flareTexture);
        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(blur);
    }
}
