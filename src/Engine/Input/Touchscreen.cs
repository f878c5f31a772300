using Microsoft.Xna.Framework;

namespace Engine.Input;

/// <summary>The life of one touch.</summary>
public enum TouchPhase : byte { None, Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen.</summary>
public struct TouchPoint
{
    /// <summary>The id the platform gave the touch; stays the same while the finger stays down.</summary>
    public int Id;
    /// <summary>This frame's phase: Began, Moved, Stationary, or Ended / Canceled in the frame it lifted.</summary>
    public TouchPhase Phase;
    /// <summary>Back-buffer pixels, y down.</summary>
    public Vector2 Position;
    public Vector2 StartPosition;
    /// <summary>Movement during this frame, pixels.</summary>
    public Vector2 Delta;
    /// <summary>Real time the touch began.</summary>
    public double StartTime;

    public readonly bool IsActive => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}

/// <summary>
/// The touchscreen: up to <see cref="MaxTouches"/> touches. Controls: <c>primaryTouch/position</c> (also
/// <c>position</c>), <c>primaryTouch/press</c> (also <c>press</c>), <c>primaryTouch/delta</c> (also <c>delta</c>),
/// and per slot <c>touch0/position</c>, <c>touch0/press</c>, <c>touch0/delta</c> … <c>touch9/…</c>
/// (<c>&lt;Touchscreen&gt;/touch*/position</c> is any touch). The primary touch is the first finger down while no
/// other was; it stays primary until it lifts.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    /// <summary>How many touches are tracked at once.</summary>
    public const int MaxTouches = 10;

    private readonly TouchPoint[] slots = new TouchPoint[MaxTouches];
    private readonly InputControl[] slotPosition = new InputControl[MaxTouches];
    private readonly InputControl[] slotPress = new InputControl[MaxTouches];
    private readonly InputControl[] slotDelta = new InputControl[MaxTouches];
    private readonly List<TouchPoint> touches = new(MaxTouches);
    private int primarySlot = -1;

    public Touchscreen() : base("Touchscreen", "Touchscreen", InputDeviceKind.Touchscreen)
    {
        PrimaryPosition = AddControl("primaryTouch/position", InputControlType.Vector2, new[] { "position" }, new[] { "Point" });
        AddVectorParts(PrimaryPosition, directions: false);
        PrimaryPress = AddControl("primaryTouch/press", InputControlType.Button, new[] { "press" }, new[] { "PrimaryAction" });
        PrimaryDelta = AddControl("primaryTouch/delta", InputControlType.Vector2, new[] { "delta" });
        for (int i = 0; i < MaxTouches; i++)
        {
            slotPosition[i] = AddControl($"touch{i}/position", InputControlType.Vector2);
            slotPress[i] = AddControl($"touch{i}/press", InputControlType.Button);
            slotDelta[i] = AddControl($"touch{i}/delta", InputControlType.Vector2);
        }
    }

    /// <summary>The touchscreen of the current input module.</summary>
    public static Touchscreen? Current => InputSystem.Module?.Touchscreen;

    public InputControl PrimaryPosition { get; }
    public InputControl PrimaryPress { get; }
    public InputControl PrimaryDelta { get; }

    /// <summary>Touches down this frame plus those that lifted this frame, in slot order.</summary>
    public IReadOnlyList<TouchPoint> Touches => touches;

    /// <summary>The primary touch, if a finger is down.</summary>
    public TouchPoint? PrimaryTouch => primarySlot >= 0 ? slots[primarySlot] : null;

    /// <summary>Queues a touch event. <paramref name="phase"/> is Began, Moved, Ended or Canceled (Stationary is
    /// implied between events).</summary>
    public void QueueTouch(int id, TouchPhase phase, Vector2 screenPixels) =>
        Queue(new InputEvent { Type = InputEventType.Touch, Device = this, TouchId = id, TouchPhase = phase, Value = screenPixels });

    internal override void BeginUpdate()
    {
        for (int i = 0; i < MaxTouches; i++)
        {
            ref var s = ref slots[i];
            if (s.Phase is TouchPhase.Ended or TouchPhase.Canceled) s = default;
            else if (s.Phase is TouchPhase.Began or TouchPhase.Moved) s.Phase = TouchPhase.Stationary;
            s.Delta = Vector2.Zero;
            SetControl(slotDelta[i], Vector2.Zero);
        }
        SetControl(PrimaryDelta, Vector2.Zero);
        RebuildList();
    }

    internal override bool Apply(ref InputEvent e)
    {
        if (e.Type != InputEventType.Touch) return false;
        int slot = FindSlot(e.TouchId);
        switch (e.TouchPhase)
        {
            case TouchPhase.Began:
                if (slot < 0) slot = FreeSlot();
                if (slot < 0) { Log.Warning("Input: more than ten touches; the extra one is ignored"); return false; }
                slots[slot] = new TouchPoint
                {
                    Id = e.TouchId, Phase = TouchPhase.Began, Position = e.Value, StartPosition = e.Value,
                    StartTime = Module?.CurrentTime ?? 0,
                };
                SetControl(slotPosition[slot], e.Value);
                SetControl(slotPress[slot], Vector2.UnitX);
                if (primarySlot < 0)
                {
                    primarySlot = slot;
                    SetControl(PrimaryPosition, e.Value);
                    SetControl(PrimaryPress, Vector2.UnitX);
                }
                RebuildList();
                return true;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
            {
                if (slot < 0 || !slots[slot].IsActive) return false;
                ref var s = ref slots[slot];
                var move = e.Value - s.Position;
                s.Position = e.Value;
                s.Delta += move;
                if (move != Vector2.Zero && s.Phase != TouchPhase.Began) s.Phase = TouchPhase.Moved;
                SetControl(slotDelta[slot], s.Delta);
                SetControl(slotPosition[slot], e.Value);
                if (slot == primarySlot)
                {
                    SetControl(PrimaryDelta, s.Delta);
                    SetControl(PrimaryPosition, e.Value);
                }
                RebuildList();
                return false;
            }
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
            {
                if (slot < 0 || !slots[slot].IsActive) return false;
                ref var s = ref slots[slot];
                s.Delta += e.Value - s.Position;
                s.Position = e.Value;
                s.Phase = e.TouchPhase;
                SetControl(slotPosition[slot], e.Value);
                SetControl(slotPress[slot], Vector2.Zero);
                if (slot == primarySlot)
                {
                    SetControl(PrimaryPosition, e.Value);
                    SetControl(PrimaryPress, Vector2.Zero);
                    primarySlot = -1;
                }
                RebuildList();
                return false;
            }
        }
        return false;
    }

    internal override void ResetState()
    {
        for (int i = 0; i < MaxTouches; i++) slots[i] = default;
        primarySlot = -1;
        touches.Clear();
        base.ResetState();
    }

    private int FindSlot(int id)
    {
        // An ended touch still holds its slot until the next frame; a new touch with the same id takes a fresh one.
        for (int i = 0; i < MaxTouches; i++) if (slots[i].IsActive && slots[i].Id == id) return i;
        return -1;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < MaxTouches; i++) if (slots[i].Phase == TouchPhase.None) return i;
        for (int i = 0; i < MaxTouches; i++) if (!slots[i].IsActive) return i;
        return -1;
    }

    private void RebuildList()
    {
        touches.Clear();
        for (int i = 0; i < MaxTouches; i++) if (slots[i].Phase != TouchPhase.None) touches.Add(slots[i]);
    }
}
