/*
 * Checks one-way platforms, the matrix of layers that ignore each other, and the mapping between
 * layer names and numbers. The platform tests share one shape, centred at 0 and 0.5 thick, so a
 * box of height 1 rests on it at 0.75; they differ in where the box starts. The matrix and the
 * names are static state that outlives a test, so the tests that change them set them back.
 */
using Engine.Physics;
using Microsoft.Xna.Framework;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class OneWayAndLayerTests
{
    [Fact]
    public void One_way_platform_lets_a_body_jump_up_through_it_and_then_holds_it_from_above()
    {
        var host = Host();
        var platform = StaticBox("platform", new Vector2(0, 0), new Vector2(6, 0.5f));
        platform.GetComponent<BoxCollider2D>()!.OneWay = true;
        var body = DynamicBox("jumper", new Vector2(0, -2), new Vector2(1, 1));
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        var journal = body.GameObject.AddComponent<ContactJournal>();

        body.Velocity = new Vector2(0, 9); // rises about 4 units: well through the platform
        float highest = float.MinValue;
        // Steps one at a time to catch the peak, which a single long Step would hide.
        for (int i = 0; i < 150; i++) { host.Step(); highest = MathF.Max(highest, body.Position.Y); }

        Assert.True(highest > 1.5f, $"should have passed up through the platform (highest {highest})");
        Assert.Equal(0.75f, body.Position.Y, 1); // resting on top: 0.25 + 0.5
        // Just one enter: the pass from below must not be reported as a collision.
        Assert.Equal(new[] { "CollisionEnter:platform", "CollisionStay:platform*" }, journal.Folded());
    }

    [Fact]
    public void One_way_platform_holds_a_body_dropped_from_above()
    {
        var host = Host();
        StaticBox("platform", new Vector2(0, 0), new Vector2(6, 0.5f)).GetComponent<BoxCollider2D>()!.OneWay = true;
        var body = DynamicBox("crate", new Vector2(0, 4), new Vector2(1, 1));
        // The drop to 0.75 takes about 0.8 s of these 2.4 s, so the rest shows that the platform
        // keeps holding.
        host.Step(120);
        Assert.Equal(0.75f, body.Position.Y, 1);
    }

    [Fact]
    public void A_body_overlapping_a_one_way_platform_from_below_falls_away_instead_of_popping_up()
    {
        var host = Host();
        StaticBox("platform", new Vector2(0, 0), new Vector2(6, 0.5f)).GetComponent<BoxCollider2D>()!.OneWay = true;
        // The box reaches up to 0.3, slightly past the platform's top at 0.25, yet it counts as
        // coming from below because its centre is under the platform.
        var body = DynamicBox("crate", new Vector2(0, -0.2f), new Vector2(1, 1)); // its top pokes into the platform
        host.Step(30);
        // Undisturbed fall for 0.6 s ends near -2, so passing -1 leaves room for a small delay.
        Assert.True(body.Position.Y < -1f, $"should fall away below (at {body.Position.Y})");
    }

    [Fact]
    public void Collision_matrix_keeps_ignored_layers_apart_and_others_colliding()
    {
        var host = Host();
        const int Ground = 8, Ghost = 9, Player = 10;
        Physics2D.IgnoreLayerCollision(Ghost, Ground);
        // Set as Ghost and Ground, read as Ground and Ghost: the matrix is symmetric.
        Assert.True(Physics2D.GetIgnoreLayerCollision(Ground, Ghost));
        Assert.False(Physics2D.GetIgnoreLayerCollision(Ground, Player));

        StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1)).Layer = Ground;
        var ghost = DynamicBox("ghost", new Vector2(-2, 1), new Vector2(1, 1));
        ghost.GameObject.Layer = Ghost;
        var player = DynamicBox("player", new Vector2(2, 1), new Vector2(1, 1));
        player.GameObject.Layer = Player;
        host.Step(60);

        Assert.True(ghost.Position.Y < -1, "the ghost falls through the ground");
        Assert.Equal(0.5f, player.Position.Y, 1);

        // Moving the player onto the ghost layer drops it through as well.
        player.GameObject.Layer = Ghost;
        // The player is already resting on the floor, so the change of layer must end an existing
        // contact and not only prevent new ones.
        host.Step(60);
        Assert.True(player.Position.Y < -1, "the player on the ghost layer falls through");

        Physics2D.IgnoreLayerCollision(Ghost, Ground, false);
        Assert.False(Physics2D.GetIgnoreLayerCollision(Ground, Ghost));
    }

    [Fact]
    public void Layer_names_map_both_ways_and_build_masks()
    {
        try
        {
            Assert.Equal(0, LayerMask.NameToLayer("Default"));
            Assert.Equal("Default", LayerMask.LayerToName(0));
            Assert.Equal(-1, LayerMask.NameToLayer("Suelo"));

            LayerMask.SetLayerName(8, "Suelo");
            LayerMask.SetLayerName(9, "Enemigo");
            LayerMask.SetLayerName(10, "Suelo"); // taken: refused
            LayerMask.SetLayerName(0, "Other");  // layer 0 stays Default

            Assert.Equal(8, LayerMask.NameToLayer("Suelo"));
            Assert.Equal("", LayerMask.LayerToName(10));
            Assert.Equal("Default", LayerMask.LayerToName(0));
            // 32 is past the last layer, 31, as a mask has 32 bits; the answer is an empty name,
            // not an exception.
            Assert.Equal("", LayerMask.LayerToName(32));
            // Bits 8 and 9 give 256 + 512 = 768.
            Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Suelo", "Enemigo"));
            // An unknown name adds no bit. Its number is -1, and in C# shifting by that would set
            // bit 31.
            Assert.Equal(1 << 8, LayerMask.GetMask("Suelo", "Nadie"));
            Assert.True(new LayerMask(LayerMask.GetMask("Enemigo")).Contains(9));
        }
        finally { LayerMask.ResetNames(); }
    }
}
