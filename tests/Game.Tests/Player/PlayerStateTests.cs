/*
 * Checks the rules held in PlayerState by calling them in the order a game loop would. Two kinds
 * of time are passed in: Advance and the hit, roll and revive calls take an absolute clock reading
 * in seconds, while the Tick methods take the length of a frame. Advance carries out what has
 * fallen due and reports ended rolls and death sequences as PlayerClockEvents. Most tests start
 * from Fresh or Grounded, change the state through its methods or flags, and compare the results
 * with exact values or narrow time brackets.
 */
using GloamKnights.Player;
using GloamKnights.Player.Equipment;

namespace Game.Tests.Player;

/// <summary>The player's rules on their own: no engine, no scene, the clocks driven by hand.</summary>
public class PlayerStateTests
{
    /// <summary>
    /// The maxima are set before Reset because Reset fills the current health and shield from them.
    /// </summary>
    private static PlayerState Fresh(int maxHealth = 3, int maxShield = 1)
    {
        var s = new PlayerState { MaxHealth = maxHealth, MaxShield = maxShield };
        s.Reset();
        return s;
    }

    /// <summary>
    /// Being grounded is not enough to jump: the tick is what turns ground contact into coyote
    /// time. Without it the jump checks would start with an empty window.
    /// </summary>
    private static PlayerState Grounded()
    {
        var s = Fresh();
        s.IsGrounded = true;
        s.TickJumpWindows(0.016f);
        return s;
    }

    /// <summary>
    /// Several flags can be set at once, and Mode reports the one of highest rank: dead beats
    /// reviving, reviving beats hit-stun, and hit-stun beats a strike or a roll.
    /// </summary>
    [Theory]
    [InlineData("", PlayerMode.Normal)]
    [InlineData("block", PlayerMode.Blocking)]
    [InlineData("strike", PlayerMode.Attacking)]
    [InlineData("roll", PlayerMode.Rolling)]
    [InlineData("strike,stun", PlayerMode.HitStun)]
    [InlineData("roll,stun", PlayerMode.HitStun)]
    [InlineData("reviving,stun", PlayerMode.Reviving)]
    [InlineData("dead,reviving,roll", PlayerMode.Dead)]
    public void The_mode_names_the_phase_that_matters_most(string phases, PlayerMode mode)
    {
        var s = Fresh();
        // The empty string yields no entries, so that row leaves the state untouched and expects
        // Normal.
        foreach (var p in phases.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (p)
            {
                case "block": s.IsBlocking = true; break;
                case "strike": s.StrikeStarts(); break;
                case "roll": s.IsRolling = true; break;
                case "stun": s.IsKnockbacked = true; break;
                case "reviving": s.IsReviving = true; break;
                case "dead": s.IsDead = true; break;
            }
        }
        Assert.Equal(mode, s.Mode);
    }

    /// <summary>
    /// Rolling out of a block is allowed but attacking from it is not, and a jump is possible from
    /// a strike, a block or a roll. The airborne row still permits a jump because the coyote time
    /// gained in Grounded has not been ticked away.
    /// </summary>
    [Theory]
    [InlineData("", true, true, true)]
    [InlineData("dialogue", false, false, false)]
    [InlineData("dead", false, false, false)]
    [InlineData("strike", false, false, true)]
    [InlineData("block", false, true, true)]
    [InlineData("roll", false, false, true)]
    [InlineData("airborne", true, false, true)]
    public void Which_actions_each_phase_allows(string phase, bool attack, bool roll, bool jump)
    {
        var s = Grounded();
        // A dialogue is not part of the state; callers pass it as an argument with each question.
        bool dialogue = phase == "dialogue";
        if (phase == "dead") s.IsDead = true;
        if (phase == "strike") s.StrikeStarts();
        if (phase == "block") s.IsBlocking = true;
        if (phase == "roll") s.IsRolling = true;
        if (phase == "airborne") s.IsGrounded = false;
        Assert.Equal(attack, s.CanAttack(dialogue));
        Assert.Equal(roll, s.CanRoll(dialogue));
        Assert.Equal(jump, s.CanJump(dialogue));
    }

    [Fact]
    public void A_strike_locks_the_aim_until_its_animation_ends_it()
    {
        var s = Fresh();
        Assert.True(s.TryAttack(dialogueOpen: false));
        // The aim locks as soon as the attack is accepted, before the strike itself starts.
        // StrikeEnds must follow, or the player could neither turn nor attack again.
        Assert.True(s.LockAttackDirection);
        s.StrikeStarts();
        Assert.False(s.TryAttack(false));
        Assert.False(s.CanTurn);
        s.StrikeEnds();
        Assert.False(s.LockAttackDirection);
        Assert.True(s.CanTurn);
        Assert.True(s.TryAttack(false));
    }

    [Fact]
    public void A_roll_ends_on_the_game_clock_and_a_second_roll_keeps_its_own_length()
    {
        var s = Grounded();
        s.IsBlocking = true;
        // The roll is accepted out of a block and drops it. Its end is set to 10 + 1 = 11, so
        // nothing is due at 10.99.
        Assert.True(s.TryRoll(false, 1f, now: 10));
        Assert.False(s.IsBlocking);
        Assert.Equal(PlayerClockEvents.None, s.Advance(10.99));
        // Frozen by a dialogue: the roll flag drops, but its end still comes (and releases the block then).
        s.Freeze();
        // The new roll ends at 10.995 + 1 = 11.995, and this replaces the first roll's end at 11.
        // If the old end were still pending, the check at 11.5 would report it and cut this roll
        // short.
        Assert.True(s.TryRoll(false, 1f, now: 10.995));
        Assert.Equal(PlayerClockEvents.None, s.Advance(11.5));
        Assert.True(s.IsRolling);
        Assert.Equal(PlayerClockEvents.RollEnded, s.Advance(11.995));
        Assert.False(s.IsRolling);
        // The end is reported once; a much later clock reading must not bring it again.
        Assert.Equal(PlayerClockEvents.None, s.Advance(20));
    }

    [Fact]
    public void A_jump_spends_the_coyote_time_and_waits_out_its_cooldown()
    {
        var s = Grounded();
        Assert.True(s.TryJump(false));
        // A jump empties the coyote time at once, so leaving the ground cannot give a second jump
        // out of the same window.
        Assert.Equal((true, 0f, PlayerState.JumpCooldownSeconds), (s.HasJumped, s.CoyoteTime, s.JumpCooldown));
        s.TickJumpWindows(0.1f);   // landed again: the coyote time is back, the cooldown is not over
        Assert.False(s.TryJump(false));
        // The two ticks add up to 0.5 s since the jump, which is enough for the cooldown, while
        // 0.1 s was not.
        s.TickJumpWindows(0.4f);
        Assert.True(s.TryJump(false));
    }

    /// <summary>
    /// After 0.15 s in the air a jump is still allowed and after 0.21 s it is refused, so the
    /// window closes between those two.
    /// </summary>
    [Fact]
    public void Coyote_time_runs_out_in_the_air()
    {
        var s = Grounded();
        s.IsGrounded = false;
        s.TickJumpWindows(0.15f);
        Assert.True(s.CanJump(false));
        s.TickJumpWindows(0.06f);
        Assert.False(s.CanJump(false));
    }

    [Theory]
    [InlineData(0.05f, true)]
    [InlineData(0.09f, true)]
    [InlineData(0.11f, false)]
    public void A_buffered_block_waits_for_the_strike_to_end(float strikeLeft, bool blocks)
    {
        var s = Fresh();
        s.TickShield(0, 0);
        s.StrikeStarts();
        s.BufferBlock();
        // The call fails while the strike runs, but it still uses up strikeLeft seconds of the
        // buffer. The press therefore survives 0.09 s of waiting and is gone after 0.11 s.
        Assert.False(s.TryStartBufferedBlock(strikeLeft));
        s.StrikeEnds();
        Assert.Equal(blocks, s.TryStartBufferedBlock(0.001f));
    }

    /// <summary>
    /// Health goes 6, 5, 4, 3 over three hits that land. The hit at 0.5 s falls inside the first
    /// stun and costs nothing; that stun is over by 1.0 s.
    /// </summary>
    [Fact]
    public void Hit_stun_takes_a_second_hit_in_the_air_and_landing_ends_it()
    {
        var s = Fresh(maxHealth: 6);
        Assert.Equal(PlayerHitResult.Hurt, s.TakeHit(1, now: 0));
        Assert.Equal(PlayerMode.HitStun, s.Mode);
        Assert.Equal(PlayerHitResult.Ignored, s.TakeHit(1, 0.5));
        Assert.Equal(5, s.CurrentHealth);
        s.Advance(1.0);
        Assert.False(s.IsKnockbacked);

        s.TakeHit(1, 2);
        s.IsGrounded = true;
        // The grounded tick ends the stun early, so a hit only 0.02 s after the last one lands.
        s.TickJumpWindows(0.016f);
        Assert.Equal(PlayerHitResult.Hurt, s.TakeHit(1, 2.02));
        Assert.Equal(3, s.CurrentHealth);
    }

    [Fact]
    public void Invulnerability_swallows_even_a_lethal_hit_and_wears_off_frame_by_frame()
    {
        var s = Fresh(maxHealth: 1);
        s.MakeInvulnerable(0.03f);
        Assert.Equal(PlayerHitResult.Ignored, s.TakeHit(5, 0));
        Assert.Equal((1, false), (s.CurrentHealth, s.IsDead));
        // Of the 0.03 s, the first tick leaves 0.01 and the second passes zero, yet that second
        // frame still counts as protected. The third tick is the first to return false.
        Assert.True(s.TickInvulnerability(0.02f));
        Assert.True(s.TickInvulnerability(0.02f));
        Assert.False(s.TickInvulnerability(0.02f));
        Assert.False(s.IsInvulnerable);
        // The result is a set of flags: a lethal hit reports both the wound and the start of the
        // death sequence.
        Assert.Equal(PlayerHitResult.Hurt | PlayerHitResult.DeathStarted, s.TakeHit(5, 1));
    }

    [Fact]
    public void Shield_points_come_back_after_the_delay_one_a_second_and_a_block_stops_them()
    {
        var s = Fresh(maxShield: 3);
        Assert.Equal(PlayerBlockResult.Held, s.BlockHit(1));
        Assert.Equal(PlayerBlockResult.Held, s.BlockHit(1));
        double now = 0;
        // TickShield counts the wait before the first point, and Advance delivers the points after
        // it. The limit of 10 s stops the loop if no point ever comes back.
        for (; s.CurrentShield == 1 && now < 10; now += 0.02) { s.Advance(now); s.TickShield(0.02f, now); }
        // The loop adds 0.02 once more after the pass in which the point returned, so that step is
        // taken off again.
        double firstPoint = now - 0.02;
        Assert.InRange(firstPoint, 3.0, 3.1);
        Assert.True(s.IsRegeneratingShield);
        s.Advance(firstPoint + 0.99);
        Assert.Equal(2, s.CurrentShield);
        s.Advance(firstPoint + 1.0);
        Assert.Equal(3, s.CurrentShield);
        // Blocking at 3 points leaves 2 and stops regeneration. The later Advance, far past the
        // one-second rhythm, must not add a point that was scheduled before the hit.
        Assert.Equal(PlayerBlockResult.Held, s.BlockHit(1));
        Assert.False(s.IsRegeneratingShield);
        s.Advance(firstPoint + 5);
        Assert.Equal(2, s.CurrentShield);
    }

    [Fact]
    public void The_last_point_breaks_the_shield_and_the_clock_starts_two_seconds_behind()
    {
        var s = Fresh(maxShield: 1);
        s.IsBlocking = true;
        Assert.Equal(PlayerBlockResult.Broken, s.BlockHit(1));
        // Breaking also lowers the raised shield. The clock's lower starting value adds two
        // seconds to the usual three before the first point returns.
        Assert.Equal((0, false, false, PlayerState.ShieldBrokenClockStart), (s.CurrentShield, s.CanBlock, s.IsBlocking, s.LastTimeBlocked));
        s.MakeInvulnerable(1);
        Assert.Equal(PlayerBlockResult.Ignored, s.BlockHit(1));
    }

    [Fact]
    public void The_death_sequence_offers_the_revive_once_and_then_restarts()
    {
        var s = Fresh();
        s.TakeHit(5, now: 0);
        Assert.Equal(PlayerMode.Dead, s.Mode);
        Assert.False(s.CanBlock);
        // The hit at time 0 puts the end of the sequence at exactly 2, and the boundary itself
        // counts as reached.
        Assert.Equal(PlayerClockEvents.None, s.Advance(1.99));
        Assert.Equal(PlayerClockEvents.DeathSequenceEnded, s.Advance(2));
        // The answer depends on the platform until a revive has been used: mobile gets the offer,
        // others restart at once.
        Assert.False(s.RestartsAfterDeath(mobile: true));
        Assert.True(s.RestartsAfterDeath(mobile: false));

        s.Revive(now: 5);
        Assert.Equal((PlayerMode.Reviving, 3), (s.Mode, s.CurrentHealth));
        s.Advance(6);
        Assert.Equal(PlayerMode.Normal, s.Mode);
        // The single revive is now spent, so mobile restarts as well.
        Assert.True(s.RestartsAfterDeath(mobile: true));
    }

    [Fact]
    public void A_death_sequence_from_before_a_revive_does_not_end_the_next_death_early()
    {
        var s = Fresh();
        s.TakeHit(5, now: 0);
        s.Revive(now: 0.5);
        s.Advance(1.2);
        // The first death's sequence was due at 2.0 and the second's is due at 1.5 + 2 = 3.5. The
        // revive in between must cancel the first, or Advance(2.0) would report it.
        s.TakeHit(5, now: 1.5);
        Assert.Equal(PlayerClockEvents.None, s.Advance(2.0));
        Assert.Equal(PlayerClockEvents.DeathSequenceEnded, s.Advance(3.5));
    }

    /// <summary>
    /// With the second argument at 0, the sign of shotX gives the side the shot comes from. It must
    /// match a scale of exactly 1 or -1; a scale of 0.5 blocks nothing, even from the front.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 5f, true)]
    [InlineData(true, 1f, -5f, false)]    // from behind
    [InlineData(true, -1f, -5f, true)]
    [InlineData(true, 0.5f, 5f, false)]   // a squashed knight faces neither way exactly
    [InlineData(false, 1f, 5f, false)]    // no block held
    public void A_shot_is_blocked_only_from_the_side_the_held_shield_faces(bool blocking, float scale, float shotX, bool blocked)
    {
        var s = Fresh();
        s.IsBlocking = blocking;
        Assert.Equal(blocked, s.BlocksShotFrom(scale, 0f, shotX));
    }

    [Fact]
    public void Armour_swaps_its_hearts_and_health_keeps_within_the_new_maximum()
    {
        var s = Fresh();
        var heavy = new ArmorBase { extraHearts = 2, regenPerLevel = 1 };
        var light = new ArmorBase { extraHearts = 1 };
        // The caller passes the piece being taken off together with the new one; null means that
        // nothing was worn.
        s.EquipArmor(null, heavy);
        Assert.Equal((5, 5, 2, 1), (s.CurrentHealth, s.MaxHealth, s.ExtraHearts, s.RegenPerLevel));
        s.EquipArmor(heavy, light);
        Assert.Equal((4, 4, 1, 0), (s.CurrentHealth, s.MaxHealth, s.ExtraHearts, s.RegenPerLevel));
        // Health of 1 is already under the new maximum of 3, so removing the last extra heart must
        // leave it alone and not take it to 0.
        s.CurrentHealth = 1;
        s.EquipArmor(light, new ArmorBase());
        Assert.Equal((1, 3), (s.CurrentHealth, s.MaxHealth));
    }

    [Fact]
    public void A_pet_swaps_its_bonuses_and_a_weapon_replaces_the_attack_outright()
    {
        var s = new PlayerState { Speed = 5f };
        s.Reset(bonusSpeed: 0);
        var wolf = new PetBase { extraDamage = 5, speedBoost = 1f, extraHealth = 2 };
        var owl = new PetBase { extraDamage = 1, speedBoost = 0.5f };
        s.EquipPet(null, wolf);
        Assert.Equal((15, 6f, 6f, 5, 5), (s.AttackDamage, s.InitialSpeed, s.Speed, s.MaxHealth, s.CurrentHealth));
        // Slows Speed and leaves InitialSpeed at 6. The next pet swap works from InitialSpeed, 6 -
        // 1 + 0.5 = 5.5, and sets Speed to the same value, so the slowdown does not leak into the
        // new base.
        s.SlowForBlock();
        Assert.Equal(6f / PlayerState.BlockSpeedDivisor, s.Speed, 4);
        s.EquipPet(wolf, owl);
        Assert.Equal((11, 5.5f, 5.5f, 3, 3), (s.AttackDamage, s.InitialSpeed, s.Speed, s.MaxHealth, s.CurrentHealth));
        s.EquipWeapon(new WeaponBase { damage = 20 });
        Assert.Equal(20, s.AttackDamage);
        // A new shield arrives full: its durability becomes both the maximum and the current
        // points.
        s.EquipShield(new ShieldBase { durability = 4 });
        Assert.Equal((4, 4), (s.MaxShield, s.CurrentShield));
    }

    /// <summary>
    /// The last row reaches the cost of 10 exactly, which is enough for the level and leaves 0. In
    /// the first two, the unspent surplus waits for another gain before it can buy the next level.
    /// </summary>
    [Theory]
    [InlineData(new[] { 25 }, 15, 1)]
    [InlineData(new[] { 25, 1 }, 6, 2)]
    [InlineData(new[] { 9, 1 }, 0, 1)]
    public void Experience_raises_at_most_one_level_per_gain(int[] gains, int xp, int level)
    {
        var s = Fresh();
        foreach (var g in gains) s.AddXp(g);
        Assert.Equal((xp, level), (s.Xp, s.XpLevel));
    }
}
