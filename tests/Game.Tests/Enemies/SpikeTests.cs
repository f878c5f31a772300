using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Storage;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using GloamKnights.Scenes;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

/// <summary>The spike pit of the development room, built as the game builds the room: the knight standing in it is
/// hurt by the player's own damage rules and then has a window before the spikes can hurt again.</summary>
public sealed class SpikeTests : IDisposable
{
    private readonly HeadlessHost host;

    public SpikeTests()
    {
        EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        host = new HeadlessHost(1f / 60f, 11);
        PlayerPrefs.Initialize(null);
        host.LoadScene("Room", scene => IngameScene.Build(scene, "levels/dev_room.tmj"));
        host.Step(2);
    }

    public void Dispose()
    {
        host.Runtime.Scenes.Register("closed", _ => { });
        host.Runtime.Scenes.LoadNow("closed");
        host.Step();
    }

    /// <summary>Sets the knight down inside the pit and returns the spikes' damage.</summary>
    private (Player_Controller Player, int Damage) PlayerInPit()
    {
        var spikes = GameObject.FindObjectOfType<HazardZone>();
        Assert.NotNull(spikes);
        var region = spikes!.GetComponent<TileRegion>()!.Bounds;
        var player = Player_Controller.Instance!;
        var body = player.GetComponent<Rigidbody2D>()!;
        body.Position = new Vector2(region.Center.X, region.Y);
        body.Velocity = Vector2.Zero;
        return (player, spikes.Damage);
    }

    [Fact]
    public void Standing_in_the_spikes_costs_their_damage_once_per_invulnerability_window()
    {
        var (player, damage) = PlayerInPit();
        int full = player.currentHealth;

        host.StepSeconds(0.2f);
        Assert.Equal(full - damage, player.currentHealth);
        Assert.True(player.isInvulnerable);

        // Still in the spikes, still inside the window: nothing more.
        host.StepSeconds(Player_Controller.HazardInvulnerableSeconds - 0.3f);
        Assert.Equal(full - damage, player.currentHealth);

        // The window ends while the knight stands there: the spikes strike again.
        host.StepSeconds(0.3f);
        Assert.Equal(full - 2 * damage, player.currentHealth);
    }

    [Fact]
    public void An_invulnerable_knight_crosses_the_spikes_unhurt()
    {
        var (player, _) = PlayerInPit();
        int full = player.currentHealth;
        player.MakeInvulnerable(0.5f);
        host.StepSeconds(0.3f);
        Assert.Equal(full, player.currentHealth);
    }
}
