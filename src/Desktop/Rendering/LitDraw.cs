using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Camera = Engine.Rendering.Camera;
using Material = Engine.Rendering.Material;

namespace Desktop.Rendering;

/// What every pass of a camera draws through: the game's lit shader in its two builds (the static
/// world's, whose vertices are already in world space, and the moving meshes'), the one material the
/// draws go through and which of the game's materials is bound to it, the small lamps sorted into
/// their ground grid, and the frame's statistics. Window thread only.
sealed unsafe class LitDraw : IDisposable
{
    readonly GpuAssets assets;
    readonly LitProgram moving, world;
    LitProgram program;
    RlMaterial material;
    Material? bound;
    readonly LightGrid lightGrid = new();
    readonly uint gridTexture;
    bool gridSent;
    (int First, int Last) sentRows = (LightGrid.Size, -1);

    public RenderStats Stats;
    /// The graphics level's look, set each frame.
    public LevelLook Look = LevelLook.Medium;
    public readonly MeshBounds Bounds = new();

    public const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    public LitDraw(GpuAssets assets)
    {
        this.assets = assets;
        moving = new LitProgram(Shaders.LitVertex, Shaders.LitFragment);
        world = new LitProgram(Shaders.LitWorldVertex, Shaders.LitFragment);
        program = moving;
        material = Raylib.LoadMaterialDefault();
        material.Shader = moving.Shader;
        gridTexture = Rlgl.LoadTexture(null, LightGrid.Size * LightGrid.TexelsPerCell, LightGrid.Size, PixelFormat.UncompressedR32G32B32A32, 1);
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D
        {
            Id = gridTexture, Width = LightGrid.Size * LightGrid.TexelsPerCell, Height = LightGrid.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32,
        };
    }

    public GpuAssets Assets => assets;

    /// The static world's program: vertices already in world space.
    public void UseWorld() => Use(world);

    /// The moving meshes' program: each draw brings its own transform.
    public void UseMoving() => Use(moving);

    /// Switches program; the material has to be bound again after a switch.
    void Use(LitProgram next)
    {
        if (ReferenceEquals(program, next)) return;
        Rlgl.DrawRenderBatchActive();
        program = next;
        material.Shader = next.Shader;
        bound = null;
    }

    /// How glossy what follows is (the static world is matt, paint and glass shine).
    public void Shine(float amount)
    {
        if (program.BoundShine == amount) return;
        program.BoundShine = amount;
        Raylib.SetShaderValue(program.Shader, program.Shine, amount, ShaderUniformDataType.Float);
    }

    /// Lamps are added up only for draws that a lamp's reach touches; the rest skip the grid.
    public void Lamps(Vector3 min, Vector3 max)
    {
        int perCell = lightGrid.LightCount > 0 && lightGrid.Touches(min, max) ? lightGrid.PerCell : 0;
        if (program.BoundLightsPerCell == perCell) return;
        program.BoundLightsPerCell = perCell;
        Raylib.SetShaderValue(program.Shader, program.LightsPerCell, perCell, ShaderUniformDataType.Int);
    }

    public void Bind(Material m)
    {
        if (ReferenceEquals(bound, m)) return;
        bound = m;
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
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RenderMath.ToRl(m.Color);
        Raylib.SetShaderValue(program.Shader, program.TexTransform, texTransform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(program.Shader, program.Emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B) * m.Emission.A, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(program.Shader, program.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// Binds a material drawn in another colour than its own (the shadows' darkness); the next Bind binds afresh.
    public void BindTinted(Material m, RlColor color)
    {
        Bind(m);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        bound = null;
    }

    /// Forgets what is bound: drawing outside these passes changed the state underneath.
    public void Unbind() => bound = null;

    /// One mesh with the bound material; transform in the GPU's layout (identity for the static world).
    public void Draw(RlMesh gpu, Matrix4x4 gpuTransform)
    {
        Raylib.DrawMesh(gpu, material, gpuTransform);
        Stats.DrawCalls++;
    }

    /// A moving mesh where its object is.
    public void Draw(MeshRenderer r, Matrix4x4 localToWorld)
    {
        if (assets.Mesh(r.Mesh!) is not { } gpu) return;
        Bind(r.Material!);
        Draw(gpu, RenderMath.ToGpu(localToWorld));
        Stats.DynamicDrawn++;
    }

    /// The camera's sun, fog, eye and light grid for both programs.
    public void SetFrame(RenderSettings settings, Light? sun, Vector3 eye, float reach)
    {
        foreach (var p in new[] { moving, world }) p.SetFrame(settings, sun, eye, reach, lightGrid.Origin, Look);
        bound = null;
    }

    /// Sorts the frame's small lights into the ground grid around the window's camera and sends it
    /// to the GPU; every camera of the frame shares it.
    public void SortLamps(Camera? main, IReadOnlyList<Light> lights, int qualityLevel, float drawDistance)
    {
        if (main is null) return;
        Matrix4x4.Invert(main.WorldToCameraMatrix, out var toWorld);
        var before = sentRows;
        lightGrid.Build(lights, toWorld.Translation, drawDistance, LightBudget.For(qualityLevel));
        // Only the rows that hold lamps now or held them last time change on the GPU; the first
        // time, every row goes (the picture starts undefined).
        var now = lightGrid.Rows;
        int first = gridSent ? Math.Min(before.First, now.First) : 0, last = gridSent ? Math.Max(before.Last, now.Last) : LightGrid.Size - 1;
        if (first <= last)
            fixed (float* cells = lightGrid.CellData)
                Rlgl.UpdateTexture(gridTexture, 0, first, LightGrid.Size * LightGrid.TexelsPerCell, last - first + 1, PixelFormat.UncompressedR32G32B32A32, cells + first * LightGrid.RowFloats);
        gridSent = true;
        sentRows = now;
        if (lightGrid.LightCount > 0)
            foreach (var p in new[] { moving, world }) p.SetLights(lightGrid);
        Stats.Lights = lightGrid.LightCount;
    }

    public void Dispose()
    {
        Rlgl.UnloadTexture(gridTexture);
        moving.Dispose();
        world.Dispose();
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
