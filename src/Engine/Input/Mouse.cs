using Microsoft.Xna.Framework;

namespace Engine.Input;

/// <summary>Mouse buttons.</summary>
public enum MouseButton : byte { Left, Right, Middle, Back, Forward }

/// <summary>
/// The mouse: <c>position</c> in back-buffer pixels (y down, as the window reports it) with <c>position/x</c> and
/// <c>position/y</c>; <c>delta</c>, the movement of this frame; <c>scroll</c>, the wheel turned this frame in notches
/// (+y away from the player); <c>leftButton</c> (also <c>press</c>), <c>rightButton</c>, <c>middleButton</c>,
/// <c>backButton</c>, <c>forwardButton</c>.
/// </summary>
public sealed class Mouse : InputDevice
{
    private readonly InputControl[] buttons;
    private bool positionKnown;

    public Mouse() : base("Mouse", "Mouse", InputDeviceKind.Mouse)
    {
        PositionControl = AddControl("position", InputControlType.Vector2, usages: new[] { "Point" });
        AddVectorParts(PositionControl, directions: false);
        DeltaControl = AddControl("delta", InputControlType.Vector2);
        AddVectorParts(DeltaControl, directions: false);
        ScrollControl = AddControl("scroll", InputControlType.Vector2, usages: new[] { "ScrollWheel" });
        AddVectorParts(ScrollControl, directions: true);
        buttons = new[]
        {
            AddControl("leftButton", InputControlType.Button, new[] { "press", "left" }, new[] { "PrimaryAction" }),
            AddControl("rightButton", InputControlType.Button, new[] { "right" }, new[] { "SecondaryAction" }),
            AddControl("middleButton", InputControlType.Button, new[] { "middle" }),
            AddControl("backButton", InputControlType.Button, new[] { "back" }),
            AddControl("forwardButton", InputControlType.Button, new[] { "forward" }),
        };
    }

    /// <summary>The mouse of the current input module.</summary>
    public static Mouse? Current => InputSystem.Module?.Mouse;

    public InputControl PositionControl { get; }
    public InputControl DeltaControl { get; }
    public InputControl ScrollControl { get; }

    /// <summary>The pointer in back-buffer pixels.</summary>
    public Vector2 Position => PositionControl.value;

    /// <summary>Movement in pixels during this frame.</summary>
    public Vector2 Delta => DeltaControl.value;

    /// <summary>Wheel notches turned during this frame.</summary>
    public Vector2 Scroll => ScrollControl.value;

    public InputControl this[MouseButton button] => buttons[(int)button];

    public bool IsButtonDown(MouseButton button) => buttons[(int)button].value.X >= 0.5f;

    /// <summary>Queues the pointer moving to <paramref name="screenPixels"/>.</summary>
    public void QueuePosition(Vector2 screenPixels) => QueueValue(PositionControl, screenPixels);

    /// <summary>Queues a button going down or up.</summary>
    public void QueueButton(MouseButton button, bool down) => QueueValue(buttons[(int)button], down ? 1f : 0f);

    /// <summary>Queues wheel movement in notches (+y away from the player); several in one frame add up.</summary>
    public void QueueScroll(Vector2 notches) => QueueValue(ScrollControl, notches);

    internal override void BeginUpdate()
    {
        SetControl(DeltaControl, Vector2.Zero);
        SetControl(ScrollControl, Vector2.Zero);
    }

    internal override bool Apply(ref InputEvent e)
    {
        var c = e.Control;
        if (e.Type != InputEventType.Control || c is null) return false;
        if (c == PositionControl)
        {
            // The first position only says where the pointer rests; it is neither movement nor use.
            var move = positionKnown ? e.Value - PositionControl.value : Vector2.Zero;
            positionKnown = true;
            SetControl(DeltaControl, DeltaControl.value + move);
            SetControl(PositionControl, e.Value);
            return move.Length() >= (Module?.Settings.MouseMoveUsePixels ?? 2f);
        }
        if (c == ScrollControl)
        {
            SetControl(ScrollControl, ScrollControl.value + e.Value);
            return e.Value != Vector2.Zero;
        }
        if (c == DeltaControl) return false; // follows the position
        bool wasDown = c.value.X >= 0.5f;
        SetControl(c, e.Value);
        return !wasDown && c.value.X >= 0.5f;
    }
}
