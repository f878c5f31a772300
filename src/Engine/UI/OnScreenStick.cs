using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>
/// A touch stick: pressing inside its rectangle and dragging moves the knob up to <see cref="MovementRange"/> from
/// the centre, and the stick's value (−1…1 per axis, y up) goes to the input system's on-screen device control
/// <see cref="ControlPath"/> (so actions bound to <c>&lt;OnScreen&gt;/leftStick</c> read it). Works with touches and
/// the mouse; one pointer holds it at a time. Releasing recentres it.
/// </summary>
public sealed class OnScreenStick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IInitializePotentialDragHandler
{
    private int pointer = int.MinValue;
    private Vector2 value;

    /// <summary>The knob moved with the value (a child, centred at rest).</summary>
    public RectTransform? Knob { get; set; }
    /// <summary>How far the knob travels from the centre at full deflection, canvas units.</summary>
    public float MovementRange { get; set; } = 50f;
    /// <summary>Control of the on-screen device fed: <c>leftStick</c> or <c>rightStick</c>.</summary>
    public string ControlPath { get; set; } = "leftStick";

    /// <summary>The stick's value, each axis −1…1, y up, never longer than 1.</summary>
    public Vector2 Value => value;
    public bool IsHeld => pointer != int.MinValue;

    public override void Awake() => RectTransform.Of(GameObject);

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (IsHeld) return;
        pointer = e.PointerId;
        Follow(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == pointer) Follow(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        pointer = int.MinValue;
        Set(Vector2.Zero);
    }

    public override void OnDisable()
    {
        pointer = int.MinValue;
        Set(Vector2.Zero);
    }

    private void Follow(Vector2 screen)
    {
        var rt = RectTransform.Of(GameObject);
        if (!rt.ScreenToLocal(screen, out var local)) return;
        var r = rt.Rect;
        var offset = local - r.Center;
        float range = MathF.Max(1e-3f, MovementRange);
        var v = offset / range;
        if (v.LengthSquared() > 1f) v.Normalize();
        Set(v);
    }

    private void Set(Vector2 v)
    {
        if (Knob is { } knob && knob.GameObject is not null)
        {
            knob.AnchorMin = knob.AnchorMax = new Vector2(0.5f, 0.5f);
            knob.AnchoredPosition = v * MovementRange;
        }
        if (v == value) return;
        value = v;
        OnScreenControlFeed.Stick(ControlPath, v);
    }
}
