using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Desktop.Rendering;

/// The window renderer's share of a scene composed ahead: its static world merged on a worker thread
/// and sent to the GPU a few chunks and pictures a frame while the current scene is still drawn, its
/// pictures painted and its texts too, so that the scene's first frame only has to draw. The chunks
/// are merged one at a time and handed over as they are made (four waiting at most), so the whole
/// world's geometry is never on the CPU and the GPU at once. Window thread, but for the worker's part.
sealed class StaticWorldAhead : IPreparedShare
{
    /// What the worker gathered of the scene: every shown static part with its cell, how the chunks are merged, the pictures the scene's surfaces use and its texts.
    sealed class Gathered
    {
        public readonly Dictionary<MeshRenderer, StaticWorldCache.Surveyed> Parts = new(ReferenceEqualityComparer.Instance);
        public StaticBatcher.MergePlan Plan = new();
        public readonly List<Engine.Assets.Texture> Textures = new();
        public readonly List<WorldText> Texts = new();
        public readonly BlockingCollection<StaticChunk> Made = new(boundedCapacity: 4);
        public volatile bool Stop;
    }

    readonly GpuAssets assets;
    readonly WorldTextPainter texts;
    readonly Task<Gathered> gathering;
    readonly List<(StaticChunk Chunk, RlMesh Gpu)> uploaded = new();
    int texturesSent, textsPainted;
    bool adopted, over;

    StaticWorldAhead(Scene scene, GpuAssets assets, WorldTextPainter texts)
    {
        Scene = scene;
        this.assets = assets;
        this.texts = texts;
        gathering = Task.Factory.StartNew(() => Gather(scene), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// Joins the preparation with the renderer's share and starts gathering the scene on a worker; the
    /// scene may not wake before the worker is done reading it.
    public static StaticWorldAhead Join(ScenePreparation preparation, GpuAssets assets, WorldTextPainter texts)
    {
        var share = new StaticWorldAhead(preparation.Scene, assets, texts);
        preparation.Reading(share.gathering);
        preparation.Join(share);
        return share;
    }

    public Scene Scene { get; }

    /// True once its static world is on the GPU, its pictures sent and its texts painted.
    public bool Ready { get; private set; }

    /// Let go (the scene will not be loaded, or the renderer closed) or taken over.
    public bool Over => over;

    /// Sends what the worker has merged to the GPU, then the pictures, then the texts, for about
    /// budgetMs of the window thread's time. Once a frame, outside the drawing.
    public void Send(double budgetMs)
    {
        if (over || Ready || !gathering.IsCompleted) return;
        if (!gathering.IsCompletedSuccessfully) { Dispose(); return; }   // it will be merged when drawn, as without this
        var world = gathering.Result;
        long start = Stopwatch.GetTimestamp();
        bool Spent() => Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs;
        while (!Spent() && world.Made.TryTake(out var chunk)) uploaded.Add((chunk, StaticWorldCache.Upload(chunk)));
        bool merged = uploaded.Count == world.Plan.Count;
        while (merged && texturesSent < world.Textures.Count && !Spent())
            assets.Texture(world.Textures[texturesSent++]);
        if (merged && texturesSent == world.Textures.Count && !Spent())
            textsPainted = texts.Prepare(world.Texts, textsPainted, budgetMs - Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        Ready = merged && texturesSent == world.Textures.Count && textsPainted == world.Texts.Count;
    }

    /// The scene woke with this share: the renderer takes it over at the scene's first frame.
    void IPreparedShare.Adopt(Scene scene) => adopted = true;

    /// The scene is drawn for the first time: its chunks replace the old scene's in the cache,
    /// whatever was not sent yet is sent now. False when nothing usable was made (the cache then
    /// merges the world itself, as without this).
    public bool TakeInto(StaticWorldCache cache)
    {
        if (over || !adopted) return false;
        Gathered world;
        try { world = gathering.GetAwaiter().GetResult(); }
        catch (Exception) when (!gathering.IsCompletedSuccessfully)
        {
            Dispose();
            return false;
        }
        foreach (var chunk in world.Made.GetConsumingEnumerable()) uploaded.Add((chunk, StaticWorldCache.Upload(chunk)));
        if (uploaded.Count != world.Plan.Count)
        {
            // The merge stopped short: the world is merged again the usual way.
            Dispose();
            return false;
        }
        over = true;
        cache.Adopt(Scene, uploaded, world.Parts);
        uploaded.Clear();
        // Every picture of the new world is kept, also those first seen after the sweep (the far cities').
        foreach (var picture in world.Textures) assets.Texture(picture);
        return true;
    }

    /// Lets go of what was sent and stops the merge; what it already made goes with its queue.
    public void Dispose()
    {
        if (over) return;
        over = true;
        foreach (var (_, gpu) in uploaded) Raylib.UnloadMesh(gpu);
        uploaded.Clear();
        if (gathering.IsCompletedSuccessfully) Stop(gathering.Result);
        else gathering.ContinueWith(t => { if (t.IsCompletedSuccessfully) Stop(t.Result); }, TaskScheduler.Default);

        static void Stop(Gathered world)
        {
            world.Stop = true;
            while (world.Made.TryTake(out _)) { }
        }
    }

    /// The static world of a scene nobody else is touching (composed, not yet live): worker thread.
    static Gathered Gather(Scene scene)
    {
        var world = new Gathered();
        StaticWorldCache.Survey(scene, world.Parts);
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
        world.Plan = StaticBatcher.Plan(parts, StaticWorldCache.CellSize);
        // Merging reads only the meshes and places gathered above, not the scene, which may wake meanwhile.
        Task.Factory.StartNew(() => Merge(world), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return world;
    }

    /// Merges the planned chunks in order into the hand-over queue (worker thread).
    static void Merge(Gathered world)
    {
        try
        {
            for (int i = 0; i < world.Plan.Count && !world.Stop; i++) world.Made.Add(world.Plan.Make(i));
        }
        finally { world.Made.CompleteAdding(); }
    }
}
