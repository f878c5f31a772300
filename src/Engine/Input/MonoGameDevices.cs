using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaGamePad = Microsoft.Xna.Framework.Input.GamePad;
using XnaKeyboard = Microsoft.Xna.Framework.Input.Keyboard;
using XnaMouse = Microsoft.Xna.Framework.Input.Mouse;

namespace Engine.Input;

/// <summary>
/// Feeds the module from MonoGame's real devices once per frame: keyboard, mouse, every gamepad slot (SDL: polled
/// every frame, so a pad plugged in later appears and one pulled out leaves, releasing what it held) and the touch
/// panel where the platform has one. The window host creates it once:
/// <code>
/// var devices = MonoGameDevices.Attach(runtime, game.Window);   // also wires TextInput and KeyDown
/// </code>
/// With the window attached, typed characters come from its TextInput event and a key pressed and released
/// between two frames still counts (from KeyDown); so does a mouse click shorter than a frame, from SDL's button
/// events (<see cref="SdlButtonPresses"/>). Pads are sampled; sticks are read raw and the engine's dead zone applies.
/// </summary>
public sealed class MonoGameDevices : IInputDeviceSource
{
    private readonly bool[] tapped = new bool[256];
    private readonly bool[] clicked = new bool[5];
    private readonly bool[] padPresent;
    private readonly Gamepad?[] pads;
    private int lastWheel, lastHWheel;
    private bool wheelKnown;
    private bool touchBroken, padsBroken;
    private GameWindow? window;
    private readonly List<int> touchIds = new(Touchscreen.MaxTouches), touchSeen = new(Touchscreen.MaxTouches);

    /// <summary>Creates an adapter; add it to a module with <see cref="InputModule.AddSource"/> (or use <see cref="Attach"/>).</summary>
    public MonoGameDevices()
    {
        int n = 4;
        try { n = Math.Max(1, XnaGamePad.MaximumGamePadCount); } catch (Exception) { }
        padPresent = new bool[n];
        pads = new Gamepad?[n];
    }

    /// <summary>Creates the adapter, adds it to the runtime's input module and listens to the window's text and key
    /// events.</summary>
    public static MonoGameDevices Attach(Runtime runtime, GameWindow? window)
    {
        if (runtime.Input is not InputModule module)
        {
            module = new InputModule(runtime);
            runtime.Input = module;
        }
        var devices = new MonoGameDevices();
        module.AddSource(devices);
        devices.Module = module;
        if (window is not null) devices.AttachWindow(window);
        return devices;
    }

    /// <summary>The module this adapter feeds (set by <see cref="Attach"/> or the first update).</summary>
    public InputModule? Module { get; private set; }

    /// <summary>Read the mouse (on by default).</summary>
    public bool ReadMouse { get; set; } = true;

    /// <summary>Read the touch panel (on by default; switched off for good if the platform fails it).</summary>
    public bool ReadTouch { get; set; } = true;

    /// <summary>Also report the left mouse button as a touch (id <see cref="MouseTouchId"/>), to try touch controls on
    /// a desktop. Off by default.</summary>
    public bool MouseAsTouch { get; set; }

    /// <summary>The touch id the mouse uses when <see cref="MouseAsTouch"/> is on.</summary>
    public const int MouseTouchId = -1;

    private bool mouseTouching;

    /// <summary>Read the keyboard state (on by default).</summary>
    public bool ReadKeyboard { get; set; } = true;

    /// <summary>Read gamepads (on by default).</summary>
    public bool ReadGamepads { get; set; } = true;

    /// <summary>Listens to the window's TextInput (typed characters with accents) and KeyDown (taps shorter than a
    /// frame).</summary>
    public void AttachWindow(GameWindow w)
    {
        if (window == w) return;
        DetachWindow();
        window = w;
        w.TextInput += OnTextInput;
        w.KeyDown += OnKeyDown;
        SdlButtonPresses.Watch(this);
    }

    public void DetachWindow()
    {
        if (window is null) return;
        window.TextInput -= OnTextInput;
        window.KeyDown -= OnKeyDown;
        SdlButtonPresses.Unwatch(this);
        window = null;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (Module is { } m && (m.ExclusiveSource is null || m.ExclusiveSource == this)) m.Keyboard.QueueText(e.Character);
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e) => NoteKeyDown(e.Key);

    public void Update(InputModule module)
    {
        Module = module;
        if (ReadKeyboard)
        {
            try { UpdateKeyboard(module.Keyboard); }
            catch (Exception e) { ReadKeyboard = false; Log.Error($"Input: the keyboard cannot be read ({e.Message}); keyboard input is off"); }
        }
        if (ReadMouse)
        {
            try { UpdateMouse(module.Mouse); }
            catch (Exception e) { ReadMouse = false; Log.Error($"Input: the mouse cannot be read ({e.Message}); mouse input is off"); }
        }
        if (ReadGamepads && !padsBroken) UpdateGamepads(module);
        if (ReadTouch && !touchBroken) UpdateTouch(module.Touchscreen);
    }

    private void UpdateKeyboard(Keyboard kb)
    {
        var state = XnaKeyboard.GetState();
        for (int code = 1; code < 256; code++) keysDown[code] = state.IsKeyDown((Keys)code);
        SyncKeyboard(kb, keysDown);
    }

    private readonly bool[] keysDown = new bool[256];

    /// <summary>Queues the differences between the sampled key states and the keyboard device, plus a down and an
    /// up for every key the window saw pressed that the sample shows released.</summary>
    internal void SyncKeyboard(Keyboard kb, bool[] down)
    {
        for (int code = 1; code < 256; code++)
        {
            var key = (Keys)code;
            var control = kb[key];
            if (control is null) { tapped[code] = false; continue; }
            bool isDown = down[code];
            bool was = control.value.X >= 0.5f;
            if (isDown != was) kb.QueueKey(key, isDown);
            else if (!isDown && tapped[code])
            {
                // Pressed and released between two frames: the state never showed it, the key event did.
                kb.QueueKey(key, true);
                kb.QueueKey(key, false);
            }
            tapped[code] = false;
        }
    }

    /// <summary>What the window's KeyDown event does: remember the key went down since the last sample.</summary>
    internal void NoteKeyDown(Keys key)
    {
        if (Module is { } m && m.ExclusiveSource is not null && m.ExclusiveSource != this) return; // a replay owns the keys
        int code = (int)key;
        if (code is > 0 and < 256) tapped[code] = true;
    }

    private void UpdateMouse(Mouse mouse)
    {
        var s = XnaMouse.GetState();
        var pos = new Vector2(s.X, s.Y);
        // A held button can freeze the sampled position (no motion events during the press): drags follow the
        // desktop pointer instead.
        bool anyHeld = s.LeftButton == ButtonState.Pressed || s.RightButton == ButtonState.Pressed || s.MiddleButton == ButtonState.Pressed;
        if (anyHeld && window is not null && DesktopPointer.TryGetDesktopPosition(out int dx, out int dy))
        {
            var client = window.ClientBounds;
            pos = new Vector2(dx - client.X, dy - client.Y);
        }
        if (pos != mouse.Position) mouse.QueuePosition(pos);
        SyncButton(mouse, MouseButton.Left, s.LeftButton == ButtonState.Pressed);
        SyncButton(mouse, MouseButton.Right, s.RightButton == ButtonState.Pressed);
        SyncButton(mouse, MouseButton.Middle, s.MiddleButton == ButtonState.Pressed);
        SyncButton(mouse, MouseButton.Back, s.XButton1 == ButtonState.Pressed);
        SyncButton(mouse, MouseButton.Forward, s.XButton2 == ButtonState.Pressed);
        if (wheelKnown)
        {
            int dv = s.ScrollWheelValue - lastWheel, dh = s.HorizontalScrollWheelValue - lastHWheel;
            if (dv != 0 || dh != 0) mouse.QueueScroll(new Vector2(dh / 120f, dv / 120f));
        }
        if (MouseAsTouch && Module is { } m)
        {
            bool down = s.LeftButton == ButtonState.Pressed;
            if (down && !mouseTouching) m.Touchscreen.QueueTouch(MouseTouchId, TouchPhase.Began, pos);
            else if (down && pos != mouse.Position) m.Touchscreen.QueueTouch(MouseTouchId, TouchPhase.Moved, pos);
            else if (!down && mouseTouching) m.Touchscreen.QueueTouch(MouseTouchId, TouchPhase.Ended, pos);
            mouseTouching = down;
        }
        lastWheel = s.ScrollWheelValue;
        lastHWheel = s.HorizontalScrollWheelValue;
        wheelKnown = true;
    }

    /// <summary>Queues the change between the sampled button state and the mouse device, or a down and an up when
    /// SDL saw the button pressed since the last sample and the sample shows it released.</summary>
    internal void SyncButton(Mouse mouse, MouseButton b, bool down)
    {
        int i = (int)b;
        if (down != mouse.IsButtonDown(b)) mouse.QueueButton(b, down);
        else if (!down && clicked[i])
        {
            // Pressed and released between two frames: the state never showed it, the button event did.
            mouse.QueueButton(b, true);
            mouse.QueueButton(b, false);
        }
        clicked[i] = false;
    }

    /// <summary>What SDL's button event does: remember the button went down since the last sample.</summary>
    internal void NoteButtonDown(MouseButton b)
    {
        if (Module is { } m && m.ExclusiveSource is not null && m.ExclusiveSource != this) return; // a replay owns the mouse
        clicked[(int)b] = true;
    }

    private void UpdateGamepads(InputModule module)
    {
        try
        {
            for (int i = 0; i < pads.Length; i++)
            {
                // The state is a plain struct; the capabilities carry the pad's name and GUID as new strings, so
                // they are read only when a pad appears (no allocation per frame while one is plugged in).
                var st = XnaGamePad.GetState(i, GamePadDeadZone.None);
                if (!st.IsConnected)
                {
                    if (pads[i] is { } gone)
                    {
                        Log.Info($"Input: gamepad {gone.DisplayName} disconnected");
                        module.RemoveDevice(gone);
                        pads[i] = null;
                    }
                    padPresent[i] = false;
                    continue;
                }
                var pad = pads[i];
                if (pad is null || pad.Module != module)
                {
                    var caps = XnaGamePad.GetCapabilities(i);
                    var family = Gamepad.DetectFamily(caps.DisplayName, caps.Identifier);
                    pad = module.GetGamepad(i) ?? module.AddGamepad(family, caps.DisplayName, caps.Identifier, i);
                    pads[i] = pad;
                    Log.Info($"Input: gamepad {pad.DisplayName} connected ({family})");
                }
                padPresent[i] = true;
                PadButton(pad, GamepadButton.South, st.Buttons.A);
                PadButton(pad, GamepadButton.East, st.Buttons.B);
                PadButton(pad, GamepadButton.West, st.Buttons.X);
                PadButton(pad, GamepadButton.North, st.Buttons.Y);
                PadButton(pad, GamepadButton.LeftShoulder, st.Buttons.LeftShoulder);
                PadButton(pad, GamepadButton.RightShoulder, st.Buttons.RightShoulder);
                PadButton(pad, GamepadButton.Start, st.Buttons.Start);
                PadButton(pad, GamepadButton.Select, st.Buttons.Back);
                PadButton(pad, GamepadButton.LeftStickPress, st.Buttons.LeftStick);
                PadButton(pad, GamepadButton.RightStickPress, st.Buttons.RightStick);
                PadButton(pad, GamepadButton.Guide, st.Buttons.BigButton);
                PadButton(pad, GamepadButton.DpadUp, st.DPad.Up);
                PadButton(pad, GamepadButton.DpadDown, st.DPad.Down);
                PadButton(pad, GamepadButton.DpadLeft, st.DPad.Left);
                PadButton(pad, GamepadButton.DpadRight, st.DPad.Right);
                if (st.ThumbSticks.Left != pad.RawLeftStick) pad.QueueStick(GamepadStick.Left, st.ThumbSticks.Left);
                if (st.ThumbSticks.Right != pad.RawRightStick) pad.QueueStick(GamepadStick.Right, st.ThumbSticks.Right);
                if (st.Triggers.Left != pad.LeftTrigger.value.X) pad.QueueTrigger(GamepadTrigger.Left, st.Triggers.Left);
                if (st.Triggers.Right != pad.RightTrigger.value.X) pad.QueueTrigger(GamepadTrigger.Right, st.Triggers.Right);
            }
        }
        catch (Exception e)
        {
            padsBroken = true;
            Log.Warning($"Input: gamepads cannot be read on this machine ({e.Message}); playing without them");
        }
    }

    private static void PadButton(Gamepad pad, GamepadButton b, ButtonState state)
    {
        bool down = state == ButtonState.Pressed;
        if (down != pad.IsButtonDown(b)) pad.QueueButton(b, down);
    }

    private void UpdateTouch(Touchscreen touch)
    {
        TouchCollection state;
        try { state = TouchPanel.GetState(); }
        catch (Exception e)
        {
            touchBroken = true;
            Log.Info($"Input: no touch panel ({e.Message})");
            return;
        }
        touchSeen.Clear();
        foreach (var t in state)
        {
            touchSeen.Add(t.Id);
            switch (t.State)
            {
                case TouchLocationState.Pressed:
                    if (!touchIds.Contains(t.Id)) { touchIds.Add(t.Id); touch.QueueTouch(t.Id, TouchPhase.Began, t.Position); }
                    break;
                case TouchLocationState.Moved:
                    if (!touchIds.Contains(t.Id)) { touchIds.Add(t.Id); touch.QueueTouch(t.Id, TouchPhase.Began, t.Position); }
                    else touch.QueueTouch(t.Id, TouchPhase.Moved, t.Position);
                    break;
                case TouchLocationState.Released:
                case TouchLocationState.Invalid:
                    if (touchIds.Remove(t.Id))
                        touch.QueueTouch(t.Id, t.State == TouchLocationState.Released ? TouchPhase.Ended : TouchPhase.Canceled, t.Position);
                    break;
            }
        }
        // A touch that vanished without a release (window lost focus) is cancelled.
        for (int i = touchIds.Count - 1; i >= 0; i--)
        {
            if (touchSeen.Contains(touchIds[i])) continue;
            var p = touch.PrimaryTouch is { } pt && pt.Id == touchIds[i] ? pt.Position : Vector2.Zero;
            touch.QueueTouch(touchIds[i], TouchPhase.Canceled, p);
            touchIds.RemoveAt(i);
        }
    }
}
