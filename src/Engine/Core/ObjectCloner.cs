/*
 * Duplicates a live object tree in passes that must keep their order. CopyTree first builds every
 * new object and component, recording each source and its copy in a shared map; Remap then
 * rewrites the copies' fields through that map. After that the OnCloned hooks run, and the
 * components are attached to their objects. A lifecycle construction scope surrounds it all, so
 * components queued for waking wait until the outermost scope closes.
 */
using System.Collections;
using System.Reflection;
using Microsoft.Xna.Framework;

namespace Engine;

/// <summary>Copies a live object tree: objects, transforms and components, with references inside the tree pointed
/// at the copies. Lists, arrays, sets, dictionaries, queues and stacks held by components are copied so the two trees
/// never share mutable state.</summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, Vector2 position, float rotation, Transform? parent)
    {
        var lifecycle = Runtime.Current.Lifecycle;
        // Keys match by identity, so a type that overrides Equals cannot make two source objects
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        lifecycle.BeginConstruction();
        try
        {
            var root = CopyTree(original, parent, map, pairs);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            // Waits until the whole tree is copied: a field on the root may refer to a deep child,
            // which has no map entry before then.
            foreach (var (_, copy) in pairs) Remap(copy, map);
            foreach (var (_, copy) in pairs)
            {
                // A hook that throws is logged, and the remaining copies still get their hooks and
                // are attached.
                try { copy.OnCloned(); }
                catch (Exception e) { Log.Error($"Copying {copy.GetType().Name} on '{copy.Name}' failed: {e}"); }
            }
            foreach (var (_, copy) in pairs) copy.GameObject.Attach(copy);
            return root;
        }
        finally { lifecycle.EndConstruction(); }
    }

    private static GameObject CopyTree(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(source.Name) { Tag = source.Tag, Layer = source.Layer };
        if (!source.ActiveSelf) copy.SetActive(false);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        // On the root, Clone overwrites position and rotation afterwards; the scale set here
        // stays.
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c.destroyed) continue;
            var cc = c.ShallowCopy();
            cc.destroyed = false;
            cc.destroyRequested = false;
            // Left true from a source already awake, this flag would make Lifecycle.Wake return
            // early, and the copy would get neither Awake nor a place in the update lists. The
            // started and enabledCallbackDone flags below would likewise suppress Start and
            // OnEnable.
            cc.awoken = false;
            cc.GameObject = copy;
            if (cc is Behaviour b) { b.started = false; b.enabledCallbackDone = false; b.routines = new List<Coroutine>(); }
            map[c] = cc;
            pairs.Add((c, cc));
        }
        for (int i = 0; i < source.Transform.ChildCount; i++)
            CopyTree(source.Transform.GetChild(i).GameObject, copy.Transform, map, pairs);
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            if (value is EngineObject || value is Transform)
            {
                // A reference to something outside the tree has no entry and keeps pointing at the
                // same object as the source's field.
                if (map.TryGetValue(value, out var mapped)) f.SetValue(copy, mapped);
            }
            else if (value is Array arr && !f.FieldType.GetElementType()!.IsPrimitive)
            {
                // Copies one level deep: with A in the tree and X outside it, [A, X] becomes [copy
                // of A, X].
                var clone = (Array)arr.Clone();
                for (int i = 0; i < clone.Length; i++)
                {
                    var item = clone.GetValue(i);
                    if (item is not null && map.TryGetValue(item, out var m)) clone.SetValue(m, i);
                }
                f.SetValue(copy, clone);
            }
            else if (value is Array prim)
            {
                f.SetValue(copy, prim.Clone());
            }
            else if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
            {
                var clone = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) clone.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                f.SetValue(copy, clone);
            }
            else if (CopyCollection(value, map) is { } collection)
            {
                f.SetValue(copy, collection);
            }
        }
    }

    /// <summary>A copy of a set, dictionary, queue or stack (same comparer, same order), with references into the
    /// tree pointed at the copies; null for anything else.</summary>
    private static object? CopyCollection(object value, Dictionary<object, object> map)
    {
        var type = value.GetType();
        // The type must be exactly one of the four collections; a class derived from one fails
        // these checks.
        if (!type.IsGenericType) return null;
        var kind = type.GetGenericTypeDefinition();
        object? Mapped(object? item) => item is not null && map.TryGetValue(item, out var m) ? m : item;
        if (kind == typeof(Dictionary<,>))
        {
            var source = (IDictionary)value;
            // The comparer is carried over because lookups depend on it: a case-insensitive string
            // dictionary would otherwise become case-sensitive.
            var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            foreach (DictionaryEntry e in source) copy[Mapped(e.Key)!] = Mapped(e.Value);
            return copy;
        }
        if (kind == typeof(HashSet<>))
        {
            var copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            // HashSet has no non-generic interface with Add, so the method is called through
            // reflection.
            var add = type.GetMethod("Add")!;
            foreach (var item in (IEnumerable)value) add.Invoke(copy, new[] { Mapped(item) });
            return copy;
        }
        if (kind == typeof(Queue<>) || kind == typeof(Stack<>))
        {
            // Pushing 1, 2, 3 makes a stack enumerate 3, 2, 1; reversed and pushed again, 3 is
            // back on top. A queue already enumerates in the order it must be refilled.
            var items = new List<object?>();
            foreach (var item in (IEnumerable)value) items.Add(Mapped(item));
            // A stack lists its top first: push from the bottom up to keep the order.
            if (kind == typeof(Stack<>)) items.Reverse();
            var copy = Activator.CreateInstance(type)!;
            var put = type.GetMethod(kind == typeof(Queue<>) ? "Enqueue" : "Push")!;
            foreach (var item in items) put.Invoke(copy, new[] { item });
            return copy;
        }
        // Null makes Remap leave the field as ShallowCopy set it.
        return null;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            // Goes up class by class because GetFields on a derived type omits its bases' private
            // fields. Stopping at Component and Behaviour protects the state CopyTree has just
            // reset. Readonly value fields are skipped, but readonly references are kept, since a
            // readonly List also needs its own copy.
            for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || !f.FieldType.IsValueType) list.Add(f);
            fs = list.ToArray();
            fieldCache[t] = fs;
            return fs;
        }
    }
}
