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
    /// The road has no traffic unless <paramref name="traffic"/> asks for it (then the stored density
    /// holds, as in the game): the tests written for empty roads drive on empty roads.
    public static TestHost Start(Action<IPreferenceStore>? prefs = null, bool online = true, int scene = GameSetup.CarSelection, IPreferenceStore? store = null, Action<Scene>? everyScene = null, bool traffic = false)
    {
        store ??= new MemoryPreferenceStore();
        prefs?.Invoke(store);
        var options = GameSetup.Options(new BuildSettings(), new RuntimeOptions { Prefs = store, Ads = new SimulatedAdvertisingService { Online = online } });
        Action<Scene>? loaded = everyScene;
        if (!traffic) loaded += NoTraffic;
        var host = TestHost.Start(options, scene, prepare: runtime => runtime.SceneLoaded += loaded);
        host.Frame();
        return host;
    }

    static void NoTraffic(Scene scene)
    {
        if (scene.FindFirst<Game.Driving.Traffic.Traffic>() is { } road) (road.FollowSetting, road.Density) = (false, Game.Settings.TrafficDensitySetting.Off);
    }
}
