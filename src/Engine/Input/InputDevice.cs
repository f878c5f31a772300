using Microsoft.Xna.Framework;

namespace Engine.Input;

/// <summary>The broad kind of a device, for telling which way the player is playing.</summary>
public enum InputDeviceKind : byte { Keyboard, Mouse, Gamepad, Touchscreen, OnScreen }

/// <summary>What happened to a device.</summary>
public enum InputDeviceChange : byte { Added, Removed }

/// <summary>What an <see cref="InputEvent"/> carries.</summary>
public enum InputEventType : byte
{
    /// <summary>A control got a new value (<see cref="InputEvent.Control"/>, <see cref="InputEvent.Value"/>).</summary>
    Control,
    /// <summary>A typed character (<see cref="InputEvent.Character"/>), from the window's text input.</summary>
    Text,
    /// <summary>A touch began, moved, ended or was cancelled.</summary>
    Touch,
    /// <summary>A device was connected.</summary>
    DeviceAdded,
    /// <summary>A device was disconnected.</summary>
    DeviceRemoved,
}

/// <summary>
/// One input event: queued by a device's feed methods between frames, applied in order at the next poll, so a press
/// and a release inside one frame both reach the actions. For a mouse scroll the value is the amount scrolled; for
/// a stick it is the raw position before the dead zone; for everything else the new value of the control.
/// </summary>
public struct InputEvent
{
    /// <summary>What the event carries.</summary>
    public InputEventType Type;
    /// <summary>The device it came from.</summary>
    public InputDevice Device;
    /// <summary>The control written (control events only).</summary>
    public InputControl? Control;
    /// <summary>The new value, a scroll amount, a raw stick position, or a touch position.</summary>
    public Vector2 Value;
    /// <summary>The typed character (text events only).</summary>
    public char Character;
    /// <summary>The touch's id (touch events only).</summary>
    public int TouchId;
    /// <summary>Began, Moved, Ended or Canceled (touch events only).</summary>
    public TouchPhase TouchPhase;
    /// <summary>The frame whose poll applied (or will apply) the event.</summary>
    public int Frame;
}

/// <summary>Receives events as they are applied (see <see cref="InputModule.EventProcessed"/>).</summary>
public delegate void InputEventHandler(in InputEvent e);

/// <summary>
/// A device: a named set of controls with a layout name that control paths match (<c>&lt;Keyboard&gt;</c>,
/// <c>&lt;Gamepad&gt;</c>, …). Its feed methods queue events into the <see cref="InputModule"/> it was added to; the
/// module applies them at its next poll.
/// </summary>
public abstract class InputDevice
{
    private readonly List<InputControl> controls = new();
    private readonly Dictionary<string, InputControl> byName = new(StringComparer.OrdinalIgnoreCase);

    protected InputDevice(string name, string layout, InputDeviceKind kind)
    {
        Name = name;
        DisplayName = name;
        Layout = layout;
        Kind = kind;
    }

    /// <summary>Unique name inside the module (<c>Keyboard</c>, <c>Gamepad</c>, <c>Gamepad1</c>, …).</summary>
    public string Name { get; internal set; }

    /// <summary>What the device calls itself (a pad's product name).</summary>
    public string DisplayName { get; protected set; }

    /// <summary>The layout name control paths use, e.g. <c>Keyboard</c> or <c>DualShockGamepad</c>.</summary>
    public string Layout { get; }

    public InputDeviceKind Kind { get; }

    /// <summary>True for the touchscreen and the on-screen controls (which touches or the mouse drive).</summary>
    public bool IsTouch => Kind is InputDeviceKind.Touchscreen or InputDeviceKind.OnScreen;

    /// <summary>The module the device is part of; null once removed.</summary>
    public InputModule? Module { get; internal set; }

    /// <summary>Every control, leaves and derived ones.</summary>
    public IReadOnlyList<InputControl> Controls => controls;

    /// <summary>Real time (seconds since start) of the last event applied to this device.</summary>
    public double LastUpdateTime { get; internal set; }

    /// <summary>The control with this name or alias (case-insensitive), or null.</summary>
    public InputControl? GetControl(string name)
    {
        if (byName.TryGetValue(name, out var c)) return c;
        foreach (var k in controls) if (k.Matches(name)) return k;
        return null;
    }

    /// <summary>Indexer form of <see cref="GetControl"/>.</summary>
    public InputControl? this[string name] => GetControl(name);

    /// <summary>True when a path's device part (<c>Gamepad</c> in <c>&lt;Gamepad&gt;/buttonSouth</c>) names this device.</summary>
    public virtual bool MatchesLayout(string layout) =>
        layout == "*" || string.Equals(layout, Layout, StringComparison.OrdinalIgnoreCase)
        || string.Equals(layout, Name, StringComparison.OrdinalIgnoreCase);

    /// <summary>Queues a new value for a leaf control (derived controls are rejected with a warning).</summary>
    public void QueueValue(InputControl control, Vector2 value)
    {
        if (control.Device != this || control.IsDerived)
        {
            Log.Warning($"Input: control {control.Path} cannot be written on {Name}");
            return;
        }
        Queue(new InputEvent { Type = InputEventType.Control, Device = this, Control = control, Value = value });
    }

    /// <summary>Queues a new value for a leaf control found by name; an unknown name is logged and skipped.</summary>
    public void QueueValue(string controlName, Vector2 value)
    {
        var c = GetControl(controlName);
        if (c is null) { Log.Warning($"Input: {Name} has no control \"{controlName}\""); return; }
        QueueValue(c, value);
    }

    /// <summary>Queues a scalar value (a button 0/1, a trigger 0..1) for a leaf control.</summary>
    public void QueueValue(InputControl control, float value) => QueueValue(control, new Vector2(value, 0));

    protected void Queue(in InputEvent e)
    {
        if (Module is null)
        {
            Log.Warning($"Input: device {Name} is not connected; its input is dropped");
            return;
        }
        Module.Enqueue(e);
    }

    protected InputControl AddControl(string name, InputControlType type, string[]? aliases = null, string[]? usages = null)
    {
        var c = new InputControl(this, name, type, controls.Count, aliases, usages);
        controls.Add(c);
        byName[name] = c;
        return c;
    }

    /// <summary>Adds x and y (and optionally up/down/left/right) children that read the parent's value.</summary>
    protected void AddVectorParts(InputControl parent, bool directions)
    {
        parent.children ??= new List<InputControl>();
        AddPart(parent, "x", InputControlType.Axis, VectorPart.X);
        AddPart(parent, "y", InputControlType.Axis, VectorPart.Y);
        if (!directions) return;
        AddPart(parent, "up", InputControlType.Button, VectorPart.Up);
        AddPart(parent, "down", InputControlType.Button, VectorPart.Down);
        AddPart(parent, "left", InputControlType.Button, VectorPart.Left);
        AddPart(parent, "right", InputControlType.Button, VectorPart.Right);
    }

    private void AddPart(InputControl parent, string part, InputControlType type, VectorPart which)
    {
        var c = AddControl(parent.Name + "/" + part, type);
        c.parent = parent;
        c.part = which;
        parent.children!.Add(c);
    }

    /// <summary>Sets a control's value and its derived children, then tells the actions bound to any of them (all
    /// values are updated before the first action looks, so an action bound to a stick and its axis sees one state).</summary>
    protected internal void SetControl(InputControl c, Vector2 v)
    {
        if (c.value == v) return;
        c.value = v;
        var kids = c.children;
        int changed = 0; // bit i: child i changed
        if (kids is not null)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                var cv = InputControl.PartOf(v, kids[i].part);
                if (kids[i].value == cv) continue;
                kids[i].value = cv;
                changed |= 1 << i;
            }
        }
        var m = Module;
        if (m is null) return;
        m.NotifyChanged(c);
        if (kids is null) return;
        for (int i = 0; i < kids.Count; i++) if ((changed & (1 << i)) != 0) m.NotifyChanged(kids[i]);
    }

    /// <summary>Applies one queued event; returns true when it counts as the player using this device.</summary>
    internal virtual bool Apply(ref InputEvent e)
    {
        if (e.Type != InputEventType.Control || e.Control is null) return false;
        float before = e.Control.Magnitude;
        SetControl(e.Control, e.Value);
        return before < 0.5f && e.Control.Magnitude >= 0.5f;
    }

    /// <summary>Called at the start of every poll, before events: per-frame values (deltas, scroll) go back to zero.</summary>
    internal virtual void BeginUpdate() { }

    /// <summary>Returns every leaf control to rest (a disconnected pad releases what it held).</summary>
    internal virtual void ResetState()
    {
        foreach (var c in controls) if (!c.IsDerived) SetControl(c, Vector2.Zero);
    }

    public override string ToString() => Name;
}
