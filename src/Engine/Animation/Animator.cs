using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.Animation;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the game is paused.</summary>
    Normal,
    /// <summary>Real time: runs at time scale 0 (menus, pop-ups).</summary>
    UnscaledTime,
}

/// <summary>What an animator is playing: a snapshot of one state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        Name = name; NormalizedTime = normalizedTime; Length = length; Loop = loop; Speed = speed;
    }

    /// <summary>The state's name ("" when nothing plays).</summary>
    public string Name { get; }
    /// <summary>Passes of the clip so far: the whole part counts loops, the fraction is the place in the pass.</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>The speed the state plays at (state speed × speed parameter × animator speed).</summary>
    public float Speed { get; }
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: holds the parameter values, advances the current state
/// (frame step 5, by the animation module), fires the clips' events on the object's components, takes transitions
/// and shows the current frame on <see cref="SpriteTarget"/> (by default the object's <see cref="SpriteRenderer"/>).
/// Clip curves move, scale and turn the object relative to where game code puts it, and set the sprite's alpha.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Most loops of one clip whose events fire in a single step (a stall never floods the game).</summary>
    public const int MaxLoopsPerStep = 32;

    private AnimatorController? controller;
    private string? controllerName;
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private bool[] bools = Array.Empty<bool>();
    private HashSet<string>? warnedParameters;

    // Playback: the current state and, during a timed transition, the next one.
    private int current = -1, next = -1;
    private double currentTime, nextTime;
    private bool currentFresh, nextFresh;
    private float transitionElapsed, transitionDuration;
    private int playVersion;
    private bool wasDisabled;

    // What this animator last wrote, so it only touches the renderer and transform on change.
    private Sprite? writtenSprite;
    private bool hasWrittenSprite;
    private Vector2 appliedOffset, appliedScale = Vector2.One, baseScale = Vector2.One;
    private float appliedRotation;
    private bool alphaDriven;

    /// <summary>How deep the clips' alpha curves dip: 1 plays them as drawn; less keeps a blinking or fading sprite
    /// that much closer to opaque (a game's "softer flashes" option).</summary>
    public float FlickerDepth { get; set; } = 1f;
    private byte baseAlpha;

    private EventReceivers receivers = new();

    /// <summary>The graph played. Setting it resets the parameters to their defaults and plays the default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            controllerName = value?.Name;
            ResetParameters();
            current = next = -1;
            if (value is not null && awoken) Play(value.DefaultState, 0);
        }
    }

    /// <summary>Name of a graph in the runtime's <see cref="AnimatorControllerCache"/>; loads it when the animator
    /// wakes (or at once if it is awake).</summary>
    public string? ControllerName
    {
        get => controllerName;
        set
        {
            controllerName = value;
            if (awoken && value is not null) Controller = AnimatorControllerCache.Of(Runtime.Current).Get(value);
        }
    }

    /// <summary>The renderer whose sprite the clips set; defaults to the object's own at wake.</summary>
    public SpriteRenderer? SpriteTarget { get; set; }

    /// <summary>Multiplies every state's speed. Negative values hold the animation (clips do not play backwards).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>When false (the default), re-enabling the animator restarts its default state with fresh parameters.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Raised when a state starts playing (by a transition or <see cref="Play(string, float)"/>).</summary>
    public event Action<Animator, string>? StateEntered;

    /// <summary>True while a timed transition blends two states.</summary>
    public bool IsInTransition => next >= 0;

    public bool HasController => controller is not null;

    // --- parameters -------------------------------------------------------------------------------------------

    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float); if (i >= 0) floats[i] = value; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) ints[i] = value; }
    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) bools[i] = value; }
    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = true; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) bools[i] = false; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i >= 0 ? floats[i] : 0f; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i >= 0 ? ints[i] : 0; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool); return i >= 0 && bools[i]; }
    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) { int i = Param(name, AnimatorParameterType.Trigger); return i >= 0 && bools[i]; }

    /// <summary>Whether the graph has a parameter of this name (any type).</summary>
    public bool HasParameter(string name) => controller is not null && controller.ParameterIndex(name) >= 0;

    private int Param(string name, AnimatorParameterType type)
    {
        if (controller is null) return -1;
        int i = controller.ParameterIndex(name);
        if (i >= 0 && controller.Parameters[i].Type == type) return i;
        warnedParameters ??= new HashSet<string>(StringComparer.Ordinal);
        if (warnedParameters.Add(name))
            Log.Warning(i < 0
                ? $"Animator on '{Name}': parameter '{name}' does not exist in {controller.Name}"
                : $"Animator on '{Name}': parameter '{name}' of {controller.Name} is a {controller.Parameters[i].Type}, not a {type}");
        return -1;
    }

    private void ResetParameters()
    {
        int n = controller?.Parameters.Count ?? 0;
        floats = new float[n]; ints = new int[n]; bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = controller!.Parameters[i];
            floats[i] = p.DefaultFloat; ints[i] = p.DefaultInt; bools[i] = p.DefaultBool;
        }
    }

    // --- playback ----------------------------------------------------------------------------------------------

    /// <summary>Starts a state at once, at a normalised time, ending any transition. An unknown name is logged.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (controller is null) { Log.Warning($"Animator on '{Name}' has no graph to play '{state}'"); return; }
        int i = controller.StateIndex(state);
        if (i < 0) { Log.Warning($"Animator on '{Name}': {controller.Name} has no state '{state}'"); return; }
        Play(i, normalizedTime);
    }

    /// <summary>Blends into a state over <paramref name="seconds"/> (the current one keeps playing meanwhile, the
    /// picture switches half way), as a transition would; 0 or less switches at once.</summary>
    public void CrossFade(string state, float seconds, float normalizedTime = 0f)
    {
        if (controller is null) { Log.Warning($"Animator on '{Name}' has no graph to play '{state}'"); return; }
        int i = controller.StateIndex(state);
        if (i < 0) { Log.Warning($"Animator on '{Name}': {controller.Name} has no state '{state}'"); return; }
        if (current < 0 || !(seconds > 0) || i == current) { Play(i, normalizedTime); return; }
        Take(new AnimatorTransition { Destination = i, Duration = seconds, Offset = normalizedTime });
        ApplyOutput();
    }

    /// <summary>Whether the graph has a state of this name.</summary>
    public bool HasState(string state) => controller is not null && controller.StateIndex(state) >= 0;

    /// <summary>The state playing (during a transition, the one being left).</summary>
    public AnimatorStateInfo GetCurrentStateInfo() => Info(current, currentTime);

    /// <summary>The state being entered during a transition (an empty info otherwise).</summary>
    public AnimatorStateInfo GetNextStateInfo() => Info(next, nextTime);

    private AnimatorStateInfo Info(int state, double time)
    {
        if (controller is null || state < 0) return new AnimatorStateInfo("", 0, 0, false, 0);
        var s = controller.States[state];
        return new AnimatorStateInfo(s.Name, (float)(time / s.Length), s.Length, s.Loop, EffectiveSpeed(s));
    }

    private void Play(int state, float normalizedTime)
    {
        next = -1;
        Enter(state, normalizedTime);
        ApplyOutput();
    }

    private void Enter(int state, float normalizedTime)
    {
        current = state;
        currentTime = normalizedTime * controller!.States[state].Length;
        currentFresh = true;
        playVersion++;
        StateEntered?.Invoke(this, controller.States[state].Name);
    }

    private float EffectiveSpeed(AnimatorState s)
    {
        float v = s.Speed * Speed;
        if (s.SpeedParameter >= 0) v *= floats[s.SpeedParameter];
        return v > 0 && float.IsFinite(v) ? v : 0f;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds: events crossed, then transitions, then the picture.
    /// The animation module calls this every frame; tests may call it directly.</summary>
    public void Advance(float deltaTime)
    {
        if (controller is null || current < 0) return;
        if (!(deltaTime >= 0)) deltaTime = 0;
        int version = playVersion;

        var state = controller.States[current];
        double prev = currentTime;
        currentTime += deltaTime * EffectiveSpeed(state);
        bool inclusive = currentFresh;
        currentFresh = false;
        FireEvents(state, prev, currentTime, inclusive, version);
        if (version != playVersion || controller is null) { ApplyOutput(); return; }

        double prevNorm = prev / state.Length, nowNorm = currentTime / state.Length;
        if (next >= 0)
        {
            var ns = controller.States[next];
            double nprev = nextTime;
            nextTime += deltaTime * EffectiveSpeed(ns);
            bool ninclusive = nextFresh;
            nextFresh = false;
            FireEvents(ns, nprev, nextTime, ninclusive, version);
            if (version != playVersion || controller is null) { ApplyOutput(); return; }
            transitionElapsed += deltaTime * MathF.Max(0, Speed);
            if (transitionElapsed >= transitionDuration)
            {
                current = next; currentTime = nextTime; next = -1;
                state = ns; prevNorm = nprev / ns.Length; nowNorm = nextTime / ns.Length;
            }
        }

        TakeTransition(state, prevNorm, nowNorm);
        ApplyOutput();
    }

    private void TakeTransition(AnimatorState state, double prevNorm, double nowNorm)
    {
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && (t.Destination == (next >= 0 ? next : current))) continue;
            if (ExitReached(t, state, prevNorm, nowNorm) && ConditionsHold(t)) { Take(t); return; }
        }
        // A timed transition runs to its end; only transitions from any state cut it short.
        if (next >= 0) return;
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (ExitReached(t, state, prevNorm, nowNorm) && ConditionsHold(t)) { Take(t); return; }
        }
    }

    private static bool ExitReached(AnimatorTransition t, AnimatorState state, double prevNorm, double nowNorm)
    {
        if (!t.HasExitTime) return true;
        double e = t.ExitTime;
        if (state.Loop && e < 1)
        {
            // Once per loop: the first point e + k after the previous time must have been reached now.
            double k = Math.Floor(prevNorm - e) + 1;
            return e + k <= nowNorm + 1e-5;
        }
        return nowNorm + 1e-5 >= e;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            var type = controller!.Parameters[c.Parameter].Type;
            float v = type switch
            {
                AnimatorParameterType.Float => floats[c.Parameter],
                AnimatorParameterType.Int => ints[c.Parameter],
                _ => bools[c.Parameter] ? 1f : 0f,
            };
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        // The triggers this transition tested are used up by it.
        foreach (var c in t.Conditions)
            if (controller!.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) bools[c.Parameter] = false;

        if (t.Duration <= 0 || t.Destination == current)
        {
            next = -1;
            Enter(t.Destination, t.Offset);
            return;
        }
        next = t.Destination;
        nextTime = t.Offset * controller!.States[next].Length;
        nextFresh = true;
        transitionElapsed = 0;
        transitionDuration = t.Duration;
        StateEntered?.Invoke(this, controller.States[next].Name);
    }

    // --- events -----------------------------------------------------------------------------------------------

    private void FireEvents(AnimatorState state, double prev, double now, bool inclusive, int version)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Length == 0 || now < prev) return;
        var events = clip.Events;
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double t = events[i].Time;
                if ((t > prev || (inclusive && t == prev)) && t <= now)
                {
                    Fire(events[i]);
                    if (version != playVersion) return;
                }
            }
            return;
        }
        double len = clip.Length;
        long kStart = (long)Math.Floor(prev / len), kEnd = (long)Math.Floor(now / len);
        if (kEnd - kStart > MaxLoopsPerStep) kStart = kEnd - MaxLoopsPerStep;
        for (long k = kStart; k <= kEnd; k++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double t = k * len + Math.Min(events[i].Time, len);
                if ((t > prev || (inclusive && t == prev)) && t <= now)
                {
                    Fire(events[i]);
                    if (version != playVersion) return;
                }
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        if (GameObject is null) return;
        receivers.Call(this, e);
    }

    // --- output -----------------------------------------------------------------------------------------------

    private void ApplyOutput()
    {
        if (controller is null || current < 0) return;
        var cur = controller.States[current];
        float w = next >= 0 && transitionDuration > 0 ? Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f) : 0f;
        var ns = next >= 0 ? controller.States[next] : null;

        // Pictures cannot blend: the destination shows from half way through a timed transition.
        var shown = ns is not null && w >= 0.5f ? ns : cur;
        var shownTime = ReferenceEquals(shown, cur) ? currentTime : nextTime;
        if (shown.Clip is { } clip && clip.Sprites.Length > 0)
        {
            int f = clip.FrameAt(ClipTime(clip, shownTime));
            var sprite = clip.Sprites[f];
            if (!hasWrittenSprite || !ReferenceEquals(sprite, writtenSprite))
            {
                // A renderer added after the animator woke is picked up here.
                if (SpriteTarget is null && GameObject is not null) SpriteTarget = GetComponent<SpriteRenderer>();
                if (SpriteTarget is not null && SpriteTarget) SpriteTarget.Sprite = sprite;
                writtenSprite = sprite;
                hasWrittenSprite = true;
            }
        }

        bool curves = (cur.Clip?.Curves.Length ?? 0) > 0 || (ns?.Clip?.Curves.Length ?? 0) > 0;
        if (curves || appliedOffset != Vector2.Zero || appliedScale != Vector2.One || appliedRotation != 0 || alphaDriven)
            ApplyCurves(cur, currentTime, ns, nextTime, w);
    }

    private static float ClipTime(AnimationClip clip, double time)
    {
        if (!clip.Loop) return (float)Math.Min(time, clip.Length);
        double t = time % clip.Length;
        return (float)(t < 0 ? t + clip.Length : t);
    }

    private static float CurveValue(AnimatorState? s, double time, CurveProperty p, out bool found)
    {
        found = false;
        var clip = s?.Clip;
        if (clip is null) return AnimationCurve.Neutral(p);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Length; i++)
            if (curves[i].Property == p) { found = true; return curves[i].Evaluate(ClipTime(clip, time)); }
        return AnimationCurve.Neutral(p);
    }

    private static float Blend(AnimatorState cur, double ct, AnimatorState? ns, double nt, float w, CurveProperty p, out bool found)
    {
        float a = CurveValue(cur, ct, p, out bool fa);
        if (ns is null) { found = fa; return a; }
        float b = CurveValue(ns, nt, p, out bool fb);
        found = fa || fb;
        return a + (b - a) * w;
    }

    private void ApplyCurves(AnimatorState cur, double ct, AnimatorState? ns, double nt, float w)
    {
        var tr = Transform;
        var offset = new Vector2(Blend(cur, ct, ns, nt, w, CurveProperty.OffsetX, out _), Blend(cur, ct, ns, nt, w, CurveProperty.OffsetY, out _));
        if (offset != appliedOffset)
        {
            tr.LocalPosition += offset - appliedOffset;
            appliedOffset = offset;
        }

        var scale = new Vector2(Blend(cur, ct, ns, nt, w, CurveProperty.ScaleX, out _), Blend(cur, ct, ns, nt, w, CurveProperty.ScaleY, out _));
        if (scale != appliedScale)
        {
            // The scale game code set, recovered from what is there now (kept from before when a factor was 0).
            var now = tr.LocalScale;
            baseScale = new Vector2(appliedScale.X != 0 ? now.X / appliedScale.X : baseScale.X, appliedScale.Y != 0 ? now.Y / appliedScale.Y : baseScale.Y);
            tr.LocalScale = baseScale * scale;
            appliedScale = scale;
        }

        float rot = Blend(cur, ct, ns, nt, w, CurveProperty.Rotation, out _);
        if (rot != appliedRotation)
        {
            tr.LocalRotation += rot - appliedRotation;
            appliedRotation = rot;
        }

        float alpha = Blend(cur, ct, ns, nt, w, CurveProperty.Alpha, out bool hasAlpha);
        var target = SpriteTarget;
        if (target is null || !target) return;
        if (hasAlpha)
        {
            if (!alphaDriven) { baseAlpha = target.Color.A; alphaDriven = true; }
            var c = target.Color;
            if (FlickerDepth < 1f) alpha = 1f - (1f - alpha) * Math.Max(0f, FlickerDepth);
            byte a = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
            if (c.A != a) target.Color = new Color(c.R, c.G, c.B, a);
        }
        else if (alphaDriven)
        {
            var c = target.Color;
            target.Color = new Color(c.R, c.G, c.B, baseAlpha);
            alphaDriven = false;
        }
    }

    // --- lifecycle ----------------------------------------------------------------------------------------------

    public override void Awake()
    {
        SpriteTarget ??= GetComponent<SpriteRenderer>();
        if (controller is null && controllerName is not null) controller = AnimatorControllerCache.Of(Runtime.Current).Get(controllerName);
        if (controller is not null)
        {
            if (floats.Length != controller.Parameters.Count) ResetParameters();
            if (current < 0) Play(controller.DefaultState, 0);
        }
    }

    public override void OnEnable()
    {
        if (wasDisabled && !KeepStateOnDisable && controller is not null)
        {
            ResetParameters();
            Play(controller.DefaultState, 0);
        }
        wasDisabled = false;
        AnimationModule.Of(Runtime.Current)?.Register(this);
    }

    public override void OnDisable()
    {
        wasDisabled = true;
        AnimationModule.Of(Runtime.Current)?.Unregister(this);
    }

    public override void OnDestroy() => AnimationModule.Of(Runtime.Current)?.Unregister(this);

    protected internal override void OnCloned()
    {
        floats = (float[])floats.Clone();
        ints = (int[])ints.Clone();
        bools = (bool[])bools.Clone();
        receivers = new EventReceivers();
        warnedParameters = null;
        StateEntered = null;
        writtenSprite = null;
        hasWrittenSprite = false;
        // The copy's transform and renderer were copied as they were, offsets included: keep the bookkeeping.
    }
}
