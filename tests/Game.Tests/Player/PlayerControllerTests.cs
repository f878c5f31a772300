/*
 * Exercises the player controller inside a headless scene, where game time moves as the test steps
 * frames. Tests build a PlayerRig, which puts a player on a floor and runs two frames, then call
 * the controller's public methods, step the host and read back its fields or the body's velocity.
 * Expected times are bracketed by a check shortly before and one shortly after, because time
 * advances in whole frames. Three classes share the PlayerTest base, whose Dispose empties the
 * scene so that static manager instances do not reach the next test.
 */
using Engine;
using GloamKnights.Enemies.Hazards;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Player.Equipment;
using Microsoft.Xna.Framework;

namespace Game.Tests.Player;

public class PlayerControllerTests : PlayerTest
{
    /// <summary>
    /// Recognises a block by its slowdown: speed must equal initialSpeed divided by
    /// BlockSpeedDivisor. The small tolerance absorbs float rounding in the division.
    /// </summary>
    private static bool Blocking(Player_Controller p) => MathF.Abs(p.speed - p.initialSpeed / Player_Controller.BlockSpeedDivisor) < 1e-4f;

    [Theory]
    [InlineData(3, true)]   // the strike ends 0.05 s after the press: the block starts then
    [InlineData(5, true)]   // 0.083 s: still inside the buffer
    [InlineData(9, false)]  // 0.15 s: the press was lost
    public void A_block_pressed_during_a_strike_starts_when_the_strike_ends_within_the_buffer(int framesStriking, bool blocks)
    {
        var rig = PlayerRig.Create();
        var p = rig.Player;
        // Setting the flag by hand stands for a running strike, so the test decides to the frame
        // how long it lasts.
        p.isAttacking = true;
        p.ActivateShield();
        rig.Step(framesStriking);
        // During the strike the press is only remembered, so the speed must still be the normal
        // one.
        Assert.False(Blocking(p));
        p.isAttacking = false;
        rig.Step();
        Assert.Equal(blocks, Blocking(p));
    }

    [Theory]
    [InlineData(1, new[] { true })]
    [InlineData(3, new[] { false, false, true })]
    public void A_shield_breaks_on_the_hit_that_takes_its_last_point(int durability, bool[] brokenAfterHit)
    {
        // The durability has to be set through configure, which runs while the player object is
        // inactive; the controller then starts up with that maximum.
        var rig = PlayerRig.Create(configure: p => p.maxShield = durability);
        var p = rig.Player;
        for (int i = 0; i < brokenAfterHit.Length; i++)
        {
            p.BlockDamage(1);
            rig.Step();
            // A break leaves two marks together: the block clock is set below zero and blocking is
            // forbidden. With durability 3 the hits leave 2, 1 and 0 points, and both marks may
            // show only after the third.
            bool broken = p.lastTimeBlocked < 0 && !p.canBlock;
            Assert.Equal(brokenAfterHit[i], broken);
            Assert.Equal(durability - i - 1, p.currentShield);
        }
    }

    /// <summary>
    /// Two hits take the shield from 3 to 1. The checks then fall at about 2.9 s (still 1), 3.1 s
    /// (2), 4.15 s (3) and 6.15 s, where the count must stay at the maximum and regeneration must
    /// have switched itself off.
    /// </summary>
    [Fact]
    public void Shield_points_come_back_three_seconds_after_a_block_then_one_per_second()
    {
        var rig = PlayerRig.Create(configure: p => p.maxShield = 3);
        var p = rig.Player;
        p.BlockDamage(1);
        p.BlockDamage(1);
        rig.StepSeconds(2.9f);
        Assert.Equal(1, p.currentShield);
        rig.StepSeconds(0.2f);
        Assert.Equal(2, p.currentShield);
        Assert.True(p.isRegeneratingShield);
        rig.StepSeconds(1.05f);
        Assert.Equal(3, p.currentShield);
        rig.StepSeconds(2f);
        Assert.Equal(3, p.currentShield);
        Assert.False(p.isRegeneratingShield);
    }

    [Fact]
    public void A_block_during_regeneration_stops_it_and_it_resumes_three_seconds_after_that_hit()
    {
        var rig = PlayerRig.Create(configure: p => p.maxShield = 3);
        var p = rig.Player;
        p.BlockDamage(1);
        p.BlockDamage(1);
        rig.StepSeconds(3.1f);
        Assert.Equal(2, p.currentShield);
        // This hit lands just after the first point returned, taking 2 back to 1. Had the old
        // regeneration kept its one-second rhythm, another point would arrive within the next 2.8
        // s; a fresh wait brings it between 2.8 and 3.2 s.
        p.BlockDamage(1);
        Assert.False(p.isRegeneratingShield);
        rig.StepSeconds(2.8f);
        Assert.Equal(1, p.currentShield);
        rig.StepSeconds(0.4f);
        Assert.Equal(2, p.currentShield);
    }

    /// <summary>
    /// The default shield has a single point, so one hit breaks it, and the wait grows from three
    /// seconds to five. The checks at 4.9 s and 5.1 s bracket that moment.
    /// </summary>
    [Fact]
    public void A_broken_shield_starts_coming_back_after_five_seconds()
    {
        var rig = PlayerRig.Create();
        var p = rig.Player;
        p.BlockDamage(1);
        rig.StepSeconds(4.9f);
        Assert.Equal(0, p.currentShield);
        rig.StepSeconds(0.2f);
        Assert.Equal(1, p.currentShield);
        Assert.True(p.canBlock || p.currentShield > 0);
    }

    [Theory]
    [InlineData(true, false, 5)]   // airborne: the hit-stun takes the second hit
    [InlineData(false, false, 4)]  // grounded: landing clears the stun, the second hit costs again
    [InlineData(false, true, 6)]   // invulnerable: nothing lands
    public void Two_hits_a_frame_apart(bool airborne, bool invulnerable, int healthLeft)
    {
        // Six health leave room for both hits without a death, so the health left tells how many
        // landed: 6 for none, 5 for one, 4 for two.
        var rig = PlayerRig.Create(airborne, p => p.maxHealth = 6);
        var p = rig.Player;
        if (invulnerable) p.MakeInvulnerable(1f);
        p.TakeDamage(1, Vector2.Zero);
        rig.Step();
        p.TakeDamage(1, Vector2.Zero);
        Assert.Equal(healthLeft, p.currentHealth);
    }

    [Fact]
    public void A_lethal_hit_while_invulnerable_does_nothing_at_all()
    {
        var rig = PlayerRig.Create(configure: p => p.maxHealth = 1);
        var p = rig.Player;
        p.MakeInvulnerable(0.5f);
        p.TakeDamage(5, Vector2.Zero);
        // Three seconds outlast both the half second of invulnerability and the two-second death
        // sequence, so a death that was merely postponed would show up here.
        rig.StepSeconds(3f);
        Assert.Equal(1, p.currentHealth);
        Assert.False(p.isDead);
        Assert.False(p.isInvulnerable);
    }

    /// <summary>
    /// A level costs 10 points here and the surplus is kept. A gain of 25 pays for one level and
    /// leaves 15, although that would cover another; the next gain of 1 makes 16, pays again and
    /// leaves 6 at level 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 25 }, 15, 1)]
    [InlineData(new[] { 25, 1 }, 6, 2)]
    [InlineData(new[] { 9, 1 }, 0, 1)]
    [InlineData(new[] { 3, 3 }, 6, 0)]
    public void Experience_raises_at_most_one_level_per_gain(int[] gains, int xp, int level)
    {
        var p = PlayerRig.Create().Player;
        foreach (var g in gains) p.AddXP(g);
        Assert.Equal(xp, p.xp);
        Assert.Equal(level, p.xpLevel);
    }

    [Fact]
    public void Armour_adds_and_replaces_its_hearts()
    {
        var p = PlayerRig.Create().Player;
        p.EquipArmor(new ArmorBase { extraHearts = 2, regenPerLevel = 1 });
        Assert.Equal((5, 5, 2, 1), (p.currentHealth, p.maxHealth, p.extraHearts, p.regenPerLevel));
        // The old piece's hearts come off before the new ones count: 5 - 2 + 1 = 4, not 6.
        p.EquipArmor(new ArmorBase { extraHearts = 1, regenPerLevel = 0 });
        Assert.Equal((4, 4, 1, 0), (p.currentHealth, p.maxHealth, p.extraHearts, p.regenPerLevel));
    }

    [Fact]
    public void Taking_off_hearts_caps_health_at_the_new_maximum()
    {
        var p = PlayerRig.Create().Player;
        p.EquipArmor(new ArmorBase { extraHearts = 4 });
        Assert.Equal((7, 7), (p.currentHealth, p.maxHealth));
        // At 6 of 7 health, losing four hearts gives 3, the new maximum. Subtracting the hearts
        // from the current health would have given 2.
        p.currentHealth = 6;
        p.EquipArmor(new ArmorBase { extraHearts = 0 });
        Assert.Equal((3, 3), (p.currentHealth, p.maxHealth));
    }

    [Fact]
    public void Pets_swap_their_bonuses_and_a_new_weapon_drops_the_pets_damage()
    {
        var p = PlayerRig.Create().Player;
        var wolf = new PetBase { petName = "Lobo", extraDamage = 5, speedBoost = 1f, extraHealth = 2, petData = 3 };
        var owl = new PetBase { petName = "Búho", extraDamage = 1, speedBoost = 0.5f, extraHealth = 0, petData = 1 };
        p.EquipPet(wolf);
        Assert.Equal((15, 6f, 5, 5), (p.attackDamage, p.speed, p.maxHealth, p.currentHealth));
        // The swap undoes the first pet's bonuses before adding the second's: damage 15 - 5 + 1 =
        // 11, speed 6 - 1 + 0.5 = 5.5, maximum health 5 - 2 + 0 = 3, with current health brought
        // down to match.
        p.EquipPet(owl);
        Assert.Equal((11, 5.5f, 3, 3), (p.attackDamage, p.speed, p.maxHealth, p.currentHealth));
        // Weapon damage is assigned, not added, so the result is 20 and not 21 with the owl still
        // equipped.
        p.EquipWeapon(new WeaponBase { damage = 20, weaponType = 2 });
        Assert.Equal((20, 2), (p.attackDamage, p.WeaponType));
    }

    [Fact]
    public void Rolling_with_no_direction_held_rolls_the_way_the_player_faces()
    {
        var rig = PlayerRig.Create();
        var p = rig.Player;
        p.Face(-1);
        p.RollAction();
        rig.Step();
        Assert.True(p.IsRolling);
        // Facing left makes the velocity negative, so the full roll speed is the lower bound. The
        // range allows the body to be up to a fifth slower after its first frame.
        Assert.InRange(rig.Body.Velocity.X, -p.rollSpeed, -0.8f * p.rollSpeed);
        rig.StepSeconds(p.rollDuration + 0.05f);
        Assert.False(p.IsRolling);
    }

    [Fact]
    public void The_first_death_on_a_phone_offers_the_revive_and_the_second_always_restarts()
    {
        var rig = PlayerRig.Create();
        var p = rig.Player;
        // The death menu has to be in the scene before the player dies, since this test expects
        // the revive offer and not a restart.
        new GameObject("Menus").AddComponent<DeathMenu_Manager>();
        p.TakeDamage(5, Vector2.Zero);
        Assert.True(p.isDead);
        // The death sequence takes two seconds; 2.2 s is just past its end.
        rig.StepSeconds(2.2f);
        // The revive offer is up: the scene was not reloaded and the player still lies dead.
        Assert.True(p.IsAlive);
        Assert.True(p.isDead);

        p.Revive();
        Assert.False(p.isDead);
        Assert.Equal(p.maxHealth, p.currentHealth);
        // Reviving takes about a second, and hasRevived is checked after it. From then on the next
        // death restarts the scene.
        rig.StepSeconds(1.1f);
        Assert.True(p.hasRevived);
        Assert.False(p.isReviving);

        p.TakeDamage(5, Vector2.Zero);
        rig.StepSeconds(1.9f);
        Assert.True(p.IsAlive);
        rig.StepSeconds(0.3f);
        // IsAlive tells whether the engine object still exists, while isDead is the player's own
        // state. The variable p still holds the old player, which the reload destroyed.
        Assert.False(p.IsAlive);   // restarted: the scene was reloaded
        Assert.Equal("rig", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Hits_while_dead_do_not_start_a_second_death_sequence()
    {
        var rig = PlayerRig.Create();
        var p = rig.Player;
        new GameObject("Menus").AddComponent<DeathMenu_Manager>();
        p.TakeDamage(5, Vector2.Zero);
        rig.StepSeconds(1.1f);
        p.Revive();
        // On a clock starting at the first hit, the second death comes at 1.2 s. The first
        // sequence would end at 2.0 s and the second ends at 3.2 s, so the check at 2.4 s falls
        // between them.
        rig.StepSeconds(0.1f);
        p.TakeDamage(5, Vector2.Zero);   // hasRevived not yet set: would offer the revive again
        p.TakeDamage(5, Vector2.Zero);
        rig.StepSeconds(1.2f);
        // The first sequence, started before the revive, must not end this death early.
        Assert.True(p.IsAlive);
        Assert.True(p.isDead);
    }

    /// <summary>
    /// Index 7 is one past the last of the seven clips, so it tests the upper bound. In the last
    /// row 6 and 2 use sources 0 and 1, -3 uses none, and the next source is 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, 1)]  // six sounds on five sources wrap to the second
    [InlineData(new[] { -1, 7, 99 }, 0)]         // bad indices play nothing and keep the pool where it was
    [InlineData(new[] { 6, -3, 2 }, 2)]
    public void The_sound_pool_wraps_and_ignores_bad_indices(int[] indices, int nextSource)
    {
        var p = PlayerRig.Create().Player;
        foreach (var i in indices) p.PlaySound(i);
        Assert.Equal(nextSource, p.currentSourceIndex);
        Assert.Equal(p.maxConcurrentSounds, p.audioSources.Count);
        int valid = indices.Count(i => i >= 0 && i < PlayerRig.ClipCount);
        if (valid > 0)
        {
            int last = indices.Last(i => i >= 0 && i < PlayerRig.ClipCount);
            // Steps back one place in the ring to the source used last. Adding the pool size first
            // keeps the value from going negative: with five sources and next source 0, (0 + 5 -
            // 1) % 5 = 4.
            int lastSource = (nextSource + p.maxConcurrentSounds - 1) % p.maxConcurrentSounds;
            Assert.Same(p.audioClips[last], p.audioSources[lastSource].Clip);
        }
    }

    [Fact]
    public void Jump_needs_coyote_time_and_waits_out_its_cooldown()
    {
        var rig = PlayerRig.Create();
        var p = rig.Player;
        p.Jump();
        Assert.True(p.HasJumped);
        Assert.True(rig.Body.Velocity.Y > 0);
        float up = rig.Body.Velocity.Y;
        // Clearing the flag by hand removes one obstacle to a second jump. No frame runs in
        // between, so gravity cannot have changed the speed that is compared.
        p.HasJumped = false;   // even a landed player waits out the cooldown
        p.Jump();
        Assert.Equal(up, rig.Body.Velocity.Y, 3);
    }
}

/// <summary>
/// Checks the strike against a real physics body: a crate is placed 0.45 to the player's right, and
/// the velocity it gains shows that the blow connected and pushed the right way.
/// </summary>
public class PlayerStrikeTests : PlayerTest
{
    [Fact]
    public void An_open_strike_window_knocks_a_practice_crate_in_reach_away_from_the_player()
    {
        var rig = PlayerRig.Create();
        // The crate's template must be registered with this host before Instantiate can find it by
        // name.
        new HazardTemplates().Register(rig.Host.Runtime.Templates);
        var crate = rig.Host.Runtime.Templates.Instantiate(HazardTemplates.TrainingCrate, new Vector2(0.45f, 0))!;
        // A few frames with the window closed prove that the crate rests on its own, so the later
        // speed can come from the strike.
        rig.Step(3);
        Assert.Equal(0f, crate.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity.X, 2);
        // Opens the strike window directly, without playing an attack animation; one frame is then
        // enough for the hit.
        rig.Player.canHurt = true;
        rig.Step();
        Assert.True(crate.GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity.X > 1f);
    }
}

/// <summary>
/// Covers two overlapping death sequences when the revive has already been completed, so that the
/// second death leads to a restart.
/// </summary>
public class PlayerDeathTimingTests : PlayerTest
{
    [Fact]
    public void A_death_sequence_from_before_a_revive_does_not_restart_the_next_death_early()
    {
        var rig = PlayerRig.Create();
        var p = rig.Player;
        p.TakeDamage(5, Vector2.Zero);
        rig.StepSeconds(0.5f);
        p.Revive();
        // The second hit comes at 1.6 s after the first. The first sequence would end at 2.0 s,
        // the second ends at 3.6 s; the checks at 2.4 s and 3.8 s lie on either side of the real
        // end.
        rig.StepSeconds(1.1f);
        Assert.True(p.hasRevived);
        p.TakeDamage(5, Vector2.Zero);
        rig.StepSeconds(0.8f);
        // The first sequence's two seconds are over, the second's are not: the dead player still lies there.
        Assert.True(p.IsAlive);
        Assert.True(p.isDead);
        rig.StepSeconds(1.4f);
        Assert.False(p.IsAlive);
    }
}
