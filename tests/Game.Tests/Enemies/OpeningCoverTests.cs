using Engine;
using Engine.Hosting;
using GloamKnights.Boot;
using GloamKnights.Enemies;
using GloamKnights.Foundation;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

/// <summary>The game scene opens under a cover that lifts after a second: a goblin placed beside the knight waits
/// until the room can be seen, then comes for him.</summary>
public sealed class OpeningCoverTests : IDisposable
{
    private readonly TestGame game = new("cover");
    private HeadlessHost host => game.Host;

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_goblin_beside_the_knight_stays_idle_until_the_cover_lifts_then_chases()
    {
        var build = SceneCatalog.Scenes.First(s => s.Name == "Ingame").Build;
        host.LoadScene("Ingame", build);
        host.Step();
        var player = GameObject.FindObjectOfType<Player_Controller>()!;
        var goblin = host.Runtime.Templates.Instantiate(EnemyTemplates.Melee, (Vector2)player.Transform.Position + new Vector2(2.5f, 0.5f))!;
        var enemy = goblin.GetComponent<Enemy_Script>()!;
        int health = player.currentHealth;

        // Under the cover (held one second of real time): not a step toward the knight, no strike.
        host.Step(5);
        float x0 = goblin.Transform.Position.X;
        int frame = 6;
        for (; OpeningCover.HidesRoom; frame++)
        {
            host.Step();
            Assert.True(MathF.Abs(goblin.Transform.Position.X - x0) < 0.01f, $"the goblin moved under the cover at frame {frame}");
            Assert.Equal(health, player.currentHealth);
            Assert.True(frame < 120, "the cover never lifted");
        }
        Assert.InRange(frame, 55, 66);   // about one second

        // The room shows: the goblin comes for the knight.
        host.Step(60);
        Assert.True(MathF.Abs(goblin.Transform.Position.X - x0) > 0.3f || enemy.IsAttacking || player.currentHealth < health,
            "the goblin stayed idle after the cover lifted");
    }
}
