/*
 * Tries the planks of each boss arena with a simple bot that runs and jumps, while the boss is
 * switched off. Planks finds the platforms by sampling the ground of the room at a given height.
 * One test sends the bot up from the floor to the low planks, the other starts it on a plank and
 * lets it push towards and past both gates. The fights share static game state, hence the common
 * test collection.
 */
using Engine;
using Engine.Input;
using Game.Tests.Bots;
using GloamKnights.Bosses;
using Microsoft.Xna.Framework;
using Xunit.Abstractions;

namespace Game.Tests.Bosses;

/// <summary>Every level arena: its planks are reached by a jump from the floor, and no plank lets a knight over a
/// locked gate.</summary>
[Collection("Bosses")]
public class ArenaLayoutTests(ITestOutputHelper output)
{
    public static TheoryData<string> Bosses => new(BossRooms.All.Select(b => b.Boss));

    /// <summary>Holds a direction and jumps whenever it stands.</summary>
    private sealed class JumpToward(float x) : IBot
    {
        private int frames;
        public void Think(BotGame game)
        {
            // Within 0.2 units of the target the bot stops walking, so it does not jitter from
            // side to side above it.
            float dx = x - game.KnightAt.X;
            game.Keys.Move(MathF.Abs(dx) > 0.2f ? Math.Sign(dx) : 0);
            // Aims three units ahead in the walking direction. The extra 0.01 keeps the aim off
            // the knight's own x when dx is zero.
            game.Keys.Aim(game.KnightAt + new Vector2(Math.Sign(dx) * 3 + 0.01f, 0.5f));
            frames++;
            // The key is held only on the ground and only in the first 20 of every 40 frames, so
            // it is let go again and the next jump comes from a new press.
            game.Keys.HoldJump(game.Knight.isGrounded && frames % 40 < 20);
        }
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void A_knight_jumps_from_the_floor_onto_every_low_plank(string boss)
    {
        using var fight = BossFight.Enter(boss, 1);
        fight.Body.GameObject.Transform.Parent!.GameObject.SetActive(false);
        var room = fight.Game.Room!;
        float floor = fight.Game.KnightAt.Y;
        // Low planks have their top 3 units above the floor. The run below accepts a knight
        // standing more than 2.5 units up, which leaves half a unit for where exactly it comes to
        // rest.
        var planks = Planks(room.Bounds, floor + 3f);
        Assert.NotEmpty(planks);
        foreach (float x in planks)
        {
            var run = fight.Game.Play(new JumpToward(x), 6f, g => g.Knight.isGrounded && g.KnightAt.Y > floor + 2.5f);
            output.WriteLine($"{boss}: plank at x {x}: {run}");
            Assert.True(run.Reached, $"{boss}: never stood on the plank at x {x}");
            // Back down for the next one.
            fight.Game.Knight.Transform.Position = new Vector2(x, floor + 0.05f);
            fight.Game.Idle(0.5f);
        }
    }

    [Theory]
    [MemberData(nameof(Bosses))]
    public void No_plank_lets_a_knight_over_a_locked_gate(string boss)
    {
        using var fight = BossFight.Enter(boss, 1);
        // Exactly one activator may be in battle, otherwise Single throws.
        var arena = GameObject.FindObjectsOfType<BossActivator_Script>().Single(a => a.isInBattle);
        // The boss asleep, the gates still shut: only the climbing is tried.
        fight.Body.GameObject.Transform.Parent!.GameObject.SetActive(false);
        // Either gate may be the left one, so the sides are sorted by position.
        float left = MathF.Min(arena.gate!.Transform.Position.X, arena.gate2!.Transform.Position.X);
        float right = MathF.Max(arena.gate.Transform.Position.X, arena.gate2.Transform.Position.X);
        var room = fight.Game.Room!;
        float floor = fight.Game.KnightAt.Y;
        // Each plank is tried in both directions, with a goal 4 units beyond the gate so that the
        // bot keeps pressing on instead of stopping in front of it.
        foreach (float height in new[] { 6f, 3f })
        foreach (float x in Planks(room.Bounds, floor + height))
        foreach (float goal in new[] { right + 4f, left - 4f })
        {
            // Health is filled up for each try, so harm from an earlier one does not carry over.
            fight.Game.Knight.currentHealth = fight.Game.Knight.maxHealth;
            fight.Game.Knight.Transform.Position = new Vector2(x, floor + height + 0.1f);
            fight.Game.Play(new JumpToward(goal), 5f, stopOnDeath: false);
            float at = fight.Game.KnightAt.X;
            Assert.True(at > left && at < right, $"{boss}: from the plank at x {x}, {height} up, the knight got to x {at}");
        }
    }

    /// <summary>The middle of each plank whose top is at <paramref name="top"/>, as a player sees them drawn.</summary>
    private static List<float> Planks(Engine.Rendering.RectangleF room, float top)
    {
        // Looks at the centre of each one-unit column: it is plank when there is ground half a
        // unit below the top and none half a unit above, which leaves out solid walls.
        // Neighbouring columns join into one run, and the first column without plank closes it.
        // Columns 10.5, 11.5 and 12.5 close at 13.5 and give (10.5 + 13.5 - 1) / 2 = 11.5.
        var middles = new List<float>();
        float? start = null;
        for (float x = room.X + 0.5f; x < room.X + room.Width; x += 1f)
        {
            bool plank = BotGame.GroundAt(new Vector2(x, top - 0.5f)) && !BotGame.GroundAt(new Vector2(x, top + 0.5f));
            if (plank && start is null) start = x;
            if (!plank && start is not null) { middles.Add((start.Value + x - 1f) / 2f); start = null; }
        }
        return middles;
    }
}
