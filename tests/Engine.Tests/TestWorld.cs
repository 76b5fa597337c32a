/*
 * Gives tests a small running world and a way to watch it. Start builds a runtime with two scenes,
 * the first filled by the test, and returns a started headless host; Probe components placed in it
 * log their hooks to a list.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests;

/// A runtime with one scene composed by the test, stepped headless at 1/60 s.
static class TestWorld
{
    public static HeadlessHost Start(Action<Scene> compose, Action<RuntimeOptions>? configure = null, float frameTime = 1f / 60f)
    {
        var options = new RuntimeOptions();
        options.Scenes.Add(new SceneDefinition(0, "First", compose));
        options.Scenes.Add(new SceneDefinition(1, "Second", _ => { }));
        // Runs after both scenes are added and before the runtime is built, so a test can still
        // change any option, the scene list included.
        configure?.Invoke(options);
        return new HeadlessHost(new Runtime(options), frameTime).Start();
    }

    public static Scene Scene(this HeadlessHost host) => host.Runtime.ActiveScene!;
}

/// Writes every hook it receives into a shared journal.
sealed class Probe : Component
{
    public List<string>? Journal;
    public string Id = "";
    /// <summary>
    /// Two probes sharing a Journal need different Ids to be told apart.
    /// </summary>
    void Note(string hook) => Journal?.Add($"{Id}.{hook}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
