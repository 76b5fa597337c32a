using Engine;
using Engine.Ads;
using Engine.Prefs;
using TestSupport;

namespace Game.Tests;

/// The real game, headless, on a memory profile: the scene asked for (the garage unless told) has
/// run its first frame.
static class TestGame
{
    public static TestHost Start(Action<IPreferenceStore>? prefs = null, bool online = true, int scene = GameSetup.CarSelection, IPreferenceStore? store = null)
    {
        store ??= new MemoryPreferenceStore();
        prefs?.Invoke(store);
        var options = GameSetup.Options(new BuildSettings(), new RuntimeOptions { Prefs = store, Ads = new SimulatedAdvertisingService { Online = online } });
        var host = TestHost.Start(options, scene);
        host.Frame();
        return host;
    }
}
