/*
 * Checks how LootTable.Roll turns entries and a position into dropped objects, and that a killed
 * enemy makes that roll once. EnemyRoom supplies the room, and its counting templates are read
 * back through CountMade, so the tests measure what was made. The death test steps the host
 * between assertions, because the effect and the removal come later than the kill.
 */
using Engine;
using GloamKnights.Enemies;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

public class LootTests : RoomTest
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(100, 50)]
    [InlineData(250, 50)]
    public void A_drop_chance_of_0_never_drops_and_100_or_more_always_does(int chance, int expected)
    {
        var room = new EnemyRoom();
        var coin = room.Counting("coin");
        for (int i = 0; i < 50; i++) LootTable.Roll(new[] { new LootItem(coin, chance) }, Vector2.Zero);
        Assert.Equal(expected, room.CountMade("coin"));
    }

    [Fact]
    public void Entries_roll_on_their_own_and_an_empty_table_drops_nothing()
    {
        var room = new EnemyRoom();
        Assert.Empty(LootTable.Roll(new List<LootItem>(), Vector2.Zero));
        Assert.Empty(LootTable.Roll(null, Vector2.Zero));

        var a = room.Counting("a");
        var b = room.Counting("b");
        // The same template is listed twice to show that duplicates each drop and that the result
        // keeps the table's order.
        var dropped = LootTable.Roll(new[] { new LootItem(a, 100), new LootItem(b, 100), new LootItem(a, 100) }, new Vector2(2, 3));
        Assert.Equal(new[] { "a", "b", "a" }, dropped.Select(d => d.Name));
        Assert.All(dropped, d => Assert.Equal(new Vector2(2, 3), d.Transform.Position));

        // About half of a 50% entry drops.
        for (int i = 0; i < 400; i++) LootTable.Roll(new[] { new LootItem(b, 50) }, Vector2.Zero);
        // The leading 1 is the "b" already dropped above. 400 rolls at 50% average 200 with a
        // standard deviation of 10, so 150 to 250 leaves five deviations either way.
        Assert.InRange(room.CountMade("b"), 1 + 150, 1 + 250);
    }

    [Fact]
    public void A_dying_enemy_counts_once_rolls_its_loot_and_is_gone_after_half_a_second_and_a_frame()
    {
        var room = new EnemyRoom();
        var coin = room.Counting("coin");
        var effect = room.Counting("poof");
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0), e =>
        {
            e.lootTable.Add(new LootItem(coin, 100));
            e.deathEffect = effect;
        });
        room.Host.StepSeconds(0.3f);
        enemy.TakeDamage(3, Vector2.Zero);
        Assert.True(enemy.isDead);
        Assert.Equal(1, room.CountMade("coin"));
        enemy.TakeDamage(3, Vector2.Zero); // a caller that forgets to skip the dead does not kill it twice
        Assert.Equal(1, room.CountMade("coin"));

        // 0.45 s after the kill is just short of the half second; the next 0.1 s crosses it.
        room.Host.StepSeconds(0.45f);
        Assert.Equal(0, room.CountMade("poof"));
        Assert.True(enemy.GameObject.IsAlive);
        room.Host.StepSeconds(0.1f);
        Assert.Equal(1, room.CountMade("poof"));
        room.Host.Step(2);
        Assert.False(enemy.GameObject.IsAlive);
    }
}
