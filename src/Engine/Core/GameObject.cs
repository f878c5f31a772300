namespace Engine;

/// <summary>
/// A named object in a scene with a transform, tag, layer, active flag and components.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Scene? scene;

    /// <summary>Creates an active root object in the active scene. During template or scene construction its
    /// components wake when the construction ends.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        var rt = Runtime.Current;
        scene = rt.Scenes.ActiveScene;
        scene.AddRoot(this);
        activeInHierarchy = true;
    }

    /// <summary>Creates an object under a parent.</summary>
    public GameObject(string name, Transform parent) : this(name) => Transform.SetParent(parent, false);

    public Transform Transform { get; }

    /// <summary>The contact and search vocabulary ("Player", "Enemigo", …).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0–31.</summary>
    public int Layer { get; set; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene => Transform.Parent is null ? scene! : Transform.Root.GameObject.Scene;

    internal void SetSceneDirect(Scene s) => scene = s;

    public bool ActiveSelf => activeSelf;
    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    // --- activation -----------------------------------------------------------------------------------------

    /// <summary>Activates or deactivates the object; children follow through the hierarchy.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        var rt = Runtime.Current;
        if (wasRoot && Transform.Parent is not null) scene?.RemoveRoot(this);
        else if (!wasRoot && Transform.Parent is null)
        {
            scene = Transform.Root.GameObject.scene ?? rt.Scenes.ActiveScene;
            scene.AddRoot(this);
        }
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.GameObject.activeInHierarchy;
        bool now = activeSelf && parentActive && !destroyed;
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        var rt = Runtime.Current;
        if (now)
        {
            for (int i = 0; i < components.Count; i++) rt.Lifecycle.OnObjectActivated(components[i]);
        }
        else
        {
            for (int i = 0; i < components.Count; i++) rt.Lifecycle.OnObjectDeactivated(components[i]);
        }
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.RefreshActive();
    }

    // --- components -----------------------------------------------------------------------------------------

    /// <summary>Adds a component; it wakes now (or when construction ends, or when the object first activates).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component of a runtime type with a parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}"));
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.GameObject = this;
        components.Add(c);
        Runtime.Current.Lifecycle.OnAdded(c);
    }

    internal void DetachDestroyed(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type T to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First T on this object or a descendant, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // --- search ---------------------------------------------------------------------------------------------

    /// <summary>First active object with the tag in any loaded scene, or null. Searches skip objects already being destroyed.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        var search = new FirstActive { Tag = tag };
        Runtime.Current.Scenes.Walk(ref search);
        return search.Found;
    }

    /// <summary>Every active object with the tag.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindGameObjectsWithTag(tag, list);
        return list;
    }

    /// <summary>Every active object with the tag, into a caller's list (no allocation).</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results)
    {
        var search = new AllActiveWithTag { Tag = tag, Results = results };
        Runtime.Current.Scenes.Walk(ref search);
    }

    /// <summary>First active object with the name.</summary>
    public static GameObject? Find(string name)
    {
        var search = new FirstActive { Name = name };
        Runtime.Current.Scenes.Walk(ref search);
        return search.Found;
    }

    /// <summary>First live component of type T on an active object in any loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var search = new FirstComponent<T> { IncludeInactive = includeInactive };
        Runtime.Current.Scenes.Walk(ref search);
        return search.Found;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var search = new AllComponents<T> { IncludeInactive = includeInactive, Results = new List<T>() };
        Runtime.Current.Scenes.Walk(ref search);
        return search.Results;
    }

    // The searches as struct visitors: no closure is allocated per call, so per-frame code may search.
    private struct FirstActive : IObjectVisitor
    {
        public string? Tag, Name;
        public GameObject? Found;
        public readonly bool IncludeInactive => false;
        public bool Visit(GameObject go)
        {
            if (!go.ActiveInHierarchy || (Tag is not null && go.Tag != Tag) || (Name is not null && go.Name != Name)) return true;
            Found = go;
            return false;
        }
    }

    private struct AllActiveWithTag : IObjectVisitor
    {
        public string Tag;
        public List<GameObject> Results;
        public readonly bool IncludeInactive => false;
        public readonly bool Visit(GameObject go)
        {
            if (go.ActiveInHierarchy && go.Tag == Tag) Results.Add(go);
            return true;
        }
    }

    private struct FirstComponent<T> : IObjectVisitor where T : class
    {
        public bool IncludeInactive { get; set; }
        public T? Found;
        public bool Visit(GameObject go)
        {
            if (!IncludeInactive && !go.ActiveInHierarchy) return true;
            Found = go.GetComponent<T>();
            return Found is null;
        }
    }

    private struct AllComponents<T> : IObjectVisitor where T : class
    {
        public bool IncludeInactive { get; set; }
        public List<T> Results;
        public readonly bool Visit(GameObject go)
        {
            if (IncludeInactive || go.ActiveInHierarchy) go.GetComponents(Results);
            return true;
        }
    }

    internal void MarkDestroyed()
    {
        if (destroyed) return;
        var kids = Transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--) kids[i].GameObject.MarkDestroyed();
        var rt = Runtime.Current;
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            for (int i = 0; i < components.Count; i++) rt.Lifecycle.OnObjectDeactivated(components[i]);
        }
        for (int i = components.Count - 1; i >= 0; i--) rt.Lifecycle.DestroyComponentNow(components[i]);
        destroyed = true;
        if (Transform.Parent is null) scene?.RemoveRoot(this);
    }
}
