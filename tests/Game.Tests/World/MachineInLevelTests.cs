/*
 * The test loads the full Ingame scene in the village room, puts the player on the levels machine
 * and presses Interact one level short of its price. It then reads the panel's colour and the
 * machine's sound, so it covers the machine as placed and wired by the level.
 */
using Engine;
using Game.Tests.Hud;
using GloamKnights.Player;
using GloamKnights.World;

namespace Game.Tests.World;

/// <summary>The village's levels machine as the level places it: a knight short of levels is told so.</summary>
[Collection("Bosses")]
public sealed class MachineInLevelTests : IDisposable
{
    private readonly GameSceneHost scenes = new();

    public void Dispose()
    {
        // RequestedRoom is static and would otherwise send a later test's scene to the village.
        LevelStart.RequestedRoom = null;
        scenes.Dispose();
    }

    [Fact]
    public void The_village_levels_machine_refuses_a_knight_short_of_levels_with_its_panel_and_Deny()
    {
        LevelStart.RequestedRoom = "w1_aldea";
        scenes.Load("Ingame");
        scenes.Host.StepSeconds(2.5f);
        // Single also demands that exactly one active machine takes levels.
        var machine = scenes.All<RandomShop_Script>().Single(m => m.useXP && m.GameObject.ActiveInHierarchy);
        var player = Player_Controller.Instance!;
        player.Transform.Position = machine.Transform.Position;
        scenes.Host.StepSeconds(0.5f);
        Assert.True(machine.showingInfo, "the machine's panel did not open");
        player.xpLevel = machine.cost - 1;
        player.Interact();
        scenes.Host.Step(3);
        Assert.Equal(StandPanel.Refused, machine.shopInfoAnimUI!.price!.Color);
        Assert.True(machine.audioSource!.IsPlaying, "no refusal sound");
        Assert.Equal("Deny", machine.audioClips[RandomShop_Script.RefusalSound]!.Name);
    }
}
