using Engine;
using GloamKnights.Foundation;
using GloamKnights.Player.Equipment;

namespace GloamKnights.Player;

/// <summary>
/// The player's rules without the engine: health, shield, experience and what equipment adds to them, the strike, block, roll, hit-stun, death
/// and revive phases with their timers, and which action is allowed when. The component feeds it the frame time,
/// the game clock and what the physics saw, and turns its answers into velocity, animation and sound.
/// </summary>
/// <remarks>
/// The phases overlap where play needs them to: a striking or rolling player can be hit-stunned, any of them can be
/// invulnerable. Two kinds of clock run here. Frame clocks (invulnerability, coyote time, jump cooldown, the block
/// buffer, the time since the last block) count down only in frames where the player is not frozen. Phase ends
/// (roll, hit-stun, death sequence, revive, each shield point) are deadlines on the game clock, so they keep running
/// while a dialogue freezes the player and stop with game time; a phase started again replaces its own deadline.
/// </remarks>
public sealed class PlayerState
{
    public const float CoyoteSeconds = 0.2f;
    public const float JumpCooldownSeconds = 0.5f;
    public const float ShieldRegenDelaySeconds = 3f;
    public const float ShieldRegenStepSeconds = 1f;
    /// <summary>After a break the regeneration clock starts this far below zero: 5 s instead of 3.</summary>
    public const float ShieldBrokenClockStart = -2f;
    public const float HitStunSeconds = 1f;
    public const float DeathSequenceSeconds = 2f;
    public const float ReviveSeconds = 1f;
    public const int XpPerLevel = 10;
    /// <summary>A held block slows the run to this fraction of the full speed.</summary>
    public const float BlockSpeedDivisor = 2.5f;

    // Health in points (two per heart), shield points, experience.
    public int MaxHealth { get; set; } = 3;
    public int CurrentHealth { get; set; }
    public int MaxShield { get; set; } = 1;
    public int CurrentShield { get; set; }
    public int Xp { get; set; }
    public int XpLevel { get; set; }

    // What the equipment adds.
    public int AttackDamage { get; set; } = 10;
    /// <summary>Health points the worn armour adds to the maximum.</summary>
    public int ExtraHearts { get; set; }
    /// <summary>Health points a door gives back (the worn armour's).</summary>
    public int RegenPerLevel { get; set; }
    /// <summary>The full running speed: the set speed with its bonus and the pet's boost.</summary>
    public float InitialSpeed { get; set; }
    /// <summary>The running speed now: the full speed, or slower while a block is held.</summary>
    public float Speed { get; set; } = 5f;

    // Flags of the overlapping phases.
    public bool IsGrounded { get; set; }
    public bool IsAttacking { get; set; }
    /// <summary>The strike window: while open, everything in reach is hit each frame.</summary>
    public bool CanHurt { get; set; }
    /// <summary>Set from the strike press until the strike ends: touch play does not turn meanwhile.</summary>
    public bool LockAttackDirection { get; set; }
    public bool IsBlocking { get; set; }
    public bool CanBlock { get; set; }
    public bool IsRolling { get; set; }
    /// <summary>Hit-stunned: the window after a damaging hit; landing ends it early.</summary>
    public HitWindow HitStun { get; } = new(HitWindowEnd.AfterTimeOrLanding);
    public bool IsKnockbacked { get => HitStun.IsOpen; set => HitStun.IsOpen = value; }
    public bool IsDead { get; set; }
    public bool IsReviving { get; set; }
    /// <summary>The one revive of the run is used: the next death restarts.</summary>
    public bool HasRevived { get; set; }
    public bool IsInvulnerable { get; set; }
    public bool HasJumped { get; set; }
    public bool IsRegeneratingShield { get; set; }

    // Frame clocks (seconds).
    public float InvulnerabilityTime { get; set; }
    public float CoyoteTime { get; set; }
    public float JumpCooldown { get; set; }
    /// <summary>A block press waits this long for a frame that allows the block.</summary>
    public float ShieldThreshold { get; set; } = 0.1f;
    public float ShieldTimer { get; set; }
    public float LastTimeBlocked { get; set; }

    // Phase ends on the game clock; NaN when the phase is not running.
    private double rollEndsAt = double.NaN, deathEndsAt = double.NaN,
        reviveEndsAt = double.NaN, nextShieldPointAt = double.NaN;

    public PlayerMode Mode =>
        IsDead ? PlayerMode.Dead
        : IsReviving ? PlayerMode.Reviving
        : IsKnockbacked ? PlayerMode.HitStun
        : IsRolling ? PlayerMode.Rolling
        : IsAttacking ? PlayerMode.Attacking
        : IsBlocking ? PlayerMode.Blocking
        : PlayerMode.Normal;

    /// <summary>A fresh player: full health and shield, full speed with its bonus.</summary>
    public void Reset(float bonusSpeed = 0)
    {
        ShieldTimer = 0;
        CurrentHealth = MaxHealth;
        CurrentShield = MaxShield;
        InitialSpeed = Speed + bonusSpeed;
    }

    public void SlowForBlock() => Speed = InitialSpeed / BlockSpeedDivisor;

    public void FullSpeed() => Speed = InitialSpeed;

    // --- the clocks --------------------------------------------------------------------------------------------------

    /// <summary>Ends every phase whose time is up at <paramref name="now"/> (game clock, seconds).</summary>
    public PlayerClockEvents Advance(double now)
    {
        var events = PlayerClockEvents.None;
        if (Due(ref nextShieldPointAt, now)) GiveShieldPoint(now);
        HitStun.Advance(now);
        if (Due(ref rollEndsAt, now))
        {
            IsRolling = false;
            events |= PlayerClockEvents.RollEnded;
        }
        if (Due(ref reviveEndsAt, now))
        {
            HasRevived = true;
            IsReviving = false;
        }
        if (Due(ref deathEndsAt, now)) events |= PlayerClockEvents.DeathSequenceEnded;
        return events;
    }

    private static bool Due(ref double at, double now)
    {
        // By the engine's own rule for timed waits, so a phase ends in the frame a wait would.
        if (double.IsNaN(at) || !TimedWait.Reached(now, at)) return false;
        at = double.NaN;
        return true;
    }

    /// <summary>Counts the invulnerability down; false (and the player no longer invulnerable) once its time was
    /// already used up at the start of this frame.</summary>
    public bool TickInvulnerability(float dt)
    {
        if (InvulnerabilityTime > 0)
        {
            InvulnerabilityTime -= dt;
            return true;
        }
        InvulnerabilityTime = 0;
        IsInvulnerable = false;
        return false;
    }

    /// <summary>The jump windows of a living player's frame. Landing ends the hit-stun, so it only shields the
    /// player from a second hit in the air.</summary>
    public void TickJumpWindows(float dt)
    {
        JumpCooldown -= dt;
        if (IsGrounded)
        {
            HasJumped = false;
            CoyoteTime = CoyoteSeconds;
            HitStun.Landed();
        }
        else CoyoteTime -= dt;
    }

    /// <summary>The shield's frame: it can block while a point is left, and points start coming back
    /// <see cref="ShieldRegenDelaySeconds"/> after the last blocked hit.</summary>
    public void TickShield(float dt, double now)
    {
        CanBlock = CurrentShield > 0;
        if (LastTimeBlocked >= ShieldRegenDelaySeconds && !IsRegeneratingShield && CurrentShield < MaxShield)
        {
            IsRegeneratingShield = true;
            GiveShieldPoint(now);
        }
        else if (LastTimeBlocked < ShieldRegenDelaySeconds) LastTimeBlocked += dt;
    }

    /// <summary>One point back now and the next one a second later, until the shield is full.</summary>
    private void GiveShieldPoint(double now)
    {
        if (CurrentShield < MaxShield)
        {
            CurrentShield++;
            nextShieldPointAt = now + ShieldRegenStepSeconds;
            return;
        }
        IsRegeneratingShield = false;
    }

    private void StopRegeneration()
    {
        nextShieldPointAt = double.NaN;
        IsRegeneratingShield = false;
    }

    /// <summary>A buffered block press starts the block in the first frame that allows it; true when it starts.</summary>
    public bool TryStartBufferedBlock(float dt)
    {
        ShieldTimer -= dt;
        if (ShieldTimer <= 0 || IsRolling || IsAttacking || !CanBlock) return false;
        ShieldTimer = 0;
        return true;
    }

    // --- actions -----------------------------------------------------------------------------------------------------

    /// <summary>While a dialogue or a selector is open the player stands still, neither rolling nor blocking.</summary>
    public void Freeze()
    {
        IsRolling = false;
        IsBlocking = false;
    }

    /// <summary>The player may turn to face its aim only while not blocking, striking or rolling.</summary>
    public bool CanTurn => !IsBlocking && !IsAttacking && !IsRolling;

    public bool CanAttack(bool dialogueOpen) => !dialogueOpen && !IsDead && !IsAttacking && !IsBlocking && !IsRolling;

    /// <summary>A strike press: true when the strike starts (its animation then times the rest).</summary>
    public bool TryAttack(bool dialogueOpen)
    {
        if (!CanAttack(dialogueOpen)) return false;
        LockAttackDirection = true;
        return true;
    }

    public void StrikeStarts() => IsAttacking = true;

    /// <summary>The only place a strike ends: until then the player cannot strike, block, roll or turn.</summary>
    public void StrikeEnds()
    {
        IsAttacking = false;
        LockAttackDirection = false;
    }

    /// <summary>A block press waits <see cref="ShieldThreshold"/> seconds for a frame that allows it.</summary>
    public void BufferBlock() => ShieldTimer = ShieldThreshold;

    /// <summary>The block press was let go: true when a held block ends.</summary>
    public bool ReleaseBlock(bool dialogueOpen)
    {
        ShieldTimer = 0;
        if (dialogueOpen || !CanBlock) return false;
        IsBlocking = false;
        return true;
    }

    public bool CanJump(bool dialogueOpen) => !dialogueOpen && !IsDead && CoyoteTime > 0 && !HasJumped && JumpCooldown <= 0;

    /// <summary>A jump press: true when the jump happens.</summary>
    public bool TryJump(bool dialogueOpen)
    {
        if (!CanJump(dialogueOpen)) return false;
        HasJumped = true;
        JumpCooldown = JumpCooldownSeconds;
        CoyoteTime = 0;
        return true;
    }

    public bool CanRoll(bool dialogueOpen) => !dialogueOpen && !IsDead && !IsRolling && IsGrounded && !IsAttacking;

    /// <summary>A roll press: true when the roll starts; it ends <paramref name="seconds"/> later.</summary>
    public bool TryRoll(bool dialogueOpen, float seconds, double now)
    {
        if (!CanRoll(dialogueOpen)) return false;
        IsRolling = true;
        IsBlocking = false;
        rollEndsAt = now + seconds;
        return true;
    }

    // --- hits --------------------------------------------------------------------------------------------------------

    /// <summary>An unblocked hit: nothing at all while invulnerable; health lost unless hit-stunned; the death
    /// sequence starts when health is gone.</summary>
    public PlayerHitResult TakeHit(int damage, double now)
    {
        if (IsInvulnerable) return PlayerHitResult.Ignored;
        var result = PlayerHitResult.Ignored;
        if (!IsKnockbacked)
        {
            CurrentHealth -= damage;
            HitStun.Open(now, HitStunSeconds);
            result |= PlayerHitResult.Hurt;
        }
        if (CurrentHealth <= 0 && !IsDead)
        {
            StartDeath(now);
            result |= PlayerHitResult.DeathStarted;
        }
        return result;
    }

    /// <summary>A hit taken on the shield, ignored while invulnerable. It stops the regeneration; a shield that held
    /// one point or less breaks.</summary>
    public PlayerBlockResult BlockHit(int damage)
    {
        if (IsInvulnerable) return PlayerBlockResult.Ignored;
        LastTimeBlocked = 0;
        StopRegeneration();
        int before = CurrentShield;
        CurrentShield -= damage;
        if (before > 1) return PlayerBlockResult.Held;
        BreakShield();
        return PlayerBlockResult.Broken;
    }

    /// <summary>The shield breaks: empty, no block, and regeneration begins 5 s later instead of 3.</summary>
    public void BreakShield()
    {
        CurrentShield = 0;
        StopRegeneration();
        CanBlock = false;
        IsBlocking = false;
        LastTimeBlocked = ShieldBrokenClockStart;
    }

    /// <summary>A shot is blocked when a block is held and it comes from the side the player faces: horizontal scale
    /// exactly 1 and the shot to the right, or exactly -1 and the shot to the left.</summary>
    public bool BlocksShotFrom(float scaleX, float playerX, float shotX) =>
        IsBlocking && ((scaleX == 1f && shotX > playerX) || (scaleX == -1f && shotX < playerX));

    public void MakeInvulnerable(float seconds)
    {
        IsInvulnerable = true;
        InvulnerabilityTime = seconds;
    }

    // --- death and revive --------------------------------------------------------------------------------------------

    private void StartDeath(double now)
    {
        IsDead = true;
        CanBlock = false;
        IsBlocking = false;
        deathEndsAt = now + DeathSequenceSeconds;
    }

    /// <summary>After the death sequence: restart the run, or offer the revive (once a run, on a phone).</summary>
    public bool RestartsAfterDeath(bool mobile) => HasRevived || !mobile;

    /// <summary>Back from the dead with full health; the revive counts as used a second later. A death sequence still
    /// running from before the revive no longer ends anything.</summary>
    public void Revive(double now)
    {
        IsReviving = true;
        CurrentHealth = MaxHealth;
        IsDead = false;
        IsRolling = false;
        CanBlock = true;
        IsBlocking = false;
        IsAttacking = false;
        LockAttackDirection = false;
        deathEndsAt = double.NaN;
        reviveEndsAt = now + ReviveSeconds;
    }

    // --- equipment ---------------------------------------------------------------------------------------------------

    /// <summary>A weapon's damage replaces the attack outright: a pet's extra damage is lost until the pet is
    /// equipped again.</summary>
    public void EquipWeapon(WeaponBase weapon) => AttackDamage = weapon.damage;

    /// <summary>A new shield is whole: its durability is both the maximum and the points left.</summary>
    public void EquipShield(ShieldBase shield) => MaxShield = CurrentShield = shield.durability;

    /// <summary>Armour swaps its extra hearts for the old armour's; health gains the new hearts, within the new
    /// maximum.</summary>
    public void EquipArmor(ArmorBase? old, ArmorBase armor)
    {
        if (old is not null)
        {
            MaxHealth -= old.extraHearts;
            ExtraHearts -= old.extraHearts;
        }
        RegenPerLevel = armor.regenPerLevel;
        MaxHealth += armor.extraHearts;
        ExtraHearts += armor.extraHearts;
        CurrentHealth = Math.Clamp(CurrentHealth + armor.extraHearts, 0, MaxHealth);
    }

    /// <summary>A pet swaps its bonuses (damage, speed, health) for the old pet's; the run goes at full speed after.</summary>
    public void EquipPet(PetBase? old, PetBase pet)
    {
        if (old is not null)
        {
            AttackDamage -= old.extraDamage;
            InitialSpeed -= old.speedBoost;
            MaxHealth -= old.extraHealth;
            Speed = InitialSpeed;
            CurrentHealth -= old.extraHealth;
        }
        AttackDamage += pet.extraDamage;
        InitialSpeed += pet.speedBoost;
        Speed = InitialSpeed;
        MaxHealth += pet.extraHealth;
        CurrentHealth += pet.extraHealth;
    }

    // --- experience --------------------------------------------------------------------------------------------------

    /// <summary>Gains experience; at most one level per gain, the rest waits for the next gain.</summary>
    public void AddXp(int amount)
    {
        Xp += amount;
        if (Xp < XpPerLevel) return;
        Xp -= XpPerLevel;
        XpLevel++;
    }
}
