/*
 * Both tests load the room w2_arena_oleadas through BotGame and find the single
 * EnemySpawner_Manager in it. One casts rays down from the spawn points and from the knight and
 * compares floor heights. The other steps the game until a wave is out, moves its three enemies by
 * hand and reads WaveArenaHud's counter and arrows after each change. The host must be stepped
 * between a change and its check, because the HUD catches up only as the game runs.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Bots;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Waves;
using GloamKnights.Foundation;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace Game.Tests.Waves;

/// <summary>The level's wave arena: where its enemies appear, and what the screen tells about a wave that is on.</summary>
[Collection("Bosses")]
public class WaveArenaTests
{
    private static float FloorUnder(Vector2 point)
    {
        // The ray starts half a unit above the point, so a point lying exactly on the floor still
        // has ground below the start. The layer mask lets only GroundLayer stop it, so an enemy or
        // the knight in the way can't be taken for floor.
        var hit = Physics2D.Raycast(point + new Vector2(0, 0.5f), new Vector2(0, -1), 20f, 1 << GameLayers.GroundLayer);
        Assert.True(hit.Collider is not null, $"no ground under {point}");
        return hit.Point.Y;
    }

    [Fact]
    public void Every_spawn_point_stands_on_the_floor_the_knight_walks_on()
    {
        using var game = BotGame.InRoom("w2_arena_oleadas", seed: 1);
        var spawner = GameObject.FindObjectsOfType<EnemySpawner_Manager>().Single();
        float floor = FloorUnder(game.KnightAt);
        Assert.Equal(4, spawner.spawnPoints.Length);
        foreach (var point in spawner.spawnPoints)
            Assert.Equal(floor, FloorUnder(point.spawnTransform!.Position), 2);
    }

    [Fact]
    public void While_a_wave_is_on_the_screen_shows_its_number_and_an_arrow_at_the_edge_for_each_enemy_out_of_view()
    {
        using var game = BotGame.InRoom("w2_arena_oleadas", seed: 1);
        var spawner = GameObject.FindObjectsOfType<EnemySpawner_Manager>().Single();
        var hud = GameObject.FindObjectsOfType<WaveArenaHud>().Single();
        // Five seconds in, the first wave has not begun, so the counter must still be hidden.
        game.Host.StepSeconds(5f);
        Assert.False(hud.counter!.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => spawner.waveEnemies.Count == 3, 60 * 15));
        game.Host.Step();
        Assert.True(hud.counter.ActiveSelf);
        Assert.Equal("Oleada 1 · quedan 3", hud.counterText!.Value);

        // Put the three where the player cannot see them: far right, far left, and right over the knight.
        var cam = Camera.Main!;
        float rightEdge = cam.ScreenToWorld(new Vector2(Screen.Width, 0)).X, leftEdge = cam.ScreenToWorld(Vector2.Zero).X;
        var enemies = spawner.waveEnemies.ToList();
        enemies[0].Transform.Position = new Vector2(rightEdge + 8, game.KnightAt.Y);
        enemies[1].Transform.Position = new Vector2(leftEdge - 1, game.KnightAt.Y);
        enemies[2].Transform.Position = new Vector2(game.KnightAt.X + 1, game.KnightAt.Y);
        // Leftover speed could carry an enemy away from the place it was just given during the
        // next step.
        foreach (var e in enemies) e.rb!.Velocity = Vector2.Zero;
        game.Host.Step();
        // The enemy eight units past the right edge must have an arrow. The one a single unit past
        // the left edge may or may not count as out of view, so one arrow or two will pass.
        Assert.InRange(hud.ArrowsShown, 1, 2);
        var shown = hud.arrows.Where(a => a.GameObject.ActiveSelf).ToList();
        Assert.Contains(shown, a => a.Sprite?.Name == WaveArenaHud.ArrowRight);
        Assert.All(shown, a =>
        {
            var at = RectTransform.Of(a.GameObject).AnchoredPosition;
            Assert.InRange(at.X, 0, hud.canvas!.CanvasSize.X);
            Assert.InRange(at.Y, 0, hud.canvas!.CanvasSize.Y);
        });

        // One falls: the counter says so, and its arrow goes.
        EngineObject.Destroy(enemies[0].GameObject);
        game.Host.Step(2);
        Assert.Equal("Oleada 1 · quedan 2", hud.counterText.Value);
        Assert.DoesNotContain(hud.arrows.Where(a => a.GameObject.ActiveSelf), a => a.Sprite?.Name == WaveArenaHud.ArrowRight);
    }
}
