/*
 * Checks that input handling settles into allocating nothing, and that the default UI map works
 * with mouse, keyboard and pad. The allocation test runs its local Frame function to let buffers
 * grow, then compares the thread's allocated bytes before and after 1000 more frames. The UI test
 * queues a click and two navigation presses and reads the result after one step.
 */
using Engine.Hosting;
using Engine.Input;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.Tests.Input;

public class SteadyStateTests
{
    [Fact]
    public void Polling_with_input_flowing_through_handlers_allocates_nothing()
    {
        var host = new HeadlessHost();
        var input = new InjectedDevices(host.Runtime);
        var pad = input.AddGamepad();
        var asset = DefaultInputActions.CreateAsset();
        var player = asset.AddActionMap("Player");
        var move = player.AddAction("Move", InputActionType.Value, "<Gamepad>/leftStick", "Vector2");
        move.AddCompositeBinding("2DVector").With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        var jump = player.AddAction("Jump", InputActionType.Button, "<Keyboard>/space");
        Vector2 last = default;
        int jumps = 0;
        move.Performed += c => last = c.ReadValue<Vector2>();
        jump.Started += _ => jumps++;
        asset.Enable();
        var module = input.Module;

        void Frame(int i)
        {
            input.Tap(Keys.Space);
            if ((i & 1) == 0) input.Press(Keys.D); else input.Release(Keys.D);
            input.Stick(pad, GamepadStick.Left, new Vector2((i % 10) / 10f, 0.5f));
            input.MoveMouse(new Vector2(i % 300, 100));
            input.Press(pad, GamepadButton.South);
            input.Release(pad, GamepadButton.South);
            // Polls the module directly instead of stepping the host, so the measured bytes come
            // from input work and not from the rest of a frame.
            module.Poll(1f / 60f);
            _ = jump.WasPressedThisFrame() && move.ReadValue<Vector2>() != Vector2.Zero;
        }

        for (int i = 0; i < 200; i++) Frame(i); // warm-up: lists reach their size
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One tap a frame over 200 + 1000 frames gives 1200 starts, which proves that the handlers
        // ran during the measurement.
        Assert.Equal(1200, jumps);
        Assert.NotEqual(Vector2.Zero, last);
    }

    [Fact]
    public void Default_ui_map_points_clicks_and_navigates()
    {
        var host = new HeadlessHost();
        var input = new InjectedDevices(host.Runtime);
        var pad = input.AddGamepad();
        var ui = DefaultInputActions.CreateAsset().FindActionMap("UI")!;
        ui.Enable();
        var navigated = new List<Vector2>();
        ui["Navigate"]!.Performed += c => navigated.Add(c.ReadValue<Vector2>());

        input.Click(new Vector2(40, 50));
        input.Press(Keys.Down);
        input.Press(pad, GamepadButton.DpadRight);
        host.Step();

        Assert.Equal(new Vector2(40, 50), ui["Point"]!.ReadValue<Vector2>());
        Assert.True(ui["Click"]!.WasPressedThisFrame());
        // Both presses fall in one step yet perform separately, in queue order. The later device's
        // value replaces the earlier one: (1, 0) and not the sum (1, -1), although Down is still
        // held.
        Assert.Equal(new[] { new Vector2(0, -1), new Vector2(1, 0) }, navigated);
    }
}
