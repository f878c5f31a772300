using Engine.Rendering;
using GloamKnights.World;
using Microsoft.Xna.Framework;
using Xunit.Abstractions;

namespace Game.Tests.Bots;

/// <summary>In every arena of the level (the ten boss rooms and the wave arena), a knight who runs from wall to wall
/// stays inside the camera's view the whole time, even while a fight pins the camera.</summary>
[Collection("Bosses")]
public class ArenaCameraTests(ITestOutputHelper output)
{
    /// <summary>Runs right until it stops moving, then left, then right again.</summary>
    private sealed class WallToWall : IBot
    {
        private int way = 1, stuck;
        private float lastX = float.NaN;
        public int Turns { get; private set; }

        public void Think(BotGame game)
        {
            float x = game.KnightAt.X;
            stuck = MathF.Abs(x - lastX) < 0.03f ? stuck + 1 : 0;  // walls, or a crowd it can only shove
            lastX = x;
            if (stuck > 20) { way = -way; stuck = 0; Turns++; }
            game.Keys.Move(way);
            game.Keys.Aim(game.KnightAt + new Vector2(way * 3, 0.5f));
        }
    }

    public static TheoryData<string> Arenas()
    {
        var rooms = new TheoryData<string>();
        using var game = BotGame.InRoom("w1_sendero", 1);
        foreach (var slot in Engine.GameObject.FindObjectsOfType<BossArenaSlot>(includeInactive: true)) rooms.Add(RoomOf(slot.Transform.Position));
        foreach (var slot in Engine.GameObject.FindObjectsOfType<WaveArenaSlot>(includeInactive: true)) rooms.Add(RoomOf(slot.Transform.Position));
        return rooms;
    }

    private static string RoomOf(Vector2 at) =>
        Engine.GameObject.FindObjectOfType<GloamKnights.Foundation.Content.Level>()!.RoomAt(at)!.RoomName;

    [Theory]
    [MemberData(nameof(Arenas))]
    public void A_knight_running_wall_to_wall_stays_in_view(string room)
    {
        using var game = BotGame.InRoom(room, seed: 2);
        // The camera is what is tested here, not the fight: the knight is given plenty of health.
        game.Knight.maxHealth = game.Knight.currentHealth = 1000;
        var bot = new WallToWall();
        float worst = float.MaxValue;
        bool pinned = false;
        var run = game.Play(bot, 40f, g =>
        {
            var cam = Camera.Main!;
            var view = cam.ViewBounds;
            float x = g.KnightAt.X;
            pinned |= GameObjectAnchor()?.isLookingOtherObject ?? false;
            if (g.Seconds > 1f) worst = MathF.Min(worst, MathF.Min(x - view.Min.X, view.Max.X - x));
            return bot.Turns >= 3;
        });
        output.WriteLine($"{room}: {run}; turns {bot.Turns}, pinned {pinned}, closest to an edge {worst:0.00} units");
        Assert.True(bot.Turns >= 2, run.ToString());
        Assert.True(worst > 0.5f, $"{room}: the knight came {worst:0.00} units from the view's edge (or past it)");
    }

    private static FollowCameraObject_Script? GameObjectAnchor() => Engine.GameObject.FindObjectOfType<FollowCameraObject_Script>();
}
