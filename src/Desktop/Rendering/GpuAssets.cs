using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using AssetMesh = Engine.Assets.Mesh;
using AssetTexture = Engine.Assets.Texture;
using EngineRenderTexture = Engine.Rendering.RenderTexture;

namespace Desktop.Rendering;

/// The GPU copies of the game's meshes, pictures and render targets, made on first use and made
/// again when an asset's Version changes. Window thread only.
public sealed unsafe class GpuAssets : IDisposable
{
    readonly Dictionary<AssetMesh, (Raylib_cs.Mesh Gpu, int Version)> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AssetTexture, (Texture2D Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);

    public Texture2D White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Raylib_cs.Mesh? Mesh(AssetMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry.Gpu;
            Raylib.UnloadMesh(entry.Gpu);
            meshes.Remove(mesh);
        }
        if (mesh.Positions.Length == 0 || mesh.Indices.Length < 3) return null;
        var gpu = Upload(mesh);
        meshes[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    /// Copies a mesh to the GPU. Meshes beyond 16-bit indices are sent as plain triangle lists.
    public static Raylib_cs.Mesh Upload(AssetMesh mesh)
    {
        var normals = mesh.Normals.Length == mesh.Positions.Length ? mesh.Normals : MeshNormals.Smooth(mesh);
        bool hasUv = mesh.UVs.Length == mesh.Positions.Length;
        if (mesh.Positions.Length <= ushort.MaxValue)
        {
            var indices = new ushort[mesh.Indices.Length / 3 * 3];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Indices[i];
            return Upload(mesh.Positions, normals, hasUv ? mesh.UVs : null, indices);
        }
        int n = mesh.Indices.Length / 3 * 3;
        var p = new Vector3[n];
        var nn = new Vector3[n];
        var uv = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            int k = mesh.Indices[i];
            p[i] = mesh.Positions[k];
            nn[i] = normals[k];
            uv[i] = hasUv ? mesh.UVs[k] : Vector2.Zero;
        }
        return Upload(p, nn, uv, null);
    }

    public static Raylib_cs.Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<ushort> indices)
    {
        int triangles = indices.Length > 0 ? indices.Length / 3 : positions.Length / 3;
        var gpu = new Raylib_cs.Mesh(positions.Length, triangles);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        MemoryMarshal.Cast<Vector3, float>(positions).CopyTo(new Span<float>(gpu.Vertices, positions.Length * 3));
        MemoryMarshal.Cast<Vector3, float>(normals).CopyTo(new Span<float>(gpu.Normals, positions.Length * 3));
        var uvTarget = new Span<float>(gpu.TexCoords, positions.Length * 2);
        if (uvs.Length == positions.Length) MemoryMarshal.Cast<Vector2, float>(uvs).CopyTo(uvTarget);
        else uvTarget.Clear();
        if (indices.Length > 0)
        {
            gpu.AllocIndices();
            indices.CopyTo(new Span<ushort>(gpu.Indices, indices.Length));
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public Texture2D Texture(AssetTexture? texture)
    {
        if (texture is null || texture.Width <= 0 || texture.Height <= 0) return White;
        if (textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, pixels);
            var updated = entry.Gpu;
            Raylib.GenTextureMipmaps(ref updated);
            textures[texture] = (updated, texture.Version);
            return updated;
        }
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref gpu);
        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// The GPU target a camera renders into; made at the asset's size on first use.
    public RenderTexture2D Target(EngineRenderTexture target)
    {
        if (targets.TryGetValue(target, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(Math.Max(1, target.Width), Math.Max(1, target.Height));
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        targets[target] = rt;
        return rt;
    }

    public bool TryTarget(EngineRenderTexture target, out RenderTexture2D rt) => targets.TryGetValue(target, out rt);

    /// Drops what the scene that just ended left behind.
    public void Clear()
    {
        foreach (var (gpu, _) in meshes.Values) Raylib.UnloadMesh(gpu);
        foreach (var (gpu, _) in textures.Values) Raylib.UnloadTexture(gpu);
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        meshes.Clear();
        textures.Clear();
        targets.Clear();
    }

    public void Dispose() => Clear();
}
