using Game.Content.Audio;

namespace Game.Content;

/// Builds the whole content set up front (every texture, mesh and sound; each is otherwise made the
/// first time it is asked for). Hosts call <see cref="Warm"/> once at start-up, before the first
/// scene, so no frame pays for painting or synthesis.
public static class ContentLibrary
{
    static readonly Lazy<bool> warmed = new(() =>
    {
        // pictures, sounds and meshes do not depend on each other: build them side by side
        var jobs = new List<Action>();
        for (int i = 1; i <= Textures.PaintjobCount; i++) { int k = i; jobs.Add(() => _ = Textures.Paintjob(k)); }
        jobs.Add(() => { _ = Textures.PoliceLivery; _ = Textures.Dirt; _ = Textures.Rubber; });
        jobs.Add(() => { _ = Textures.RoadLanes; _ = Textures.Asphalt; });
        jobs.Add(() => { _ = Textures.Grass; _ = Textures.Pavement; });
        for (int i = 0; i < Textures.FacadeCount; i++) { int k = i; jobs.Add(() => _ = Textures.Facade(k)); }
        jobs.Add(() => { _ = Textures.GarageFloor; _ = Textures.GarageWall; });
        jobs.Add(() => _ = Textures.Loading);
        for (int i = 0; i < Textures.SponsorFrameCount; i++) { int k = i; jobs.Add(() => _ = Textures.SponsorFrame(k)); }
        for (int i = 1; i <= Sounds.HornCount; i++) { int k = i; jobs.Add(() => _ = Sounds.Horn(k)); }
        jobs.Add(() => { _ = Sounds.UiClick; _ = Sounds.EngineLoop; });
        jobs.Add(() => _ = Sounds.GarageMusicLoop);
        Parallel.Invoke(jobs.ToArray());
        // the meshes use the materials, which use the pictures made above
        VehicleModels.Warm();
        foreach (var _ in WorldPieces.Samples()) { }
        return true;
    });

    /// Makes everything now (safe to call more than once; only the first call does work).
    public static void Warm() => _ = warmed.Value;
}
