using System.Numerics;

namespace Engine;

/// A named thing in a scene (or a template outside any scene) carrying a transform and components.
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    /// Makes a detached object: a template, or an object about to be added to a scene.
    public GameObject(string name, string tag = Untagged)
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
    }

    /// The tag of an object nobody looks up by tag.
    public const string Untagged = "Untagged";

    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            tag = value;
            Scene?.Index(this);
        }
    }
    string tag = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// The live scene this object belongs to; null for templates and destroyed objects.
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    /// Destroyed, or going at the end of this frame with an ancestor: lookups no longer find it.
    public bool IsGoing
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.PendingDestroy || t.GameObject.IsDestroyed) return true;
            return false;
        }
    }

    /// What a lookup of shown objects finds: this object and every ancestor shown, none of them going.
    internal bool IsFindable
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf || t.GameObject.PendingDestroy) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// Shown: this object and every ancestor are active.
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public GameObject? Parent => Transform.Parent?.GameObject;

    /// Shows or hides the object; hidden objects and their children get no updates.
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Scene?.OnActivationChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.GameObject = this;
        components.Add(component);
        Scene?.Register(component);
        return component;
    }

    /// Builder-style helper for composition code: adds a component and lets the caller fill it in.
    public GameObject With<T>(Action<T>? setup = null) where T : Component, new()
    {
        var c = AddComponent<T>();
        setup?.Invoke(c);
        return this;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// Shorthand for a component the composition guarantees is there.
    public T Get<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"{Name} has no {typeof(T).Name}.");

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (includeHidden || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeHidden);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeHidden = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeHidden);
        return list;

        static void Collect(GameObject go, List<T> into, bool hidden)
        {
            if (!hidden && !go.activeSelf) return;
            foreach (var c in go.components)
                if (c is T t) into.Add(t);
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into, hidden);
        }
    }

    /// Adds a child under this object; the child joins this object's scene, if any.
    public GameObject AddChild(GameObject child, bool keepWorld = false)
    {
        child.SetParent(this, keepWorld);
        return child;
    }

    public GameObject AddChild(string name, Vector3 localPosition = default, string tag = Untagged)
    {
        var child = new GameObject(name, tag);
        child.Transform.LocalPosition = localPosition;
        return AddChild(child);
    }

    public void SetParent(GameObject? newParent, bool keepWorld = true)
    {
        var oldScene = Scene;
        bool wasActive = ActiveInHierarchy;
        Transform.SetParent(newParent?.Transform, keepWorld);
        var newScene = newParent is null ? oldScene : newParent.Scene;
        if (newParent is null && oldScene is not null) oldScene.AddRoot(this);
        else if (oldScene is not null && newParent is not null) oldScene.RemoveRoot(this);
        if (newScene != oldScene)
        {
            oldScene?.Detach(this);
            newScene?.Attach(this);
        }
        else if (newScene is not null && wasActive != ActiveInHierarchy)
        {
            newScene.OnActivationChanged(this, ActiveInHierarchy);
        }
    }

    /// Finds a descendant by name (depth first), hidden ones included.
    public GameObject? FindDescendant(string name)
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            var deeper = child.GameObject.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// The path from the root, names joined by '/'.
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Name;

    internal List<Component> ComponentList => components;
}
