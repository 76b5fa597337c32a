using Engine;
using Engine.Audio;
using Engine.Prefs;
using TestSupport;

namespace Game.Tests;

/// Records each sound played and the game time it started at.
sealed class RecordingAudio : IAudioBackend
{
    public readonly List<(string Clip, double At)> Played = new();
    public bool Available => true;
    public void Play(AudioSource source) => Played.Add((source.Clip?.Name ?? "", source.Time.GameTime));
    public void Stop(AudioSource source) { }
    public void Update(IReadOnlyList<AudioSource> playing) { }
}

/// A scene of flat ground (its top at y = 0) with what a reward test composes on it, on a memory
/// profile the test may fill first, and a sound device that records.
static class RewardsHost
{
    public static TestHost Start(Action<Scene> compose, Action<IPreferenceStore>? prefs = null, RecordingAudio? audio = null) =>
        TestHost.Start(scene =>
        {
            Build.Ground(scene, 400f);
            compose(scene);
        }, configure: o =>
        {
            prefs?.Invoke(o.Prefs);
            if (audio is not null) o.Audio = audio;
        });

    /// A collider as a trigger sees it, on an object in the scene with the tag given.
    public static Collider Visitor(TestHost host, string tag)
    {
        var go = host.Scene.Create("Visitor", tag: tag);
        return go.AddComponent<Collider>();
    }
}
