/*
 * Drives UI controls through injected mouse, touch, keyboard and gamepad events on a headless
 * host, so that devices, input handling, event system and controls are tested as one chain. Each
 * test builds a Rig, puts controls on its canvas and steps the host once before sending events.
 * Injected events are then followed by further steps, in which the UI reacts. Results are read
 * from click counters, the selection, field text or stick values. Several tests put a press and
 * its release between two steps, to check that short taps are not lost.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Tests.Text;
using Engine.Text;
using Engine.UI;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.Tests.UI;

/// <summary>The event system fed by the engine's input module (its standard "UI" map and devices).</summary>
public class InputBridgeTests
{
    /// <summary>
    /// Owns the host, the injected devices and the small scene that a test works on. Canvas and
    /// Events are assigned in the scene callback, which has to run inside the constructor because
    /// tests use the canvas straight afterwards.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly InjectedDevices Devices;
        public Canvas Canvas = null!;
        public EventSystem Events = null!;

        public Rig()
        {
            // Screen is static state shared between tests, so it is set before the host and canvas
            // exist. The viewport fills the window, so pointer positions need no bar offset.
            Screen.Set(1280, 720, new Rectangle(0, 0, 1280, 720), false);
            Host = new HeadlessHost();
            Devices = new InjectedDevices(Host.Runtime);
            Host.LoadScene("ui", _ =>
            {
                Events = new GameObject("EventSystem").AddComponent<EventSystem>();
                Canvas = new GameObject("Canvas").AddComponent<Canvas>();
                // Without scaling to the screen, an element placed at 300, 300 lies under the
                // point that UiScene.ScreenPoint(300, 300) gives.
                Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            });
        }

        public void Dispose() { }
    }

    [Fact]
    public void MouseClickInsideOneFrameStillClicks()
    {
        using var rig = new Rig();
        int clicks = 0;
        UiScene.Button("b", rig.Canvas.Transform, 300, 300).OnClick.AddListener(() => clicks++);
        rig.Host.Step();
        rig.Devices.MoveMouse(UiScene.ScreenPoint(300, 300));
        // Press and release both arrive before the next step. Code that only sampled the button
        // once a frame would see it up each time and miss the click.
        rig.Devices.MouseDown();
        rig.Devices.MouseUp();
        rig.Host.Step(3);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TouchTapsClickWhetherOrNotTheyLastAFrame(bool sameFrame)
    {
        using var rig = new Rig();
        int clicks = 0;
        UiScene.Button("b", rig.Canvas.Transform, 300, 300).OnClick.AddListener(() => clicks++);
        rig.Host.Step();
        var p = UiScene.ScreenPoint(300, 300);
        rig.Devices.TouchDown(7, p);
        // In the slow case the finger rests for two steps; otherwise down and up fall between the
        // same two steps. Both must give exactly one click.
        if (!sameFrame) rig.Host.Step(2);
        rig.Devices.TouchUp(7, p);
        rig.Host.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SystemPointerMovedByATouchDoesNotClickAgain()
    {
        using var rig = new Rig();
        int clicks = 0;
        UiScene.Button("b", rig.Canvas.Transform, 300, 300).OnClick.AddListener(() => clicks++);
        rig.Host.Step();
        var p = UiScene.ScreenPoint(300, 300);
        // Some touch screens also move and press the system pointer.
        rig.Devices.TouchDown(1, p);
        // The same gesture now arrives twice, as touch 1 and as the left mouse button at the same
        // point. The count must still be 1, so the mouse copy may not act as a second press.
        rig.Devices.MoveMouse(p);
        rig.Devices.MouseDown();
        rig.Host.Step(2);
        rig.Devices.TouchUp(1, p);
        rig.Devices.MouseUp();
        rig.Host.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ArrowsAndEnterNavigateAndSubmitWhilePaused()
    {
        using var rig = new Rig();
        var log = new List<string>();
        // Positions have y up, so a at 400 lies above b at 300: Down leads from a to b, and Up
        // leads back.
        var a = UiScene.Button("a", rig.Canvas.Transform, 300, 400);
        var b = UiScene.Button("b", rig.Canvas.Transform, 300, 300);
        a.OnClick.AddListener(() => log.Add("a"));
        b.OnClick.AddListener(() => log.Add("b"));
        rig.Host.Step();
        // Navigation and submit must not depend on scaled time, which stands still from here on.
        Time.TimeScale = 0;
        a.Select();
        rig.Devices.Press(Keys.Down);
        rig.Host.Step();
        rig.Devices.Release(Keys.Down);
        rig.Host.Step();
        Assert.Equal(b.GameObject, rig.Events.CurrentSelected);
        rig.Devices.Tap(Keys.Enter);
        rig.Host.Step(2);
        // The gamepad joins while the scene is running and gets one step before its first press.
        // DpadUp moves the selection back to a and South submits it, which puts "a" after "b" in
        // the log.
        var pad = rig.Devices.AddGamepad();
        rig.Host.Step();
        rig.Devices.Press(pad, GamepadButton.DpadUp);
        rig.Host.Step(2);
        rig.Devices.Release(pad, GamepadButton.DpadUp);
        rig.Devices.Press(pad, GamepadButton.South);
        rig.Host.Step(2);
        Assert.Equal(new[] { "b", "a" }, log);
    }

    [Fact]
    public void AltEnterTogglesFullScreenAndDoesNotSubmitTheSelectedButton()
    {
        using var rig = new Rig();
        int clicks = 0;
        var a = UiScene.Button("a", rig.Canvas.Transform, 300, 400);
        a.OnClick.AddListener(() => clicks++);
        rig.Host.Step();
        a.Select();
        // Alt is already down for a step before Enter arrives, so Enter is seen as part of the
        // combination.
        rig.Devices.Press(Keys.LeftAlt);
        rig.Host.Step();
        rig.Devices.Tap(Keys.Enter);
        rig.Host.Step(2);
        rig.Devices.Release(Keys.LeftAlt);
        rig.Host.Step();
        Assert.Equal(0, clicks);
        // Enter alone now submits without selecting again, which shows that the combination left
        // the selection in place.
        rig.Devices.Tap(Keys.Enter);
        rig.Host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TypedTextAndEditingKeysReachTheField()
    {
        using var rig = new Rig();
        BitmapFont.Default = FontFiles.Font;
        var go = UiScene.Element("field", rig.Canvas.Transform, 300, 300, 200, 30);
        go.AddComponent<Image>();
        var f = go.AddComponent<InputField>();
        rig.Host.Step();
        f.ActivateInputField();
        // The field goes from "año" to "añ" after Back and to "aññ" after the second typing. A
        // step between the inputs keeps their order clear.
        rig.Devices.Type("año");
        rig.Host.Step();
        rig.Devices.Tap(Keys.Back);           // pressed and released inside one frame
        rig.Host.Step();
        rig.Devices.Type("ñ");
        rig.Host.Step();
        Assert.Equal("añ" + "ñ", f.Text);
        rig.Devices.Tap(Keys.Enter);
        rig.Host.Step(2);
        Assert.False(f.IsFocused);
    }

    [Fact]
    public void OnScreenStickAndButtonFeedTheOnScreenDevice()
    {
        using var rig = new Rig();
        var stickGo = UiScene.Element("stick", rig.Canvas.Transform, 200, 200, 160, 160);
        stickGo.AddComponent<Image>();
        // The knob is a child of the stick, so its anchored position below is an offset inside the
        // stick.
        var knob = RectTransform.Of(new GameObject("knob", stickGo.Transform));
        var stick = stickGo.AddComponent<OnScreenStick>();
        stick.Knob = knob;
        stick.MovementRange = 50;
        var buttonGo = UiScene.Element("jump", rig.Canvas.Transform, 1000, 200, 100, 100);
        buttonGo.AddComponent<Image>();
        var button = buttonGo.AddComponent<OnScreenButton>();
        button.ControlPath = "<OnScreen>/buttonSouth";
        var edges = new List<string>();
        button.OnPressed.AddListener(() => edges.Add("down"));
        button.OnReleased.AddListener(() => edges.Add("up"));

        var map = new InputActionMap("Player");
        // The actions are bound to the on-screen device and not to the components, so reading them
        // checks the whole way from touch through the virtual control to the action.
        var move = map.AddAction("Move", InputActionType.Value, "<OnScreen>/leftStick", "Vector2");
        var jump = map.AddAction("Jump", InputActionType.Button, "<OnScreen>/buttonSouth");
        map.Enable();
        rig.Host.Step();

        // One finger pushes the stick 25 right and 100 up (cut to the range), another holds the button.
        rig.Devices.TouchDown(1, UiScene.ScreenPoint(200, 200));
        // Each finger keeps its own id, so the stick drag and the button hold have to be tracked
        // independently.
        rig.Devices.TouchDown(2, UiScene.ScreenPoint(1000, 200));
        rig.Host.Step(2);
        rig.Devices.TouchMove(1, UiScene.ScreenPoint(225, 300));
        rig.Host.Step(2);
        // The drag (25, 100) is about 103 long, beyond the range of 50, so only its direction
        // remains: about (0.243, 0.970). The knob then sits at x = 0.243 * 50, about 12.1.
        var expected = Vector2.Normalize(new Vector2(25, 100));
        Assert.Equal(expected.X, stick.Value.X, 3);
        Assert.Equal(expected.Y, stick.Value.Y, 3);
        Assert.Equal(expected.X * 50, knob.AnchoredPosition.X, 3);
        Assert.Equal(expected.Y, move.ReadValue<Vector2>().Y, 3);
        Assert.True(jump.IsPressed());

        // Lifting both fingers must reset the stick and the bound actions, and the button must
        // have reported one press and one release in all.
        rig.Devices.TouchUp(1, UiScene.ScreenPoint(225, 300));
        rig.Devices.TouchUp(2, UiScene.ScreenPoint(1000, 200));
        rig.Host.Step(2);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
        Assert.False(jump.IsPressed());
        Assert.Equal(new[] { "down", "up" }, edges);
    }

    [Fact]
    public void OnScreenStickAlsoFollowsTheMouse()
    {
        using var rig = new Rig();
        var stickGo = UiScene.Element("stick", rig.Canvas.Transform, 200, 200, 160, 160);
        stickGo.AddComponent<Image>();
        var stick = stickGo.AddComponent<OnScreenStick>();
        rig.Host.Step();
        rig.Devices.MoveMouse(UiScene.ScreenPoint(200, 200));
        rig.Devices.MouseDown();
        rig.Host.Step();
        rig.Devices.MoveMouse(UiScene.ScreenPoint(180, 200));
        rig.Host.Step();
        // The mouse is 20 left of where it pressed, and -20 / 50 = -0.4. The range is not set in
        // this test, so the value also depends on the component's default.
        Assert.Equal(-0.4f, stick.Value.X, 4);
        Assert.Equal(0f, stick.Value.Y, 4);
        rig.Devices.MouseUp();
        rig.Host.Step();
        Assert.False(stick.IsHeld);
    }
}
