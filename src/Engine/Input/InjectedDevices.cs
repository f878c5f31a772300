using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Engine.Input;

/// <summary>
/// Input for tests and tools with no window: short calls that queue events on the module's devices exactly as real
/// devices would. Events are applied at the next frame's input step, in the order they were queued.
/// <code>
/// var input = new InjectedDevices(host.Runtime);
/// input.Press(Keys.Space); host.Step();     // Jump started + performed
/// input.Release(Keys.Space); host.Step();   // Jump canceled
/// </code>
/// </summary>
public sealed class InjectedDevices
{
    /// <summary>Wraps the input module of <paramref name="runtime"/> (the current runtime when null).</summary>
    public InjectedDevices(Runtime? runtime = null)
    {
        var rt = runtime ?? Runtime.Current;
        if (rt.Input is not InputModule m)
        {
            m = new InputModule(rt);
            rt.Input = m;
        }
        Module = m;
    }

    public InjectedDevices(InputModule module) { Module = module; }

    public InputModule Module { get; }
    public Keyboard Keyboard => Module.Keyboard;
    public Mouse Mouse => Module.Mouse;
    public Touchscreen Touchscreen => Module.Touchscreen;
    public OnScreenDevice OnScreen => Module.OnScreen;

    // Keyboard
    public void Press(Keys key) => Module.Keyboard.QueueKey(key, true);
    public void Release(Keys key) => Module.Keyboard.QueueKey(key, false);
    /// <summary>Down and up, both applied in the same frame.</summary>
    public void Tap(Keys key) { Press(key); Release(key); }
    public void Type(string text) => Module.Keyboard.QueueText(text);

    // Mouse
    public void MoveMouse(Vector2 screenPixels) => Module.Mouse.QueuePosition(screenPixels);
    public void MouseDown(MouseButton button = MouseButton.Left) => Module.Mouse.QueueButton(button, true);
    public void MouseUp(MouseButton button = MouseButton.Left) => Module.Mouse.QueueButton(button, false);
    public void Click(Vector2 screenPixels, MouseButton button = MouseButton.Left)
    {
        MoveMouse(screenPixels);
        MouseDown(button);
        MouseUp(button);
    }
    public void Scroll(float notchesY) => Module.Mouse.QueueScroll(new Vector2(0, notchesY));

    // Gamepads
    public Gamepad AddGamepad(GamepadFamily family = GamepadFamily.Xbox, string? name = null, int slot = -1) =>
        Module.AddGamepad(family, name, null, slot);
    public void RemoveGamepad(Gamepad pad) => Module.RemoveDevice(pad);
    public void Press(Gamepad pad, GamepadButton button) => pad.QueueButton(button, true);
    public void Release(Gamepad pad, GamepadButton button) => pad.QueueButton(button, false);
    public void Stick(Gamepad pad, GamepadStick stick, Vector2 raw) => pad.QueueStick(stick, raw);
    public void Trigger(Gamepad pad, GamepadTrigger trigger, float value) => pad.QueueTrigger(trigger, value);

    // Touch
    public void TouchDown(int id, Vector2 screenPixels) => Module.Touchscreen.QueueTouch(id, TouchPhase.Began, screenPixels);
    public void TouchMove(int id, Vector2 screenPixels) => Module.Touchscreen.QueueTouch(id, TouchPhase.Moved, screenPixels);
    public void TouchUp(int id, Vector2 screenPixels) => Module.Touchscreen.QueueTouch(id, TouchPhase.Ended, screenPixels);
}
