/*
 * Tests the on-screen touch controls together with the player they steer. Injected touches land on
 * the real screen rectangles of the layer that TouchLayer.Build creates, and stepped frames carry
 * them through MobileInput to the controller. The rig must exist before the layer is built, since
 * the layer lives in the rig's scene. Other tests cover when the layer shows or fades and which
 * interactable owns the context buttons. The second class follows one context button from press to
 * release.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Game.Tests.Player;

public sealed class TouchLayerTests : IDisposable
{
    private readonly PlayerRig rig;
    private readonly MobileInput layer;
    private readonly InjectedDevices devices;

    public TouchLayerTests()
    {
        Log.ToConsole = false;
        ContentRoot.SetOverride(ContentRoot.FindRepositoryContent());
        rig = PlayerRig.Create();
        layer = TouchLayer.Build();
        devices = new InjectedDevices(rig.Host.Runtime);
        // One frame runs with the layer in place before a test asks for screen rectangles or sends
        // touches.
        rig.Step();
    }

    public void Dispose()
    {
        FreshHost.CloseLast();
        ContentRoot.SetOverride(null);
    }

    /// <summary>
    /// Gives the screen point at the middle of a named control, found by name under the layer, so
    /// tests do not depend on where the layout puts it.
    /// </summary>
    private Vector2 CentreOf(string name)
    {
        var rect = RectTransform.Of(layer.GameObject.Transform.Find(name)!.GameObject).ScreenRect;
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>Holds the stick at a deflection (x right, y up, in stick units).</summary>
    private void HoldStick(Vector2 deflection)
    {
        var centre = CentreOf("Stick");
        devices.TouchDown(1, centre);
        rig.Step();
        // Screen Y grows downwards while the deflection's Y points up, hence the minus sign: (0.6,
        // 0.6) moves the finger right and towards the top of the screen. The finger stays down
        // afterwards, and touch id 1 must be used again to lift it.
        devices.TouchMove(1, centre + new Vector2(deflection.X, -deflection.Y) * TouchLayer.StickRange);
        rig.Step(2);
    }

    [Theory]
    [InlineData(0.41f, 1f)]
    [InlineData(0.39f, 0.39f)]
    [InlineData(-0.41f, -1f)]
    [InlineData(-0.2f, -0.2f)]
    public void The_stick_runs_at_full_speed_past_0_4_and_in_proportion_below(float push, float speedFraction)
    {
        HoldStick(new Vector2(push, 0));
        // At a speed of 5, a push of 0.39 runs at 1.95 while 0.41 already gives the full 5. The
        // sign of the push is kept on both sides of the limit.
        Assert.InRange(rig.Body.Velocity.X - speedFraction * rig.Player.speed, -0.05f, 0.05f);
        Assert.False(rig.Player.HasJumped);
    }

    [Fact]
    public void The_stick_pushed_up_and_right_runs_and_jumps()
    {
        HoldStick(new Vector2(0.6f, 0.6f));
        Assert.True(rig.Player.HasJumped);
        Assert.InRange(rig.Body.Velocity.X, rig.Player.speed - 0.05f, rig.Player.speed + 0.05f);
    }

    [Fact]
    public void Letting_the_stick_go_stops_the_run()
    {
        HoldStick(new Vector2(0.8f, 0));
        devices.TouchUp(1, CentreOf("Stick"));
        rig.Step(2);
        Assert.Equal(0f, layer.JoystickInput().X);
    }

    [Fact]
    public void A_tap_pressed_and_released_inside_one_frame_still_rolls()
    {
        var at = CentreOf("Roll");
        devices.TouchDown(2, at);
        devices.TouchUp(2, at);
        rig.Step();
        Assert.True(rig.Player.IsRolling);
    }

    [Fact]
    public void On_a_desktop_the_layer_starts_out_of_the_way_and_a_touch_shows_it()
    {
        var group = layer.canvasGroup!;
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));
        devices.TouchDown(3, new Vector2(640, 360));
        rig.Step();
        // A touch brings the layer to full opacity within one frame, whereas fading out takes
        // FadeSeconds.
        Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts));
    }

    /// <summary>A click to strike where a touch button sits strikes: the mouse is never a touch press, even while
    /// the layer is up after a touch, and its use fades the layer out.</summary>
    [Theory]
    [InlineData("Shield")]
    [InlineData("Roll")]
    [InlineData("Stick")]
    public void A_mouse_click_over_a_touch_control_strikes_and_never_presses_it(string control)
    {
        devices.TouchDown(3, new Vector2(640, 300));
        rig.Step();
        devices.TouchUp(3, new Vector2(640, 300));
        // The wait goes beyond the period after a touch set by MouseQuietAfterTouchSeconds, so the
        // click below counts as real mouse use. The layer must still be fully visible here, or the
        // click would not be tested against a control that is showing.
        rig.StepSeconds((float)MobileInput.MouseQuietAfterTouchSeconds + 0.1f);
        Assert.Equal(1f, layer.canvasGroup!.Alpha);

        devices.MoveMouse(CentreOf(control));
        rig.Step();
        devices.MouseDown();
        rig.Step(2);
        // The strike shows that the click reached the player; the three checks after it rule out
        // the roll, the block and the stick, one for each control in the rows.
        Assert.True(rig.Player.lockAttackDirection, "the click did not strike");
        Assert.False(rig.Player.IsRolling);
        Assert.Equal(rig.Player.initialSpeed, rig.Player.speed, 4);   // not blocking
        Assert.Equal(0f, layer.JoystickInput().X);
        devices.MouseUp();
        rig.StepSeconds(MobileInput.FadeSeconds + 0.1f);
        Assert.Equal((0f, false), (layer.canvasGroup.Alpha, layer.canvasGroup.BlocksRaycasts));
    }

    [Theory]
    [InlineData(false, -1f, true)]   // attack-left turns the player left and strikes
    [InlineData(true, 1f, false)]    // while already striking: neither strikes nor turns
    public void Attack_left_strikes_facing_left_unless_already_striking(bool striking, float facing, bool strikes)
    {
        var p = rig.Player;
        // The player starts facing right, so a turn to the left is visible. In the second row the
        // strike flag is set by hand, and the facing must stay at 1.
        p.Face(1);
        p.isAttacking = striking;
        layer.OnAttackLeft();
        Assert.Equal(facing, p.Facing);
        Assert.Equal(strikes, p.lockAttackDirection);
    }

    [Fact]
    public void The_first_interactable_entered_keeps_the_buttons_until_the_player_leaves_one()
    {
        var first = Interactable("Stand", InteractableScriptType.Buy, InteractableScriptType.None);
        var second = Interactable("Chest", InteractableScriptType.Open, InteractableScriptType.Sell);
        var playerCollider = rig.Player.GetComponent<Engine.Physics.Collider2D>()!;

        // The trigger callbacks are called directly, which fixes their order. The second object's
        // call comes between two from the first and must not take over the player's Interactable
        // or the button icons.
        first.OnTriggerStay2D(playerCollider);
        second.OnTriggerStay2D(playerCollider);
        first.OnTriggerStay2D(playerCollider);
        rig.Step();
        Assert.Same(first.interactable, rig.Player.Interactable);
        Assert.Equal(("ctx_Buy", false), Buttons());

        second.OnTriggerExit2D(playerCollider);   // leaving either one clears the claim
        rig.Step();
        Assert.Null(rig.Player.Interactable);
        Assert.False(layer.interactButton_1!.Transform.Parent!.GameObject.ActiveSelf);

        // After the claim is cleared, the next object to report takes it. Open is shown with the
        // ctx_Up icon, and the Sell type brings back the second button, which None had hidden.
        second.OnTriggerStay2D(playerCollider);
        rig.Step();
        Assert.Equal(("ctx_Up", true), Buttons());
        Assert.Equal("ctx_Sell", layer.interactButton_2!.Sprite?.Name);
    }

    [Fact]
    public void An_interaction_without_an_icon_hides_its_button()
    {
        // The first call makes the button visible, so the second one has something to hide.
        layer.EnableInteractButton_1("Dialogue");
        Assert.True(layer.interactButton_1!.Transform.Parent!.GameObject.ActiveSelf);
        layer.EnableInteractButton_1("Teleport");
        Assert.False(layer.interactButton_1.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Keyboard_input_fades_the_layer_out_and_a_touch_brings_it_back()
    {
        var group = layer.canvasGroup!;
        devices.Tap(Keys.A);
        // The wait is 0.1 s longer than the fade, which allows the opacity to be compared with
        // exactly 0.
        rig.StepSeconds(MobileInput.FadeSeconds + 0.1f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        devices.TouchDown(3, new Vector2(640, 360));
        rig.Step();
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
    }

    [Fact]
    public void Show_and_hide_switch_the_whole_layer()
    {
        layer.HideInput();
        // HideInput and ShowInput act at once, so their results are checked without stepping a
        // frame.
        Assert.Equal((0f, false, false), (layer.canvasGroup!.Alpha, layer.canvasGroup.Interactable, layer.canvasGroup.BlocksRaycasts));
        devices.TouchDown(3, new Vector2(640, 360));
        rig.Step();
        Assert.Equal(0f, layer.canvasGroup.Alpha);   // a hidden layer stays hidden until shown
        layer.ShowInput();
        Assert.Equal((1f, true, true), (layer.canvasGroup.Alpha, layer.canvasGroup.Interactable, layer.canvasGroup.BlocksRaycasts));
    }

    /// <summary>
    /// Pairs the first button's icon name with whether the second button is showing. Visibility is
    /// read from the icon's parent, which is the object that gets switched on and off.
    /// </summary>
    private (string?, bool) Buttons() =>
        (layer.interactButton_1!.Sprite?.Name, layer.interactButton_2!.Transform.Parent!.GameObject.ActiveSelf);

    private static InteractableObject Interactable(string name, InteractableScriptType one, InteractableScriptType two)
    {
        var go = new GameObject(name);
        // The object stays inactive until both components are attached and the two types are set,
        // so it never becomes active half configured.
        go.SetActive(false);
        var it = go.AddComponent<FakeInteractable>();
        it.One = one;
        it.Two = two;
        var obj = go.AddComponent<InteractableObject>();
        go.SetActive(true);
        return obj;
    }

    private sealed class FakeInteractable : Behaviour, Interactable_Script
    {
        public InteractableScriptType One, Two;
        public void Interact(Player_Controller player) { }
        public void InteractTwo(Player_Controller player) { }
        public InteractableScriptType GetInteractTypeOne() => One;
        public InteractableScriptType GetInteractTypeTwo() => Two;
    }
}

/// <summary>
/// Builds its rig and layer inside the test, because the handlers and the interactable are set up
/// in a particular order there; the constructor prepares just the content.
/// </summary>
public sealed class TouchContextButtonTests : IDisposable
{
    public TouchContextButtonTests()
    {
        Log.ToConsole = false;
        ContentRoot.SetOverride(ContentRoot.FindRepositoryContent());
    }

    public void Dispose()
    {
        FreshHost.CloseLast();
        ContentRoot.SetOverride(null);
    }

    [Fact]
    public void Context_buttons_run_the_dialogue_handlers_first_then_the_players_interaction()
    {
        var rig = PlayerRig.Create();
        var layer = TouchLayer.Build();
        rig.Step();
        var calls = new List<string>();
        layer.interactAction = () => calls.Add("action");
        layer.interactAction_HoldDown = () => calls.Add("down");
        layer.interactAction_HoldUp = () => calls.Add("up");
        layer.interactAction_2 = () => calls.Add("action2");
        var devices = new InjectedDevices(rig.Host.Runtime);
        var npc = new GameObject("Npc").AddComponent<Talker>();
        rig.Player.Interactable = npc;
        rig.Host.Step();

        // The icon's parent is the button's touch area, so the finger is aimed at the middle of
        // that rectangle.
        var first = RectTransform.Of(layer.interactButton_1!.Transform.Parent!.GameObject).ScreenRect;
        var at = new Vector2(first.X + first.Width / 2, first.Y + first.Height / 2);
        devices.TouchDown(4, at);
        rig.Step();
        // Pressing runs the hold-down handler alone. The hold-up handler, the action and the
        // player's own interaction wait for the release, in the order listed below.
        Assert.Equal(new[] { "down" }, calls);
        devices.TouchUp(4, at);
        rig.Step();
        Assert.Equal(new[] { "down", "up", "action" }, calls);
        Assert.Equal(1, npc.Talks);
        layer.OnInteract_2();
        Assert.Equal("action2", calls[^1]);
        // Talks was 1 after the first button, and the second interaction adds 10 to make 11, so
        // taking away that 1 must leave 10.
        Assert.Equal(10, npc.Talks - 1);
    }

    /// <summary>
    /// Adds 1 for the first interaction and 10 for the second, so the total tells which of them ran
    /// and how often.
    /// </summary>
    private sealed class Talker : Behaviour, Interactable_Script
    {
        public int Talks;
        public void Interact(Player_Controller player) => Talks++;
        public void InteractTwo(Player_Controller player) => Talks += 10;
        public InteractableScriptType GetInteractTypeOne() => InteractableScriptType.Dialogue;
        public InteractableScriptType GetInteractTypeTwo() => InteractableScriptType.Sell;
    }
}
