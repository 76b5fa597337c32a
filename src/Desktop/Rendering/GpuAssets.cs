using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using AssetMesh = Engine.Assets.Mesh;
using AssetTexture = Engine.Assets.Texture;
using EngineRenderTexture = Engine.Rendering.RenderTexture;

namespace Desktop.Rendering;

/// The GPU copies of the game's meshes, pictures and render targets, made on first use and made
/// again when an asset's Version changes. Only the GPU holds the copy: nothing is kept on the CPU side
/// for it, and a picture that can paint itself again lets go of its own pixels once sent. When a scene ends, what the next one still uses stays (the vehicles' meshes and pictures);
/// the rest goes once the new scene has drawn for a while (<see cref="KeepOnlyWhatIsUsed"/>).
/// Window thread only.
public sealed unsafe class GpuAssets : IDisposable
{
    readonly Dictionary<AssetMesh, (Raylib_cs.Mesh Gpu, int Version)> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AssetTexture, (Texture2D Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EngineRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    // While a sweep is open: every asset asked for since it began.
    HashSet<object>? used;

    /// Starts remembering what is asked for; <see cref="DropUnused"/> then unloads everything else.
    public void KeepOnlyWhatIsUsed() => used = new HashSet<object>(ReferenceEqualityComparer.Instance);

    /// Unloads up to most GPU copies not asked for since <see cref="KeepOnlyWhatIsUsed"/> (a few a
    /// frame: letting go of a copy costs the software GL time too). True once none is left, and then it
    /// stops remembering.
    public bool DropUnused(int most = int.MaxValue)
    {
        if (used is not { } keep) return true;
        int dropped = 0;
        foreach (var mesh in meshes.Keys.Where(m => !keep.Contains(m)).Take(most).ToList()) { Raylib.UnloadMesh(meshes[mesh].Gpu); meshes.Remove(mesh); dropped++; }
        foreach (var texture in textures.Keys.Where(t => !keep.Contains(t)).Take(most - dropped).ToList()) { Raylib.UnloadTexture(textures[texture].Gpu); textures.Remove(texture); dropped++; }
        foreach (var target in targets.Keys.Where(t => !keep.Contains(t)).Take(most - dropped).ToList()) { Raylib.UnloadRenderTexture(targets[target]); targets.Remove(target); dropped++; }
        if (dropped < most) used = null;
        return used is null;
    }

    readonly Dictionary<AssetTexture, (int Version, bool Opaque)> opacity = new(ReferenceEqualityComparer.Instance);

    /// True when every pixel of the picture is fully opaque (remembered per picture and version).
    public bool IsOpaque(AssetTexture texture)
    {
        if (opacity.TryGetValue(texture, out var known) && known.Version == texture.Version) return known.Opaque;
        bool opaque = true;
        var pixels = texture.Pixels;
        for (int i = 3; i < pixels.Length && opaque; i += 4) opaque = pixels[i] == 255;
        opacity[texture] = (texture.Version, opaque);
        return opaque;
    }

    LevelLook detail = LevelLook.Medium;

    /// The graphics level's picture filtering, for every picture held and every one sent later: a
    /// nearest mip level and no blending between levels at low, blended levels at medium, and at high
    /// also anisotropic filtering, which keeps a road's markings sharp far ahead (not on a software
    /// rasteriser, see <see cref="GpuInfo"/>).
    public void Detail(LevelLook look)
    {
        if (GpuInfo.Software) look = look with { Anisotropy = 1 };
        if (look.Anisotropy == detail.Anisotropy && look.MipBlend == detail.MipBlend) { detail = look; return; }
        detail = look;
        foreach (var (gpu, _) in textures.Values) Filter(gpu, look);
    }

    static void Filter(Texture2D gpu, LevelLook look)
    {
        if (gpu.Mipmaps <= 1) return;
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, look.MipBlend ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_FILTER_ANISOTROPIC, look.Anisotropy);
    }

    /// How many GPU copies are held (meshes, pictures, targets), for checks.
    public (int Meshes, int Textures, int Targets) Count => (meshes.Count, textures.Count, targets.Count);

    public Texture2D White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public Raylib_cs.Mesh? Mesh(AssetMesh mesh)
    {
        used?.Add(mesh);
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

    /// Sends the arrays straight to the GPU's buffers; the mesh keeps no CPU copy of them.
    public static Raylib_cs.Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<ushort> indices)
    {
        int triangles = indices.Length > 0 ? indices.Length / 3 : positions.Length / 3;
        var gpu = new Raylib_cs.Mesh(positions.Length, triangles);
        var noUvs = uvs.Length == positions.Length ? null : new Vector2[positions.Length];
        ReadOnlySpan<Vector2> texCoords = noUvs ?? uvs;
        // The buffers are filled from the caller's arrays during the upload; afterwards the mesh points
        // at no CPU copy of them. Drawing tells an indexed mesh by its index pointer alone, so an indexed
        // one keeps a two-byte stand-in there (freed with the mesh).
        fixed (Vector3* p = positions)
        fixed (Vector3* n = normals)
        fixed (Vector2* t = texCoords)
        fixed (ushort* i = indices)
        {
            gpu.Vertices = (float*)p;
            gpu.Normals = (float*)n;
            gpu.TexCoords = (float*)t;
            gpu.Indices = indices.Length > 0 ? i : null;
            Raylib.UploadMesh(ref gpu, false);
            gpu.Vertices = null;
            gpu.Normals = null;
            gpu.TexCoords = null;
            gpu.Indices = indices.Length > 0 ? (ushort*)Raylib.MemAlloc(sizeof(ushort)) : null;
        }
        return gpu;
    }

    public Texture2D Texture(AssetTexture? texture)
    {
        if (texture is null || texture.Width <= 0 || texture.Height <= 0) return White;
        used?.Add(texture);
        if (textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            Raylib.UnloadTexture(entry.Gpu);
            textures.Remove(texture);
        }
        var gpu = Upload(texture.Pixels, texture.Width, texture.Height);
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Filter(gpu, detail);
        textures[texture] = (gpu, texture.Version);
        // A picture that can paint itself again keeps no CPU copy once the GPU has one.
        IsOpaque(texture);
        texture.ReleasePixels();
        return gpu;
    }

    /// An RGBA8 picture sent with its smaller copies made here: the software GL's own mipmap
    /// generation costs a frame several milliseconds even for a small picture.
    public static Texture2D Upload(ReadOnlySpan<byte> rgba, int width, int height)
    {
        // The levels are made outside the collected heap and freed at once: sending pictures leaves no
        // large arrays behind for the collector.
        long size = MipChain.Size(width, height, 4);
        var chain = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            int levels = MipChain.Fill(rgba, width, height, new Span<byte>(chain, (int)size), 4);
            var image = new Image { Data = chain, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            return gpu;
        }
        finally { NativeMemory.Free(chain); }
    }

    /// The GPU target a camera renders into; made at the asset's size on first use.
    public RenderTexture2D Target(EngineRenderTexture target)
    {
        used?.Add(target);
        if (targets.TryGetValue(target, out var rt)) return rt;
        rt = Raylib.LoadRenderTexture(Math.Max(1, target.Width), Math.Max(1, target.Height));
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        targets[target] = rt;
        return rt;
    }

    public bool TryTarget(EngineRenderTexture target, out RenderTexture2D rt)
    {
        used?.Add(target);
        return targets.TryGetValue(target, out rt);
    }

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

/// A picture's mipmap levels, each half the size of the one before (rounded down, at least one
/// pixel) down to 1 × 1, every pixel the average of the two-by-two pixels above it: the layout the GPU
/// library uploads as one picture with its levels. Pixels of bytesPerPixel 8-bit channels (4 for
/// RGBA, 2 for grey and alpha).
public static class MipChain
{
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) levels++;
        return levels;
    }

    /// Bytes of a picture with all its levels.
    public static long Size(int width, int height, int bytesPerPixel)
    {
        long total = 0;
        for (int i = 0, w = width, h = height, levels = LevelCount(width, height); i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * bytesPerPixel;
        return total;
    }

    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, out int levels, int bytesPerPixel = 4)
    {
        var chain = new byte[Size(width, height, bytesPerPixel)];
        levels = Fill(pixels, width, height, chain, bytesPerPixel);
        return chain;
    }

    /// Writes the picture and its levels into chain (at least <see cref="Size"/> bytes); returns the level count.
    public static int Fill(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> chain, int bytesPerPixel)
    {
        int n = bytesPerPixel;
        int levels = LevelCount(width, height);
        pixels[..(width * height * n)].CopyTo(chain);
        int src = 0, sw = width, sh = height;
        int dst = width * height * n;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * n, b = src + (y0 * sw + x1) * n, c = src + (y1 * sw + x0) * n, d = src + (y1 * sw + x1) * n;
                    int o = dst + (y * dw + x) * n;
                    for (int k = 0; k < n; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * n;
            sw = dw;
            sh = dh;
        }
        return levels;
    }
}
