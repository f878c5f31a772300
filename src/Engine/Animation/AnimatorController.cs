using Engine.Rendering;

namespace Engine.Animation;

/// <summary>The kind of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition that tests it is taken (or it is reset).</summary>
    Trigger,
}

/// <summary>A named parameter of a graph with its starting value.</summary>
public sealed class AnimatorParameter
{
    public AnimatorParameter(string name, AnimatorParameterType type, float defaultFloat = 0, int defaultInt = 0, bool defaultBool = false)
    {
        Name = name; Type = type; DefaultFloat = defaultFloat; DefaultInt = defaultInt; DefaultBool = defaultBool;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; }
    public int DefaultInt { get; }
    public bool DefaultBool { get; }
}

/// <summary>How a condition compares its parameter.</summary>
public enum ConditionMode
{
    /// <summary>Bool is true, or trigger is set.</summary>
    If,
    /// <summary>Bool is false (or trigger not set).</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEquals,
}

/// <summary>One test of a transition on one parameter.</summary>
public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold);

/// <summary>A way out of a state (or out of any state).</summary>
public sealed class AnimatorTransition
{
    /// <summary>Index of the destination state in <see cref="AnimatorController.States"/>.</summary>
    public int Destination { get; init; }
    public AnimatorCondition[] Conditions { get; init; } = Array.Empty<AnimatorCondition>();
    /// <summary>When true the transition waits for the source state to reach <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; init; }
    /// <summary>Normalised time of the source state (1 = one pass of its clip). Below 1 on a looping clip, the
    /// point is reached once per loop.</summary>
    public float ExitTime { get; init; }
    /// <summary>Seconds the source keeps playing alongside the destination; 0 switches at once.</summary>
    public float Duration { get; init; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; init; }
    /// <summary>For transitions from any state: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; init; }
}

/// <summary>A call to a named public operation at a clip time, with an optional argument.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, AnimationEventArgument kind, int intValue = 0, float floatValue = 0, string? stringValue = null)
    {
        Time = time; Function = function; Argument = kind; IntParameter = intValue; FloatParameter = floatValue; StringParameter = stringValue ?? "";
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }
    public string Function { get; }
    public AnimationEventArgument Argument { get; }
    public int IntParameter { get; }
    public float FloatParameter { get; }
    public string StringParameter { get; }

    public override string ToString() => $"{Function}@{Time:0.###}";
}

/// <summary>Which argument an event passes to its operation.</summary>
public enum AnimationEventArgument { None, Int, Float, String }

/// <summary>A property a clip can key over time.</summary>
public enum CurveProperty
{
    /// <summary>Added to the object's local x (world units).</summary>
    OffsetX,
    /// <summary>Added to the object's local y (world units).</summary>
    OffsetY,
    /// <summary>Multiplies the object's local x scale.</summary>
    ScaleX,
    /// <summary>Multiplies the object's local y scale.</summary>
    ScaleY,
    /// <summary>Added to the object's local rotation (degrees).</summary>
    Rotation,
    /// <summary>The sprite renderer's colour alpha, 0–1.</summary>
    Alpha,
}

/// <summary>Values keyed over clip time, linearly interpolated, held before the first and after the last key.</summary>
public sealed class AnimationCurve
{
    public AnimationCurve(CurveProperty property, float[] times, float[] values)
    {
        if (times.Length == 0 || times.Length != values.Length) throw new ArgumentException("A curve needs matching, non-empty key lists");
        Property = property; Times = times; Values = values;
    }

    public CurveProperty Property { get; }
    public float[] Times { get; }
    public float[] Values { get; }

    /// <summary>Neutral value of the property (what "no curve" means).</summary>
    public static float Neutral(CurveProperty p) => p is CurveProperty.ScaleX or CurveProperty.ScaleY or CurveProperty.Alpha ? 1f : 0f;

    public float Evaluate(float t)
    {
        var times = Times;
        if (t <= times[0]) return Values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return Values[last];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        float k = span > 0 ? (t - times[i - 1]) / span : 1f;
        return Values[i - 1] + (Values[i] - Values[i - 1]) * k;
    }
}

/// <summary>Frames with durations, events and curves. Immutable once loaded and shared by every animator.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, Sprite?[] sprites, float[] durations, bool loop, AnimationEvent[] events, AnimationCurve[] curves, float minimumLength = 0)
    {
        if (sprites.Length != durations.Length) throw new ArgumentException("Each frame needs a duration");
        Name = name; Sprites = sprites; Durations = durations; Loop = loop; Curves = curves;
        var sorted = (AnimationEvent[])events.Clone();
        Array.Sort(sorted, (a, b) => a.Time.CompareTo(b.Time));
        Events = sorted;
        float len = 0;
        foreach (var d in durations) len += d;
        foreach (var c in curves) len = MathF.Max(len, c.Times[^1]);
        len = MathF.Max(len, minimumLength);
        // A clip with no length still plays as one second, so exit times and loops stay defined.
        Length = len > 0 ? len : 1f;
        FrameStarts = new float[durations.Length];
        float t = 0;
        for (int i = 0; i < durations.Length; i++) { FrameStarts[i] = t; t += durations[i]; }
    }

    public string Name { get; }
    /// <summary>Frame pictures (null where a frame's sprite was not found).</summary>
    public Sprite?[] Sprites { get; }
    public float[] Durations { get; }
    /// <summary>Start time of each frame in seconds.</summary>
    public float[] FrameStarts { get; }
    public bool Loop { get; }
    /// <summary>Events by time.</summary>
    public AnimationEvent[] Events { get; }
    public AnimationCurve[] Curves { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>Index of the frame shown at <paramref name="clipTime"/> seconds into one pass (-1 with no frames).</summary>
    public int FrameAt(float clipTime)
    {
        int n = Durations.Length;
        if (n == 0) return -1;
        for (int i = n - 1; i > 0; i--)
            if (clipTime >= FrameStarts[i]) return i;
        return 0;
    }
}

/// <summary>One state of a graph: a clip played at a speed, with its ways out.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip, float speed, int speedParameter)
    {
        Name = name; Clip = clip; Speed = speed; SpeedParameter = speedParameter;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    /// <summary>Index of a float parameter that multiplies <see cref="Speed"/>, or -1.</summary>
    public int SpeedParameter { get; }
    public List<AnimatorTransition> Transitions { get; } = new();
    /// <summary>Seconds of one pass of the clip (1 for a state without a clip).</summary>
    public float Length => Clip?.Length ?? 1f;
    public bool Loop => Clip?.Loop ?? false;
}

/// <summary>
/// An animation state machine: parameters, states with clips, transitions and events. Loaded once from a graph
/// file (see <see cref="AnimatorControllerLoader"/>) and shared by every <see cref="Animator"/> that plays it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

    public AnimatorController(string name) { Name = name; }

    public string Name { get; }
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorState> States { get; } = new();
    /// <summary>Transitions checked before the current state's own, from whatever state is playing.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    /// <summary>Index of the state an animator starts in.</summary>
    public int DefaultState { get; set; }

    public int AddParameter(AnimatorParameter p)
    {
        if (parameterIndex.ContainsKey(p.Name)) throw new ArgumentException($"Parameter '{p.Name}' is defined twice");
        parameterIndex[p.Name] = Parameters.Count;
        Parameters.Add(p);
        return Parameters.Count - 1;
    }

    public int AddState(AnimatorState s)
    {
        if (stateIndex.ContainsKey(s.Name)) throw new ArgumentException($"State '{s.Name}' is defined twice");
        stateIndex[s.Name] = States.Count;
        States.Add(s);
        return States.Count - 1;
    }

    /// <summary>Index of a parameter, or -1.</summary>
    public int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Index of a state, or -1.</summary>
    public int StateIndex(string name) => stateIndex.TryGetValue(name, out var i) ? i : -1;

    public override string ToString() => Name;
}

/// <summary>A graph file that cannot be used at all (missing, not JSON, no states).</summary>
public sealed class AnimationGraphException : Exception
{
    public AnimationGraphException(string message, Exception? inner = null) : base(message, inner) { }
}
