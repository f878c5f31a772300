using Microsoft.Xna.Framework;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by dragging (mouse or touch, anywhere on
/// the bar) or by left/right (up/down for vertical bars) while selected. Whole-number sliders step by 1, others by a
/// tenth of the range. The fill and handle rectangles follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float minValue, maxValue = 1f, value;
    private bool wholeNumbers;

    /// <summary>Run with the new value whenever it changes (not for <see cref="SetValueWithoutNotify"/>).</summary>
    public EventList<float> OnValueChanged { get; private set; } = new();

    protected internal override void OnCloned() => OnValueChanged = new EventList<float>();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of the bar to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Moved along the bar to the value; its parent is the area the pointer maps onto.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Change per keyboard or gamepad step; 0 picks 1 for whole numbers, else a tenth of the range.</summary>
    public float KeyboardStep { get; set; }

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a fraction of the range, 0–1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0, 1);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    /// <summary>Moves the fill and handle to the value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (Reversed) n = 1 - n;
        int axis = Horizontal ? 0 : 1;
        if (FillRect is { } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, n); else Set(ref max, axis, n);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            Set(ref min, axis, n);
            Set(ref max, axis, n);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The rectangle the pointer position maps onto.</summary>
    private RectTransform DragArea => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) DragTo(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) DragTo(e.Position);
    }

    private void DragTo(Vector2 screen)
    {
        var area = DragArea;
        if (!area.ScreenToLocal(screen, out var local)) return;
        var r = area.Rect;
        float n = Horizontal ? (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width) : (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height);
        n = Math.Clamp(n, 0, 1);
        NormalizedValue = Reversed ? 1 - n : n;
    }

    /// <summary>Moves along the bar's axis change the value; other moves navigate away.</summary>
    public override void OnMove(AxisEventData e)
    {
        if (!IsInteractable()) { base.OnMove(e); return; }
        float step = KeyboardStep > 0 ? KeyboardStep : wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        int sign = 0;
        switch (e.MoveDirection)
        {
            case MoveDirection.Right when Horizontal: sign = 1; break;
            case MoveDirection.Left when Horizontal: sign = -1; break;
            case MoveDirection.Up when !Horizontal: sign = 1; break;
            case MoveDirection.Down when !Horizontal: sign = -1; break;
        }
        if (sign == 0) { base.OnMove(e); return; }
        if (Reversed) sign = -sign;
        Value = value + sign * step;
        e.Use();
    }
}

/// <summary>An on/off control: clicking or submitting flips it; the check graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;

    /// <summary>Run with the new state whenever it changes.</summary>
    public EventList<bool> OnValueChanged { get; private set; } = new();

    protected internal override void OnCloned() => OnValueChanged = new EventList<bool>();

    private Graphic? graphic;

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; if (value is not null) value.Enabled = isOn; }
    }

    public bool IsOn { get => isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    private void Set(bool on, bool notify)
    {
        bool changed = on != isOn;
        isOn = on;
        if (graphic is not null && graphic.GameObject is not null) graphic.Enabled = on;
        if (changed && notify) OnValueChanged.Invoke(on);
    }

    public override void Awake()
    {
        base.Awake();
        if (Graphic is not null) Graphic.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) IsOn = !isOn; }
    public void OnSubmit() { if (IsInteractable()) IsOn = !isOn; }
}
