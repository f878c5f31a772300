using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>A navigation move (arrow keys, stick, d-pad) sent to the selected control.</summary>
public sealed class AxisEventData
{
    public MoveDirection MoveDirection { get; internal set; }
    public Vector2 MoveVector { get; internal set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}
