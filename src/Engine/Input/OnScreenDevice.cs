using Microsoft.Xna.Framework;

namespace Engine.Input;

/// <summary>
/// The virtual device that on-screen widgets (a touch stick, touch buttons) write into, whether a finger or the
/// mouse drives them. It has the gamepad's control names — <c>leftStick</c>, <c>rightStick</c> (with
/// <c>/x</c>, <c>/y</c>, <c>/up</c>, <c>/down</c>, <c>/left</c>, <c>/right</c>), <c>buttonSouth</c>, <c>buttonEast</c>,
/// <c>buttonWest</c>, <c>buttonNorth</c>, <c>leftShoulder</c>, <c>rightShoulder</c>, <c>leftTrigger</c>,
/// <c>rightTrigger</c>, <c>start</c>, <c>select</c> — plus free buttons <c>button0</c>…<c>button15</c>, so actions
/// bind to it as <c>&lt;OnScreen&gt;/leftStick</c>. Sticks get no dead zone here: the widget owns its own.
/// </summary>
public sealed class OnScreenDevice : InputDevice
{
    /// <summary>How many free buttons (<c>button0</c>…) the device has.</summary>
    public const int FreeButtons = 16;

    public OnScreenDevice() : base("OnScreen", "OnScreen", InputDeviceKind.OnScreen)
    {
        var ls = AddControl("leftStick", InputControlType.Vector2);
        AddVectorParts(ls, directions: true);
        var rs = AddControl("rightStick", InputControlType.Vector2);
        AddVectorParts(rs, directions: true);
        AddControl("buttonSouth", InputControlType.Button, usages: new[] { "Submit" });
        AddControl("buttonEast", InputControlType.Button, usages: new[] { "Cancel" });
        AddControl("buttonWest", InputControlType.Button);
        AddControl("buttonNorth", InputControlType.Button);
        AddControl("leftShoulder", InputControlType.Button);
        AddControl("rightShoulder", InputControlType.Button);
        AddControl("leftTrigger", InputControlType.Axis);
        AddControl("rightTrigger", InputControlType.Axis);
        AddControl("start", InputControlType.Button);
        AddControl("select", InputControlType.Button);
        for (int i = 0; i < FreeButtons; i++) AddControl("button" + i, InputControlType.Button);
    }

    /// <summary>The on-screen device of the current input module.</summary>
    public static OnScreenDevice? Current => InputSystem.Module?.OnScreen;

    /// <summary>Queues an on-screen button going down or up.</summary>
    public void QueueButton(string control, bool down) => QueueValue(control, new Vector2(down ? 1 : 0, 0));

    /// <summary>Queues an on-screen button going down or up.</summary>
    public void QueueButton(InputControl control, bool down) => QueueValue(control, down ? 1f : 0f);

    /// <summary>Queues a stick position (-1..1 per axis, y up); longer vectors are cut to length 1.</summary>
    public void QueueStick(InputControl control, Vector2 value)
    {
        float len = value.Length();
        QueueValue(control, len > 1f ? value / len : value);
    }

    /// <summary>Queues a stick position by control name (<c>leftStick</c>, <c>rightStick</c>).</summary>
    public void QueueStick(string control, Vector2 value)
    {
        var c = GetControl(control);
        if (c is null) { Log.Warning($"Input: the on-screen device has no control \"{control}\""); return; }
        QueueStick(c, value);
    }

    internal override bool Apply(ref InputEvent e)
    {
        if (e.Type != InputEventType.Control || e.Control is null) return false;
        float before = e.Control.Magnitude;
        SetControl(e.Control, e.Value);
        float t = Module?.Settings.UseThreshold ?? 0.2f;
        return before <= t && e.Control.Magnitude > t;
    }
}
