using Engine.UI;
using Microsoft.Xna.Framework;

namespace Engine.Tweening;

/// <summary>
/// A started tween. Setters return the handle, so a tween reads as one line:
/// <c>Tween.MoveAnchoredY(barRect, -80, 7f / 12f).SetEase(Ease.OutBack).SetIgnoreTimeScale().OnComplete(ShowName);</c>
/// A handle to a tween that has finished or been cancelled does nothing (the tween object is reused).
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenModule? module;
    private readonly TweenState? state;
    private readonly int serial;

    internal TweenHandle(TweenModule module, TweenState state)
    {
        this.module = module; this.state = state; serial = state.Serial;
    }

    /// <summary>Running, waiting on its delay, or held by a sequence.</summary>
    public bool IsActive => state is not null && state.Active && state.Serial == serial;

    /// <summary>Linear progress 0–1 (0 while delayed; 1 once done).</summary>
    public float Progress => IsActive ? state!.Progress : (state is null ? 0f : 1f);

    internal bool TryGetState(out TweenState s)
    {
        s = state!;
        return IsActive;
    }

    /// <summary>Seconds to wait before starting (on the tween's own clock). The start value is read when it starts.</summary>
    public TweenHandle SetDelay(float seconds) { if (IsActive) state!.Delay = float.IsFinite(seconds) ? MathF.Max(0, seconds) : 0; return this; }

    public TweenHandle SetEase(Ease ease) { if (IsActive) { state!.Ease = ease; state.CustomEase = null; } return this; }

    /// <summary>A curve of your own: progress 0–1 in, eased fraction out (the end value is always exact).</summary>
    public TweenHandle SetEase(Func<float, float> curve) { if (IsActive) state!.CustomEase = curve; return this; }

    /// <summary>Runs on real time, so the tween plays while the game is paused (time scale 0).</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true) { if (IsActive) state!.IgnoreTimeScale = ignore; return this; }

    /// <summary>Extra passes after the first (-1 forever); <paramref name="yoyo"/> goes back and forth.</summary>
    public TweenHandle SetLoops(int extraPasses, bool yoyo = false) { if (IsActive) { state!.LoopsLeft = extraPasses < 0 ? -1 : extraPasses; state.Yoyo = yoyo; } return this; }

    /// <summary>Starts from this value instead of the property's value at the start.</summary>
    public TweenHandle SetFrom(float from) { if (IsActive) { state!.From = new Vector4(from, 0, 0, 0); state.FromSet = true; } return this; }
    public TweenHandle SetFrom(Vector2 from) { if (IsActive) { state!.From = new Vector4(from, 0, 0); state.FromSet = true; } return this; }
    public TweenHandle SetFrom(Color from) { if (IsActive) { state!.From = from.ToVector4(); state.FromSet = true; } return this; }

    /// <summary>Called once when the tween reaches its end (not when it is cancelled, unless asked).</summary>
    public TweenHandle OnComplete(Action action) { if (IsActive) state!.OnComplete += action; return this; }

    /// <summary>Called when the tween starts, after its delay.</summary>
    public TweenHandle OnStart(Action action) { if (IsActive) state!.OnStart += action; return this; }

    /// <summary>Called every frame with the linear progress 0–1.</summary>
    public TweenHandle OnUpdate(Action<float> action) { if (IsActive) state!.OnUpdate += action; return this; }

    public TweenHandle Pause() { if (IsActive) state!.Paused = true; return this; }
    public TweenHandle Resume() { if (IsActive) state!.Paused = false; return this; }

    /// <summary>Stops the tween where it is; its completion callback runs only when asked.</summary>
    public void Cancel(bool callOnComplete = false)
    {
        if (IsActive) module!.Kill(state!, callOnComplete);
    }

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        var t = state!;
        if (t.Kind is not (TweenKind.Call or TweenKind.Sequence))
        {
            if (!t.Started) { t.Started = true; t.CaptureFrom(); }
            t.Apply(t.Eased(1f));
        }
        module!.Kill(t, complete: true);
    }
}

/// <summary>
/// Steps played one after another: tweens (each starts when the previous one completes), pauses and calls. The
/// whole sequence is one tween: cancelling it (or its target) stops the running step and the rest.
/// <c>Tween.Sequence(bar).Append(() => Tween.ScaleUniform(bar, 1.1f, 1f / 12f)).Append(() => Tween.ScaleUniform(bar, 1f, 0.25f));</c>
/// </summary>
public readonly struct TweenSequence
{
    private readonly TweenHandle handle;
    private readonly TweenState? state;
    private readonly int serial;

    internal TweenSequence(TweenHandle handle, TweenState? state)
    {
        this.handle = handle; this.state = state; serial = state?.Serial ?? 0;
    }

    /// <summary>The sequence as a tween (delay, real time, completion, cancel).</summary>
    public TweenHandle Handle => handle;

    private bool Live => state is not null && state.Active && state.Serial == serial;

    /// <summary>Adds a step that creates its tween when the step starts (so it starts from the values then).</summary>
    public TweenSequence Append(Func<TweenHandle> makeTween)
    {
        if (Live) state!.Steps.Add(new SequenceStep { Kind = StepKind.Factory, Factory = makeTween });
        return this;
    }

    /// <summary>Adds an already made tween; it waits, frozen, until its turn.</summary>
    public TweenSequence Append(TweenHandle tween)
    {
        if (Live && tween.TryGetState(out var t))
        {
            t.Held = true;
            state!.Steps.Add(new SequenceStep { Kind = StepKind.Tween, Tween = t, Serial = t.Serial });
        }
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> on the sequence's clock.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (Live) state!.Steps.Add(new SequenceStep { Kind = StepKind.Interval, Seconds = float.IsFinite(seconds) ? MathF.Max(0, seconds) : 0 });
        return this;
    }

    /// <summary>Adds a call made when the sequence reaches it.</summary>
    public TweenSequence AppendCallback(Action action)
    {
        if (Live) state!.Steps.Add(new SequenceStep { Kind = StepKind.Callback, Callback = action });
        return this;
    }

    /// <summary>Runs the sequence, and every tween it starts, on real time.</summary>
    public TweenSequence SetIgnoreTimeScale(bool ignore = true) { handle.SetIgnoreTimeScale(ignore); return this; }

    public TweenSequence SetDelay(float seconds) { handle.SetDelay(seconds); return this; }

    public TweenSequence OnComplete(Action action) { handle.OnComplete(action); return this; }

    public void Cancel() => handle.Cancel();

    public bool IsActive => handle.IsActive;
}

/// <summary>
/// Tweens: timed changes of a value with an easing curve, for interface and world objects. A tween belongs to a
/// target (a transform or component stands for its object); <see cref="Cancel"/> stops every tween of a target and
/// a destroyed target's tweens are dropped. Tweens run on scaled time unless
/// <see cref="TweenHandle.SetIgnoreTimeScale"/>. Every call needs a runtime with the tween module (the default).
/// </summary>
public static class Tween
{
    private static TweenModule? Module()
    {
        var m = TweenModule.Of(Runtime.Current);
        if (m is null) Log.Error("Tweens asked for, but the runtime has no tween module");
        return m;
    }

    // --- generic core ---------------------------------------------------------------------------------------

    /// <summary>Tweens a float from its value at the start (read with <paramref name="get"/>) to <paramref name="to"/>.</summary>
    public static TweenHandle To(object? target, Func<float> get, Action<float> set, float to, float seconds)
    {
        var m = Module();
        if (m is null) return default;
        var t = m.Rent(TweenKind.Float, target, seconds);
        t.GetFloat = get; t.SetFloat = set; t.To = new Vector4(to, 0, 0, 0);
        return new TweenHandle(m, t);
    }

    public static TweenHandle To(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float seconds)
    {
        var m = Module();
        if (m is null) return default;
        var t = m.Rent(TweenKind.Vector2, target, seconds);
        t.GetVector = get; t.SetVector = set; t.To = new Vector4(to, 0, 0);
        return new TweenHandle(m, t);
    }

    public static TweenHandle To(object? target, Func<Color> get, Action<Color> set, Color to, float seconds)
    {
        var m = Module();
        if (m is null) return default;
        var t = m.Rent(TweenKind.Color, target, seconds);
        t.GetColor = get; t.SetColor = set; t.To = to.ToVector4();
        return new TweenHandle(m, t);
    }

    /// <summary>Calls <paramref name="onValue"/> every frame with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TweenHandle Value(object? target, float from, float to, float seconds, Action<float> onValue)
        => To(target, static () => 0f, onValue, to, seconds).SetFrom(from);

    public static TweenHandle Value(object? target, Vector2 from, Vector2 to, float seconds, Action<Vector2> onValue)
        => To(target, static () => Vector2.Zero, onValue, to, seconds).SetFrom(from);

    public static TweenHandle Value(object? target, Color from, Color to, float seconds, Action<Color> onValue)
        => To(target, static () => Color.Transparent, onValue, to, seconds).SetFrom(from);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (cancelled with its target).</summary>
    public static TweenHandle DelayedCall(object? target, float seconds, Action action)
    {
        var m = Module();
        if (m is null) return default;
        var t = m.Rent(TweenKind.Call, target, seconds);
        t.OnComplete = action;
        return new TweenHandle(m, t);
    }

    /// <summary>An empty sequence; add steps with <see cref="TweenSequence.Append(Func{TweenHandle})"/> and the others.</summary>
    public static TweenSequence Sequence(object? target = null)
    {
        var m = Module();
        if (m is null) return default;
        var t = m.Rent(TweenKind.Sequence, target, 0);
        return new TweenSequence(new TweenHandle(m, t), t);
    }

    // --- transforms -----------------------------------------------------------------------------------------

    private static TweenHandle OnTransform(TweenKind kind, Transform transform, Vector4 to, float seconds)
    {
        var m = Module();
        if (m is null) return default;
        var t = m.Rent(kind, transform, seconds);
        t.Transform = transform;
        t.To = to;
        return new TweenHandle(m, t);
    }

    /// <summary>Moves to a world position.</summary>
    public static TweenHandle Move(Transform t, Vector2 to, float seconds) => OnTransform(TweenKind.Move, t, new Vector4(to, 0, 0), seconds);
    public static TweenHandle MoveX(Transform t, float to, float seconds) => OnTransform(TweenKind.MoveX, t, new Vector4(to, 0, 0, 0), seconds);
    public static TweenHandle MoveY(Transform t, float to, float seconds) => OnTransform(TweenKind.MoveY, t, new Vector4(to, 0, 0, 0), seconds);
    /// <summary>Moves to a position relative to the parent.</summary>
    public static TweenHandle MoveLocal(Transform t, Vector2 to, float seconds) => OnTransform(TweenKind.MoveLocal, t, new Vector4(to, 0, 0), seconds);
    public static TweenHandle MoveLocalX(Transform t, float to, float seconds) => OnTransform(TweenKind.MoveLocalX, t, new Vector4(to, 0, 0, 0), seconds);
    public static TweenHandle MoveLocalY(Transform t, float to, float seconds) => OnTransform(TweenKind.MoveLocalY, t, new Vector4(to, 0, 0, 0), seconds);
    /// <summary>Moves an interface element's anchored position (its pivot's offset from its anchors, in canvas units):
    /// the way to slide a panel or a bar. An element's transform position is not where it is drawn.</summary>
    public static TweenHandle MoveAnchored(RectTransform r, Vector2 to, float seconds) => OnRect(TweenKind.MoveAnchored, r, new Vector4(to, 0, 0), seconds);
    public static TweenHandle MoveAnchoredX(RectTransform r, float to, float seconds) => OnRect(TweenKind.MoveAnchoredX, r, new Vector4(to, 0, 0, 0), seconds);
    public static TweenHandle MoveAnchoredY(RectTransform r, float to, float seconds) => OnRect(TweenKind.MoveAnchoredY, r, new Vector4(to, 0, 0, 0), seconds);

    private static TweenHandle OnRect(TweenKind kind, RectTransform rect, Vector4 to, float seconds)
    {
        var m = Module();
        if (m is null) return default;
        var t = m.Rent(kind, rect, seconds);
        t.Rect = rect;
        t.To = to;
        return new TweenHandle(m, t);
    }

    /// <summary>Changes the local scale.</summary>
    public static TweenHandle Scale(Transform t, Vector2 to, float seconds) => OnTransform(TweenKind.Scale, t, new Vector4(to, 0, 0), seconds);
    public static TweenHandle ScaleUniform(Transform t, float to, float seconds) => Scale(t, new Vector2(to), seconds);
    public static TweenHandle ScaleX(Transform t, float to, float seconds) => OnTransform(TweenKind.ScaleX, t, new Vector4(to, 0, 0, 0), seconds);
    public static TweenHandle ScaleY(Transform t, float to, float seconds) => OnTransform(TweenKind.ScaleY, t, new Vector4(to, 0, 0, 0), seconds);
    /// <summary>Turns the local rotation to an angle in degrees (no wrapping: 0 → 370 turns a full turn and more).</summary>
    public static TweenHandle Rotate(Transform t, float toDegrees, float seconds) => OnTransform(TweenKind.Rotate, t, new Vector4(toDegrees, 0, 0, 0), seconds);
    /// <summary>Turns the world rotation to an angle in degrees.</summary>
    public static TweenHandle RotateWorld(Transform t, float toDegrees, float seconds) => OnTransform(TweenKind.RotateWorld, t, new Vector4(toDegrees, 0, 0, 0), seconds);

    // --- control --------------------------------------------------------------------------------------------

    /// <summary>Stops every tween of a target (a transform or component counts as its object); returns how many.</summary>
    public static int Cancel(object target, bool callOnComplete = false) => TweenModule.Of(Runtime.Current)?.Cancel(target, callOnComplete) ?? 0;

    /// <summary>Stops every tween.</summary>
    public static void CancelAll(bool callOnComplete = false) => TweenModule.Of(Runtime.Current)?.CancelAll(callOnComplete);

    /// <summary>Whether a target has a tween alive.</summary>
    public static bool IsTweening(object target) => TweenModule.Of(Runtime.Current)?.IsTweening(target) ?? false;
}
