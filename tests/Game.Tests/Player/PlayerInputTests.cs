/*
 * Drives the player from injected keyboard, mouse and gamepad events instead of direct calls.
 * Events go into the rig's runtime, the next stepped frame lets Player_Input pass them on to
 * Player_Controller, and the tests read the controller's state afterwards. InjectedDevices
 * therefore needs the rig's host to exist first, and an event shows no effect until a frame has
 * run. The later tests cover what holds input back, such as an open menu or dialogue, and which
 * device decides the way the knight faces.
 */
using Engine.Input;
using GloamKnights.Player;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Game.Tests.Player;

public class PlayerInputTests : PlayerTest
{
    [Fact]
    public void A_key_pressed_and_released_inside_one_frame_still_jumps_on_the_next_frame()
    {
        var rig = PlayerRig.Create();
        var devices = new InjectedDevices(rig.Host.Runtime);
        // Press and release both arrive before the frame, so the key is already up when the frame
        // runs. Input that looked just at the held state would miss the jump.
        devices.Tap(Keys.Space);
        rig.Step();
        Assert.True(rig.Player.HasJumped);
        Assert.True(rig.Body.Velocity.Y > 0);
    }

    [Fact]
    public void A_click_inside_one_frame_starts_a_strike()
    {
        var rig = PlayerRig.Create();
        var devices = new InjectedDevices(rig.Host.Runtime);
        devices.MouseDown();
        devices.MouseUp();
        rig.Step();
        Assert.True(rig.Player.lockAttackDirection);
    }

    [Theory]
    [InlineData(GamepadFamily.PlayStation, true)]
    [InlineData(GamepadFamily.Xbox, false)]
    public void The_right_shoulder_rolls_only_on_dualshock_pads(GamepadFamily family, bool rolls)
    {
        var rig = PlayerRig.Create();
        var devices = new InjectedDevices(rig.Host.Runtime);
        var pad = devices.AddGamepad(family);
        // The pad spends one frame connected and idle, so the shoulder press is a change on a
        // later frame and not part of the pad's arrival.
        rig.Step();
        devices.Press(pad, GamepadButton.RightShoulder);
        rig.Step();
        Assert.Equal(rolls, rig.Player.IsRolling);
    }

    [Fact]
    public void Holding_shield_blocks_and_letting_go_ends_the_block()
    {
        var rig = PlayerRig.Create();
        var devices = new InjectedDevices(rig.Host.Runtime);
        var p = rig.Player;
        devices.MouseDown(MouseButton.Right);
        rig.Step(2);
        // The block is read from the reduced speed. Releasing the button must restore initialSpeed
        // within a single frame.
        Assert.Equal(p.initialSpeed / Player_Controller.BlockSpeedDivisor, p.speed, 4);
        devices.MouseUp(MouseButton.Right);
        rig.Step();
        Assert.Equal(p.initialSpeed, p.speed, 4);
    }
}

public class PlayerGuardAndTurnTests : PlayerTest
{
    /// <summary>
    /// Opens and closes the dialogue state by assigning IsOpen from a subclass, so no real
    /// conversation has to run.
    /// </summary>
    private sealed class TestDialogue : GloamKnights.Dialogue.Dialogue_UI_Script
    {
        public void SetOpen(bool open) => IsOpen = open;
    }

    /// <summary>
    /// Counts both interactions in one number: the first adds 1 and the second adds 10. A total of
    /// 11 means one of each, while 2 would mean the first ran twice.
    /// </summary>
    private sealed class CountingInteractable : Engine.Behaviour, Interactable_Script
    {
        public int Used;
        public void Interact(Player_Controller player) => Used++;
        public void InteractTwo(Player_Controller player) => Used += 10;
        public InteractableScriptType GetInteractTypeOne() => InteractableScriptType.PickUp;
        public InteractableScriptType GetInteractTypeTwo() => InteractableScriptType.None;
    }

    [Fact]
    public void With_the_skin_menu_open_only_interact_reaches_the_player()
    {
        var rig = PlayerRig.Create();
        var p = rig.Player;
        var menu = new Engine.GameObject("Skins").AddComponent<GloamKnights.Progression.Skin_Manager>();
        var thing = new Engine.GameObject("Stand").AddComponent<CountingInteractable>();
        p.Interactable = thing;
        menu.isChangingSkin = true;
        var devices = new InjectedDevices(rig.Host.Runtime);
        devices.Tap(Keys.Space);
        devices.Tap(Keys.LeftShift);
        devices.MouseDown();
        devices.MouseDown(MouseButton.Right);
        devices.Tap(Keys.E);
        devices.Tap(Keys.Q);
        // Every event is queued before the first frame, and the second frame would expose a tap
        // that is handled twice or an action that starts late. A shieldTimer at or below zero
        // shows that the shield press was not even kept for later.
        rig.Step(2);
        Assert.False(p.HasJumped);
        Assert.False(p.IsRolling);
        Assert.False(p.lockAttackDirection);
        Assert.True(p.shieldTimer <= 0);
        Assert.Equal(p.initialSpeed, p.speed);
        Assert.Equal(11, thing.Used);
    }

    [Fact]
    public void Letting_go_of_shield_in_a_dialogue_leaves_the_block_to_the_frozen_player()
    {
        var rig = PlayerRig.Create();
        var p = rig.Player;
        var dialogue = new Engine.GameObject("Dialogue").AddComponent<TestDialogue>();
        p.dialogueUI = dialogue;
        // The block is put in place by hand, flag and speed together, before the dialogue opens.
        // DeactivateShield must then change nothing, since clearing the block belongs to the next
        // frame's update while the dialogue holds the player still.
        p.isBlocking = true;
        p.speed = p.initialSpeed / Player_Controller.BlockSpeedDivisor;
        dialogue.SetOpen(true);
        p.DeactivateShield();
        Assert.True(p.isBlocking);   // the release itself is ignored…
        rig.Step();
        Assert.False(p.isBlocking);  // …and the frozen frame clears the block
        Assert.Equal(0f, rig.Body.Velocity.X);
    }

    [Theory]
    [InlineData(0.95f, 0f, -1, 1)]    // the left stick turns only when pushed nearly all the way
    [InlineData(0.5f, 0f, -1, -1)]
    [InlineData(-0.95f, 0f, 1, -1)]
    [InlineData(0.95f, -0.5f, 1, -1)] // the right stick aims and wins
    [InlineData(0f, 0.4f, -1, 1)]
    public void A_gamepad_turns_the_knight_by_its_sticks(float left, float right, int facing, int expected)
    {
        var rig = PlayerRig.Create();
        var p = rig.Player;
        // Except in the 0.5 row, the knight starts facing away from the expected side, so the
        // result has to come from a stick. In the row with both sticks, the left one at 0.95 would
        // keep him facing right; the right one at -0.5 turns him left.
        p.Face(facing);
        var devices = new InjectedDevices(rig.Host.Runtime);
        var pad = devices.AddGamepad(GamepadFamily.Xbox);
        rig.Step();
        devices.Stick(pad, GamepadStick.Left, new Microsoft.Xna.Framework.Vector2(left, 0));
        devices.Stick(pad, GamepadStick.Right, new Microsoft.Xna.Framework.Vector2(right, 0));
        rig.Step(2);
        Assert.Equal(expected, (int)p.Facing);
    }

    [Theory]
    [InlineData(100f, -1)]
    [InlineData(1180f, 1)]
    public void With_keyboard_and_mouse_the_knight_faces_the_pointer(float pointerX, int expected)
    {
        var rig = PlayerRig.Create();
        // The rig has no camera, and the pointer is given in screen pixels, so a main camera is
        // needed to compare it with the player's place in the world. The player stands at x = 0,
        // and 100 and 1180 lie equally far either side of the 640 centre.
        var camera = new Engine.GameObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        camera.AddComponent<Engine.Rendering.Camera>().OrthographicSize = 6;
        var devices = new InjectedDevices(rig.Host.Runtime);
        devices.MoveMouse(new Microsoft.Xna.Framework.Vector2(pointerX, 360));
        rig.Step(2);
        Assert.Equal(expected, (int)rig.Player.Facing);
    }
}
