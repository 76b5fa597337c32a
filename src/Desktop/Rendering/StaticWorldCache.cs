using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Desktop.Rendering;

/// The drawn scene's static world on the GPU: its static meshes merged per material and layer into
/// chunks by ground cells, each cell merged again only when its parts change (shown, hidden, added,
/// removed or re-meshed). A new scene's chunks come from what was made ahead for it when there is
/// such a thing, else they are merged on its first frame. Window thread only.
sealed class StaticWorldCache(GpuAssets assets, WorldTextPainter texts) : IDisposable
{
    /// Side of the square ground cells static geometry is merged by, in metres.
    public const float CellSize = 128f;

    readonly Dictionary<MeshRenderer, (int X, int Z)> cells = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(int X, int Z), long> signatures = new(), built = new();
    readonly HashSet<(int X, int Z)> changed = new();
    readonly List<(StaticChunk Chunk, RlMesh Gpu)> chunks = new();
    Scene? scene;

    /// Frames a new scene draws before the GPU copies it did not use are let go, and how many go a frame.
    const int SweepAfterFrames = 120, SweepPerFrame = 16;
    int sweepIn;

    public IReadOnlyList<(StaticChunk Chunk, RlMesh Gpu)> Chunks => chunks;

    /// The scene whose static world is on the GPU now.
    public Scene? Scene => scene;

    /// Brings the static world up to date for the scene drawn this frame: a new scene takes over
    /// what was made ahead for it (ahead, if it is that scene's) or starts afresh; the old scene's
    /// GPU copies are let go a few a frame once the new one has drawn for a while.
    public void Keep(Scene drawn, StaticWorldAhead? ahead)
    {
        if (scene != drawn)
        {
            if (ahead is not null && ahead.Scene == drawn && ahead.TakeInto(this)) { }
            else Forget(drawn);
            scene = drawn;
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
        RebuildChanged(drawn);
    }

    /// Takes over chunks merged and sent ahead for the next scene, with the cells and signatures they
    /// were merged from (the old scene's chunks go).
    public void Adopt(Scene next, List<(StaticChunk Chunk, RlMesh Gpu)> uploaded, Dictionary<MeshRenderer, (int X, int Z)> cellOf, Dictionary<(int X, int Z), long> signed)
    {
        Forget(next);
        chunks.AddRange(uploaded);
        foreach (var (r, cell) in cellOf) cells[r] = cell;
        foreach (var (cell, sig) in signed) built[cell] = sig;
    }

    /// Merges again the chunks of the ground cells whose static parts changed since the last frame;
    /// the rest of the city stays on the GPU as it is.
    void RebuildChanged(Scene drawn)
    {
        Sign(drawn, cells, signatures);
        changed.Clear();
        foreach (var (cell, sig) in signatures)
            if (!built.TryGetValue(cell, out var old) || old != sig) changed.Add(cell);
        foreach (var cell in built.Keys)
            if (!signatures.ContainsKey(cell)) changed.Add(cell);
        if (changed.Count == 0) return;

        for (int i = chunks.Count - 1; i >= 0; i--)
            if (changed.Contains(chunks[i].Chunk.Cell))
            {
                Raylib.UnloadMesh(chunks[i].Gpu);
                chunks.RemoveAt(i);
            }
        var parts = new List<StaticPart>();
        foreach (var c in drawn.Components)
            if (c is MeshRenderer { Static: true, Mesh: not null, Material: not null } r && r.IsActiveAndEnabled
                && cells.TryGetValue(r, out var cell) && changed.Contains(cell))
                parts.Add(new StaticPart(r.Mesh, r.Material, r.GameObject.Layer, r.Transform.LocalToWorld));
        foreach (var chunk in StaticBatcher.Build(parts, CellSize)) chunks.Add((chunk, Upload(chunk)));
        built.Clear();
        foreach (var (cell, sig) in signatures) built[cell] = sig;
    }

    /// The cell of every shown static part (remembered in cellOf) and a signature of each cell's parts:
    /// which parts, and their meshes' versions.
    public static void Sign(Scene scene, Dictionary<MeshRenderer, (int X, int Z)> cellOf, Dictionary<(int X, int Z), long> signed)
    {
        signed.Clear();
        foreach (var c in scene.Components)
        {
            if (c is not MeshRenderer { Static: true, Mesh: not null, Material: not null } r || !r.IsActiveAndEnabled) continue;
            if (!cellOf.TryGetValue(r, out var cell))
                cellOf[r] = cell = StaticBatcher.CellOf(r.Mesh, r.Transform.LocalToWorld, CellSize);
            signed[cell] = (signed.TryGetValue(cell, out var sig) ? sig : 17) * 31 + RuntimeHelpers.GetHashCode(r) + r.Mesh.Version;
        }
    }

    /// A merged chunk onto the GPU; its CPU copy goes.
    public static RlMesh Upload(StaticChunk chunk)
    {
        var gpu = GpuAssets.Upload(
            CollectionsMarshal.AsSpan(chunk.Positions),
            CollectionsMarshal.AsSpan(chunk.Normals),
            CollectionsMarshal.AsSpan(chunk.UVs),
            CollectionsMarshal.AsSpan(chunk.Indices));
        chunk.DropGeometry();
        return gpu;
    }

    /// A scene change: the old scene's chunks go at once; the GPU copies of its meshes and pictures stay
    /// until the new scene has drawn for a while, and then only those it used are kept.
    public void Forget(Scene? next)
    {
        foreach (var (_, gpu) in chunks) Raylib.UnloadMesh(gpu);
        chunks.Clear();
        cells.Clear();
        built.Clear();
        if (next is null) texts.Clear();
        else texts.KeepOnly(next);
        assets.KeepOnlyWhatIsUsed();
        sweepIn = SweepAfterFrames;
    }

    public void Dispose() => Forget(null);
}
