using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>One pointer (the mouse or a touch) as the event system tracks it. The same object is reused for the
/// pointer's whole life, so handlers must not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, the touch id for touches.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Canvas screen pixels: from the game viewport's top-left, y down.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Mouse wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The object under the pointer that handles enter and exit.</summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The object that received the press (and will be clicked if the release is over it).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object being dragged.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The topmost graphic's object under the pointer now.</summary>
    public GameObject? CurrentRaycast { get; internal set; }
    /// <summary>The topmost graphic's object under the pointer when the press began.</summary>
    public GameObject? PressRaycast { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Wait for the pointer to move a few pixels before a drag begins (sliders start at once).</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Set by a handler to stop the event going further.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
    /// <summary>True for the mouse.</summary>
    public bool IsMouse => PointerId < 0;
}
