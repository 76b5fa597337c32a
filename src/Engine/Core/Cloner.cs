/*
 * Copies a game object and its descendants in two passes that share one map from each original to
 * its copy. CopyTree walks the template parent first, builds the new objects, duplicates their
 * components field by field and fills the map. Remap then visits the reference fields of the
 * copied components and swaps in what the map holds. The second pass must wait for the whole first
 * one, because a component may refer to an object that is copied later.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// Copies an object tree with its components. Fields that refer to objects or components inside the
/// copied tree are pointed at their copies; everything else (materials, meshes, settings) is shared.
static class Cloner
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection; it copies the instance fields without
    /// running a constructor.
    /// </summary>
    static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject template)
    {
        // Keys compare by identity, so an Equals override cannot make two originals share one
        // copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(template, null, map);
        foreach (var copy in map.Values.ToArray())
            if (copy is Component c) Remap(c, map);
        return root;
    }

    static GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name, source.Tag) { Layer = source.Layer };
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.CopyLocalFrom(source.Transform);
        if (!source.ActiveSelf) copy.SetActive(false);
        foreach (var component in source.Components)
        {
            var c = (Component)memberwiseClone.Invoke(component, null)!;
            // The field copy still carries the template's object, and AddComponent throws on a
            // component that has one.
            c.GameObject = null!;
            c.Awoken = c.Started = c.EnableNotified = c.Destroyed = false;
            // Otherwise both components would hold the same list, and StopAllRoutines on the copy
            // would stop the source's routines.
            c.Routines = null;
            (c as ICloneAware)?.OnCloned(component);
            copy.AddComponent(c);
            map[component] = c;
        }
        // The local values were copied above, so they must be kept as they are under the new
        // parent.
        if (parent is not null) copy.Transform.SetParent(parent.Transform, keepWorld: false);
        foreach (var child in source.Transform.Children) CopyTree(child.GameObject, copy, map);
        return copy;
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            var remapped = RemapValue(value, f.FieldType, map);
            if (!ReferenceEquals(remapped, value)) f.SetValue(c, remapped);
        }
    }

    static object RemapValue(object value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Component or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            // The array is duplicated even when no item is in the map, so writing to the copy's
            // array leaves the template's alone. The list case below does the same.
            case Array array when IsReferenceContainer(array.GetType().GetElementType()!):
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                {
                    var item = copy.GetValue(i);
                    if (item is not null) copy.SetValue(RemapValue(item, item.GetType(), map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType
                                 && value.GetType().GetGenericTypeDefinition() == typeof(List<>)
                                 && IsReferenceContainer(value.GetType().GetGenericArguments()[0]):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(item is null ? null : RemapValue(item, item.GetType(), map));
                return copy;
            }
            default:
                return value;
        }
    }

    /// <summary>
    /// Judges a container's element type. Containers of other types, such as strings, interfaces or
    /// plain data, fall to the default case and stay shared.
    /// </summary>
    static bool IsReferenceContainer(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform) == t || typeof(Delegate).IsAssignableFrom(t);

    /// <summary>
    /// Delegates are immutable, so a new one is built. With two handlers, one on a copied component
    /// and one outside the tree, the first is bound to the copy and the second is kept; order is
    /// preserved.
    /// </summary>
    static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var rebuilt = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target is not null && map.TryGetValue(p.Target, out var newTarget))
            {
                rebuilt[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else rebuilt[i] = p;
        }
        return changed ? Delegate.Combine(rebuilt)! : d;
    }

    /// <summary>
    /// Walks up the base types because GetFields on a derived type leaves out inherited private
    /// fields. It stops before Component, whose own fields CopyTree and AddComponent have already
    /// set.
    /// </summary>
    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Component); cur = cur.BaseType)
            foreach (var f in cur.GetFields(Fields | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                    list.Add(f);
        return list.ToArray();
    });
}

/// A component that must copy some of its own state (a per-instance buffer, say) when it is cloned.
public interface ICloneAware
{
    /// <summary>
    /// Runs on the copy before it has a GameObject and before Remap, so its references still point
    /// into the original's tree.
    /// </summary>
    void OnCloned(Component original);
}
