/*
 * Drives the input module without hardware. InjectedDevices queues keys, pad, mouse, touch and
 * on-screen input, and host.Step() runs the frame that applies it, so most tests queue, step and
 * then assert. Tests that use actions enable them before queuing input, and a PhaseJournal records
 * each phase with its value and frame number. The path and pad-family tests call the lookups
 * directly and step no frame. MonoGameAdapterTests works one layer lower: it feeds polled states
 * and press notices through MonoGameDevices and checks the phases that come out.
 */
using Engine.Hosting;
using Engine.Input;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.Tests.Input;

public class DeviceTests
{
    private static (HeadlessHost host, InjectedDevices input) Setup()
    {
        var host = new HeadlessHost();
        return (host, new InjectedDevices(host.Runtime));
    }

    [Fact]
    public void Last_used_device_follows_meaningful_input_and_reports_each_change_once()
    {
        var (host, input) = Setup();
        var pad = input.AddGamepad(GamepadFamily.PlayStation);
        var changes = new List<string>();
        input.Module.LastUsedDeviceChanged += d => changes.Add(d.Kind.ToString());

        // Three key events from one device in one frame must produce a single "Keyboard" change.
        input.Press(Keys.A); input.Release(Keys.A); input.Press(Keys.B);
        host.Step();
        input.Stick(pad, GamepadStick.Left, new Vector2(0.1f, 0)); // inside the dead zone: not a use
        host.Step();
        input.Stick(pad, GamepadStick.Left, new Vector2(0.9f, 0));
        host.Step();
        input.MoveMouse(new Vector2(1, 0));                     // a one-pixel nudge: not a use
        host.Step();
        input.TouchDown(3, new Vector2(50, 50));
        host.Step();
        // Typed text counts as use of the keyboard even though no key press is queued, which gives
        // the last entry in the list.
        input.Type("x");
        host.Step();

        // Six frames were stepped but four changes reported; the weak stick and the mouse nudge
        // leave the last device as it was.
        Assert.Equal(new[] { "Keyboard", "Gamepad", "Touchscreen", "Keyboard" }, changes);
        Assert.Same(input.Keyboard, input.Module.LastUsedDevice);
    }

    [Fact]
    public void Binding_mask_keeps_only_the_scheme_bindings_and_switching_cancels_a_dropped_press()
    {
        var (host, input) = Setup();
        var pad = input.AddGamepad();
        var asset = new InputActionAsset("Controls");
        asset.ControlSchemes.Add(new InputControlScheme("Keyboard&Mouse", null, "<Keyboard>", "<Mouse>"));
        asset.ControlSchemes.Add(new InputControlScheme("Gamepad", null, "<Gamepad>"));
        var jump = asset.AddActionMap("Player").AddAction("Jump");
        // The second argument puts the binding in a group named after a scheme, and the mask below
        // is matched against that group.
        jump.AddBinding("<Keyboard>/space", "Keyboard&Mouse");
        jump.AddBinding("<Gamepad>/buttonSouth", "Gamepad");
        var journal = new PhaseJournal(jump);
        // Set before Enable, so the space binding is already left out when the first frame runs.
        asset.BindingMask = "Gamepad";
        asset.Enable();

        input.Tap(Keys.Space);
        host.Step();
        Assert.Empty(journal.Lines);

        input.Press(pad, GamepadButton.South);
        host.Step();
        asset.BindingMask = "Keyboard&Mouse";   // the held pad button no longer counts
        Assert.Equal(new[] { "Started 1 @2", "Performed 1 @2", "Canceled 0 @2" }, journal.Lines);

        // Finding a scheme for a device ignores the mask: the pad still resolves to "Gamepad"
        // while the mask names the other scheme.
        Assert.Equal("Gamepad", asset.FindControlSchemeForDevice(pad)?.Name);
        Assert.Equal("Keyboard&Mouse", asset.FindControlSchemeForDevice(input.Mouse)?.Name);
    }

    /// <summary>
    /// Between the edges the length becomes (raw - 0.125) / 0.8. So 0.525 gives 0.4 / 0.8 = 0.5,
    /// and 0.13 gives 0.005 / 0.8 = 0.00625. From 0.925 upwards the result stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0.12f, 0f)]        // under the dead zone
    [InlineData(0.125f, 0f)]       // at its edge: still at rest
    [InlineData(0.13f, 0.00625f)]  // just past it: rescaled from the edge
    [InlineData(0.525f, 0.5f)]
    [InlineData(0.925f, 1f)]       // the outer edge reads full
    [InlineData(1f, 1f)]
    public void Stick_dead_zone_rescales_the_length(float raw, float expected)
    {
        var (host, input) = Setup();
        var pad = input.AddGamepad();
        var move = new InputAction("Move", InputActionType.Value, "<Gamepad>/leftStick", "Vector2");
        int started = 0;
        move.Started += _ => started++;
        move.Enable();

        // Pushed along one axis, so the length equals the raw value and X has to stay exactly zero
        // after the rescaling.
        input.Stick(pad, GamepadStick.Left, new Vector2(0, -raw));
        host.Step();

        Assert.Equal(expected, move.ReadValue<Vector2>().Length(), 1e-5f);
        Assert.Equal(0f, move.ReadValue<Vector2>().X);
        // A stick inside the dead zone reads as zero and so must not start the action at all.
        Assert.Equal(expected > 0 ? 1 : 0, started);
    }

    /// <summary>
    /// The press point is 0.5 and belongs to the pressed side, so 0.49 stays up and 0.5 goes down.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    public void Trigger_presses_a_button_action_at_the_press_point(float pull, bool pressed)
    {
        var (host, input) = Setup();
        var pad = input.AddGamepad();
        var roll = new InputAction("Roll", InputActionType.Button, "<Gamepad>/rightTrigger");
        roll.Enable();

        input.Trigger(pad, GamepadTrigger.Right, pull);
        host.Step();

        Assert.Equal(pressed, roll.IsPressed());
        Assert.Equal(pressed, roll.WasPressedThisFrame());
        // The pull is handed on without rescaling, even when it is too small to press: 0.49 reads
        // as 0.49.
        Assert.Equal(pull, roll.ReadValue<float>());
    }

    /// <summary>
    /// The press and release points differ (0.5 and 0.375), so a trigger that wavers around 0.5
    /// does not fire again and again.
    /// </summary>
    [Theory]
    [InlineData(0.38f, false)]  // above the release point (0.5 × 0.75): still held
    [InlineData(0.37f, true)]   // below it: released
    public void A_pressed_trigger_releases_below_the_release_point(float to, bool released)
    {
        var (host, input) = Setup();
        var pad = input.AddGamepad();
        var roll = new InputAction("Roll", InputActionType.Button, "<Gamepad>/rightTrigger");
        var journal = new PhaseJournal(roll);
        roll.Enable();

        // Each pull needs its own frame: the first one presses, and the second is then judged
        // against the release point instead of the press point.
        input.Trigger(pad, GamepadTrigger.Right, 0.6f); host.Step();
        input.Trigger(pad, GamepadTrigger.Right, to); host.Step();

        Assert.Equal(!released, roll.IsPressed());
        // The press writes Started and Performed; a release adds Canceled as the third line.
        Assert.Equal(released ? 3 : 2, journal.Lines.Count);
    }

    [Fact]
    public void Stick_direction_bound_as_a_button_presses_past_half_way()
    {
        var (host, input) = Setup();
        var pad = input.AddGamepad();
        var up = new InputAction("Up", InputActionType.Button, "<Gamepad>/leftStick/up");
        up.Enable();

        input.Stick(pad, GamepadStick.Left, new Vector2(0, 0.5f)); host.Step();  // 0.469 after the dead zone
        Assert.False(up.IsPressed());
        // After the dead zone this is (0.6 - 0.125) / 0.8, about 0.594, which passes the 0.5 press
        // point.
        input.Stick(pad, GamepadStick.Left, new Vector2(0, 0.6f)); host.Step();
        Assert.True(up.IsPressed());
    }

    [Fact]
    public void Typed_text_keeps_accented_characters_and_order()
    {
        var (host, input) = Setup();
        var typed = new System.Text.StringBuilder();
        input.Keyboard.TextInput += c => typed.Append(c);

        input.Type("¿Ñandú? á");
        input.Keyboard.QueueText('\b');    // control characters are left to the keys
        host.Step();

        Assert.Equal("¿Ñandú? á", typed.ToString());
        // TextThisFrame holds all characters of the frame just stepped, without the backspace; the
        // next Step empties it.
        Assert.Equal("¿Ñandú? á", input.Keyboard.TextThisFrame.ToString());
        host.Step();
        Assert.Equal(0, input.Keyboard.TextThisFrame.Length);
    }

    [Fact]
    public void A_pad_pulled_out_mid_press_cancels_and_a_new_pad_is_bound_at_once()
    {
        var (host, input) = Setup();
        var jump = new InputAction("Jump", InputActionType.Button, "<Gamepad>/buttonSouth");
        var journal = new PhaseJournal(jump);
        var changes = new List<string>();
        input.Module.DeviceChanged += (d, c) => changes.Add($"{c} {d.Name}");
        jump.Enable();
        // The pad arrives after the action was enabled, so bindings have to be resolved again when
        // a device appears and not just at Enable.
        var first = input.AddGamepad(GamepadFamily.Xbox);

        input.Press(first, GamepadButton.South); host.Step();
        // No release is queued. Losing the device is enough to cancel the press, in the frame that
        // follows the removal.
        input.RemoveGamepad(first); host.Step();
        var second = input.AddGamepad(GamepadFamily.Switch);
        // The new pad is added and pressed before the same Step, and the press still reaches the
        // action in frame 3.
        input.Press(second, GamepadButton.South); host.Step();

        Assert.Equal(new[] { "Started 1 @1", "Performed 1 @1", "Canceled 0 @2", "Started 1 @3", "Performed 1 @3" }, journal.Lines);
        // Both pads report the name "Gamepad" whatever their family, so the list tells them apart
        // by order alone.
        Assert.Equal(new[] { "Added Gamepad", "Removed Gamepad", "Added Gamepad" }, changes);
        Assert.Same(second, Gamepad.Current);
        Assert.Same(second, jump.ActiveDevice);
    }

    [Fact]
    public void Family_specific_paths_reach_only_their_pads()
    {
        var (host, input) = Setup();
        var xbox = input.AddGamepad(GamepadFamily.Xbox);
        var ps = input.AddGamepad(GamepadFamily.PlayStation);
        var roll = new InputAction("Roll", InputActionType.Button);
        roll.AddBinding("<Gamepad>/rightTrigger");
        // The shoulder is bound for the PlayStation family alone, while the trigger path above
        // accepts a pad of any family.
        roll.AddBinding("<DualShockGamepad>/rightShoulder");
        roll.Enable();

        input.Press(xbox, GamepadButton.RightShoulder); host.Step();
        Assert.False(roll.IsPressed());
        // The Xbox shoulder is still held here, so it is the PlayStation press that makes the
        // difference.
        input.Press(ps, GamepadButton.RightShoulder); host.Step();
        Assert.True(roll.IsPressed());
    }

    /// <summary>
    /// A known vendor in the guid settles the family even when the name says nothing, as with "Some
    /// Pad". Without a guid the name decides. When neither gives a match, or both are empty, the
    /// answer is Generic and no exception is thrown.
    /// </summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", null, GamepadFamily.Xbox)]
    [InlineData("PS4 Controller", null, GamepadFamily.PlayStation)]
    [InlineData("DualSense Wireless Controller", null, GamepadFamily.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", null, GamepadFamily.Switch)]
    [InlineData("Some Pad", "030000005e0400008e02000014010000", GamepadFamily.Xbox)]        // Microsoft vendor id
    [InlineData("Wireless Controller", "030000004c050000cc09000011010000", GamepadFamily.PlayStation)] // Sony
    [InlineData("Pro", "030000007e0500000920000011810000", GamepadFamily.Switch)]          // Nintendo
    [InlineData("Generic USB Joystick", "03000000790000000600000010010000", GamepadFamily.Generic)]
    [InlineData("Controller", "00000003-045e-0000-8e02-000014010000", GamepadFamily.Xbox)]        // MonoGame's form
    [InlineData("Controller", "00000003-054c-0000-cc09-000011010000", GamepadFamily.PlayStation)]
    [InlineData("Controller", "00000003-057e-0000-0920-000011810000", GamepadFamily.Switch)]
    [InlineData("Controller", "00000003-0079-0000-0600-000010010000", GamepadFamily.Generic)]
    [InlineData("", "", GamepadFamily.Generic)]
    public void Pad_family_comes_from_the_guid_vendor_then_the_name(string name, string? guid, GamepadFamily expected) =>
        Assert.Equal(expected, Gamepad.DetectFamily(name, guid));

    /// <summary>
    /// The expected text lists the full paths of the controls found, in the order found; an empty
    /// text means no match. Names ignore case, and short forms such as "1" or "a" resolve to the
    /// real control name. One path may reach several devices, as &lt;Pointer&gt; and {Submit} do. A
    /// path with no device marker, or with no control after the device, finds nothing.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/space", "/Keyboard/space")]
    [InlineData("<keyboard>/LEFTSHIFT", "/Keyboard/leftShift")]
    [InlineData("<Keyboard>/1", "/Keyboard/digit1")]
    [InlineData("<Mouse>/leftButton", "/Mouse/leftButton")]
    [InlineData("<Mouse>/scroll/y", "/Mouse/scroll/y")]
    [InlineData("<Gamepad>/a", "/Gamepad/buttonSouth")]
    [InlineData("<XInputController>/leftStick/up", "/Gamepad/leftStick/up")]
    [InlineData("<DualShockGamepad>/buttonSouth", "")]
    [InlineData("<Gamepad>/dpad/down", "/Gamepad/dpad/down")]
    [InlineData("<Touchscreen>/primaryTouch/position", "/Touchscreen/primaryTouch/position")]
    [InlineData("<Touchscreen>/position", "/Touchscreen/primaryTouch/position")]
    [InlineData("<Pointer>/position", "/Mouse/position /Touchscreen/primaryTouch/position")]
    [InlineData("*/{Submit}", "/Keyboard/enter /OnScreen/buttonSouth /Gamepad/buttonSouth")]
    [InlineData("*/{Cancel}", "/Keyboard/escape /OnScreen/buttonEast /Gamepad/buttonEast")]
    [InlineData("/Gamepad/start", "/Gamepad/start")]
    [InlineData("<OnScreen>/leftStick", "/OnScreen/leftStick")]
    [InlineData("<Joystick>/stick", "")]
    [InlineData("Keyboard/space", "")]
    [InlineData("<Keyboard>", "")]
    public void Control_paths_resolve(string path, string expected)
    {
        var (_, input) = Setup();
        // The family chosen here matters: as an Xbox pad it answers to <XInputController> but not
        // to <DualShockGamepad>.
        input.AddGamepad(GamepadFamily.Xbox);
        var found = new List<InputControl>();
        input.Module.FindControls(path, found);
        Assert.Equal(expected, string.Join(" ", found.Select(c => c.Path)));
    }

    [Fact]
    public void Any_touch_path_matches_every_slot()
    {
        var (_, input) = Setup();
        var found = new List<InputControl>();
        // The wildcard expands over the slots themselves, so they are found although no finger is
        // down.
        input.Module.FindControls("<Touchscreen>/touch*/position", found);
        Assert.Equal(Touchscreen.MaxTouches, found.Count);
    }

    [Fact]
    public void Primary_touch_is_the_first_finger_until_it_lifts()
    {
        var (host, input) = Setup();
        // A pass-through action reports each change as Performed, the release with value 0
        // included, so the journal has no Started or Canceled lines.
        var press = new InputAction("Click", InputActionType.PassThrough, "<Touchscreen>/primaryTouch/press");
        var journal = new PhaseJournal(press);
        press.Enable();

        input.TouchDown(1, new Vector2(10, 10));
        // The second finger lands in the same frame but does not become primary.
        input.TouchDown(2, new Vector2(90, 90));
        host.Step();
        Assert.Equal(2, input.Touchscreen.Touches.Count);
        Assert.Equal(TouchPhase.Began, input.Touchscreen.Touches[1].Phase);
        input.TouchMove(2, new Vector2(95, 90));
        // Lifting the first finger leaves no primary touch: finger 2 is still down but is not
        // promoted. The primary position keeps the lift point (12, 10).
        input.TouchUp(1, new Vector2(12, 10));
        host.Step();
        Assert.Null(input.Touchscreen.PrimaryTouch);
        Assert.Equal(new Vector2(12, 10), input.Touchscreen.PrimaryPosition.ReadVector2());
        // A lifted finger stays in the list for the frame in which it ends, so finger 2 is still
        // at index 1 here.
        Assert.Equal(TouchPhase.Ended, input.Touchscreen.Touches[0].Phase);
        Assert.Equal(TouchPhase.Moved, input.Touchscreen.Touches[1].Phase);
        // The ended touch is dropped in this frame, which moves finger 2 to index 0; it did not
        // move, so it reads as Stationary.
        host.Step();
        Assert.Single(input.Touchscreen.Touches);
        Assert.Equal(TouchPhase.Stationary, input.Touchscreen.Touches[0].Phase);

        Assert.Equal(new[] { "Performed 1 @1", "Performed 0 @2" }, journal.Lines);
    }

    [Fact]
    public void On_screen_widgets_drive_actions_and_count_as_touch()
    {
        var (host, input) = Setup();
        var move = new InputAction("Move", InputActionType.Value, "<OnScreen>/leftStick", "Vector2");
        move.Enable();

        // The length of (3, 4) is 5, so cutting it to 1 gives (0.6, 0.8) and keeps the direction.
        input.OnScreen.QueueStick("leftStick", new Vector2(3, 4)); // longer than 1: cut to length 1
        host.Step();

        Assert.Equal(new Vector2(0.6f, 0.8f), move.ReadValue<Vector2>());
        // The widgets form a device of their own, <OnScreen>, yet it must report itself as touch.
        Assert.True(input.Module.LastUsedDevice!.IsTouch);
    }

    [Fact]
    public void Mouse_delta_and_scroll_last_one_frame()
    {
        var (host, input) = Setup();
        input.MoveMouse(new Vector2(100, 100)); host.Step();
        Assert.Equal(Vector2.Zero, input.Mouse.Delta);          // where the pointer starts is not a movement
        Assert.Null(input.Module.LastUsedDevice);
        // Moves within one frame add up: from (100, 100) to (115, 90) is (15, -10), whatever the
        // stop in between. The two scroll notches add up to 2 in the same way.
        input.MoveMouse(new Vector2(110, 100));
        input.MoveMouse(new Vector2(115, 90));
        input.Scroll(1); input.Scroll(1);
        host.Step();
        Assert.Equal(new Vector2(15, -10), input.Mouse.Delta);
        Assert.Equal(new Vector2(0, 2), input.Mouse.Scroll);
        // With nothing new queued, delta and scroll fall back to zero while the position stays
        // where it was.
        host.Step();
        Assert.Equal(Vector2.Zero, input.Mouse.Delta);
        Assert.Equal(Vector2.Zero, input.Mouse.Scroll);
        Assert.Equal(new Vector2(115, 90), input.Mouse.Position);
    }
}

/// <summary>
/// The adapter learns of a press in two ways: from the state it samples and from a notice that a
/// key or button went down. These tests hold it to merging both into one press, and to keeping a
/// tap that began and ended between two samples.
/// </summary>
public class MonoGameAdapterTests
{
    [Theory]
    [InlineData(false, false, "")]                          // nothing happened
    [InlineData(true, false, "Started Performed")]          // held at the sample
    [InlineData(true, true, "Started Performed")]           // held, and the window saw it go down: one press
    [InlineData(false, true, "Started Performed Canceled")] // down and up between samples: still a press
    public void Key_states_and_window_key_events_become_queued_presses(bool downAtSample, bool tappedBetween, string phases)
    {
        var host = new HeadlessHost();
        var module = (InputModule)host.Runtime.Input!;
        var adapter = new MonoGameDevices();
        var jump = new InputAction("Jump", InputActionType.Button, "<Keyboard>/space");
        var seen = new List<string>();
        jump.Started += c => seen.Add(c.Phase.ToString());
        jump.Performed += c => seen.Add(c.Phase.ToString());
        jump.Canceled += c => seen.Add(c.Phase.ToString());
        jump.Enable();
        // One slot per key code, indexed by the numeric value of Keys; true means the key is down
        // at the sample.
        var down = new bool[256];
        down[(int)Keys.Space] = downAtSample;

        // The notice has to come before the sync, because the sync is what turns it into queued
        // input.
        if (tappedBetween) adapter.NoteKeyDown(Keys.Space);
        adapter.SyncKeyboard(module.Keyboard, down);
        // For a tap, the press and the release are both applied in this one frame, which is how
        // three phases come out of a single Step.
        host.Step();

        Assert.Equal(phases, string.Join(" ", seen));
    }

    [Theory]
    [InlineData(false, false, "")]                          // nothing happened
    [InlineData(true, false, "Started Performed")]          // held at the sample
    [InlineData(true, true, "Started Performed")]           // held, and SDL saw it go down: one press
    [InlineData(false, true, "Started Performed Canceled")] // a tap between samples: still a click
    public void Button_states_and_window_button_events_become_queued_clicks(bool downAtSample, bool clickedBetween, string phases)
    {
        var host = new HeadlessHost();
        var module = (InputModule)host.Runtime.Input!;
        var adapter = new MonoGameDevices();
        var strike = new InputAction("Strike", InputActionType.Button, "<Mouse>/leftButton");
        var seen = new List<string>();
        strike.Started += c => seen.Add(c.Phase.ToString());
        strike.Performed += c => seen.Add(c.Phase.ToString());
        strike.Canceled += c => seen.Add(c.Phase.ToString());
        strike.Enable();

        // Same order as for keys: first the notice, then the sample that uses it up.
        if (clickedBetween) adapter.NoteButtonDown(MouseButton.Left);
        adapter.SyncButton(module.Mouse, MouseButton.Left, downAtSample);
        host.Step();
        Assert.Equal(phases, string.Join(" ", seen));

        // The tap counts once: the next sample with the button up adds nothing.
        seen.Clear();
        // A button that is still held must not report a second press either, so the list stays
        // empty in all four cases.
        adapter.SyncButton(module.Mouse, MouseButton.Left, downAtSample);
        host.Step();
        Assert.Empty(seen);
    }

    /// <summary>
    /// SDL counts the middle button as 2 and the right one as 3. A number outside 1 to 5 gives
    /// null, so an unknown button can be ignored.
    /// </summary>
    [Theory]
    [InlineData(1, MouseButton.Left)]
    [InlineData(2, MouseButton.Middle)]
    [InlineData(3, MouseButton.Right)]
    [InlineData(4, MouseButton.Back)]
    [InlineData(5, MouseButton.Forward)]
    [InlineData(0, null)]
    [InlineData(9, null)]
    public void SDL_button_numbers_name_the_engine_buttons(byte sdl, MouseButton? button)
        => Assert.Equal(button, SdlButtonPresses.ButtonOf(sdl));
}
