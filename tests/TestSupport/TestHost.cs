using Engine;
using Engine.Ads;
using Engine.Hosting;
using Engine.Physics;
using Engine.Prefs;
using VehicleKit;

namespace TestSupport;

/// A headless runtime for a test: the scene the test composes (or the whole game's scenes), stepped
/// at a fixed frame time, with the lookups tests use to act and to check.
public sealed class TestHost
{
    TestHost(Runtime runtime, float frameTime)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime, frameTime);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Runtime.ActiveScene!;
    public IPreferenceStore Prefs => Runtime.Prefs;
    public PhysicsWorld World => PhysicsWorld.Of(Scene);
    public VehicleSceneRegistry Registry => VehicleSceneRegistry.Of(Scene);
    /// The simulated sponsor service, unless the test gave another.
    public SimulatedAdvertisingService? Ads => Runtime.Ads as SimulatedAdvertisingService;
    public float FrameTime => Host.FrameTime;

    /// One scene composed by the test (build index 0, "First"); build index 1 is an empty "Second"
    /// scene to load into. configure may change anything else (the profile, more scenes).
    public static TestHost Start(Action<Scene> compose, float frameTime = 1f / 60f, Action<RuntimeOptions>? configure = null)
    {
        var options = new RuntimeOptions();
        options.Scenes.Add(new SceneDefinition(0, "First", compose));
        options.Scenes.Add(new SceneDefinition(1, "Second", _ => { }));
        configure?.Invoke(options);
        return Start(options, 0, frameTime);
    }

    /// The same on flat ground (a box whose top is at y = 0).
    public static TestHost OnGround(Action<Scene> compose, float groundSize = 300f, float? friction = null, float frameTime = 1f / 60f) =>
        Start(scene =>
        {
            Build.Ground(scene, groundSize, friction);
            compose(scene);
        }, frameTime);

    /// A runtime with the given scenes (the whole game's, say), started in one of them. prepare sees
    /// the runtime before the first scene loads (to follow every scene load, say).
    public static TestHost Start(RuntimeOptions options, int scene, float frameTime = 1f / 60f, Action<Runtime>? prepare = null)
    {
        var host = new TestHost(new Runtime(options), frameTime);
        prepare?.Invoke(host.Runtime);
        host.Host.Start(scene);
        return host;
    }

    // ---- running ----

    public void Frame() => Host.Frame();
    public void Frames(int count) => Host.RunFrames(count);
    /// Runs frames for the given seconds of frame time.
    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// Runs frames until the condition holds or the time limit passes; true when it held.
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// Loads a scene by build index and runs its first frame.
    public void Load(int buildIndex)
    {
        Runtime.LoadScene(buildIndex);
        Frames(2);
    }

    // ---- looking and acting ----

    public T First<T>() where T : class => Scene.FindFirst<T>() ?? throw new InvalidOperationException($"No active {typeof(T).Name}.");
    public GameObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"No object {name}.");
    public string TextOf(string name) => Object(name).Get<Engine.UI.Text>().Value;
    /// A pointer press and release on a shown UI element.
    public void Press(string name) => Runtime.Ui.Press(Object(name));

    /// A key held for one frame, then released for one.
    public void Tap(Engine.Input.Key key)
    {
        Runtime.Input.SetKey(key, true);
        Frame();
        Runtime.Input.SetKey(key, false);
        Frame();
    }
}
