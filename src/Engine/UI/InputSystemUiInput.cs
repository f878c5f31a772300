using Engine.Input;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.UI;

/// <summary>
/// Feeds the event system from the engine's input module. Navigation, submit and cancel come from the "UI" action
/// map when one is given ("Navigate", "Submit", "Cancel"), otherwise from the arrow keys, Enter, Escape and every
/// gamepad's d-pad, left stick, south and east buttons. Pointers are the mouse and each touch; a press and release
/// inside one frame still count as a click. While fingers are on the screen the mouse is ignored, so a touch
/// screen that also moves the system pointer does not click twice.
/// </summary>
public sealed class InputSystemUiInput : IUiInput, IDisposable
{
    private const double MouseQuietAfterTouch = 0.5;
    private readonly InputModule module;
    private readonly InputAction? navigate, submit, cancel;
    private readonly List<UiTouch> touches = new();
    private readonly HashSet<int> pressedTouches = new();
    private readonly HashSet<int> pressedNow = new();
    private readonly List<UiTouch> releaseNext = new();
    private readonly int[] keyDownFrame = NewFrames();
    private int frame = -1;
    private int mouseDownFrame = -10, submitFrame = -10, cancelFrame = -10;
    private bool fallbackSubmitWas, fallbackCancelWas;
    private double lastTouchTime = double.NegativeInfinity;
    private string typed = "";
    private bool submitNow, cancelNow;
    private readonly InputEventHandler onEvent;
    private readonly Action<InputAction.CallbackContext> onNavigate;
    // The last direction pushed by a navigation press, and the frame of that press: a tap shorter than a frame
    // is back at rest before anyone reads the value, and two taps on consecutive frames look like one hold.
    private Vector2 navigateLast;
    private int navigatePressFrame = -10, navigatePressCount;
    // The presses of the frame in order (a quick player may tap twice within one frame); more are dropped.
    private readonly Vector2[] navigatePresses = new Vector2[MaxPressesPerFrame];
    private const int MaxPressesPerFrame = 8;

    /// <param name="module">The input module to read.</param>
    /// <param name="uiMap">The "UI" action map (enabled here); null reads the devices directly.</param>
    public InputSystemUiInput(InputModule module, InputActionMap? uiMap = null)
    {
        this.module = module;
        if (uiMap is not null)
        {
            navigate = uiMap.FindAction("Navigate");
            submit = uiMap.FindAction("Submit");
            cancel = uiMap.FindAction("Cancel");
            if (navigate is null || submit is null || cancel is null)
                Log.Warning($"Action map \"{uiMap.Name}\" lacks Navigate, Submit or Cancel; the interface reads the devices for those");
            if (!uiMap.Enabled) uiMap.Enable();
        }
        onEvent = OnEvent;
        module.EventProcessed += onEvent;
        onNavigate = c => NoteNavigation(c.ReadValue<Vector2>());
        if (navigate is not null) navigate.Performed += onNavigate;
    }

    public void Dispose()
    {
        module.EventProcessed -= onEvent;
        if (navigate is not null) navigate.Performed -= onNavigate;
    }

    private const float PressMagnitude = 0.5f;

    /// <summary>Keeps a direction that has just been pushed (from rest or from another direction).</summary>
    private void NoteNavigation(Vector2 v)
    {
        var was = navigateLast;
        navigateLast = v;
        if (v.LengthSquared() < PressMagnitude * PressMagnitude) return;
        if (was.LengthSquared() >= PressMagnitude * PressMagnitude && Dominant(was) == Dominant(v)) return;
        AddPress(v, module.EventFrame);
    }

    private void AddPress(Vector2 v, int eventFrame)
    {
        if (eventFrame != navigatePressFrame)
        {
            navigatePressFrame = eventFrame;
            navigatePressCount = 0;
        }
        if (navigatePressCount < MaxPressesPerFrame) navigatePresses[navigatePressCount++] = v;
    }

    private static int Dominant(Vector2 v) => MathF.Abs(v.X) >= MathF.Abs(v.Y) ? (v.X > 0 ? 1 : 2) : (v.Y > 0 ? 3 : 4);

    private static Vector2 ArrowOf(Keys key) => key switch
    {
        Keys.Up => Vector2.UnitY,
        Keys.Down => -Vector2.UnitY,
        Keys.Left => -Vector2.UnitX,
        Keys.Right => Vector2.UnitX,
        _ => Vector2.Zero,
    };

    private void OnEvent(in InputEvent e)
    {
        if (e.Device == module.Mouse && e.Control == module.Mouse[MouseButton.Left] && e.Value.X >= 0.5f) mouseDownFrame = e.Frame;
        else if (e.Device == module.Keyboard && e.Control is { } c && e.Value.X >= 0.5f)
        {
            var key = module.Keyboard.KeyOf(c);
            int k = KeyIndex(key);
            if (k >= 0) keyDownFrame[k] = e.Frame;
            // Without a "UI" map the arrows are read from the keyboard: their presses are kept here.
            if (navigate is null && ArrowOf(key) is { } arrow && arrow != Vector2.Zero) AddPress(arrow, e.Frame);
        }
        else if (e.Type == InputEventType.Touch) lastTouchTime = module.CurrentTime;
    }

    private static int[] NewFrames()
    {
        var a = new int[Enum.GetValues<UiKey>().Length];
        Array.Fill(a, -10);
        return a;
    }

    private static int KeyIndex(Keys key) => key switch
    {
        Keys.Back => (int)UiKey.Backspace,
        Keys.Delete => (int)UiKey.Delete,
        Keys.Left => (int)UiKey.Left,
        Keys.Right => (int)UiKey.Right,
        Keys.Home => (int)UiKey.Home,
        Keys.End => (int)UiKey.End,
        Keys.Enter => (int)UiKey.Enter,
        _ => -1,
    };

    private static Keys KeyOf(UiKey key) => key switch
    {
        UiKey.Backspace => Keys.Back,
        UiKey.Delete => Keys.Delete,
        UiKey.Left => Keys.Left,
        UiKey.Right => Keys.Right,
        UiKey.Home => Keys.Home,
        UiKey.End => Keys.End,
        _ => Keys.Enter,
    };

    private int Frame => Runtime.HasCurrent ? Runtime.Current.Clock.FrameCount : module.UpdateCount;

    /// <summary>Rebuilds the per-frame view once per frame, on first use.</summary>
    private void Refresh()
    {
        int f = Frame;
        if (f == frame) return;
        frame = f;

        // Touches: a touch that began and ended within one frame is reported pressed now and released next frame.
        touches.Clear();
        touches.AddRange(releaseNext);
        releaseNext.Clear();
        pressedNow.Clear();
        var list = module.Touchscreen.Touches;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive) { touches.Add(new UiTouch(t.Id, t.Position, true)); pressedNow.Add(t.Id); }
            else if (pressedTouches.Contains(t.Id)) touches.Add(new UiTouch(t.Id, t.Position, false));
            else
            {
                touches.Add(new UiTouch(t.Id, t.Position, true));
                releaseNext.Add(new UiTouch(t.Id, t.Position, false));
            }
        }
        pressedTouches.Clear();
        foreach (var id in pressedNow) pressedTouches.Add(id);
        if (touches.Count > 0) lastTouchTime = module.CurrentTime;

        var text = module.Keyboard.TextThisFrame;
        typed = text.Length == 0 ? "" : new string(text);

        bool fallbackSubmit = FallbackSubmit(), fallbackCancel = FallbackCancel();
        submitNow = submit is not null ? submit.WasPressedThisFrame() : fallbackSubmit && !fallbackSubmitWas;
        cancelNow = cancel is not null ? cancel.WasPressedThisFrame() : fallbackCancel && !fallbackCancelWas;
        fallbackSubmitWas = fallbackSubmit;
        fallbackCancelWas = fallbackCancel;
        // Alt+Enter is the window's full-screen shortcut, not a press of the selected control.
        if (submitNow && (module.Keyboard.IsKeyDown(Keys.LeftAlt) || module.Keyboard.IsKeyDown(Keys.RightAlt))) submitNow = false;
        if (submitNow) submitFrame = f;
        if (cancelNow) cancelFrame = f;
    }

    private bool FallbackSubmit()
    {
        if (module.Keyboard.IsKeyDown(Keys.Enter)) return true;
        var pads = module.Gamepads;
        for (int i = 0; i < pads.Count; i++) if (pads[i].IsButtonDown(GamepadButton.South)) return true;
        return false;
    }

    private bool FallbackCancel()
    {
        if (module.Keyboard.IsKeyDown(Keys.Escape)) return true;
        var pads = module.Gamepads;
        for (int i = 0; i < pads.Count; i++) if (pads[i].IsButtonDown(GamepadButton.East)) return true;
        return false;
    }

    public bool MousePresent
    {
        get
        {
            Refresh();
            return touches.Count == 0 && module.CurrentTime - lastTouchTime > MouseQuietAfterTouch;
        }
    }

    public Vector2 MousePosition => module.Mouse.Position;

    public bool MouseLeftPressed
    {
        get
        {
            Refresh();
            return module.Mouse.IsButtonDown(MouseButton.Left) || mouseDownFrame == frame;
        }
    }

    public Vector2 ScrollDelta => module.Mouse.Scroll;

    public int TouchCount { get { Refresh(); return touches.Count; } }

    public UiTouch GetTouch(int index) { Refresh(); return touches[index]; }

    public bool NavigatePressed { get { Refresh(); return navigatePressFrame == frame; } }

    public int NavigatePressCount { get { Refresh(); return navigatePressFrame == frame ? navigatePressCount : 0; } }

    public Vector2 GetNavigatePress(int index) => navigatePresses[Math.Clamp(index, 0, MaxPressesPerFrame - 1)];

    public Vector2 Navigate
    {
        get
        {
            var now = ReadNavigate();
            Refresh();
            return now.LengthSquared() < PressMagnitude * PressMagnitude && navigatePressFrame == frame ? navigatePresses[0] : now;
        }
    }

    private Vector2 ReadNavigate()
    {
        if (navigate is not null) return navigate.ReadValue<Vector2>();
        var kb = module.Keyboard;
        var v = new Vector2(
            (kb.IsKeyDown(Keys.Right) ? 1 : 0) - (kb.IsKeyDown(Keys.Left) ? 1 : 0),
            (kb.IsKeyDown(Keys.Up) ? 1 : 0) - (kb.IsKeyDown(Keys.Down) ? 1 : 0));
        var pads = module.Gamepads;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            var d = pad.Dpad.ReadVector2();
            var s = pad.LeftStick;
            if (d.LengthSquared() > v.LengthSquared()) v = d;
            if (s.LengthSquared() > v.LengthSquared()) v = s;
        }
        return v;
    }

    public bool SubmitPressed { get { Refresh(); return submitFrame == frame; } }

    public bool CancelPressed { get { Refresh(); return cancelFrame == frame; } }

    public string TypedText { get { Refresh(); return typed; } }

    public bool IsKeyDown(UiKey key)
    {
        Refresh();
        return module.Keyboard.IsKeyDown(KeyOf(key)) || keyDownFrame[(int)key] == frame;
    }
}
