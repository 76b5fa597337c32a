// The fastest fair bare loop of the GPU library for a scene: the scene's static geometry merged into
// the same 128 m chunks the renderer makes, one lit and fogged shader (sun, ambient, texture × colour,
// linear fog), view culling and the same draw distance, nearest chunk first, drawn straight into the
// window. Nothing else: no moving meshes, no lamps, no sky band, no shadows, no UI.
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragNormal = vertexNormal;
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

    public int ChunkCount => chunks.Count;
    public int LastDrawn { get; private set; }

    public BareLoop(Scene scene)
    {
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

    /// One whole frame into the window.
    public void Frame(CameraPose pose, Vector3 sunDirection)
    {
        Raylib.BeginDrawing();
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
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in chunks) Raylib.UnloadMesh(gpu);
        textures.Dispose();
        Raylib.UnloadShader(shader);
    }
}
