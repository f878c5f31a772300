using Microsoft.Xna.Framework;
using Xunit.Abstractions;

namespace Game.Tests.Bots;

/// <summary>A knight hit in the middle of a swing: the hurt animation cuts the swing short, and the knight can strike
/// and roll again afterwards. (A bot fighting the bomber met it: a blast landing as a new swing began left the knight
/// "attacking" for good, unable to strike, block, roll or turn.)</summary>
[Collection("Bosses")]
public class StrikeCutShortTests(ITestOutputHelper output)
{
    private sealed class Swing : IBot
    {
        public bool strike;
        public void Think(BotGame game)
        {
            game.Keys.Aim(game.KnightAt + new Vector2(3, 0.5f));
            if (strike) game.Keys.Strike();
            strike = false;
        }
    }

    [Fact]
    public void The_hurt_animation_ends_a_swing_it_cuts_short()
    {
        using var game = BotGame.InRoom("w1_sendero", seed: 4);
        var bot = new Swing();
        game.Idle(0.5f);
        bot.strike = true;
        for (int i = 0; i < 10 && !game.Knight.isAttacking; i++) game.Step(bot);
        Assert.True(game.Knight.isAttacking, "the swing never started");
        // The swing is cut the way the race cuts it: the hurt state entered before the swing's closing event.
        game.Knight.animator!.Play("Hurt");
        for (int i = 0; i < 60; i++) game.Step(bot);
        Assert.False(game.Knight.isAttacking, "the knight is stuck in its cut-short swing");
        Assert.False(game.Knight.canHurt, "the blade still hurts after the swing was cut");
    }

    [Fact]
    public void A_knight_hit_mid_swing_strikes_and_rolls_again()
    {
        using var game = BotGame.InRoom("w1_sendero", seed: 4);
        var bot = new Swing();
        game.Idle(0.5f);
        game.Knight.maxHealth = game.Knight.currentHealth = 20;
        bot.strike = true;
        for (int i = 0; i < 10 && !game.Knight.isAttacking; i++) game.Step(bot);
        Assert.True(game.Knight.isAttacking, "the swing never started");
        game.Step(bot);
        // A blow lands while the sword is out (the enemy's own rule, called here as the blow would call it); the hurt
        // waits for the swing, and the player keeps clicking, so it cuts the next swing short.
        game.Knight.TakeDamage(1, game.KnightAt + new Vector2(1, 0));
        for (int i = 0; i < 60; i++) { bot.strike = true; game.Step(bot); }
        for (int i = 0; i < 90; i++) game.Step(bot);
        output.WriteLine($"after the hurt: attacking {game.Knight.isAttacking}, health {game.Knight.currentHealth}");
        Assert.False(game.Knight.isAttacking, "the knight is stuck in its cut-short swing");

        bot.strike = true;
        bool swungAgain = false;
        for (int i = 0; i < 30 && !swungAgain; i++) { game.Step(bot); swungAgain = game.Knight.isAttacking; }
        Assert.True(swungAgain, "the knight could not strike again");
        for (int i = 0; i < 60; i++) game.Step(bot);
        game.Keys.Roll();
        bool rolled = false;
        for (int i = 0; i < 10 && !rolled; i++) { game.Step(bot); rolled = game.Knight.IsRolling; }
        Assert.True(rolled, "the knight could not roll");
    }
}
