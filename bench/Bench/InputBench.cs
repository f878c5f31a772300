/*
 * Times the input module's Poll on its own, using injected devices instead of real ones. Setup
 * builds one action map with a movement value and seven buttons, bound to keyboard and gamepad,
 * attaches handlers and enables the asset. IdlePoll then polls without injecting anything, while
 * BusyPoll first injects a batch of changes and polls once, so its figure includes the injecting.
 */
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Input;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Bench;

/// <summary>Cost of the input step: idle with a game-sized set of enabled actions, and with a busy frame (key taps,
/// a moving stick, the mouse, a pad button) flowing through handlers.</summary>
[MemoryDiagnoser]
public class InputBench
{
    private InputModule module = null!;
    private InjectedDevices input = null!;
    private Gamepad pad = null!;
    private int frame;
    /// <summary>
    /// The handlers add what they read to this field, so reading the values has a visible effect
    /// and can't be dropped as unused work.
    /// </summary>
    private float sink;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        input = new InjectedDevices();
        module = input.Module;
        pad = input.AddGamepad(GamepadFamily.Xbox);
        var asset = DefaultInputActions.CreateAsset();
        var player = asset.AddActionMap("Player");
        var move = player.AddAction("Movement", InputActionType.Value, "<Gamepad>/leftStick", "Vector2");
        move.AddCompositeBinding("2DVector").With("up", "<Keyboard>/w").With("down", "<Keyboard>/s")
            .With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        // Each row gives an action name, a key and a pad control; the loop turns it into one
        // action with two bindings, each assigned to its control scheme.
        foreach (var (name, key, button) in new[] { ("Jump", "space", "buttonSouth"), ("Hit", "j", "buttonWest"),
                     ("Shield", "k", "buttonEast"), ("Roll", "leftShift", "rightTrigger"), ("Interact", "e", "buttonNorth"),
                     ("Interact_Two", "q", "leftShoulder"), ("Pause", "escape", "start") })
        {
            var a = player.AddAction(name);
            a.AddBinding("<Keyboard>/" + key, "Keyboard&Mouse");
            a.AddBinding("<Gamepad>/" + button, "Gamepad");
            a.Started += c => sink += c.ReadValue<float>();
        }
        move.Performed += c => sink += c.ReadValue<Vector2>().X;
        asset.Enable();
    }

    [Benchmark]
    public void IdlePoll() => module.Poll(1f / 60f);

    [Benchmark]
    public void BusyPoll()
    {
        // The counter varies the input from call to call. D goes down on even calls and up on odd
        // ones, stick X runs from 0 to 0.9 in ten steps, and mouse X from 0 to 299, so the
        // movement value keeps changing instead of settling.
        int i = frame++;
        input.Tap(Keys.Space);
        if ((i & 1) == 0) input.Press(Keys.D); else input.Release(Keys.D);
        input.Stick(pad, GamepadStick.Left, new Vector2((i % 10) / 10f, 0.5f));
        input.MoveMouse(new Vector2(i % 300, 100));
        // Press and release both come before the single Poll, so a complete button tap has to be
        // handled within one step.
        input.Press(pad, GamepadButton.South);
        input.Release(pad, GamepadButton.South);
        module.Poll(1f / 60f);
    }
}
