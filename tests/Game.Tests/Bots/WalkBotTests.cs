using GloamKnights.World;
using Microsoft.Xna.Framework;
using Xunit.Abstractions;

namespace Game.Tests.Bots;

/// <summary>
/// A new player's first minutes: from the start, hold right, jump at every edge (a gap or a ledge ahead), strike what
/// stands in the way and use each door on the way; the bot must reach the third room's door alive.
/// </summary>
[Collection("Bosses")]
public class WalkBotTests(ITestOutputHelper output)
{
    /// <summary>Holds right; jumps when the ground ends just ahead or a step rises ahead; strikes an enemy just ahead;
    /// presses E at a ready door.</summary>
    public sealed class RightWalker : IBot
    {
        public const float Reach = 1.3f;
        public int Jumps { get; private set; }
        public int Doors { get; private set; }
        public int Strikes { get; private set; }
        private int sinceDoor = 999, sinceStrike = 999;

        public void Think(BotGame game)
        {
            var at = game.KnightAt;
            game.Keys.Move(1);
            game.Keys.Aim(at + new Vector2(3, 0.5f));
            bool groundAhead = BotGame.GroundAt(at + new Vector2(0.7f, -0.3f));
            bool stepAhead = BotGame.GroundAt(at + new Vector2(0.7f, 0.4f));
            bool jump = game.Knight.isGrounded && (!groundAhead || stepAhead);
            if (jump && !game.Keys.IsHeld(Microsoft.Xna.Framework.Input.Keys.Space)) Jumps++;
            game.Keys.HoldJump(jump || (!game.Knight.isGrounded && game.Knight.Body!.Velocity.Y > 0));
            sinceStrike++;
            var foe = game.Enemies.FirstOrDefault(e => e.Transform.Position.X > at.X - 0.3f && e.Transform.Position.X < at.X + Reach
                && MathF.Abs(e.Transform.Position.Y - at.Y) < 1.2f);
            if (foe is not null && sinceStrike > 20)
            {
                game.Keys.Strike();
                sinceStrike = 0;
                Strikes++;
            }
            sinceDoor++;
            var door = game.Doors.FirstOrDefault(d => d.isReadyToUse);
            if (door is not null && sinceDoor > 30)
            {
                game.Keys.Interact();
                sinceDoor = 0;
                Doors++;
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Holding_right_and_jumping_at_each_edge_reaches_the_third_door_alive(int seed)
    {
        using var game = BotGame.InRoom("w1_sendero", seed);
        var bot = new RightWalker();
        DoorTeleporter_Script? thirdDoor = null;
        var run = game.Play(bot, 120f, g =>
        {
            if (g.Room?.RoomName != "w1_claro") return false;
            thirdDoor ??= g.Doors.OrderByDescending(d => d.Transform.Position.X).First();
            return Math.Abs(g.KnightAt.X - thirdDoor.Transform.Position.X) < 0.8f;
        });
        output.WriteLine($"{run}; {bot.Jumps} jumps, {bot.Strikes} strikes, door presses {bot.Doors}, ended in {game.Room?.RoomName}");
        Assert.True(run.Reached && !run.Died, run + " in " + game.Room?.RoomName);
    }
}
