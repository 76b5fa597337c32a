using Engine;
using Engine.Ads;
using Engine.Prefs;
using TestSupport;

namespace Game.Tests;

/// The real game, headless, on a memory profile: the scene asked for (the garage unless told) has
/// run its first frame.
static class TestGame
{
    /// everyScene sees each scene as it loads, composed but not yet started (to set a component's
    /// field before its first frame).
    public static TestHost Start(Action<IPreferenceStore>? prefs = null, bool online = true, int scene = GameSetup.CarSelection, IPreferenceStore? store = null, Action<Scene>? everyScene = null)
    {
        store ??= new MemoryPreferenceStore();
        prefs?.Invoke(store);
        var options = GameSetup.Options(new BuildSettings(), new RuntimeOptions { Prefs = store, Ads = new SimulatedAdvertisingService { Online = online } });
        var host = TestHost.Start(options, scene, prepare: everyScene is null ? null : runtime => runtime.SceneLoaded += everyScene);
        host.Frame();
        return host;
    }
}
