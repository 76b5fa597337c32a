using Game.Content.Audio;

namespace Game.Content;

/// The shared content set as a whole. Every picture, sound and mesh is otherwise made the first time
/// it is needed: a picture's pixels when the window first sends it to the GPU, a sound's samples when
/// a sound device first plays it, a mesh when a template first uses it. A run without a window makes
/// neither pictures nor sounds.
public static class ContentLibrary
{
    static readonly Lazy<bool> warmed = new(() =>
    {
        // pictures, sounds and meshes do not depend on each other's data: make them side by side, the
        // garage's first (a window starts there)
        var jobs = new List<Action>();
        foreach (var picture in GarageFirst(Textures.All())) jobs.Add(() => _ = picture.Pixels);
        foreach (var clip in Sounds.All().Append(RewardSounds.CoinChime)) jobs.Add(() => _ = clip.Samples);
        jobs.Add(VehicleModels.Warm);
        jobs.Add(() => { foreach (var _ in WorldPieces.Samples()) { } });
        Parallel.Invoke(jobs.ToArray());
        return true;
    });

    static IEnumerable<Engine.Assets.Texture> GarageFirst(IEnumerable<Engine.Assets.Texture> all) =>
        all.OrderBy(t => t == Textures.GarageFloor || t == Textures.GarageWall || t == Textures.Rubber ? 0 : 1);

    /// Makes everything now, on the calling thread and the pool (safe to call more than once; only the
    /// first call does work).
    public static void Warm() => _ = warmed.Value;

    /// Makes everything on worker threads while the game starts, so what a frame needs is usually
    /// ready when it asks; a frame that asks first makes it (or waits for the worker making it).
    public static Task WarmInBackground() => Task.Run(Warm);
}
