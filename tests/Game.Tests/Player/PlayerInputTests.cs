using Engine.Input;
using GloamKnights.Player;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Game.Tests.Player;

public class PlayerInputTests
{
    [Fact]
    public void A_key_pressed_and_released_inside_one_frame_still_jumps_on_the_next_frame()
    {
        var rig = PlayerRig.Create();
        var devices = new InjectedDevices(rig.Host.Runtime);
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
        Assert.Equal(p.initialSpeed / Player_Controller.BlockSpeedDivisor, p.speed, 4);
        devices.MouseUp(MouseButton.Right);
        rig.Step();
        Assert.Equal(p.initialSpeed, p.speed, 4);
    }
}
