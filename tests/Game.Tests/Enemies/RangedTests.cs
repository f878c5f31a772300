/*
 * Checks enemies that throw, the motion of thrown things, and the shadow that copies a character's
 * picture. MakeThrower pins an enemy in place and gives it a counting projectile template, so the
 * throwing tests vary just the player's position or state and the ThrowTime clock. Projectiles are
 * then read back from the room by count, velocity and rotation. The other tests need no player and
 * build their objects directly.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Enemies;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

public class RangedTests : RoomTest
{
    private static RangedEnemyController MakeThrower(EnemyRoom room, Vector2 at)
    {
        // Unarmed, a follow distance of 0 and a fully frozen body keep the thrower where it was
        // put, so the distance to the player stays what the test chose.
        var enemy = EnemyRoom.MakeEnemy(at, e => { e.WeaponType = Enemy_Script.weaponType.Unarmed; e.maxDistanceToFollow = 0; });
        enemy.GetComponent<Rigidbody2D>()!.Constraints = RigidbodyConstraints2D.FreezeAll;
        var ranged = enemy.GameObject.AddComponent<RangedEnemyController>();
        ranged.detectionRange = 8;
        ranged.ParentScript = enemy;
        ranged.projectileTemplate = room.Counting("Proyectil", go =>
        {
            var body = go.AddComponent<Rigidbody2D>();
            // Without gravity the projectile's velocity is just what the throw gave it, which the
            // aim tests compare directly.
            body.GravityScale = 0;
        });
        return ranged;
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(4.95f, true)]
    [InlineData(6f, false)]  // in detection range but beyond the throw range
    [InlineData(9f, false)]
    public void A_thrower_throws_every_two_seconds_only_within_its_throw_range(float distance, bool throws)
    {
        var room = new EnemyRoom(playerAt: new Vector2(-distance, 0));
        var ranged = MakeThrower(room, new Vector2(0, 0));
        // The checks fall at about 1.9, 2.1, 3.95 and 4.15 s, just before and just after each
        // throw is due at 2 and 4 s.
        room.Host.StepSeconds(1.9f);
        Assert.Equal(0, room.CountMade("Proyectil"));
        room.Host.StepSeconds(0.2f);
        Assert.Equal(throws ? 1 : 0, room.CountMade("Proyectil"));
        room.Host.StepSeconds(1.85f);
        Assert.Equal(throws ? 1 : 0, room.CountMade("Proyectil"));
        room.Host.StepSeconds(0.2f);
        Assert.Equal(throws ? 2 : 0, room.CountMade("Proyectil"));
        // Detection is separate from throwing: at distance 6 the player is in range (8), yet
        // nothing is thrown.
        Assert.Equal(distance <= 8, ranged.playerInRange);
    }

    [Fact]
    public void A_throw_flies_at_a_point_above_the_player_and_its_projectile_expires()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-4, 0));
        var ranged = MakeThrower(room, new Vector2(0, 0));
        // A clock at 0 makes the throw due at once, without the two second wait.
        ranged.ThrowTime = 0;
        room.Host.Step(2);
        var p = room.Made.Single();
        var v = p.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.True(v.X < 0);
        Assert.True(v.Y > 0); // the aim point is 0.25 above the player's feet, both start at y = 0
        // The direction is (-4, 0.25), which is about 176.4 degrees.
        Assert.InRange(p.Transform.Rotation, 170f, 180f);
        room.Host.StepSeconds(2.1f);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void A_throw_from_exactly_the_aim_point_has_no_impulse()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-10, 0));
        var ranged = MakeThrower(room, new Vector2(0, 0.25f));
        // With the body out of the simulation, physics cannot push or drop the player from the
        // spot where the aim point, 0 + 0.25, equals the thrower's position. The direction is then
        // zero, and normalising a zero vector would give NaN, which this comparison would reject.
        room.Player.Body!.Simulated = false;
        room.Player.Transform.Position = new Vector2(0, 0);
        ranged.ThrowTime = 0;
        room.Host.Step(2);
        var p = room.Made.Single();
        Assert.Equal(Vector2.Zero, p.GetComponent<Rigidbody2D>()!.Velocity);
    }

    [Fact]
    public void A_dead_player_is_not_thrown_at_but_the_clock_keeps_running()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-4, 0));
        var ranged = MakeThrower(room, new Vector2(0, 0));
        room.Player.isDead = true;
        room.Host.StepSeconds(3f);
        Assert.Equal(0, room.CountMade("Proyectil"));
        // The first throw is due after 2 s, so 3 s bring the clock to about -1. Once the player
        // lives again the overdue throw comes at once, and as a single throw.
        Assert.True(ranged.ThrowTime < -0.9f);
        room.Player.isDead = false;
        room.Host.Step(2);
        Assert.Equal(1, room.CountMade("Proyectil"));
    }

    [Fact]
    public void A_projectile_turns_towards_its_flight()
    {
        var room = new EnemyRoom(withPlayer: false);
        var go = new GameObject("Arrow");
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0;
        body.Velocity = new Vector2(0, 5);
        go.AddComponent<ProyectileLook_Script>();
        room.Host.StepSeconds(2f);
        // Straight up is 90 degrees, and the object starts at 0.
        Assert.InRange(go.Transform.Rotation, 85f, 90.5f);
    }

    [Fact]
    public void A_thrown_item_pops_up_with_a_small_sideways_kick()
    {
        var room = new EnemyRoom(withPlayer: false);
        var go = new GameObject("Drop");
        go.Transform.Position = new Vector2(0, 3);
        var body = go.AddComponent<Rigidbody2D>();
        // With a mass of 1 an impulse equals the change in velocity, so a force of 5 gives nearly
        // 5 upwards after one step of gravity. The sideways part may point either way, hence the
        // absolute value.
        body.Mass = 1;
        go.AddComponent<Trow_Script>().trowForce = 5;
        room.Host.Step();
        Assert.True(body.Velocity.Y > 3);
        Assert.InRange(MathF.Abs(body.Velocity.X), 0f, 1.01f / body.Mass);
    }
}

/// <summary>
/// The shadow is a child object with its own renderer, and the tests change only the character's
/// renderer and step once before looking at the shadow.
/// </summary>
public class ShadowTests : RoomTest
{
    [Fact]
    public void A_shadow_follows_its_character_picture_and_hides_with_it_within_a_frame()
    {
        var room = new EnemyRoom(withPlayer: false);
        var a = Sprite.Create(new Texture(4, 4, "a"));
        var b = Sprite.Create(new Texture(4, 4, "b"));
        var character = new GameObject("Npc");
        var picture = character.AddComponent<SpriteRenderer>();
        picture.Sprite = a;
        picture.SortingOrder = 10;
        var shadowObject = new GameObject("Shadow", character.Transform);
        var shadowPicture = shadowObject.AddComponent<SpriteRenderer>();
        shadowObject.AddComponent<NpcShadowScript>();
        room.Host.Step();

        Assert.Same(a, shadowPicture.Sprite);
        Assert.Equal(9, shadowPicture.SortingOrder);
        Assert.Equal(new Vector2(-0.1f, 0.1f), shadowObject.Transform.LocalPosition);
        // Half opacity is 127 or 128 as a byte, and both round to 0.50 at two decimals.
        Assert.Equal(0.5f, shadowPicture.Color.A / 255f, 2);

        picture.Sprite = b;
        room.Host.Step();
        Assert.Same(b, shadowPicture.Sprite);
        picture.Enabled = false;
        room.Host.Step();
        Assert.False(shadowPicture.Enabled);
        picture.Sprite = a;
        picture.Enabled = true;
        room.Host.Step();
        Assert.True(shadowPicture.Enabled);
        Assert.Same(a, shadowPicture.Sprite);
    }
}
