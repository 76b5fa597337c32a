using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using AssetMesh = Engine.Assets.Mesh;

namespace Desktop.Rendering;

/// The drawn scene's static world on the GPU: its static meshes merged per material and layer into
/// chunks by ground cells, each cell merged again only when its parts change (shown, hidden, added,
/// removed or re-meshed). A new scene's chunks come from what was made ahead for it when there is
/// such a thing, else they are merged on its first frame. Window thread only.
sealed class StaticWorldCache(GpuAssets assets, WorldTextPainter texts) : IDisposable
{
    /// Side of the square ground cells static geometry is merged by, in metres.
    public const float CellSize = 128f;

    /// A mesh renderer of the scene as it was when its cell was last merged: shown as a static part
    /// or not, with which mesh at which version, in which cell (fixed the first time it shows).
    struct Part
    {
        public MeshRenderer Renderer;
        public (int X, int Z) Cell;
        public bool HasCell, Shown;
        public AssetMesh? Mesh;
        public int Version;
    }

    /// A static part as the scene composed ahead had it when its world was merged.
    public readonly record struct Surveyed((int X, int Z) Cell, AssetMesh Mesh, int Version);

    readonly List<Part> parts = new();
    readonly Dictionary<MeshRenderer, Part> carried = new(ReferenceEqualityComparer.Instance);
    Dictionary<MeshRenderer, Surveyed>? adopted;
    int indexVersion = -1;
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
    public void Keep(Scene drawn, SceneIndex index, StaticWorldAhead? ahead)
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
        RebuildChanged(index);
    }

    /// Takes over chunks merged and sent ahead for the next scene, with the parts they were merged
    /// from (the old scene's chunks go).
    public void Adopt(Scene next, List<(StaticChunk Chunk, RlMesh Gpu)> uploaded, Dictionary<MeshRenderer, Surveyed> surveyed)
    {
        Forget(next);
        chunks.AddRange(uploaded);
        adopted = surveyed;
    }

    /// Merges again the chunks of the ground cells whose static parts changed (shown, hidden, added,
    /// removed or re-meshed) since the last frame; the rest of the city stays on the GPU as it is.
    void RebuildChanged(SceneIndex index)
    {
        changed.Clear();
        if (index.Version != indexVersion) Reindex(index);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts);
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            var r = p.Renderer;
            bool shown = r.Static && r.Mesh is not null && r.Material is not null && r.IsActiveAndEnabled;
            if (shown == p.Shown && (!shown || (ReferenceEquals(r.Mesh, p.Mesh) && r.Mesh!.Version == p.Version))) continue;
            if (p.Shown) changed.Add(p.Cell);
            if (shown)
            {
                if (!p.HasCell) { p.Cell = StaticBatcher.CellOf(r.Mesh!, r.Transform.LocalToWorld, CellSize); p.HasCell = true; }
                changed.Add(p.Cell);
                p.Mesh = r.Mesh;
                p.Version = r.Mesh!.Version;
            }
            else p.Mesh = null;
            p.Shown = shown;
        }
        if (changed.Count == 0) return;

        for (int i = chunks.Count - 1; i >= 0; i--)
            if (changed.Contains(chunks[i].Chunk.Cell))
            {
                Raylib.UnloadMesh(chunks[i].Gpu);
                chunks.RemoveAt(i);
            }
        var merging = new List<StaticPart>();
        foreach (var p in parts)
            if (p.Shown && changed.Contains(p.Cell))
                merging.Add(new StaticPart(p.Renderer.Mesh!, p.Renderer.Material!, p.Renderer.GameObject.Layer, p.Renderer.Transform.LocalToWorld));
        foreach (var chunk in StaticBatcher.Build(merging, CellSize)) chunks.Add((chunk, Upload(chunk)));
    }

    /// The scene's renderers changed: each one still there keeps what it was; those gone that were
    /// shown leave their cells to be merged again; newcomers start as not shown (or as the scene
    /// composed ahead had them, when its world was merged ahead).
    void Reindex(SceneIndex index)
    {
        indexVersion = index.Version;
        carried.Clear();
        foreach (var p in parts) carried[p.Renderer] = p;
        parts.Clear();
        foreach (var r in index.Renderers)
        {
            if (carried.Remove(r, out var kept)) { parts.Add(kept); continue; }
            var p = new Part { Renderer = r };
            if (adopted is not null && adopted.TryGetValue(r, out var was))
                p = p with { Cell = was.Cell, HasCell = true, Shown = true, Mesh = was.Mesh, Version = was.Version };
            parts.Add(p);
        }
        foreach (var gone in carried.Values)
            if (gone.Shown) changed.Add(gone.Cell);
        carried.Clear();
        adopted = null;
    }

    /// Every shown static part of a scene nobody else is touching (composed, not yet live), with its
    /// cell, mesh and mesh version: what its world is merged from ahead.
    public static void Survey(Scene scene, Dictionary<MeshRenderer, Surveyed> into)
    {
        foreach (var c in scene.Components)
            if (c is MeshRenderer { Static: true, Mesh: not null, Material: not null } r && r.IsActiveAndEnabled)
                into[r] = new Surveyed(StaticBatcher.CellOf(r.Mesh, r.Transform.LocalToWorld, CellSize), r.Mesh, r.Mesh.Version);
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
        parts.Clear();
        adopted = null;
        indexVersion = -1;
        if (next is null) texts.Clear();
        else texts.KeepOnly(next);
        assets.KeepOnlyWhatIsUsed();
        sweepIn = SweepAfterFrames;
    }

    public void Dispose() => Forget(null);
}
