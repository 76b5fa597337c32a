using System.Collections;

namespace Engine;

/// A piece of behaviour or data on a game object. Override the hooks you need; the scene calls
/// only the hooks a type overrides.
public abstract class Component
{
    bool enabled = true;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// The live scene this component's object belongs to; null on templates.
    public Scene? Scene => GameObject?.Scene;
    public Runtime Runtime => Scene?.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on {GameObject?.Name} is not in a running scene.");

    public Time Time => Runtime.Time;
    public Prefs.IPreferenceStore Prefs => Runtime.Prefs;
    public Input.InputState Input => Runtime.Input;
    public ILog Log => Runtime.Log;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableNotified;
    internal bool Destroyed;
    internal List<Routine>? Routines;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// Enabled and on a shown object in a live scene.
    public bool IsActiveAndEnabled => enabled && GameObject is { Scene: not null, IsDestroyed: false } && GameObject.ActiveInHierarchy;

    /// What a scene's lookups find: active and enabled, and not on its way out with its object or an ancestor.
    internal bool IsFindable => enabled && !Destroyed && GameObject is { Scene: not null, IsDestroyed: false } && GameObject.IsFindable;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// Called once, when the component first finds itself on a shown object in a live scene.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// Called once, before the component's first frame.
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// A collider entered a trigger volume on this object (or left it).
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// Starts a timed routine; it runs at once up to its first wait.
    public Routine StartRoutine(IEnumerator routine)
    {
        var scene = Scene ?? throw new InvalidOperationException("Routines run only in a live scene.");
        return scene.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
    }

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}

/// What trigger volumes see of a body that enters them: its object, and that object's tag.
public class Collider : Component
{
    public bool IsTrigger;
    public string Tag => GameObject.Tag;
}
