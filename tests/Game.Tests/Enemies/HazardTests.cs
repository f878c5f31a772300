/*
 * Tests the arena's hazards and breakables in the small enemy room: the pressure plate with its
 * rock, the bomb, the damaging body and the vase. Private builders assemble each object by hand,
 * with the colliders and fields its script reads, and the tests then move the player or an enemy
 * onto it and step the host. Effects and loot are counting templates of the room, so a test checks
 * how many were made by name. Base class disposal empties the room after each test.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.World.Collectibles;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Hazards;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

public class HazardTests : RoomTest
{
    /// <summary>
    /// The rock hangs switched off four units above the plate, and the plate is a trigger, so the
    /// player can stand in it without being blocked.
    /// </summary>
    private static Trap_Script MakeTrap(EnemyRoom room, Vector2 at, bool renewable)
    {
        var hazard = new GameObject("Rock");
        hazard.Transform.Position = at + new Vector2(0, 4);
        hazard.AddComponent<RockMarker>();
        hazard.SetActive(false);
        var go = new GameObject("Plate");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 0.4f);
        box.Offset = new Vector2(0, 0.2f);
        box.IsTrigger = true;
        go.AddComponent<SpriteRenderer>();
        var trap = go.AddComponent<Trap_Script>();
        trap.objetoActivable = hazard;
        trap.isRenovable = renewable;
        trap.overlay = new GameObject("Overlay", go.Transform);
        trap.particulaActivable = room.Counting("dust");
        return trap;
    }

    /// <summary>
    /// Carries no behaviour; it lets the tests count this trap's rocks by type.
    /// </summary>
    private sealed class RockMarker : Behaviour { }

    /// <summary>
    /// A rock still switched off does not show in this count, which is why it reads zero until the
    /// trap drops it.
    /// </summary>
    private static int LiveRocks() => GameObject.FindObjectsOfType<RockMarker>().Count;

    [Fact]
    public void A_pressed_trap_ignores_presses_drops_its_hazard_after_a_moment_and_re_arms_after_four_and_a_quarter_seconds()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-10, 0));
        var trap = MakeTrap(room, Vector2.Zero, renewable: true);
        room.Host.Step();
        room.Player.Transform.Position = Vector2.Zero;
        room.Host.Step(2);
        // The press shows at once: the overlay is hidden and one puff of dust is made. The dust
        // count then stands for the number of accepted presses.
        Assert.True(trap.isActivated);
        Assert.False(trap.overlay!.ActiveSelf);
        Assert.Equal(1, room.CountMade("dust"));

        // Stepping off and on again while pressed does nothing.
        room.Player.Transform.Position = new Vector2(-5, 0);
        room.Host.Step(2);
        room.Player.Transform.Position = Vector2.Zero;
        room.Host.Step(2);
        Assert.Equal(1, room.CountMade("dust"));

        // About 0.1 s has passed since the press, so these checks fall near 1.2 s and 1.4 s, on
        // both sides of the drop.
        room.Host.StepSeconds(1.1f);
        Assert.Equal(0, LiveRocks());
        room.Host.StepSeconds(0.2f);
        Assert.Equal(1, LiveRocks());

        // Continues the same clock: near 4.2 s the trap is still pressed, and near 4.4 s it is
        // armed again with its overlay back.
        room.Host.StepSeconds(2.8f);
        Assert.True(trap.isActivated);
        room.Host.StepSeconds(0.2f);
        Assert.False(trap.isActivated);
        Assert.True(trap.overlay.ActiveSelf);
    }

    [Fact]
    public void A_trap_that_does_not_re_arm_stays_pressed()
    {
        // The player starts on the plate, so the press needs no movement; six seconds is well past
        // the 4.25 s after which a renewable trap would re-arm.
        var room = new EnemyRoom(playerAt: Vector2.Zero);
        var trap = MakeTrap(room, Vector2.Zero, renewable: false);
        room.Host.StepSeconds(6f);
        Assert.True(trap.isActivated);
        Assert.Equal(1, LiveRocks());
    }

    /// <summary>
    /// The bomb has two circles: a solid one of 0.3 that rests on the floor and a wider trigger of
    /// 0.6 that senses bodies near it. The body never sleeps, so contacts keep being handled while
    /// it lies still.
    /// </summary>
    private static TNT_Script MakeBomb(EnemyRoom room, Vector2 at)
    {
        var go = new GameObject("Bomb");
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.SleepMode = RigidbodySleepMode2D.NeverSleep;
        go.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var sensor = go.AddComponent<CircleCollider2D>();
        sensor.Radius = 0.6f;
        sensor.IsTrigger = true;
        var bomb = go.AddComponent<TNT_Script>();
        bomb.ground = EnemyRoom.GroundMask;
        bomb.boomParticle = room.Counting("boom");
        return bomb;
    }

    [Fact]
    public void A_bomb_landing_in_its_first_quarter_second_does_not_light_until_a_later_ground_contact()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-10, 0));
        // The centre is at 0.35 with a radius of 0.3, so the bomb is 0.05 above the floor and
        // lands well within the first quarter second. Lying there does not light it, because
        // lighting needs a new contact.
        var bomb = MakeBomb(room, new Vector2(0, 0.35f));
        room.Host.StepSeconds(1f);
        Assert.False(bomb.isGrounded);

        bomb.rb().Velocity = new Vector2(0, 4); // a bounce
        // Landing again after the bounce lights the bomb and starts a countdown of about three
        // seconds, which the checks at 2.9 s and 3.1 s enclose.
        Assert.True(room.Host.StepUntil(() => bomb.isGrounded, 120));
        Assert.True(bomb.isInCountdown);
        room.Host.StepSeconds(2.9f);
        Assert.Equal(0, room.CountMade("boom"));
        room.Host.StepSeconds(0.2f);
        Assert.Equal(1, room.CountMade("boom"));
        Assert.False(bomb.GameObject.IsAlive);
    }

    [Fact]
    public void A_lit_bomb_touched_by_an_enemy_explodes_on_the_next_frame_and_an_unlit_one_does_not()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-15, 0));
        var bomb = MakeBomb(room, new Vector2(0, 1.5f));
        // The enemy is not spawned, so it stays where the test puts it and neither chases nor
        // attacks.
        var enemy = EnemyRoom.MakeEnemy(new Vector2(0.2f, 0), e => e.isSpawned = false);
        room.Host.StepSeconds(0.1f);
        Assert.Equal(0, room.CountMade("boom"));

        // Lying on the ground next to the enemy but unlit: nothing.
        room.Host.StepSeconds(0.1f);
        // Takes the enemy away, so that the bomb can become lit with nobody near it.
        enemy.Transform.Position = new Vector2(5, 0);
        room.Host.StepSeconds(0.5f);
        bomb.rb().Velocity = new Vector2(0, 3);
        Assert.True(room.Host.StepUntil(() => bomb.isGrounded, 120));
        Assert.Equal(0, room.CountMade("boom"));

        // Puts the enemy back inside the sensor; a burst within three frames is far too early to
        // come from the countdown.
        enemy.Transform.Position = (Vector2)bomb.Transform.Position + new Vector2(0.3f, -0.3f);
        room.Host.Step(3);
        Assert.Equal(1, room.CountMade("boom"));
    }

    /// <summary>
    /// A trigger circle of radius 1 that deals one point of damage to the player; the multiplier
    /// sets what enemies take from it.
    /// </summary>
    private static Rock_Script MakeRock(Vector2 at, int multiplier)
    {
        var go = new GameObject("Blast");
        go.Transform.Position = at;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 1f;
        c.IsTrigger = true;
        var rock = go.AddComponent<Rock_Script>();
        rock.damageMultiplier = multiplier;
        rock.damage = 1;
        return rock;
    }

    /// <summary>
    /// An enemy with 3 health keeps all of it at multiplier 0 and is left with 1 at multiplier 2,
    /// while the player loses a single point in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2)]
    [InlineData(2, 1, 2)]
    public void A_damaging_body_hurts_the_player_by_its_damage_and_enemies_by_the_multiplier(int multiplier, int enemyHealthAfter, int playerHealthAfter)
    {
        var room = new EnemyRoom(playerAt: new Vector2(-0.5f, 0));
        var enemy = EnemyRoom.MakeEnemy(new Vector2(0.5f, 0), e => e.isSpawned = false);
        room.Host.StepSeconds(0.1f);
        // An enemy that is not spawned does not run down its first invulnerability, so the test
        // ends it by hand.
        enemy.isInvulnerable = false;
        MakeRock(new Vector2(0, 0.5f), multiplier);
        // Three frames of overlap must still cost each body one hit, not one per frame.
        room.Host.Step(3);
        Assert.Equal(enemyHealthAfter, enemy.currentHealth);
        Assert.Equal(playerHealthAfter, room.Player.currentHealth);
    }

    /// <summary>
    /// The chest gets a coin whatever the argument says; containsLoot alone decides whether a hit
    /// breaks the vase or pushes it.
    /// </summary>
    private static Hittable_Object_Script MakeVase(EnemyRoom room, Vector2 at, bool withLoot)
    {
        var go = new GameObject("Vase") { Tag = "Vase" };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.6f, 0.8f);
        box.Offset = new Vector2(0, 0.4f);
        var chest = go.AddComponent<Chest_Script>();
        chest.isBreakable = true;
        chest.lootTable.Add(new LootItem(room.Counting("coin"), 100));
        var vase = go.AddComponent<Hittable_Object_Script>();
        vase.containsLoot = withLoot;
        vase.knockbackForce = 3;
        vase.throwforce = 0.5f;
        return vase;
    }

    [Fact]
    public void A_vase_without_loot_is_pushed_away_and_one_with_loot_breaks_on_the_first_hit()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-10, 0));
        var plain = MakeVase(room, new Vector2(0, 0), withLoot: false);
        var full = MakeVase(room, new Vector2(5, 0), withLoot: true);
        room.Host.StepSeconds(0.3f);

        plain.TakeKnockback(new Vector2(-1, 0));
        Assert.True(plain.rb!.Velocity.X > 0 && plain.rb.Velocity.Y > 0);
        // A hit from exactly the vase's own X has no side to push from, so the velocity is set to
        // zero and the earlier push is lost.
        plain.TakeKnockback(new Vector2(plain.Transform.Position.X, 0));
        Assert.Equal(Vector2.Zero, plain.rb.Velocity);

        full.TakeKnockback(new Vector2(6, 0));
        // The second hit comes in the same frame, before the vase is removed, and must not spill a
        // second coin.
        full.TakeKnockback(new Vector2(6, 0));
        room.Host.Step();
        Assert.False(full.GameObject.IsAlive);
        Assert.True(plain.GameObject.IsAlive);
        Assert.Equal(1, room.CountMade("coin"));
    }

    [Fact]
    public void A_blast_breaks_a_vase_that_holds_loot()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-10, 0));
        var full = MakeVase(room, new Vector2(5, 0), withLoot: true);
        room.Host.StepSeconds(0.2f);
        // No TakeKnockback call is made here: the damaging body has to find the vase by touching
        // it and break it.
        MakeRock(new Vector2(5, 0.5f), 1);
        room.Host.Step(3);
        Assert.False(full.GameObject.IsAlive);
        Assert.Equal(1, room.CountMade("coin"));
    }
}

internal static class BombExtensions
{
    /// <summary>
    /// Lets tests reach the bomb's body to throw it; every bomb made here has one, so the lookup is
    /// not checked for null.
    /// </summary>
    public static Rigidbody2D rb(this TNT_Script bomb) => bomb.GetComponent<Rigidbody2D>()!;
}
