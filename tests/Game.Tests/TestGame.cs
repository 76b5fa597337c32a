using Engine;
using Engine.Ads;
using Engine.Hosting;
using Engine.Prefs;
using Game;

namespace Game.Tests;

/// The real game, headless, on a memory profile: the garage has run its first frame.
sealed class TestGame
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public IPreferenceStore Prefs => Runtime.Prefs;
    public SimulatedAdvertisingService Ads { get; }
    public Scene Scene => Runtime.ActiveScene!;

    TestGame(IPreferenceStore prefs, bool online, int scene)
    {
        Ads = new SimulatedAdvertisingService { Online = online };
        var options = GameSetup.Options(new BuildSettings(), new RuntimeOptions { Prefs = prefs, Ads = Ads });
        Host = new HeadlessHost(new Runtime(options)).Start(scene);
        Host.Frame();
    }

    public static TestGame Start(Action<IPreferenceStore>? prefs = null, bool online = true, int scene = GameSetup.CarSelection, IPreferenceStore? store = null)
    {
        store ??= new MemoryPreferenceStore();
        prefs?.Invoke(store);
        return new TestGame(store, online, scene);
    }

    public T First<T>() where T : class => Scene.FindFirst<T>() ?? throw new InvalidOperationException($"No active {typeof(T).Name}.");
    public GameObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"No object {name}.");
    public string TextOf(string name) => Object(name).Get<Engine.UI.Text>().Value;
    public void Press(string name) => Runtime.Ui.Press(Object(name));
    public void Wait(double seconds) => Host.RunSeconds(seconds);

    /// Loads a scene and runs its first frame.
    public void Load(int buildIndex)
    {
        Runtime.LoadScene(buildIndex);
        Host.RunFrames(2);
    }
}
