using System.Numerics;

namespace Engine;

/// The objects of one loaded scene, and the bookkeeping that calls their components' hooks.
public sealed class Scene
{
    readonly List<GameObject> roots = new();
    readonly List<Component> all = new();
    readonly List<Component> pendingStart = new();
    // Bumped whenever a component joins or something is shown or enabled: only then can a waiting
    // component have become ready to start, so the waiting list is looked at again only then (a scene
    // holds thousands of hidden components, panels and icons, waiting for good).
    int startEpoch, startEpochSeen = -1;
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<GameObject> toDestroy = new();
    bool removedSomething;

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Routines = new RoutineScheduler(runtime.Time);
    }

    public Runtime Runtime { get; }
    public Rendering.RenderSettings RenderSettings { get; } = new();

    /// The shown canvases, in the order they appeared.
    internal List<UI.Canvas> Canvases { get; } = new();
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<Component> Components => all;
    internal RoutineScheduler Routines { get; }
    /// Timed routines running in this scene (for soak checks: a count that only grows is a leak).
    public int RunningRoutines => Routines.Count;

    /// True once composition is over and the hooks have begun; before that, adding objects calls nothing.
    public bool IsLive { get; private set; }
    public bool IsUnloaded { get; private set; }

    /// Scene-wide services a kit attaches (a physics world, a UI root…), by type; those that are
    /// IDisposable are disposed when the scene unloads.
    readonly Dictionary<Type, object> services = new();
    readonly List<ISceneSystem> systems = new();
    public IReadOnlyList<ISceneSystem> Systems => systems;
    public void AddSystem(ISceneSystem system) => systems.Add(system);
    public T? Service<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// The scene's service of type T, made by make and attached on the first call (the scene's
    /// physics world, its vehicle registry, its wallet…); the same instance after. Main thread only,
    /// or the thread composing the scene.
    public T GetOrAddService<T>(Func<T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make();
        services[typeof(T)] = made;
        return made;
    }

    // ---- building ----

    public GameObject Create(string name, Vector3 position = default, string tag = GameObject.Untagged)
    {
        var go = new GameObject(name, tag);
        go.Transform.LocalPosition = position;
        Add(go);
        return go;
    }

    /// Adds a detached object (and its children) as a root of this scene.
    public GameObject Add(GameObject go)
    {
        if (go.Scene == this) return go;
        if (go.Parent is not null) go.SetParent(null, keepWorld: true);
        AddRoot(go);
        Attach(go);
        return go;
    }

    /// Clones a template (or a scene object) at a position and rotation; the clone keeps the template's name,
    /// and its references to its own parts point into the clone.
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        var clone = Cloner.Clone(template);
        clone.Transform.LocalPosition = position;
        clone.Transform.LocalRotation = rotation;
        if (parent is not null) clone.SetParent(parent, keepWorld: true);
        else Add(clone);
        return clone;
    }

    public GameObject Instantiate(GameObject template) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);

    /// Marks an object for destruction at the end of the frame.
    public void Destroy(GameObject? go)
    {
        if (go is null || go.PendingDestroy || go.IsDestroyed) return;
        go.PendingDestroy = true;
        toDestroy.Add(go);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component.Destroyed) return;
        component.Destroyed = true;
        if (component.EnableNotified) { component.EnableNotified = false; component.OnDisable(); }
        component.OnDestroy();
        component.StopAllRoutines();
        component.GameObject.ComponentList.Remove(component);
        removedSomething = true;
    }

    // ---- finding ----

    // Lookups pass over what was destroyed this frame, and everything under it: an object on its way
    // out must not stand in for the one that replaces it (a clone swapped for another in one frame).

    /// The first active component of a type, in scene order.
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in all)
            if (c is T t && c.IsFindable) return t;
        return null;
    }

    public List<T> FindAll<T>(bool includeHidden = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in all)
            if (c is T t && (includeHidden ? !c.Destroyed && !c.GameObject.IsGoing : c.IsFindable)) list.Add(t);
        return list;
    }

    /// The first active object with the tag, in scene order.
    public GameObject? FindWithTag(string tag)
    {
        // Most tags mark one shown object, and some are looked up every frame: the objects carrying
        // the tag answer without a walk of the scene. Only when several qualify does the walk decide
        // which comes first.
        if (tag != GameObject.Untagged)
        {
            if (!tagged.TryGetValue(tag, out var carriers)) return null;
            GameObject? only = null;
            int found = 0;
            foreach (var go in carriers)
            {
                if (go.Scene != this || go.Tag != tag) { leftTag.Add(go); continue; }
                if (!go.IsFindable) continue;
                only = go;
                found++;
            }
            foreach (var go in leftTag) carriers.Remove(go);
            leftTag.Clear();
            if (found <= 1) return only;
        }
        foreach (var go in Walk())
            if (go.Tag == tag && go.IsFindable) return go;
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Walk())
            if (go.Tag == tag && go.IsFindable) list.Add(go);
        return list;
    }

    /// An object by name, or by a path "Parent/Child" matching the end of its path; hidden objects too.
    public GameObject? Find(string nameOrPath)
    {
        if (!nameOrPath.Contains('/'))
        {
            foreach (var go in Walk())
                if (go.Name == nameOrPath && !go.IsGoing) return go;
            return null;
        }
        var parts = nameOrPath.Split('/');
        foreach (var go in Walk())
            if (PathEndsWith(go, parts) && !go.IsGoing) return go;
        return null;
    }

    static bool PathEndsWith(GameObject go, string[] parts)
    {
        GameObject? cursor = go;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (cursor is null || cursor.Name != parts[i]) return false;
            cursor = cursor.Parent;
        }
        return true;
    }

    /// Every object, depth first in scene order.
    public IEnumerable<GameObject> Walk()
    {
        var stack = new Stack<Transform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.Children.Count - 1; i >= 0; i--) stack.Push(t.Children[i]);
        }
    }

    // ---- lifecycle, driven by the runtime ----

    internal void GoLive()
    {
        IsLive = true;
        startEpoch++;
        foreach (var go in Walk().ToList()) Wake(go);
    }

    internal void RunPendingStarts()
    {
        if (pendingStart.Count == 0 || startEpochSeen == startEpoch) return;
        startEpochSeen = startEpoch;
        // Starts may create more objects; those wait for the next pass.
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.Destroyed || c.Started) continue;
            if (!c.IsActiveAndEnabled) { pendingStart.Add(c); continue; }
            c.Started = true;
            c.Start();
        }
    }

    internal void RunFixedUpdate() => Run(fixedUpdaters, static c => c.FixedUpdate());
    internal void RunUpdate() => Run(updaters, static c => c.Update());
    internal void RunLateUpdate() => Run(lateUpdaters, static c => c.LateUpdate());

    void Run(List<Component> list, Action<Component> hook)
    {
        // Index loop: hooks may add components, which are appended and run from the next frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Destroyed || !c.Started || !c.IsActiveAndEnabled) continue;
            hook(c);
        }
    }

    internal void DestroyPending()
    {
        while (toDestroy.Count > 0)
        {
            var batch = toDestroy.ToArray();
            toDestroy.Clear();
            foreach (var go in batch) DestroyNow(go);
        }
        if (removedSomething) Compact();
    }

    void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.Destroyed) continue;
            c.Destroyed = true;
            if (c.EnableNotified) { c.EnableNotified = false; c.OnDisable(); }
            if (c.Awoken) c.OnDestroy();
            c.StopAllRoutines();
        }
        if (go.Parent is null) roots.Remove(go);
        go.Transform.SetParent(null, keepWorld: false);
        go.IsDestroyed = true;
        go.Scene = null;
        removedSomething = true;
    }

    internal void Unload()
    {
        foreach (var go in roots.ToArray()) DestroyNow(go);
        toDestroy.Clear();
        Compact();
        Routines.Clear();
        IsUnloaded = true;
        // Scene-wide services live as long as their scene: what they hold outside the managed heap
        // (a physics world's bodies) goes with it.
        foreach (var service in services.Values)
            if (service is IDisposable disposable) disposable.Dispose();
    }

    void Compact()
    {
        removedSomething = false;
        all.RemoveAll(static c => c.Destroyed);
        updaters.RemoveAll(static c => c.Destroyed);
        lateUpdaters.RemoveAll(static c => c.Destroyed);
        fixedUpdaters.RemoveAll(static c => c.Destroyed);
        pendingStart.RemoveAll(static c => c.Destroyed);
    }

    // ---- membership ----

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal void Attach(GameObject go)
    {
        RegisterTree(go);
        // The whole tree is in place before any of it wakes, so Awake sees a complete clone.
        if (IsLive) Wake(go);
    }

    readonly Dictionary<string, HashSet<GameObject>> tagged = new();
    readonly List<GameObject> leftTag = new();

    /// Notes an object of this scene under its tag (objects that leave or change tag are dropped
    /// from the lists when next looked up).
    internal void Index(GameObject go)
    {
        if (go.Tag == GameObject.Untagged) return;
        if (!tagged.TryGetValue(go.Tag, out var carriers)) tagged[go.Tag] = carriers = new HashSet<GameObject>();
        carriers.Add(go);
    }

    void RegisterTree(GameObject go)
    {
        go.Scene = this;
        Index(go);
        foreach (var c in go.ComponentList) Register(c, wake: false);
        foreach (var child in go.Transform.Children) RegisterTree(child.GameObject);
    }

    internal void Detach(GameObject go)
    {
        roots.Remove(go);
        go.Scene = null;
        foreach (var child in go.Transform.Children) Detach(child.GameObject);
    }

    internal void Register(Component c, bool wake = true)
    {
        all.Add(c);
        var hooks = HookTable.For(c.GetType());
        if (hooks.Update) updaters.Add(c);
        if (hooks.LateUpdate) lateUpdaters.Add(c);
        if (hooks.FixedUpdate) fixedUpdaters.Add(c);
        pendingStart.Add(c);
        startEpoch++;
        if (wake && IsLive && c.GameObject.ActiveInHierarchy) WakeComponent(c);
    }

    void Wake(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.ComponentList.ToArray()) WakeComponent(c);
        foreach (var child in go.Transform.Children.ToArray()) Wake(child.GameObject);
    }

    static void WakeComponent(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Awoken) { c.Awoken = true; c.Awake(); }
        if (c.Enabled && !c.EnableNotified && c.GameObject.ActiveInHierarchy) { c.EnableNotified = true; c.OnEnable(); }
    }

    internal void OnActivationChanged(GameObject go, bool nowActive)
    {
        if (nowActive) startEpoch++;
        if (!IsLive) return;
        if (nowActive) { Wake(go); return; }
        Sleep(go);
    }

    static void Sleep(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.EnableNotified) { c.EnableNotified = false; c.OnDisable(); }
            // Hidden objects' routines end, as their behaviour does.
            c.StopAllRoutines();
        }
        foreach (var child in go.Transform.Children.ToArray())
            if (child.GameObject.ActiveSelf) Sleep(child.GameObject);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Only a component still waiting to start can become ready by being enabled (the minimap's
        // camera is switched on and off every other frame).
        if (c.Enabled && !c.Started) startEpoch++;
        if (!IsLive || c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) WakeComponent(c);
        else if (c.EnableNotified) { c.EnableNotified = false; c.OnDisable(); }
    }

    internal int PendingDestroyCount => toDestroy.Count;
}

/// Which per-frame hooks a component type overrides, so the scene calls only those.
static class HookTable
{
    public readonly record struct Hooks(bool Update, bool LateUpdate, bool FixedUpdate);
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Hooks> cache = new();

    public static Hooks For(Type type) => cache.GetOrAdd(type, static t => new Hooks(
        Overrides(t, nameof(Component.Update)),
        Overrides(t, nameof(Component.LateUpdate)),
        Overrides(t, nameof(Component.FixedUpdate))));

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
