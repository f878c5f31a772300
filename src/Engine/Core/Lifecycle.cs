namespace Engine;

/// <summary>Keeps every behaviour's lifecycle: wakes components, calls enable/disable, runs Start before the
/// first update, walks the update lists and carries out deferred destroys.</summary>
internal sealed class Lifecycle
{
    private int constructionDepth;
    private readonly List<Component> pendingAwake = new();
    private List<Behaviour> startQueue = new(), startSpare = new();
    private readonly List<Behaviour> updates = new(), fixedUpdates = new(), lateUpdates = new();
    // Delayed destroys with their deadline in scaled time since start.
    private readonly List<(EngineObject obj, double at)> delayed = new();
    private readonly List<EngineObject> destroyQueue = new();
    private bool listsDirty;

    public bool IsConstructing => constructionDepth > 0;

    public void BeginConstruction() => constructionDepth++;

    public void EndConstruction()
    {
        if (--constructionDepth > 0) return;
        // Components added while waking others join the same flush, in order.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            if (!c.destroyed && c.GameObject.ActiveInHierarchy) Wake(c);
        }
        pendingAwake.Clear();
    }

    public void OnAdded(Component c)
    {
        if (constructionDepth > 0) { pendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        if (c is Behaviour b) Register(b);
        Guard(c, "Awake", c.Awake);
        if (c is Behaviour b2 && b2.IsActiveAndEnabled) Enable(b2);
    }

    private void Register(Behaviour b)
    {
        var (u, f, l) = Behaviour.Overrides.For(b.GetType());
        if (u) updates.Add(b);
        if (f) fixedUpdates.Add(b);
        if (l) lateUpdates.Add(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.enabledCallbackDone) return;
        b.enabledCallbackDone = true;
        // Called directly, not through Guard: components are switched on and off during play, and a method group
        // passed as a delegate would allocate on every switch.
        try { b.OnEnable(); }
        catch (Exception e) { Failed(b, "OnEnable", e); }
        if (!b.started) startQueue.Add(b);
    }

    private void Disable(Behaviour b)
    {
        if (!b.enabledCallbackDone) return;
        b.enabledCallbackDone = false;
        b.StopAllCoroutines();
        try { b.OnDisable(); }
        catch (Exception e) { Failed(b, "OnDisable", e); }
    }

    public void OnObjectActivated(Component c)
    {
        if (constructionDepth > 0 && !c.awoken) { if (!pendingAwake.Contains(c)) pendingAwake.Add(c); return; }
        if (!c.awoken) { Wake(c); return; }
        if (c is Behaviour b && b.IsActiveAndEnabled) Enable(b);
    }

    public void OnObjectDeactivated(Component c)
    {
        if (c is Behaviour b && c.awoken) Disable(b);
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (!b.awoken) return;
        if (b.IsActiveAndEnabled) Enable(b); else Disable(b);
    }

    // --- frame phases ---------------------------------------------------------------------------------------

    public void RunStarts()
    {
        if (startQueue.Count == 0) return;
        var current = startQueue;
        startQueue = startSpare;
        startSpare = current;
        for (int i = 0; i < current.Count; i++)
        {
            var b = current[i];
            if (b.started || b.destroyed) continue;
            // Asked to go before its first frame (a duplicate single-instance service, say): it never starts.
            if (DestroyRequested(b)) continue;
            if (!b.IsActiveAndEnabled) continue; // re-queued by its next OnEnable
            b.started = true;
            Guard(b, "Start", b.Start);
        }
        current.Clear();
    }

    private static bool DestroyRequested(Behaviour b)
    {
        if (b.destroyRequested) return true;
        for (var t = b.GameObject.Transform; t is not null; t = t.Parent)
            if (t.GameObject.destroyRequested) return true;
        return false;
    }

    public void RunUpdates() => Walk(updates, 0);
    public void RunFixedUpdates() => Walk(fixedUpdates, 1);
    public void RunLateUpdates() => Walk(lateUpdates, 2);

    private void Walk(List<Behaviour> list, int kind)
    {
        int count = list.Count; // behaviours added during the walk run from the next frame
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.started || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case 0: b.Update(); break;
                    case 1: b.FixedUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{(kind == 0 ? "Update" : kind == 1 ? "FixedUpdate" : "LateUpdate")} of {b.GetType().Name} on '{b.Name}' failed: {e}");
            }
        }
    }

    // --- destruction ----------------------------------------------------------------------------------------

    public void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0) { delayed.Add((obj, Time.TimeAsDouble + delay)); return; }
        if (obj.destroyRequested) return;
        obj.destroyRequested = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Queues the delayed destroys whose time has come: the delay counts from the moment of the call, so
    /// a call made during a frame does not lose that frame's time.</summary>
    public void TickDelayedDestroys()
    {
        double now = Time.TimeAsDouble;
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayed[i];
            if (!TimedWait.Reached(now, at) && !obj.destroyed) continue;
            delayed.RemoveAt(i);
            if (!obj.destroyed) RequestDestroy(obj, 0);
        }
    }

    public void ApplyDestroys()
    {
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (listsDirty)
        {
            listsDirty = false;
            updates.RemoveAll(b => b.destroyed);
            fixedUpdates.RemoveAll(b => b.destroyed);
            lateUpdates.RemoveAll(b => b.destroyed);
        }
    }

    /// <summary>Destroys at once; used by the end-of-frame pass and by scene unloading.</summary>
    public void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go:
                var parent = go.Transform.Parent;
                go.MarkDestroyed();
                if (parent is not null && !parent.GameObject.destroyed) parent.ChildList.Remove(go.Transform);
                break;
            case Component c:
                if (c.GameObject.ActiveInHierarchy && c is Behaviour b) Disable(b);
                DestroyComponentNow(c);
                c.GameObject.DetachDestroyed(c);
                break;
        }
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b) b.StopAllCoroutines();
        if (c.awoken) Guard(c, "OnDestroy", c.OnDestroy);
        c.destroyed = true;
        listsDirty = true;
    }

    private static void Guard(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Failed(c, what, e); }
    }

    private static void Failed(Component c, string what, Exception e) => Log.Error($"{what} of {c.GetType().Name} on '{c.Name}' failed: {e}");
}
