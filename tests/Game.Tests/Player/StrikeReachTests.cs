using Engine;
using Engine.Rendering;
using Game.Tests.Bots;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Game.Tests.Player;

/// <summary>The blow reaches as far as it looks: the strike circle covers the blade held level in front of the knight,
/// and every weapon's swing trail is drawn out to the circle's edge.</summary>
[Collection("Bosses")]
public class StrikeReachTests
{
    private const float Pixel = 1f / 12f;

    [Fact]
    public void The_strike_circle_covers_the_blade_and_reaches_well_past_one_tile()
    {
        using var game = BotGame.InRoom("w1_aldea", 1);
        var knight = game.Knight;
        var centre = knight.SwordPosition!.Position - knight.Transform.Position;
        float reach = centre.X + knight.attackRange;
        Assert.InRange(reach, 1.3f, 1.6f);
        // The blade level in front: from the hand to its tip (the weapon picture's height above its grip).
        var weapon = knight.SpriteArma!;
        var hand = weapon.Transform.Position - knight.Transform.Position;
        var sprite = weapon.Sprite!;
        float blade = (sprite.Rect.Height - sprite.Pivot.Y * sprite.Rect.Height) / sprite.PixelsPerUnit;
        foreach (float along in new[] { 0.3f, 0.6f, 1f })
        {
            var point = new Vector2(hand.X + blade * along, hand.Y);
            Assert.True(Vector2.Distance(point, centre) <= knight.attackRange, $"the blade at {along:P0} ({point}) is outside the circle");
        }
    }

    [Theory]
    [InlineData("slash_sword_")]
    [InlineData("slash_spear_")]
    [InlineData("slash_axe_")]
    public void Each_swing_trail_ends_at_the_edge_of_the_blow(string frames)
    {
        using var game = BotGame.InRoom("w1_aldea", 1);
        var knight = game.Knight;
        var slash = knight.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Single(r => r.GameObject.Name == "Slash");
        float reach = (knight.SwordPosition!.Position - knight.Transform.Position).X + knight.attackRange;
        var sheet = ContentFolders.Sheet(PlayerTemplates.Sheet)!;
        float front = float.NegativeInfinity;
        for (int i = 0; sheet.Get(frames + i) is { } frame; i++)
        {
            // The right-most drawn column of the frame, in world units from the knight.
            int right = RightmostColumn(frame);
            float left = slash.Transform.Position.X - knight.Transform.Position.X - frame.Pivot.X * frame.Rect.Width / frame.PixelsPerUnit;
            front = MathF.Max(front, left + (right + 1) / frame.PixelsPerUnit);
        }
        Assert.InRange(front, reach - 2 * Pixel, reach + Pixel);
    }

    private static int RightmostColumn(Sprite frame)
    {
        var r = frame.Rect;
        for (int x = r.Width - 1; x >= 0; x--)
            for (int y = 0; y < r.Height; y++)
                if (frame.Texture.GetPixel(r.X + x, r.Y + y).A > 0) return x;
        return -1;
    }
}
