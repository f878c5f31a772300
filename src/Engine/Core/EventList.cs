namespace Engine;

/// <summary>
/// A list of listeners configured on an object (a button's clicks, a response's events): listeners can be added,
/// removed and cleared, and run in the order they were added. A failing listener is logged and the rest still run.
/// </summary>
public sealed class EventList
{
    private readonly List<Action> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs every listener; listeners added or removed meanwhile take effect from the next call.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        // Copy out first: a listener may change or invoke this same list.
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error($"An event listener failed: {e}"); }
        }
    }
}

/// <summary>An <see cref="EventList"/> whose listeners take a value (a slider's new value, a field's text).</summary>
public sealed class EventList<T>
{
    private readonly List<Action<T>> listeners = new();

    public int Count => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"An event listener failed: {e}"); }
        }
    }
}
