using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework;

namespace Engine.Input;

/// <summary>How an action turns control values into phases.</summary>
public enum InputActionType : byte
{
    /// <summary>A continuous value: Started and Performed when it leaves rest, Performed on every change, Canceled
    /// when it returns to rest. The strongest binding drives it. Checks held controls when enabled.</summary>
    Value,
    /// <summary>A press: Started and Performed when pushed to the press point, Canceled when let go (below the release
    /// point, a fraction of the press point).</summary>
    Button,
    /// <summary>Performed on every change of any bound control, with that control's value; never Started or Canceled
    /// (except Canceled when disabled while active).</summary>
    PassThrough,
}

/// <summary>Where an action is in its life.</summary>
public enum InputActionPhase : byte { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>
/// A named action (Jump, Move, Submit…) bound to controls of any device. Handlers registered on
/// <see cref="Started"/>, <see cref="Performed"/> and <see cref="Canceled"/> run during the input step of the frame
/// (frame step 1), once per phase change, in the order the events arrived; a press and a release inside one frame
/// give Started, Performed and Canceled in that frame. Polling reads the same state: <see cref="IsPressed"/>,
/// <see cref="WasPressedThisFrame"/>, <see cref="WasReleasedThisFrame"/>, <see cref="ReadValue{T}"/>.
/// </summary>
public sealed partial class InputAction
{
    private readonly List<InputBinding> bindings = new();
    private readonly HandlerList started = new(), performed = new(), canceled = new();
    internal ResolvedBinding[] resolved = Array.Empty<ResolvedBinding>();
    internal InputModule? module;
    private Vector2 value;
    private bool valueIsVector;
    private bool pressed;
    private int pressedUpdate = -1, releasedUpdate = -1, performedUpdate = -1;

    /// <param name="name">The action's name, unique in its map.</param>
    /// <param name="type">How it turns values into phases.</param>
    /// <param name="binding">An optional first binding path.</param>
    /// <param name="expectedControlType"><c>Button</c>, <c>Axis</c> or <c>Vector2</c> (informative; values convert on read).</param>
    public InputAction(string name, InputActionType type = InputActionType.Button, string? binding = null, string? expectedControlType = null)
    {
        Name = name;
        Type = type;
        ExpectedControlType = expectedControlType ?? (type == InputActionType.Button ? "Button" : "");
        if (!string.IsNullOrEmpty(binding)) AddBinding(binding);
    }

    public string Name { get; }
    public InputActionType Type { get; }

    /// <summary><c>Button</c>, <c>Axis</c>, <c>Vector2</c> or empty.</summary>
    public string ExpectedControlType { get; set; }

    public Guid Id { get; set; } = Guid.NewGuid();

    /// <summary>The map the action belongs to (null for a free-standing action).</summary>
    public InputActionMap? ActionMap { get; internal set; }

    /// <summary>Press point of this action; a negative value (the default) uses <see cref="InputSettings.DefaultPressPoint"/>.</summary>
    public float PressPoint { get; set; } = -1f;

    /// <summary>Whether a Value action reads held controls at its first poll after being enabled (default true).</summary>
    public bool InitialStateCheck { get; set; } = true;

    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool Enabled { get; private set; }

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>The control that drives the action now (the strongest bound control), or null at rest.</summary>
    public InputControl? ActiveControl { get; private set; }

    public InputDevice? ActiveDevice => ActiveControl?.Device;

    /// <summary>Raised when the action starts (a press, a value leaving rest).</summary>
    public event Action<CallbackContext> Started { add => started.Add(value); remove => started.Remove(value); }

    /// <summary>Raised when the action performs (a press; every change of a value).</summary>
    public event Action<CallbackContext> Performed { add => performed.Add(value); remove => performed.Remove(value); }

    /// <summary>Raised when the action ends (a release, a value back at rest, disabling while active).</summary>
    public event Action<CallbackContext> Canceled { add => canceled.Add(value); remove => canceled.Remove(value); }

    // ---- bindings --------------------------------------------------------------------------------------------

    /// <summary>Adds a binding to a control path (see <see cref="InputControlPath"/>).</summary>
    public InputBinding AddBinding(string path, string? groups = null, string? processors = null)
    {
        var b = new InputBinding(path, groups, processors) { Action = Name };
        AddBindingInternal(b);
        return b;
    }

    /// <summary>Adds a composite: <c>2DVector</c> (also <c>Dpad</c>; parameter <c>mode</c> 0 analog, 1 digital
    /// normalised — the default —, 2 digital), <c>1DAxis</c> (parameters <c>whichSideWins</c>, <c>minValue</c>,
    /// <c>maxValue</c>) or <c>OneModifier</c> (also <c>ButtonWithOneModifier</c>; parts <c>modifier</c>, <c>button</c>).
    /// Continue with <see cref="CompositeSyntax.With"/>.</summary>
    public CompositeSyntax AddCompositeBinding(string composite, string? name = null, string? groups = null, string? processors = null)
    {
        AddBindingInternal(new InputBinding(composite, null, processors) { Name = name ?? "", IsComposite = true, Action = Name });
        return new CompositeSyntax(this, groups);
    }

    internal void AddBindingInternal(InputBinding b)
    {
        bindings.Add(b);
        if (Enabled) module?.Reresolve(this);
    }

    /// <summary>Removes every binding.</summary>
    public void ClearBindings()
    {
        bindings.Clear();
        if (Enabled) module?.Reresolve(this);
    }

    // ---- enabling --------------------------------------------------------------------------------------------

    /// <summary>Starts listening to the bound controls of the current input module.</summary>
    public void Enable()
    {
        if (Enabled) return;
        var m = InputSystem.Module;
        if (m is null)
        {
            Log.Warning($"Input: action {Name} enabled with no input module; it stays idle");
            return;
        }
        module = m;
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        pressed = false;
        value = Vector2.Zero;
        ActiveControl = null;
        m.OnActionEnabled(this);
    }

    /// <summary>Stops listening; an action in progress is Canceled first.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        var m = module;
        bool active = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        var control = ActiveControl;
        Enabled = false;
        m?.OnActionDisabled(this);
        pressed = false;
        value = Vector2.Zero;
        ActiveControl = null;
        if (active)
        {
            Phase = InputActionPhase.Canceled;
            canceled.Invoke(new CallbackContext(this, InputActionPhase.Canceled, control, Vector2.Zero, valueIsVector, m?.CurrentTime ?? 0));
        }
        Phase = InputActionPhase.Disabled;
    }

    // ---- polling ---------------------------------------------------------------------------------------------

    /// <summary>The current value as <c>float</c>, <c>bool</c> (pressed), <c>Vector2</c>, <c>double</c> or <c>int</c>.</summary>
    public T ReadValue<T>() where T : struct => Convert<T>(value, valueIsVector, IsPressed());

    /// <summary>True while pushed past the press point.</summary>
    public bool IsPressed() => Enabled && pressed;

    /// <summary>True when the action reached the press point during this frame's input step.</summary>
    public bool WasPressedThisFrame() => module is not null && pressedUpdate == module.UpdateCount;

    /// <summary>True when the action fell below the release point during this frame's input step.</summary>
    public bool WasReleasedThisFrame() => module is not null && releasedUpdate == module.UpdateCount;

    /// <summary>True when the action performed during this frame's input step.</summary>
    public bool WasPerformedThisFrame() => module is not null && performedUpdate == module.UpdateCount;

    /// <summary>Same as <see cref="WasPerformedThisFrame"/>.</summary>
    public bool Triggered => WasPerformedThisFrame();

    /// <summary>How far the action is pushed (0 at rest).</summary>
    public float GetMagnitude() => valueIsVector ? value.Length() : MathF.Abs(value.X);

    internal float EffectivePressPoint => PressPoint >= 0 ? PressPoint : module?.Settings.DefaultPressPoint ?? 0.5f;

    // ---- the state machine -----------------------------------------------------------------------------------

    /// <summary>Re-reads the bound controls after <paramref name="trigger"/> changed (null: a full check) and moves the
    /// phase, running handlers.</summary>
    internal void Process(InputControl? trigger)
    {
        if (!Enabled || module is null) return;
        float pp = EffectivePressPoint;
        Vector2 v; float mag; bool vec; InputControl? control;
        if (Type == InputActionType.PassThrough && trigger is not null) EvaluateTrigger(trigger, pp, out v, out mag, out vec, out control);
        else Evaluate(pp, out v, out mag, out vec, out control);

        int update = module.UpdateCount;
        double time = module.CurrentTime;
        bool wasPressed = pressed;
        if (!pressed && mag >= pp && mag > 0) { pressed = true; pressedUpdate = update; }
        else if (pressed && mag < pp * module.Settings.ButtonReleaseThreshold) { pressed = false; releasedUpdate = update; }

        switch (Type)
        {
            case InputActionType.Button:
                Store(v, vec, control);
                if (pressed && !wasPressed)
                {
                    Fire(InputActionPhase.Started, control, time);
                    Fire(InputActionPhase.Performed, control, time);
                }
                else if (!pressed && wasPressed)
                {
                    Fire(InputActionPhase.Canceled, control, time);
                    if (Enabled) Phase = InputActionPhase.Waiting;
                }
                break;

            case InputActionType.Value:
            {
                bool active = Phase is InputActionPhase.Started or InputActionPhase.Performed;
                bool changed = v != value;
                Store(v, vec, control);
                if (!active && mag > 0)
                {
                    Fire(InputActionPhase.Started, control, time);
                    Fire(InputActionPhase.Performed, control, time);
                }
                else if (active && mag == 0)
                {
                    Fire(InputActionPhase.Canceled, control, time);
                    if (Enabled) Phase = InputActionPhase.Waiting;
                }
                else if (active && changed) Fire(InputActionPhase.Performed, control, time);
                break;
            }

            default:
                if (trigger is null && v == value) break; // a full check with nothing new
                Store(v, vec, control);
                Fire(InputActionPhase.Performed, control, time);
                break;
        }
    }

    private void Store(Vector2 v, bool vec, InputControl? control)
    {
        value = v;
        valueIsVector = vec;
        ActiveControl = control;
    }

    private void Fire(InputActionPhase phase, InputControl? control, double time)
    {
        if (!Enabled) return; // a handler disabled the action part-way
        Phase = phase;
        if (phase == InputActionPhase.Performed) performedUpdate = module!.UpdateCount;
        var ctx = new CallbackContext(this, phase, control, value, valueIsVector, time);
        switch (phase)
        {
            case InputActionPhase.Started: started.Invoke(ctx); break;
            case InputActionPhase.Performed: performed.Invoke(ctx); break;
            case InputActionPhase.Canceled: canceled.Invoke(ctx); break;
        }
    }

    private void Evaluate(float pp, out Vector2 value, out float magnitude, out bool isVector, out InputControl? control)
    {
        value = Vector2.Zero; magnitude = 0; isVector = ExpectedControlType == "Vector2"; control = null;
        bool any = false;
        for (int i = 0; i < resolved.Length; i++)
        {
            resolved[i].Evaluate(pp, out var v, out var m, out var vec, out var c);
            if (!any || m > magnitude)
            {
                value = v; magnitude = m; control = c; any = true;
                if (c is not null || resolved[i].Composite != CompositeType.None) isVector = vec;
            }
        }
    }

    private void EvaluateTrigger(InputControl trigger, float pp, out Vector2 value, out float magnitude, out bool isVector, out InputControl? control)
    {
        for (int i = 0; i < resolved.Length; i++)
        {
            if (!resolved[i].Contains(trigger)) continue;
            if (resolved[i].Composite != CompositeType.None)
            {
                resolved[i].Evaluate(pp, out value, out magnitude, out isVector, out control);
                control ??= trigger;
                return;
            }
            for (int k = 0; k < resolved[i].Controls.Length; k++)
            {
                var b = resolved[i].Controls[k];
                if (b.Control != trigger) continue;
                isVector = trigger.Type == InputControlType.Vector2;
                value = NameAndParameters.Apply(b.Processors, trigger.value, isVector);
                magnitude = isVector ? value.Length() : MathF.Abs(value.X);
                control = trigger;
                return;
            }
        }
        Evaluate(pp, out value, out magnitude, out isVector, out control);
    }

    internal static T Convert<T>(Vector2 v, bool isVector, bool pressed) where T : struct
    {
        if (typeof(T) == typeof(Vector2)) return Unsafe.As<Vector2, T>(ref v);
        if (typeof(T) == typeof(float)) { float f = isVector ? v.Length() : v.X; return Unsafe.As<float, T>(ref f); }
        if (typeof(T) == typeof(bool)) { bool b = pressed; return Unsafe.As<bool, T>(ref b); }
        if (typeof(T) == typeof(double)) { double d = isVector ? v.Length() : v.X; return Unsafe.As<double, T>(ref d); }
        if (typeof(T) == typeof(int)) { int n = (int)MathF.Round(isVector ? v.Length() : v.X); return Unsafe.As<int, T>(ref n); }
        Log.Warning($"Input: actions cannot be read as {typeof(T).Name}");
        return default;
    }

    public override string ToString() => ActionMap is null ? Name : ActionMap.Name + "/" + Name;

    /// <summary>
    /// What a handler receives: the action, the phase, the control that caused it, its value at that moment and the
    /// real time. A struct, so delivering it allocates nothing.
    /// </summary>
    public readonly struct CallbackContext
    {
        private readonly Vector2 value;
        private readonly bool isVector;

        internal CallbackContext(InputAction action, InputActionPhase phase, InputControl? control, Vector2 value, bool isVector, double time)
        {
            Action = action; Phase = phase; Control = control; this.value = value; this.isVector = isVector; Time = time;
        }

        public InputAction Action { get; }
        public InputActionPhase Phase { get; }

        /// <summary>The control that drove the change (null when the action was disabled at rest).</summary>
        public InputControl? Control { get; }

        public InputDevice? Device => Control?.Device;

        /// <summary>Real seconds since start when the phase changed.</summary>
        public double Time { get; }

        public bool Started => Phase == InputActionPhase.Started;
        public bool Performed => Phase == InputActionPhase.Performed;
        public bool Canceled => Phase == InputActionPhase.Canceled;

        /// <summary>The value at the phase change as <c>float</c>, <c>bool</c>, <c>Vector2</c>, <c>double</c> or <c>int</c>
        /// (zero on Canceled).</summary>
        public T ReadValue<T>() where T : struct => Convert<T>(value, isVector, ReadValueAsButton());

        /// <summary>True when the value is at or past the action's press point.</summary>
        public bool ReadValueAsButton() =>
            (isVector ? value.Length() : MathF.Abs(value.X)) is float m && m > 0 && m >= Action.EffectivePressPoint;
    }
}

/// <summary>An ordered handler list that tolerates handlers being added or removed while it runs, and keeps one
/// failing handler from stopping the others.</summary>
internal sealed class HandlerList
{
    private Action<InputAction.CallbackContext>[] items = Array.Empty<Action<InputAction.CallbackContext>>();

    public void Add(Action<InputAction.CallbackContext>? handler)
    {
        if (handler is null) return;
        var next = new Action<InputAction.CallbackContext>[items.Length + 1];
        items.CopyTo(next, 0);
        next[^1] = handler;
        items = next;
    }

    public void Remove(Action<InputAction.CallbackContext>? handler)
    {
        if (handler is null) return;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            if (!items[i].Equals(handler)) continue;
            var next = new Action<InputAction.CallbackContext>[items.Length - 1];
            Array.Copy(items, 0, next, 0, i);
            Array.Copy(items, i + 1, next, i, items.Length - i - 1);
            items = next;
            return;
        }
    }

    public int Count => items.Length;

    public void Invoke(in InputAction.CallbackContext ctx)
    {
        var list = items;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](ctx); }
            catch (Exception e) { Log.Error($"Input: a {ctx.Phase} handler of action {ctx.Action} failed: {e}"); }
        }
    }
}
