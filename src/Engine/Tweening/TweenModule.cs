namespace Engine.Tweening;

/// <summary>
/// Frame step 6: advances every tween by scaled time, or real time for tweens that ignore the time scale. Tweens
/// whose target (an engine object) was destroyed are dropped without completing. Tween objects are pooled, so the
/// steady state allocates nothing. Tweens started during the step (by completion callbacks) first move next frame;
/// a sequence's next step starts at once, with what is left of the frame.
/// </summary>
public sealed class TweenModule : ITweenModule
{
    private readonly List<TweenState> running = new();
    private readonly Stack<TweenState> pool = new();
    private int serial;
    private bool stepping;
    private int tick;

    /// <summary>Time left below this counts as done (float sums of frame times never land exactly).</summary>
    private const float Epsilon = 1e-5f;

    public TweenModule(Runtime runtime) { _ = runtime; }

    /// <summary>The runtime's module when it is this kind.</summary>
    public static TweenModule? Of(Runtime rt) => rt.Tweens as TweenModule;

    /// <summary>Tweens alive (running, waiting on a delay, or held by a sequence).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (t.Active) n++;
            return n;
        }
    }

    internal TweenState Rent(TweenKind kind, object? target, float seconds)
    {
        var t = pool.Count > 0 ? pool.Pop() : new TweenState();
        t.Reset();
        t.Serial = ++serial;
        t.Active = true;
        t.Kind = kind;
        t.Target = Normalise(target);
        t.Duration = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
        running.Add(t);
        return t;
    }

    /// <summary>Tweens on a transform or a component belong to its object, so cancelling the object cancels them.</summary>
    internal static object? Normalise(object? target) => target switch
    {
        Transform tr => tr.GameObject,
        Component c => c.GameObject,
        _ => target,
    };

    public void Advance(float scaledDelta, float realDelta)
    {
        stepping = true;
        tick++;
        try
        {
            int count = running.Count;
            for (int i = 0; i < count; i++)
            {
                var t = running[i];
                if (!t.Active || t.Held || t.Paused || t.LastTick == tick) continue;
                if (t.TargetGone) { Kill(t, complete: false); continue; }
                try { Step(t, t.IgnoreTimeScale ? realDelta : scaledDelta); }
                catch (Exception e)
                {
                    Log.Error($"Tween on {Describe(t.Target)} failed and was stopped: {e}");
                    if (t.Active) Kill(t, complete: false);
                }
            }
        }
        finally { stepping = false; }
        Sweep();
    }

    private void Step(TweenState t, float dt)
    {
        t.LastTick = tick;
        if (t.Kind == TweenKind.Sequence) { StepSequence(t, dt); return; }
        if (t.Delay > 0)
        {
            t.Delay -= dt;
            if (t.Delay > Epsilon) return;
            dt = MathF.Max(0, -t.Delay); // the part of the frame after the delay counts
            t.Delay = 0;
        }
        if (!t.Started)
        {
            t.Started = true;
            if (t.Kind != TweenKind.Call) t.CaptureFrom();
            t.OnStart?.Invoke();
            if (!t.Active) return;
        }
        t.Elapsed += dt;
        if (t.Elapsed < t.Duration - Epsilon)
        {
            if (t.Kind != TweenKind.Call) t.Apply(t.Eased(t.Elapsed / t.Duration));
            t.OnUpdate?.Invoke(t.Elapsed / t.Duration);
            return;
        }
        if (t.Kind != TweenKind.Call) t.Apply(t.Eased(1f));
        t.OnUpdate?.Invoke(1f);
        if (!t.Active) return;
        if (t.LoopsLeft != 0)
        {
            if (t.LoopsLeft > 0) t.LoopsLeft--;
            t.Elapsed = t.Duration > 0 ? (t.Elapsed - t.Duration) % t.Duration : 0;
            if (t.Yoyo) (t.From, t.To) = (t.To, t.From);
            return;
        }
        Kill(t, complete: true);
    }

    private void StepSequence(TweenState s, float dt)
    {
        if (!s.Started) { s.Started = true; s.OnStart?.Invoke(); if (!s.Active) return; }
        // Run steps until one has to wait: intervals use up this frame's time, tweens wait for their completion.
        while (s.Active)
        {
            if (s.Child is not null)
            {
                if (s.Child.Active && s.Child.Serial == s.ChildSerial) return;
                s.Child = null;
                s.StepIndex++;
                continue;
            }
            if (s.StepIndex >= s.Steps.Count) { Kill(s, complete: true); return; }
            var step = s.Steps[s.StepIndex];
            switch (step.Kind)
            {
                case StepKind.Interval:
                    if (s.StepTimeLeft <= 0 && dt >= 0) s.StepTimeLeft = step.Seconds;
                    s.StepTimeLeft -= dt;
                    if (s.StepTimeLeft > Epsilon) return;
                    dt = MathF.Max(0, -s.StepTimeLeft);
                    s.StepTimeLeft = 0;
                    s.StepIndex++;
                    break;
                case StepKind.Callback:
                    s.StepIndex++;
                    step.Callback?.Invoke();
                    break;
                case StepKind.Tween:
                    if (step.Tween is { } held && held.Active && held.Serial == step.Serial)
                    {
                        Adopt(s, held, dt);
                        return;
                    }
                    s.StepIndex++;
                    break;
                case StepKind.Factory:
                    TweenHandle h = default;
                    try { h = step.Factory?.Invoke() ?? default; }
                    catch (Exception e) { Log.Error($"A tween sequence step on {Describe(s.Target)} failed: {e}"); }
                    if (h.TryGetState(out var made)) { Adopt(s, made, dt); return; }
                    s.StepIndex++;
                    break;
            }
        }
    }

    /// <summary>Starts a sequence's step tween at once with what is left of this frame's time.</summary>
    private void Adopt(TweenState s, TweenState child, float dt)
    {
        child.Held = false;
        if (s.IgnoreTimeScale) child.IgnoreTimeScale = true;
        child.Parent = s;
        child.ParentSerial = s.Serial;
        s.Child = child;
        s.ChildSerial = child.Serial;
        if (stepping && child.LastTick != tick && !child.Paused) Step(child, dt);
    }

    internal void Kill(TweenState t, bool complete)
    {
        if (!t.Active) return;
        var onComplete = complete ? t.OnComplete : null;
        var parent = t.Parent is { } p && p.Active && p.Serial == t.ParentSerial ? p : null;
        t.Active = false;
        // A cancelled sequence takes its running and waiting steps with it.
        if (t.Kind == TweenKind.Sequence && !complete)
        {
            if (t.Child is { } c && c.Active && c.Serial == t.ChildSerial) Kill(c, false);
            foreach (var step in t.Steps)
                if (step.Tween is { } st && st.Active && st.Serial == step.Serial) Kill(st, false);
        }
        onComplete?.Invoke();
        // The parent moves on at once when a step completes (its next tween moves from the next frame).
        if (complete && parent is not null && parent.Active && !parent.Held && !parent.Paused)
            StepSequence(parent, 0f);
    }

    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < running.Count; r++)
        {
            var t = running[r];
            if (t.Active) { running[w++] = t; continue; }
            t.Reset();
            pool.Push(t);
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Stops every tween on the target (a transform or component stands for its object).</summary>
    public int Cancel(object target, bool callOnComplete = false)
    {
        var key = Normalise(target);
        int n = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.Active && ReferenceEquals(t.Target, key)) { Kill(t, callOnComplete); n++; }
        }
        if (!stepping) Sweep();
        return n;
    }

    /// <summary>Stops every tween.</summary>
    public void CancelAll(bool callOnComplete = false)
    {
        for (int i = 0; i < running.Count; i++)
            if (running[i].Active) Kill(running[i], callOnComplete);
        if (!stepping) Sweep();
    }

    /// <summary>Whether any tween on the target is alive.</summary>
    public bool IsTweening(object target)
    {
        var key = Normalise(target);
        foreach (var t in running) if (t.Active && ReferenceEquals(t.Target, key)) return true;
        return false;
    }

    internal bool IsLive(TweenState? t, int serial) => t is not null && t.Active && t.Serial == serial;

    private static string Describe(object? target) => target switch
    {
        null => "no target",
        GameObject go => $"'{go.Name}'",
        _ => target.GetType().Name,
    };
}
