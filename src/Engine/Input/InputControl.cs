using Microsoft.Xna.Framework;

namespace Engine.Input;

/// <summary>What kind of value a control carries.</summary>
public enum InputControlType : byte
{
    /// <summary>0 or 1 (keys, mouse and face buttons, touch press); analog buttons carry 0..1.</summary>
    Button,
    /// <summary>One float (a trigger 0..1, a stick axis -1..1, a pointer coordinate).</summary>
    Axis,
    /// <summary>Two floats (a stick, the d-pad, a pointer position, the scroll wheel).</summary>
    Vector2,
}

/// <summary>Which part of a two-dimensional parent control a child control reads.</summary>
internal enum VectorPart : byte { None, X, Y, Up, Down, Left, Right }

/// <summary>
/// One readable control of a device: a key, a button, a trigger, a stick or one of its axes or directions, a pointer
/// position. Controls are addressed by a path relative to their device such as <c>leftStick/x</c> or
/// <c>primaryTouch/position</c>; bindings find them with control paths (see <see cref="InputControlPath"/>).
/// </summary>
public sealed class InputControl
{
    internal Vector2 value;
    internal InputAction[] listeners = Array.Empty<InputAction>();
    internal InputControl? parent;
    internal VectorPart part;
    internal List<InputControl>? children;
    internal readonly string[] aliases;
    internal readonly string[] usages;
    private string? path;

    internal InputControl(InputDevice device, string name, InputControlType type, int index, string[]? aliases, string[]? usages)
    {
        Device = device;
        Name = name;
        Type = type;
        Index = index;
        this.aliases = aliases ?? Array.Empty<string>();
        this.usages = usages ?? Array.Empty<string>();
    }

    /// <summary>The device this control belongs to.</summary>
    public InputDevice Device { get; }

    /// <summary>Path of the control inside its device, e.g. <c>buttonSouth</c> or <c>leftStick/up</c>.</summary>
    public string Name { get; }

    /// <summary>The kind of value this control carries.</summary>
    public InputControlType Type { get; }

    /// <summary>Position of the control in <see cref="InputDevice.Controls"/>.</summary>
    public int Index { get; }

    /// <summary>True for controls computed from another control (stick axes and directions); they cannot be written.</summary>
    public bool IsDerived => parent is not null;

    /// <summary>Full path, e.g. <c>/Gamepad1/buttonSouth</c>.</summary>
    public string Path => path ??= "/" + Device.Name + "/" + Name;

    /// <summary>Usage tags such as <c>Submit</c> or <c>Cancel</c>, matched by paths like <c>*/{Submit}</c>.</summary>
    public IReadOnlyList<string> Usages => usages;

    /// <summary>The scalar value (the x of a two-dimensional control).</summary>
    public float ReadFloat() => value.X;

    /// <summary>The value as a vector (scalar controls give (value, 0)).</summary>
    public Vector2 ReadVector2() => value;

    /// <summary>How far the control is pushed: |value| for scalars, the length for vectors.</summary>
    public float Magnitude => Type == InputControlType.Vector2 ? value.Length() : MathF.Abs(value.X);

    /// <summary>True while the control is pushed at least <paramref name="pressPoint"/> (the default press point
    /// of the input settings when left out).</summary>
    public bool IsPressed(float pressPoint = -1f)
    {
        if (pressPoint < 0) pressPoint = Device.Module?.Settings.DefaultPressPoint ?? 0.5f;
        return Magnitude >= pressPoint;
    }

    internal bool Matches(string segmentPattern)
    {
        if (InputControlPath.Glob(segmentPattern, Name)) return true;
        foreach (var a in aliases) if (InputControlPath.Glob(segmentPattern, a)) return true;
        return false;
    }

    internal bool HasUsage(string usage)
    {
        foreach (var u in usages) if (string.Equals(u, usage, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    internal void AddListener(InputAction action)
    {
        foreach (var a in listeners) if (a == action) return;
        var next = new InputAction[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = action;
        listeners = next; // copy on write: a walk over the old array is never disturbed
    }

    internal void RemoveListener(InputAction action)
    {
        int i = Array.IndexOf(listeners, action);
        if (i < 0) return;
        if (listeners.Length == 1) { listeners = Array.Empty<InputAction>(); return; }
        var next = new InputAction[listeners.Length - 1];
        for (int j = 0, k = 0; j < listeners.Length; j++) if (j != i) next[k++] = listeners[j];
        listeners = next;
    }

    internal static Vector2 PartOf(Vector2 v, VectorPart part) => part switch
    {
        VectorPart.X => new Vector2(v.X, 0),
        VectorPart.Y => new Vector2(v.Y, 0),
        VectorPart.Up => new Vector2(MathF.Max(0, v.Y), 0),
        VectorPart.Down => new Vector2(MathF.Max(0, -v.Y), 0),
        VectorPart.Left => new Vector2(MathF.Max(0, -v.X), 0),
        VectorPart.Right => new Vector2(MathF.Max(0, v.X), 0),
        _ => v,
    };

    public override string ToString() => Path;
}

/// <summary>Input tuning of one <see cref="InputModule"/> (reach it through <see cref="InputSystem.Settings"/>).
/// Changes take effect from the next change of a control.</summary>
public sealed class InputSettings
{
    /// <summary>How far a button or trigger must be pushed to count as pressed.</summary>
    public float DefaultPressPoint { get; set; } = 0.5f;

    /// <summary>A pressed button counts as released below this fraction of its press point (so a trigger resting
    /// near the press point does not chatter).</summary>
    public float ButtonReleaseThreshold { get; set; } = 0.75f;

    /// <summary>Gamepad stick lengths below this read as zero.</summary>
    public float StickDeadzoneMin { get; set; } = 0.125f;

    /// <summary>Gamepad stick lengths at or above this read as full (1); between the two the length is rescaled.</summary>
    public float StickDeadzoneMax { get; set; } = 0.925f;

    /// <summary>A stick or trigger must move past this (after the dead zone) to make its pad the last used device.</summary>
    public float UseThreshold { get; set; } = 0.2f;

    /// <summary>Mouse movement of at least this many pixels in one event makes the mouse the last used device.</summary>
    public float MouseMoveUsePixels { get; set; } = 2f;

    /// <summary>Applies the radial stick dead zone: length below min → 0, above max → 1, direction kept.</summary>
    public Vector2 ApplyStickDeadzone(Vector2 raw)
    {
        float len = raw.Length();
        float min = StickDeadzoneMin, max = StickDeadzoneMax;
        if (len < min || len <= 0) return Vector2.Zero;
        float scaled = max > min ? (len - min) / (max - min) : 1f;
        if (scaled > 1f) scaled = 1f;
        return raw * (scaled / len);
    }

}
