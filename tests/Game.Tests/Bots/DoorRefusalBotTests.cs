/*
 * Plays one room from three seeds and follows the door hint through its life: hidden at first,
 * shown with matching text and arrows when the door refuses, gone once the knight leaves. The
 * phases share one game and must run in this order, since each starts where the last left the
 * knight.
 */
using Engine;
using Engine.Rendering;
using GloamKnights.World;
using Microsoft.Xna.Framework;
using Xunit.Abstractions;

namespace Game.Tests.Bots;

/// <summary>A new player walks to a door of a room whose enemies still live and presses E: the game tells him why
/// it stays shut and where the enemies are, and stops telling once he steps away.</summary>
[Collection("Bosses")]
public class DoorRefusalBotTests(ITestOutputHelper output)
{
    private const string Room = "w2_grietas";

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_door_refused_while_enemies_live_says_how_many_are_left_and_points_to_those_out_of_view(int seed)
    {
        using var game = BotGame.InRoom(Room, seed);
        var hint = DoorRefusalHint.Instance;
        Assert.NotNull(hint);
        Assert.False(hint!.IsShowing);
        var room = game.Room!;
        var door = game.Doors.Where(d => room.Contains(d.Transform.Position))
            .OrderBy(d => Vector2.Distance(d.Transform.Position, game.KnightAt)).First();
        output.WriteLine($"room {room.RoomName} {room.Bounds}, knight {game.KnightAt}, doors " + string.Join(" ", game.Doors.Select(d => d.GameObject.Name + d.Transform.Position)) + ", enemies " + string.Join(" ", game.Enemies.Select(e => e.GameObject.Name + e.Transform.Position)));
        int alive = game.Enemies.Count;
        Assert.True(alive > 0);

        var walk = game.Play(new WalkBotTests.RightWalker(), 30f, _ => hint.IsShowing);
        output.WriteLine("to the door: " + walk + $", {game.Enemies.Count} enemies, {hint.ArrowsShown} arrows");
        Assert.True(walk.Reached, "no hint at the refusing door: " + walk);
        Assert.Same(door, hint.Door);
        // Counted anew, because RightWalker strikes foes in its way and fewer may be left than at
        // the start.
        int left = game.Enemies.Count;
        Assert.Equal(DoorRefusalHint.Text(left), hint.line!.Value);
        var cam = Camera.Main!;
        // Tests a point half a unit above each enemy's position. A point exactly on the viewport's
        // edge counts as in view, so no arrow is expected for it.
        int outOfView = game.Enemies.Count(e =>
        {
            var p = cam.WorldToScreen(e.Transform.Position + new Vector2(0, 0.5f));
            var v = Screen.Viewport;
            return p.X < v.X || p.X > v.Right || p.Y < v.Y || p.Y > v.Bottom;
        });
        Assert.Equal(outOfView, hint.ArrowsShown);

        // Stepping away from the door ends the hint and its arrows.
        var away = game.Play(new Walker(-Math.Sign(door.Transform.Position.X - room.Bounds.Center.X)), 5f, _ => !door.isReadyToUse);
        // A few more frames let the hint react after the door stops being ready.
        game.Idle(0.1f);
        Assert.True(away.Reached, away.ToString());
        Assert.False(hint.IsShowing);
        Assert.Equal(0, hint.ArrowsShown);
    }

    /// <summary>
    /// For a door right of the room's centre the direction is -1, so he walks left, back into the
    /// room.
    /// </summary>
    private sealed class Walker(int direction) : IBot
    {
        public void Think(BotGame game) => game.Keys.Move(direction);
    }
}
