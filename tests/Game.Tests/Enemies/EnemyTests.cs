/*
 * Tests the shared enemy component one rule at a time in a small flat room: omega rolls, speed,
 * reach, knockback, blocking, chasing, exploding and sounds. Each test makes an EnemyRoom, then an
 * enemy through MakeEnemy, whose callback sets fields before the enemy's first frame. The first
 * host step is where the enemy rolls omega and works out its health, speed and reach, so settings
 * and the random seed must be in place by then. Disposal in the base class empties the room after
 * each test.
 */
using Engine;
using Engine.Physics;
using GloamKnights.Enemies;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

public class EnemyTests : RoomTest
{
    /// <summary>
    /// Health is multiplied by five, so 3 becomes 15 and 20 becomes 100, and the gems follow the
    /// omega's larger health: one for 15, three for 100.
    /// </summary>
    [Theory]
    [InlineData(3, 15, 1)]
    [InlineData(20, 100, 3)]
    public void An_omega_has_five_times_the_health_and_drops_gems_by_it(int baseHealth, int omegaHealth, int gems)
    {
        var room = new EnemyRoom();
        var gem = room.Counting("gem");
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0), e =>
        {
            e.maxHealth = baseHealth;
            e.cantBeOmega = false;
            e.gemTemplate = gem;
        });
        // Finding the seed uses up a draw, so the generator is seeded again with it; this must
        // come after the enemy is made and before the step in which it rolls.
        GameRandom.Seed(EnemyRoom.OmegaSeed());
        room.Host.Step();

        Assert.True(enemy.isOmega);
        Assert.Equal(omegaHealth, enemy.currentHealth);
        Assert.Equal(3, enemy.damage);
        // The X scale also carries the facing and may be negative, hence the absolute value.
        Assert.Equal(new Vector2(1.75f, 1.75f), new Vector2(MathF.Abs(enemy.Transform.LocalScale.X), enemy.Transform.LocalScale.Y));

        room.Host.StepSeconds(0.3f); // past the first invulnerability
        // The damage is far above any health used here, so a single hit kills; the 0.7 s that
        // follow leave time for the death routine to drop the gems and remove the enemy.
        enemy.TakeDamage(1000, new Vector2(-10, 0));
        room.Host.StepSeconds(0.7f);
        Assert.Equal(gems, room.CountMade("gem"));
        Assert.False(enemy.GameObject.IsAlive);
    }

    /// <summary>
    /// Uses the same winning seed as the omega test, so only the flag can explain the plain health
    /// of 3 and the plain speed around 3.
    /// </summary>
    [Fact]
    public void A_cant_be_omega_enemy_is_never_omega_even_on_a_winning_roll()
    {
        var room = new EnemyRoom();
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0), e => { e.maxHealth = 3; e.cantBeOmega = true; });
        GameRandom.Seed(EnemyRoom.OmegaSeed());
        room.Host.Step();
        Assert.False(enemy.isOmega);
        Assert.Equal(3, enemy.currentHealth);
        Assert.InRange(enemy.speed, 2.5f, 3.5f);
    }

    [Fact]
    public void Speed_is_jittered_by_at_most_half_a_unit_around_the_set_or_omega_speed()
    {
        var room = new EnemyRoom();
        var enemies = new List<Enemy_Script>();
        // At one chance in ten, sixty enemies make it very likely that both plain and omega ones
        // turn up, which the two checks below require.
        for (int i = 0; i < 60; i++) enemies.Add(EnemyRoom.MakeEnemy(new Vector2(-5 + i * 0.1f, 5), e => e.cantBeOmega = false));
        room.Host.Step();
        Assert.Contains(enemies, e => e.isOmega);
        Assert.Contains(enemies, e => !e.isOmega);
        foreach (var e in enemies)
        {
            // An omega is slower: 3 / 1.25 = 2.4, so its speed lies between 1.9 and 2.9, against
            // 2.5 to 3.5 for a plain enemy.
            float centre = e.isOmega ? 3f / 1.25f : 3f;
            Assert.InRange(e.speed, centre - 0.5f, centre + 0.5f);
        }
        // Guards against one jitter value being shared by the whole group.
        Assert.True(enemies.Select(e => e.speed).Distinct().Count() > 30);
    }

    /// <summary>
    /// The reach is read from the enemy after its first step, while the graph value comes from a
    /// static method that needs no enemy. Unarmed has no reach and maps to -1; the other kinds
    /// count up from 0.
    /// </summary>
    [Theory]
    [InlineData(Enemy_Script.weaponType.Unarmed, 1f, 0f, -1)]
    [InlineData(Enemy_Script.weaponType.Melee, 1f, 2f, 0)]
    [InlineData(Enemy_Script.weaponType.Espada, 1f, 2.5f, 1)]
    [InlineData(Enemy_Script.weaponType.Lanza, 2f, 6f, 2)]
    [InlineData(Enemy_Script.weaponType.Slime, 1f, 1.5f, 3)]
    [InlineData(Enemy_Script.weaponType.Creeper, 1f, 2f, 4)]
    public void Reach_and_graph_weapon_follow_the_weapon_kind(Enemy_Script.weaponType kind, float size, float reach, int graphValue)
    {
        var room = new EnemyRoom();
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0), e => { e.WeaponType = kind; e.sizeMultiplier = size; });
        room.Host.Step();
        Assert.Equal(reach, enemy.hitRange, 4);
        Assert.Equal(graphValue, Enemy_Script.GraphWeapon(kind));
    }

    [Fact]
    public void An_attacker_at_the_exact_x_gives_no_push_but_still_starts_the_knockback()
    {
        var room = new EnemyRoom();
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0));
        // Half a second carries the enemy past its first invulnerability, so the hits below count.
        room.Host.StepSeconds(0.5f);
        enemy.isSpawned = false; // hold it still so only the hit moves it
        var body = enemy.rb!;
        body.Velocity = Vector2.Zero;

        // The hit comes from the enemy's own position, so there is no side to push it away from:
        // health drops from 3 to 2 and the knockback starts with no sideways speed.
        enemy.TakeDamage(1, enemy.Transform.Position);
        Assert.True(enemy.isKnockbacked);
        Assert.Equal(2, enemy.currentHealth);
        Assert.Equal(0f, body.Velocity.X, 4);

        // From the right the push goes left and up.
        enemy.isKnockbacked = false;
        // This second hit counts because the knockback flag was cleared by hand; while it is set,
        // hits are ignored.
        enemy.TakeDamage(1, enemy.Transform.Position + new Vector2(1, 0));
        Assert.True(body.Velocity.X < 0);
        Assert.True(body.Velocity.Y > 0);
    }

    /// <summary>
    /// Health goes from 30 to 20 on the first hit, stays at 20 for the one three frames later, and
    /// reaches 10 once the knockback has ended by itself, for which up to five seconds are allowed.
    /// </summary>
    [Fact]
    public void A_second_hit_inside_a_knockback_does_nothing_and_hits_count_again_after_a_safe_landing()
    {
        var room = new EnemyRoom();
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0), e => e.maxHealth = 30);
        room.Host.StepSeconds(0.5f);

        enemy.TakeDamage(10, new Vector2(0, 0));
        room.Host.Step(3);
        enemy.TakeDamage(10, new Vector2(0, 0));
        Assert.Equal(20, enemy.currentHealth);

        Assert.True(room.Host.StepUntil(() => !enemy.isKnockbacked, 300));
        enemy.TakeDamage(10, new Vector2(0, 0));
        Assert.Equal(10, enemy.currentHealth);
    }

    [Fact]
    public void Damage_is_ignored_during_the_first_quarter_second()
    {
        var room = new EnemyRoom();
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0));
        // Two frames are about 0.03 s, still inside the quarter second; the 0.3 s added later pass
        // its end.
        room.Host.Step(2);
        enemy.TakeDamage(1, Vector2.Zero);
        Assert.Equal(3, enemy.currentHealth);
        room.Host.StepSeconds(0.3f);
        enemy.TakeDamage(1, Vector2.Zero);
        Assert.Equal(2, enemy.currentHealth);
    }

    /// <summary>
    /// The blow lands when the enemy's X scale equals the player's, as with 1 and 1. Any difference
    /// counts as a block, so 1 against -1 is blocked, and so is 1.2 against 1 although both face
    /// the same way.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false)]   // same facing: the player's back is turned, the blow lands
    [InlineData(1f, -1f, true)]   // facing each other: blocked
    [InlineData(1.2f, 1f, true)]  // another size never matches the player's scale: blocked either way
    [InlineData(1.2f, -1f, true)]
    public void A_blocking_player_blocks_by_raw_scale_values(float enemySize, float playerFacing, bool blocked)
    {
        var room = new EnemyRoom(playerAt: new Vector2(5.5f, 0));
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0), e =>
        {
            e.sizeMultiplier = enemySize;
            e.WeaponType = Enemy_Script.weaponType.Unarmed; // it must not start attacks of its own here
        });
        var player = room.Player;
        player.maxShield = player.currentShield = 3;
        room.Host.Step(2);
        // Facing and blocking are set after the first frames and just before the swing, so the
        // values compared are the ones given by the test case.
        player.Transform.LocalScale = new Vector2(playerFacing, 1);
        player.isBlocking = true;
        int health = player.currentHealth;

        // Opens the hit window directly, as an animation event would, so no real attack has to be
        // waited for.
        enemy.ActivateTriggerAttack();
        room.Host.Step(3);

        Assert.Equal(blocked ? health : health - 1, player.currentHealth);
        // A block costs one shield point instead of one health point, and it throws the enemy
        // back.
        Assert.Equal(blocked ? 2 : 3, player.currentShield);
        // The swing is marked as spent whether it was blocked or not, so it cannot hit twice.
        Assert.True(enemy.hasHurted);
        Assert.Equal(blocked, enemy.isKnockbacked);

        // The next swing may land again.
        enemy.DeactivateAttackBool();
        Assert.False(enemy.hasHurted);
    }

    [Fact]
    public void An_enemy_keeps_its_last_velocity_when_the_player_leaves_the_chase_band()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-2, 0));
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0), e =>
        {
            e.maxDistanceToFollow = 10f;
            e.WeaponType = Enemy_Script.weaponType.Unarmed;
        });
        room.Host.StepSeconds(0.3f);
        float chasing = enemy.rb!.Velocity.X;
        // The slowest jittered speed is 2.5, so a chasing enemy must be faster than 2 to the left.
        Assert.True(chasing < -2f);
        Assert.True(enemy.FacingSign < 0);

        // The player is now well over ten units away, outside the band; the enemy is not braked
        // but simply stops being steered.
        room.Player.Transform.Position = new Vector2(-18, 0);
        room.Host.StepSeconds(0.3f);
        Assert.Equal(chasing, enemy.rb.Velocity.X, 3);
    }

    [Fact]
    public void An_enemy_stops_at_a_ledge_instead_of_walking_off()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-15, 0));
        var enemy = EnemyRoom.MakeEnemy(new Vector2(-18.5f, 0), e => e.WeaponType = Enemy_Script.weaponType.Unarmed);
        // Moved before the first step, so the enemy heads left from the start. At 2.5 units a
        // second or more it would be far past the edge within the two seconds if the ledge did not
        // stop it.
        room.Player.Transform.Position = new Vector2(-25, -5); // below and beyond the floor's left edge at -20
        room.Host.StepSeconds(2f);
        Assert.InRange(enemy.Transform.Position.X, -20.2f, -18f);
        Assert.Equal(0f, enemy.rb!.Velocity.X, 3);
    }

    [Fact]
    public void Explode_leaves_a_blast_and_nothing_else()
    {
        var room = new EnemyRoom();
        var blast = room.Counting("blast");
        var coin = room.Counting("coin");
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0), e =>
        {
            e.boomParticle = blast;
            e.lootTable.Add(new LootItem(coin, 100));
        });
        room.Host.Step(2);
        // Read before the explosion, since the enemy is gone afterwards; the blast must appear
        // half a unit above this point.
        var at = (Vector2)enemy.Transform.Position;
        enemy.Explode();
        room.Host.Step(2);
        Assert.False(enemy.GameObject.IsAlive);
        Assert.Equal(1, room.CountMade("blast"));
        Assert.Equal(at + new Vector2(0, 0.5f), room.Made[0].Transform.Position);
        // The loot table held a coin, so a count of zero shows that exploding bypasses the loot.
        Assert.Equal(0, room.CountMade("coin"));
    }

    [Fact]
    public void Activate_starts_a_waiting_enemy_and_frees_its_body()
    {
        var room = new EnemyRoom(playerAt: new Vector2(0, 0));
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0), e => e.isSpawned = false);
        // Replaces the rotation-only freeze set by MakeEnemy, to stand for an enemy pinned until
        // it is woken.
        enemy.GetComponent<Rigidbody2D>()!.Constraints = RigidbodyConstraints2D.FreezeAll;
        room.Host.StepSeconds(0.5f);
        Assert.Equal(5f, enemy.Transform.Position.X, 3);
        Assert.True(enemy.isInvulnerable); // its clock only runs once active

        enemy.Activate();
        room.Host.StepSeconds(0.5f);
        Assert.Equal(RigidbodyConstraints2D.FreezeRotation, enemy.rb!.Constraints);
        // Moving left by over half a unit in half a second shows that the body was freed and the
        // chase has begun.
        Assert.True(enemy.Transform.Position.X < 4.5f);
        Assert.False(enemy.isInvulnerable);
    }

    [Fact]
    public void The_relay_passes_animation_events_to_its_enemy()
    {
        var room = new EnemyRoom();
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0));
        var relay = new GameObject("Visual", enemy.Transform).AddComponent<EnemyAnimatorTrigger_Script>();
        relay.enemy = enemy;
        room.Host.Step();
        // Set by hand to show a difference: the relay's DeactivateAttackBool ends the attack but
        // leaves this flag, whereas the enemy's own method of that name clears it.
        enemy.hasHurted = true;
        relay.ActivateAttackBool();
        relay.ActivateTriggerAttack();
        relay.ActivateTriggerBlock();
        Assert.True(enemy.IsAttacking && enemy.canHurt && enemy.IsBlocking);
        relay.DeactivateAttackBool();
        relay.DeactivateTriggerAttack();
        relay.DeactivateTriggerBlock();
        Assert.False(enemy.IsAttacking || enemy.canHurt || enemy.IsBlocking);
        Assert.True(enemy.hasHurted); // only the enemy's own handler clears it
    }

    /// <summary>
    /// With four clips the valid indexes are 0 to 3, so -1 and 4 are the nearest values outside and
    /// must be ignored without an exception.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_sound_index_outside_the_clips_is_ignored_and_one_inside_plays_at_a_varied_pitch(int index, bool plays)
    {
        var room = new EnemyRoom();
        var clip = Engine.Audio.AudioClip.Create("beep", new float[8000], 1, 8000);
        var enemy = EnemyRoom.MakeEnemy(new Vector2(5, 0), e => e.audioClips = new Engine.Audio.AudioClip?[] { clip, clip, clip, clip });
        room.Host.Step();
        Assert.NotNull(enemy.audioSource); // one was added, the object had none
        enemy.PlaySound(index);
        Assert.Equal(plays, enemy.audioSource!.IsPlaying);
        if (plays) Assert.InRange(enemy.audioSource.Pitch, 0.85f, 1f);
    }

    [Fact]
    public void Enemies_pass_through_each_other()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-15, 0));
        var a = EnemyRoom.MakeEnemy(new Vector2(0, 0), e => e.WeaponType = Enemy_Script.weaponType.Unarmed);
        // The boxes are 0.6 wide and stand 0.5 apart, so they overlap from the start and the
        // enemies have contact to react to.
        var b = EnemyRoom.MakeEnemy(new Vector2(0.5f, 0), e => e.WeaponType = Enemy_Script.weaponType.Unarmed);
        room.Host.StepSeconds(0.5f);
        Assert.True(Physics2D.GetIgnoreCollision(a.GetComponent<Collider2D>()!, b.GetComponent<Collider2D>()!));
    }
}
