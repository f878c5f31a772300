using System.Collections;

namespace Engine;

/// <summary>Something attached to a game object. Plain components have no per-frame life; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public override string Name { get => GameObject?.Name ?? ""; set { if (GameObject is not null) GameObject.Name = value; } }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal bool awoken;

    /// <summary>Called once when the component first wakes (its object active and construction finished).</summary>
    public virtual void Awake() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    public virtual void OnDestroy() { }

    /// <summary>Called on the copy after <see cref="EngineObject.Instantiate(GameObject, Microsoft.Xna.Framework.Vector2, float, Transform?)"/>
    /// has copied every field; engine components drop native handles here so the copy makes its own.</summary>
    protected internal virtual void OnCloned() { }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}

/// <summary>
/// A component with the full lifecycle: Awake → OnEnable → Start (before its first Update) →
/// FixedUpdate / Update / LateUpdate → OnDisable → OnDestroy, contact callbacks and time-sliced routines.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool started;
    internal bool enabledCallbackDone;
    internal List<Coroutine> routines = new();

    /// <summary>Enabled behaviours on active objects receive updates and callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject is not null && GameObject.ActiveInHierarchy;

    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }

    /// <summary>Starts a time-sliced routine owned by this behaviour. It stops when the behaviour is disabled
    /// or destroyed, or its object deactivates.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var c = new Coroutine(this, routine);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Coroutine couldn't be started because '{Name}' is inactive");
            c.Finish();
            return c;
        }
        routines.Add(c);
        Runtime.Current.Coroutines.Start(c);
        return c;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
        routines.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        for (int i = routines.Count - 1; i >= 0; i--) routines[i].Finish();
        routines.Clear();
    }

    /// <summary>Runs an action after a delay of scaled time (0 = next frame), cancelled with the behaviour.</summary>
    public Coroutine Invoke(Action action, float delaySeconds)
    {
        return StartCoroutine(InvokeRoutine(action, delaySeconds));
    }

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay); else yield return null;
        action();
    }

    internal static class Overrides
    {
        private static readonly Dictionary<Type, (bool update, bool fixedUpdate, bool late)> cache = new();

        public static (bool update, bool fixedUpdate, bool late) For(Type t)
        {
            lock (cache)
            {
                if (cache.TryGetValue(t, out var v)) return v;
                bool Has(string name) => t.GetMethod(name, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
                v = (Has(nameof(Update)), Has(nameof(FixedUpdate)), Has(nameof(LateUpdate)));
                cache[t] = v;
                return v;
            }
        }
    }
}
