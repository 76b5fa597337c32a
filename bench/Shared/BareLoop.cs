// The fastest fair bare loop of the GPU library for a scene: the scene's static geometry merged into
// the same 128 m chunks the renderer makes, one lit and fogged shader (sun, ambient, texture × colour,
// linear fog), view culling and the same draw distance, nearest chunk first. Given the frame's content
// (BareContent), it also draws the same moving meshes where they were (culled the same way, one call
// each, the same shader), the HUD's pictures and panels as plain quads where they were and its letters
// at their sizes, at the same render
// resolution copied up to the window the same way. No lamps, no sky band, no shadows, no glass order.
using System.Numerics;
using System.Runtime.InteropServices;
using Desktop.Rendering;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Bench;

/// One camera pose to draw from.
public readonly record struct CameraPose(Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, float Reach)
{
    public static CameraPose Of(Camera camera, Vector2 viewport, float drawDistance)
    {
        var view = camera.WorldToCameraMatrix;
        Matrix4x4.Invert(view, out var toWorld);
        return new CameraPose(view, camera.ProjectionMatrix(viewport), toWorld.Translation, MathF.Min(drawDistance, camera.FarClip));
    }
}

public sealed unsafe class BareLoop : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDirection;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            float diffuse = max(dot(normalize(fragNormal), -sunDirection), 0.0);
            vec3 color = base.rgb * (vec3(0.35, 0.38, 0.45) + vec3(1.0, 0.96, 0.9) * diffuse);
            float f = clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(color, vec3(0.7, 0.78, 0.88), f), 1.0);
        }
        """;

    readonly List<(StaticChunk Chunk, RlMesh Gpu)> chunks = new();
    readonly List<(int Index, float Distance)> visible = new();
    readonly Shader shader;
    RlMaterial material;
    readonly int locViewPos, locSun, locFog;
    readonly GpuAssets textures = new();

    readonly Font font;
    readonly System.Text.StringBuilder glyphLine = new();
    RenderTexture2D picture;
    (int W, int H) pictureSize;

    public int ChunkCount => chunks.Count;
    public int LastMovingDrawn { get; private set; }
    public int LastDrawn { get; private set; }

    public BareLoop(Scene scene, Font font = default)
    {
        this.font = font.Texture.Id != 0 ? font : Raylib.GetFontDefault();
        var parts = new List<StaticPart>();
        foreach (var c in scene.Components)
            if (c is MeshRenderer { Static: true, Mesh: not null, Material: not null } r && r.IsActiveAndEnabled)
                parts.Add(new StaticPart(r.Mesh, r.Material, r.GameObject.Layer, r.Transform.LocalToWorld));
        foreach (var chunk in StaticBatcher.Build(parts, WorldRenderer.ChunkCellSize))
        {
            chunks.Add((chunk, GpuAssets.Upload(CollectionsMarshal.AsSpan(chunk.Positions), CollectionsMarshal.AsSpan(chunk.Normals),
                CollectionsMarshal.AsSpan(chunk.UVs), CollectionsMarshal.AsSpan(chunk.Indices))));
            chunk.DropGeometry();
        }
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locSun = Raylib.GetShaderLocation(shader, "sunDirection");
        locFog = Raylib.GetShaderLocation(shader, "fogRange");
    }

    /// One whole frame into the window: the static chunks only.
    public void Frame(CameraPose pose, Vector3 sunDirection)
    {
        Raylib.BeginDrawing();
        World(pose, sunDirection, null);
        Raylib.EndDrawing();
    }

    /// One whole frame of the same content as a frame of the game's: at its render resolution, copied
    /// up to the window, with its moving meshes and as many HUD quads and glyphs.
    public void Frame(BareContent content, Vector3 sunDirection)
    {
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool scaled = content.Scale < 0.999f;
        if (scaled)
        {
            int w = Math.Max(1, (int)(screen.X * content.Scale)), h = Math.Max(1, (int)(screen.Y * content.Scale));
            if (pictureSize != (w, h))
            {
                if (pictureSize.W > 0) Raylib.UnloadRenderTexture(picture);
                picture = Raylib.LoadRenderTexture(w, h);
                pictureSize = (w, h);
            }
            Raylib.BeginTextureMode(picture);
            World(content.Pose, sunDirection, content);
            Raylib.EndTextureMode();
        }
        Raylib.BeginDrawing();
        if (scaled)
        {
            Rlgl.DrawRenderBatchActive();
            GlNative.BlitColor(picture.Id, pictureSize.W, pictureSize.H, 0, (int)screen.X, (int)screen.Y);
        }
        else World(content.Pose, sunDirection, content);
        Hud(content);
        Raylib.EndDrawing();
    }

    void World(CameraPose pose, Vector3 sunDirection, BareContent? content)
    {
        Raylib.ClearBackground(new Raylib_cs.Color(135, 184, 230, 255));
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RenderMath.ToGpu(RenderMath.ToGlDepth(pose.Projection)));
        Rlgl.SetMatrixModelView(RenderMath.ToGpu(pose.View));
        Raylib.SetShaderValue(shader, locViewPos, pose.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locSun, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFog, new Vector2(MathF.Min(250, pose.Reach * 0.6f), pose.Reach * 0.98f), ShaderUniformDataType.Vec2);
        var frustum = new Frustum(pose.View * pose.Projection);
        visible.Clear();
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i].Chunk;
            float d = RenderMath.DistanceToBox(pose.Eye, c.Min, c.Max);
            if (d <= pose.Reach && frustum.Intersects(c.Min, c.Max)) visible.Add((i, d));
        }
        visible.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (i, _) in visible)
        {
            var (chunk, gpu) = chunks[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Texture(chunk.Material.MainTexture);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderMath.ToRl(chunk.Material.Color);
            Raylib.DrawMesh(gpu, material, Matrix4x4.Identity);
        }
        LastDrawn = visible.Count;
        int moving = 0;
        if (content is not null)
            foreach (var (mesh, materialOf, world, min, max) in content.Moving)
            {
                if (RenderMath.DistanceToBox(pose.Eye, min, max) > pose.Reach || !frustum.Intersects(min, max)) continue;
                if (textures.Mesh(mesh) is not { } gpu) continue;
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Texture(materialOf.MainTexture);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderMath.ToRl(materialOf.Color);
                Raylib.DrawMesh(gpu, material, RenderMath.ToGpu(world));
                moving++;
            }
        LastMovingDrawn = moving;
        Raylib.EndMode3D();
    }

    /// The HUD's pictures and panels as plain quads where they were, and its letters as glyphs of
    /// the same size in the same places (a line of as many letters from each text's corner).
    void Hud(BareContent content)
    {
        foreach (var r in content.QuadRects)
            Raylib.DrawRectangleRec(r, new Raylib_cs.Color(30, 34, 44, 220));
        foreach (var (at, size, count) in content.TextRuns)
        {
            glyphLine.Clear().Append('a', count);
            Raylib.DrawTextEx(font, glyphLine.ToString(), at, size, 0, Raylib_cs.Color.White);
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in chunks) Raylib.UnloadMesh(gpu);
        if (pictureSize.W > 0) Raylib.UnloadRenderTexture(picture);
        textures.Dispose();
        Raylib.UnloadShader(shader);
    }
}

/// What a frame of the game's drew besides its static world, for the bare loop to draw the same:
/// the camera, the render resolution, every shown moving mesh where it was, and the HUD's quads and
/// glyphs (each shown picture or panel one quad, each letter of a shown text one glyph).
public sealed class BareContent
{
    public CameraPose Pose;
    public float Scale = 1;
    public readonly List<(Engine.Assets.Mesh Mesh, Engine.Rendering.Material Material, Matrix4x4 World, Vector3 Min, Vector3 Max)> Moving = new();
    public int Quads, Glyphs;
    /// The HUD's quads in window pixels, and its texts: where, at what size in pixels, how many letters.
    public readonly List<Rectangle> QuadRects = new();
    public readonly List<(Vector2 At, float Size, int Count)> TextRuns = new();

    public static BareContent Of(Runtime runtime, Scene scene, Camera camera, Vector2 screen)
    {
        var content = new BareContent
        {
            Pose = CameraPose.Of(camera, screen, runtime.Quality.DrawDistance),
            Scale = runtime.Quality.ResolutionScale,
        };
        foreach (var c in scene.Components)
            if (c is MeshRenderer { Static: false, Mesh: not null, Material: not null } r && r.IsActiveAndEnabled)
            {
                var world = r.Transform.LocalToWorld;
                var (min, max) = r.Mesh.Bounds();
                var (wmin, wmax) = RenderMath.TransformBounds(min, max, world);
                content.Moving.Add((r.Mesh, r.Material, world, wmin, wmax));
            }
        float scale = Engine.UI.Canvas.ScaleFor(screen);
        foreach (var (go, rect) in runtime.Ui.DrawOrder(scene))
        {
            var r = new Rectangle(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
            if (go.GetComponent<Engine.UI.Image>() is { Enabled: true }) { content.Quads++; content.QuadRects.Add(r); }
            if (go.GetComponent<Engine.UI.Text>() is { Enabled: true } text)
            {
                int n = 0;
                foreach (char ch in text.Value) if (!char.IsWhiteSpace(ch)) n++;
                if (n == 0) continue;
                content.Glyphs += n;
                float px = text.FontSize * go.Transform.LossyScale.Y * scale;
                content.TextRuns.Add((new Vector2(r.X, r.Y + r.Height / 2 - px / 2), px, n));
            }
        }
        return content;
    }
}
