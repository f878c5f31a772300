using Engine.Rendering;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace Game.Tests.Player;

public class CameraFollowerTests
{
    // A room 40 x 16 units from the origin, a view of 22 x 12.4.
    private static readonly RectangleF Room = new(0, 0, 40, 16);
    private static readonly Vector2 Half = new(11, 6.2f);

    [Theory]
    [InlineData(20f, 8f, 20f, 8f)]       // in the middle: on the player
    [InlineData(3f, 4f, 11f, 6.2f)]      // near the bottom-left corner: the view stops at the walls
    [InlineData(39f, 15f, 29f, 9.8f)]    // near the top-right corner
    [InlineData(-5f, 30f, 11f, 9.8f)]    // outside: still inside the room
    public void The_view_stays_inside_the_room(float x, float y, float ex, float ey)
    {
        var at = CameraFollower.Clamp(new Vector2(x, y), Room, Half);
        Assert.Equal(ex, at.X, 3);
        Assert.Equal(ey, at.Y, 3);
    }

    [Fact]
    public void A_room_smaller_than_the_view_is_centred()
    {
        var at = CameraFollower.Clamp(new Vector2(2, 2), new RectangleF(0, 0, 10, 6), Half);
        Assert.Equal(new Vector2(5, 3), at);
    }
}
