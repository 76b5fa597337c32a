/*
 * Records the order in which a component's hooks are called: each override passes its own name to
 * Note, which appends it to Journal, so probes sharing one list show their hooks interleaved.
 */
using Engine;

namespace Engine.Tests;

/// Writes every hook it receives into a shared journal.
sealed class Probe : Component
{
    public List<string>? Journal;
    public string Id = "";
    /// <summary>
    /// With Id "a", Update adds "a.Update"; a null Journal records nothing.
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
