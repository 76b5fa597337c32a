using Engine.Ads;
using Engine.Audio;
using Engine.Input;
using Engine.Prefs;
using Engine.UI;

namespace Engine;

/// A scene the game can load: its build index, its name, and the code that composes it.
/// Compose only builds objects (no hooks run while it does): it may run on a worker thread while
/// another scene is still playing (<see cref="Runtime.PrepareScene"/>), so it reads the runtime's
/// shared state at most (assets, settings) and leaves the profile, time and quality to the hooks.
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Compose);

/// A per-scene system stepped with physics (a physics world, for example).
public interface ISceneSystem
{
    /// After the components' FixedUpdate, once per fixed step.
    void FixedStep(Scene scene, float dt);
}

/// What a runtime is made of. Hosts fill it in; tests change only what they need.
public sealed class RuntimeOptions
{
    public IPreferenceStore Prefs { get; set; } = new MemoryPreferenceStore();
    public ILog Log { get; set; } = new Log();
    public IAdvertisingService Ads { get; set; } = new SimulatedAdvertisingService();
    public IAudioBackend Audio { get; set; } = new SilentAudio();
    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();
    public Rendering.IFrameCapture Capture { get; set; } = new Rendering.NoFrameCapture();
    public List<SceneDefinition> Scenes { get; } = new();
    /// Called for every new scene before it is composed: kits attach their scene services here.
    public List<Action<Scene>> SceneSetup { get; } = new();
    /// Largest number of physics steps one frame may run; a longer frame lets the rest go.
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    /// What joins every scene composed ahead on its composing worker, right after composition, in
    /// order: the physics world with the scene's static bodies first.
    public List<Action<ScenePreparation>> PrepareAhead { get; } = new() { Physics.PhysicsWorld.Prepare };
    /// What the game reads from outside (its build settings), by type.
    public BuildSettingsSet Settings { get; } = new();
}

/// Runs the game's scenes. One frame: fixed physics steps (with their trigger events), pointer and
/// keyboard to the UI, per-frame hooks, timed routines, late per-frame hooks, drawing, end-of-frame
/// destruction, and last a scene load if one was asked for.
public sealed class Runtime
{
    readonly Dictionary<int, SceneDefinition> byIndex = new();
    readonly RuntimeOptions options;
    SceneDefinition? pendingLoad;
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> mainThread = new();
    readonly List<AudioSource> playing = new();

    /// Sources that are playing, so the audio device follows them without a scene-wide search.
    internal void Playing(AudioSource source)
    {
        if (!playing.Contains(source)) playing.Add(source);
    }

    public Runtime(RuntimeOptions options)
    {
        this.options = options;
        Prefs = options.Prefs;
        Log = options.Log;
        Ads = options.Ads;
        Audio = options.Audio;
        Links = options.Links;
        Capture = options.Capture;
        foreach (var s in options.Scenes) byIndex[s.BuildIndex] = s;
        Ui = new UiSystem(this);
    }

    public Time Time { get; } = new();
    public Rendering.QualitySettings Quality { get; } = new();
    /// Fullscreen or window, its size, vsync and the frame cap, as the window host applies them.
    public Rendering.DisplaySettings Display { get; } = new();
    /// Drawing state the renderer reads (a mirror camera's inverted culling).
    public Rendering.RenderState Render { get; } = new();
    /// Saves the world's picture without the UI (photo mode); the window sets a real one.
    public Rendering.IFrameCapture Capture { get; set; }
    public InputState Input { get; } = new();
    public UiSystem Ui { get; }
    public IPreferenceStore Prefs { get; }
    public ILog Log { get; }
    public IAdvertisingService Ads { get; }
    public IAudioBackend Audio { get; }
    /// The player's volume levels; the audio device applies them to every source.
    public SoundMixer Mixer { get; } = new();
    public ILinkOpener Links { get; }
    public BuildSettingsSet Settings => options.Settings;

    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    readonly Lock assetGate = new();

    /// Assets that live for the whole run and are shared by every scene (materials, meshes, sounds):
    /// made on first use, the same instance after. Safe from a scene composed ahead on a worker.
    public T Asset<T>(string key, Func<T> make) where T : class
    {
        lock (assetGate)
        {
            if (assets.TryGetValue(key, out var found)) return (T)found;
            var made = make();
            assets[key] = made;
            return made;
        }
    }

    /// Reads the system clipboard; set by the desktop host.
    public Func<string?>? Clipboard { get; set; }

    public Scene? ActiveScene { get; private set; }
    public bool QuitRequested { get; private set; }
    public IEnumerable<SceneDefinition> SceneDefinitions => byIndex.Values.OrderBy(s => s.BuildIndex);

    /// Raised after a scene has been composed and has woken, before its first frame.
    public event Action<Scene>? SceneLoaded;

    /// Loads the first scene (or the one given) at once.
    public void Start(int buildIndex = 0)
    {
        pendingLoad = Definition(buildIndex);
        LoadPending();
    }

    /// Asks for a scene by build index; it replaces the active one at the end of this frame.
    public void LoadScene(int buildIndex)
    {
        if (byIndex.TryGetValue(buildIndex, out var def)) pendingLoad = def;
        else Log.Warn($"No scene has build index {buildIndex}.");
    }

    public void LoadScene(string name)
    {
        var def = byIndex.Values.FirstOrDefault(s => s.Name == name);
        if (def is not null) pendingLoad = def;
        else Log.Warn($"No scene is named {name}.");
    }

    public void RestartScene()
    {
        if (ActiveScene is not null) LoadScene(ActiveScene.BuildIndex);
    }

    public bool SceneLoadPending => pendingLoad is not null;

    // ---- composing ahead ----

    /// When false, PrepareScene does nothing and every scene is composed when it loads (for comparing).
    public bool ComposeAhead { get; set; } = true;

    ScenePreparation? preparation;

    /// Starts composing a scene on a worker thread while the active one keeps playing, so that loading
    /// it later (LoadScene) only has to wake it (see <see cref="ScenePreparation"/>). Asking again for the
    /// same scene while it is being made changes nothing; asking for another drops the first.
    public void PrepareScene(int buildIndex)
    {
        if (!ComposeAhead) return;
        if (!byIndex.TryGetValue(buildIndex, out var def)) { Log.Warn($"No scene has build index {buildIndex}."); return; }
        if (preparation?.Definition == def) return;
        preparation?.Drop();
        preparation = new ScenePreparation(this, def, new Scene(this, def.Name, def.BuildIndex), options.PrepareAhead);
    }

    /// The scene being composed ahead, for hosts to join with what they make of it; null when none was
    /// asked for or it was loaded or dropped. Main thread.
    public ScenePreparation? Preparation => preparation;

    /// The scene composed ahead and ready to load, once its composition has finished; null before,
    /// or when none was asked for.
    public Scene? PreparedScene => preparation is { IsComposed: true } p ? p.Scene : null;

    /// The scene composed ahead for def, handed over (waiting for its composition and readers to end),
    /// or null if another or none was.
    Scene? TakeAhead(SceneDefinition def)
    {
        var p = preparation;
        preparation = null;
        if (p is null) return null;
        if (p.Definition != def) { p.Drop(); return null; }
        p.HandOver();
        return p.Scene;
    }

    internal void Compose(Scene scene, SceneDefinition def)
    {
        foreach (var setup in options.SceneSetup) setup(scene);
        def.Compose(scene);
    }

    public void Quit() => QuitRequested = true;

    /// Opens an outside web page in the system's browser; anything but http and https is refused.
    /// False when it could not even be handed over; failed hears, on the main thread at a later
    /// frame, when the browser could not show it after all.
    public bool OpenUrl(string address, Action<string>? failed = null)
    {
        var uri = WebAddress.Parse(address);
        if (uri is null)
        {
            Log.Warn($"Not opening \"{address}\": only http and https addresses are opened.");
            return false;
        }
        try
        {
            if (failed is null) Links.Open(uri);
            else Links.Open(uri, reason => Post(() => failed(reason)));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// Runs an action on the main thread at the start of the next frame; safe from any thread.
    public void Post(Action action) => mainThread.Enqueue(action);

    /// Runs one frame of unscaledDelta real seconds. draw is called after the late per-frame hooks.
    public void Frame(float unscaledDelta, Action? draw = null)
    {
        var scene = ActiveScene ?? throw new InvalidOperationException("Start the runtime first.");
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        while (mainThread.TryDequeue(out var action)) action();
        Ads.Tick(unscaledDelta);

        scene.RunPendingStarts();
        RunFixedSteps(scene);
        Ui.Process();
        scene.RunPendingStarts();
        scene.RunUpdate();
        scene.Routines.Tick();
        scene.RunLateUpdate();

        if (playing.Count > 0)
        {
            playing.RemoveAll(static s => !s.IsPlaying || s.GameObject is null || s.GameObject.IsDestroyed);
            Audio.Update(playing);
        }

        draw?.Invoke();
        scene.DestroyPending();
        Input.EndFrame();
        if (pendingLoad is not null) LoadPending();
        // The frame's writes reach the disk together; at a pause every throttled value goes along.
        Prefs.EndFrame(Time.UnscaledTime, everything: Time.IsPaused);
    }

    void RunFixedSteps(Scene scene)
    {
        float step = Time.FixedDeltaTime;
        Time.FixedAccumulator += Time.DeltaTime;
        int steps = 0;
        Time.InFixedStep = true;
        try
        {
            while (Time.FixedAccumulator >= step - 1e-7 && steps < options.MaxFixedStepsPerFrame)
            {
                scene.RunFixedUpdate();
                foreach (var system in scene.Systems) system.FixedStep(scene, step);
                Time.FixedAccumulator -= step;
                steps++;
            }
        }
        finally { Time.InFixedStep = false; }
        if (steps == options.MaxFixedStepsPerFrame && Time.FixedAccumulator > step) Time.FixedAccumulator = 0;
    }

    SceneDefinition Definition(int index) =>
        byIndex.TryGetValue(index, out var def) ? def : throw new ArgumentOutOfRangeException(nameof(index), $"No scene has build index {index}.");

    void LoadPending()
    {
        var def = pendingLoad!;
        pendingLoad = null;
        var composed = TakeAhead(def);
        ActiveScene?.Unload();
        Prefs.Commit();     // the old scene's last writes, before the new one is made
        playing.Clear();
        Ui.Reset();
        var scene = composed ?? new Scene(this, def.Name, def.BuildIndex);
        ActiveScene = scene;
        if (composed is null) Compose(scene, def);
        scene.GoLive();
        SceneLoaded?.Invoke(scene);
    }
}
