using Engine;
using Engine.Rendering;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;
using Xunit.Abstractions;

namespace Game.Tests.Bots;

/// <summary>
/// Every spike pit of the level can be left by jumping: a knight put down on the spikes who, after a moment's
/// surprise, holds toward the nearer edge and jumps gets out having lost one point at most.
/// </summary>
[Collection("Bosses")]
public class PitBotTests(ITestOutputHelper output)
{
    /// <summary>Holds toward the nearer end of the spikes and jumps whenever it can.</summary>
    private sealed class Climber(RectangleF spikes) : IBot
    {
        public int reactionFrames = 24;

        public void Think(BotGame game)
        {
            if (reactionFrames-- > 0) return;
            float x = game.KnightAt.X;
            // Out and clear of the pit: stand still.
            if (game.Knight.isGrounded && (x < spikes.Left - 1.5f || x > spikes.Right + 1.5f))
            {
                game.Keys.Move(0);
                game.Keys.HoldJump(false);
                return;
            }
            int way = x - spikes.Left < spikes.Right - x ? -1 : 1;
            game.Keys.Move(way);
            game.Keys.Aim(game.KnightAt + new Vector2(way * 3, 0.5f));
            game.Keys.HoldJump(game.Frames % 12 < 8);
        }
    }

    /// <summary>Every stretch of spikes of the level: the tile layers' own, and those of the rooms streamed in chunks
    /// (built when their room is switched on).</summary>
    public static IEnumerable<object[]> Pits()
    {
        var pits = new List<(string Room, RectangleF Bounds)>();
        var streamed = new List<string>();
        using (var game = BotGame.InRoom("w1_sendero", 1))
        {
            var level = GameObject.FindObjectOfType<Level>()!;
            foreach (var (bounds, _) in level.Geometry.Hazards) pits.Add((level.RoomAt(bounds.Center)?.RoomName ?? "?", bounds));
            foreach (var chunks in GameObject.FindObjectsOfType<GloamKnights.World.ChunkManager>(includeInactive: true))
                if (level.RoomAt(chunks.Transform.Position) is { } room) streamed.Add(room.RoomName);
        }
        foreach (var name in streamed)
        {
            using var game = BotGame.InRoom(name, 1);
            game.Idle(0.2f);
            pits.AddRange(Spikes(streamedOnly: true).Select(b => (name, b)));
        }
        return pits.Distinct().Select(p => new object[] { p.Room, p.Bounds.X, p.Bounds.Y, p.Bounds.Width, p.Bounds.Height });
    }

    private static IEnumerable<RectangleF> Spikes(bool streamedOnly = false) =>
        GameObject.FindObjectsOfType<HazardZone>()
            .Where(h => !streamedOnly || h.GetComponentInParent<GloamKnights.World.ChunkManager>() is not null)
            .Select(h => h.GetComponent<TileRegion>()!.Bounds);

    private static bool InSpikes(BotGame game) => Spikes().Any(b => Grown(b).Contains(game.KnightAt));

    private static RectangleF Grown(RectangleF r) => new(r.X - 0.3f, r.Y - 0.1f, r.Width + 0.6f, r.Height + 0.4f);

    [Theory]
    [MemberData(nameof(Pits))]
    public void A_knight_on_the_spikes_gets_out_by_jumping(string room, float x, float y, float width, float height)
    {
        var spikes = new RectangleF(x, y, width, height);
        using var game = BotGame.InRoom(room, seed: 5);
        // The pit alone: the room's enemies are sent away, and the knight is dropped onto the middle of the spikes
        // (the one thing the test does for the bot: put it there).
        foreach (var enemy in game.Enemies) EngineObject.Destroy(enemy.GameObject);
        game.Idle(0.5f);
        game.Knight.Transform.Position = new Vector2(spikes.Center.X, spikes.Y + 0.05f);
        game.Knight.Body!.Velocity = Vector2.Zero;
        int outFor = 0;
        var run = game.Play(new Climber(spikes), 8f, g =>
        {
            outFor = g.Knight.isGrounded && !InSpikes(g) ? outFor + 1 : 0;
            return outFor > 20;
        });
        output.WriteLine($"{room} spikes {width}×{height} at ({x}, {y}): {run}");
        Assert.True(run.Reached && !run.Died, $"{room}: {run}");
        // The spikes cost one point (they do hurt), and then there is dry footing, or the way up, before they can
        // hurt again.
        Assert.True(run.HealthLost == 1, $"{room}: {run}");
    }
}
