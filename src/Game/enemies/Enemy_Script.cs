using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using GloamKnights.Foundation;
using GloamKnights.Player;
using GloamKnights.Progression;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies;

/// <summary>
/// A common enemy: waits until its spawn animation activates it, chases the player along the ground, jumps over
/// walls, stops at its weapon's reach and attacks through its animation, is knocked back when hit, and on death
/// counts for the daily quest, drops its loot and goes. One in ten is rolled as a stronger omega.
/// </summary>
public class Enemy_Script : Behaviour, IDamageable, ICollisionListener2D
{
    public enum weaponType { Unarmed = 0, Melee = 1, Espada = 2, Lanza = 3, Slime = 4, Creeper = 5 }

    // --- tuning -----------------------------------------------------------------------------------------------------
    public const int OmegaOneIn = 10;
    public const float OmegaSizeFactor = 1.75f, OmegaSpeedDivisor = 1.25f;
    public const int OmegaHealthFactor = 5, OmegaDamageFactor = 3;
    /// <summary>An omega drops one gem per this many hit points (at least one).</summary>
    public const float OmegaGemsPerHealth = 0.03f;
    public const float SpeedJitter = 0.5f;
    public const float WallJumpCooldownSeconds = 0.5f;
    public const float LedgeProbeLength = 2f, WallProbeLength = 0.9f, WallProbeRaise = 0.5f;
    public const float KnockbackStopSeconds = 0.2f;
    /// <summary>The knockback's second wait is its duration less this much.</summary>
    public const float KnockbackDurationOffset = 0.5f;
    public const float DeathRemoveSeconds = 0.5f;
    public const float GemScatter = 0.5f, ExplosionRaise = 0.5f;
    public const float MinPitch = 0.85f, MaxPitch = 1f;
    public const int SoundHurt = 0, SoundDeath = 1, SoundIgnite = 2, SoundAttack = 3;

    // --- editor values ----------------------------------------------------------------------------------------------
    public int maxHealth = 3;
    public int damage = 1;
    public float speed = 3f;
    public float jumpForce = 10f;
    public float knockbackForce = 10f;
    public float knockbackDuration = 0.5f;
    public bool cantBeOmega;
    public weaponType WeaponType = weaponType.Unarmed;

    // --- state ------------------------------------------------------------------------------------------------------
    public Rigidbody2D? rb;
    public Animator? animator;
    public int currentHealth;
    public bool isGrounded;
    /// <summary>Knocked back: hits are ignored until the first safe landing after the flight.</summary>
    public HitWindow KnockbackWindow { get; } = new(HitWindowEnd.OnLandingAfterTime);
    public bool isKnockbacked { get => KnockbackWindow.IsOpen; set => KnockbackWindow.IsOpen = value; }
    public bool isDead;
    public RaycastHit2D hitWall;
    public float jumpCooldown = WallJumpCooldownSeconds;
    public bool isTooClose;
    public bool isReadyToLand { get => KnockbackWindow.ReadyToLand; set => KnockbackWindow.ReadyToLand = value; }
    public bool IsAttacking;
    public bool hasHurted;
    public bool IsBlocking;
    public float invulnerabilityTime = 0.25f;
    public bool isInvulnerable = true;
    public bool canHurt;

    // --- more editor values -----------------------------------------------------------------------------------------
    public Transform? attackPosition;
    public float attackRange = 0.5f;
    public bool alwaysJump;
    public float sizeMultiplier = 1f;
    public Transform? groundCheck;
    public Transform? borderCheck;
    public float groundCheckRadius = 0.1f;
    public float maxDistanceToFollow = 10f;
    public float minDistanceToFollow;
    public float hitRange;
    public LayerMask groundLayer;
    public Template? hitEffect;
    public Template? deathEffect;
    public Template? gemTemplate;
    public bool isInSafeGround;
    public bool isSpawned;
    public bool isOmega;
    public Template? boomParticle;
    public List<LootItem> lootTable = new();
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    public AudioSource? audioSource;

    private Collider2D? ownCollider;
    private readonly List<Collider2D> blowHits = new();

    /// <summary>Attack distance per weapon kind, as a factor of the enemy's size.</summary>
    public static float ReachFactor(weaponType kind) => kind switch
    {
        weaponType.Melee => 2.0f,
        weaponType.Espada => 2.5f,
        weaponType.Lanza => 3.0f,
        weaponType.Slime => 1.5f,
        weaponType.Creeper => 2.0f,
        _ => 0f,
    };

    /// <summary>The "WeaponType" value the animation graph reads: one less than the kind, so unarmed is −1.</summary>
    public static int GraphWeapon(weaponType kind) => (int)kind - 1;

    // --- start ------------------------------------------------------------------------------------------------------

    public override void Start()
    {
        // Omega roll: bigger, slower, much tougher and harder hitting.
        if (GameRandom.Range(0, OmegaOneIn) == 0 && !cantBeOmega)
        {
            sizeMultiplier *= OmegaSizeFactor;
            speed /= OmegaSpeedDivisor;
            maxHealth *= OmegaHealthFactor;
            damage *= OmegaDamageFactor;
            isOmega = true;
        }
        // No two enemies march in step.
        speed = GameRandom.Range(speed - SpeedJitter, speed + SpeedJitter);

        FacePlayer();
        rb ??= GetComponent<Rigidbody2D>();
        ownCollider = GetComponent<Collider2D>();
        animator ??= GetComponent<Animator>();
        currentHealth = maxHealth;
        SetBool("IsOmega", isOmega);
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource is null)
        {
            audioSource = GameObject.AddComponent<AudioSource>();
            audioSource.PlayOnAwake = false;
        }

        if (WeaponType is >= weaponType.Unarmed and <= weaponType.Creeper)
        {
            SetInteger("WeaponType", GraphWeapon(WeaponType));
            hitRange = sizeMultiplier * ReachFactor(WeaponType);
        }
    }

    // --- the frame --------------------------------------------------------------------------------------------------

    public override void Update()
    {
        if (!isSpawned) return;
        float dt = Time.DeltaTime;
        // Unseen under the scene's opening cover, the player is not yet there for enemies to chase or strike.
        var player = OpeningCover.HidesRoom ? null : Player_Controller.Instance;
        Vector2 position = Transform.Position;

        // Ground under the feet, and ground ahead of the front foot.
        isGrounded = Physics2D.OverlapCircle(PointOf(groundCheck), groundCheckRadius, groundLayer) is not null;
        isInSafeGround = Physics2D.Raycast(PointOf(borderCheck), -Vector2.UnitY, LedgeProbeLength, groundLayer);

        // A rolling player passes through; so does everyone once the enemy is dead.
        var playerCollider = player?.GetComponent<Collider2D>();
        if (playerCollider is not null && ownCollider is not null)
        {
            bool ignore = player!.IsRolling || isDead;
            if (Physics2D.GetIgnoreCollision(playerCollider, ownCollider) != ignore)
                Physics2D.IgnoreCollision(playerCollider, ownCollider, ignore);
        }

        if (player is not null && !isKnockbacked && !isDead && (isInSafeGround || alwaysJump))
        {
            Vector2 toPlayer = (Vector2)player.Transform.Position - position;
            float r = toPlayer.Length();
            Vector2 d = r > 0.00001f ? toPlayer / r : Vector2.Zero;

            // Chase inside the band; outside it the last velocity carries on until a stop rule applies.
            if (minDistanceToFollow < r && r < maxDistanceToFollow && !IsAttacking && !player.isDead)
            {
                SetVelocityX(d.X * speed);
                isTooClose = false;
            }

            if (r < minDistanceToFollow && r > hitRange)
            {
                isTooClose = true;
                FacePlayer();
            }
            else if (r <= hitRange && !IsAttacking && !isKnockbacked && !player.isDead && !player.isReviving)
            {
                SetTrigger("Attack");
                FacePlayer();
            }

            // Jump over the wall seen last frame, or hop all the time.
            if ((hitWall && jumpCooldown <= 0 && isGrounded) || (alwaysJump && isGrounded && !IsAttacking))
            {
                if (rb is not null)
                {
                    rb.Velocity = new Vector2(rb.Velocity.X, 0);
                    rb.AddForce(new Vector2(0, jumpForce), ForceMode2D.Impulse);
                }
                jumpCooldown = WallJumpCooldownSeconds;
            }
            if (jumpCooldown > 0) jumpCooldown -= dt;
        }

        // Standing still while swinging.
        if (IsAttacking && !isKnockbacked)
        {
            SetVelocityX(0);
            FacePlayer();
        }

        // The knockback ends on the first safe landing after its routine.
        if (isInSafeGround) KnockbackWindow.Landed();

        // Never walk off a ledge; stand still while too close.
        if (!isKnockbacked && (!isInSafeGround || isTooClose))
        {
            SetVelocityX(0);
            FacePlayer();
        }

        // Face where it walks, and look for a wall ahead for the next frame's jump.
        if (!isKnockbacked)
        {
            float vx = rb?.Velocity.X ?? 0f;
            if (vx != 0)
            {
                Face(vx < 0 ? -1 : 1);
                var from = PointOf(borderCheck) + new Vector2(0, WallProbeRaise);
                hitWall = Physics2D.Raycast(from, new Vector2(FacingSign, 0), WallProbeLength, groundLayer);
            }
        }

        SetFloat("Speed", MathF.Abs(rb?.Velocity.X ?? 0f));

        if (invulnerabilityTime > 0) invulnerabilityTime -= dt;
        if (invulnerabilityTime <= 0) isInvulnerable = false;

        if (canHurt) Blow();
    }

    private void Blow()
    {
        blowHits.Clear();
        Physics2D.OverlapCircleAll(PointOf(attackPosition), attackRange, blowHits, Physics2D.AllLayers);
        for (int i = 0; i < blowHits.Count; i++)
        {
            var target = blowHits[i].GameObject.GetComponent<Player_Controller>();
            if (target is null || target.isDead) continue;
            if (hasHurted) continue;
            // Raw scale values are compared: an enemy of another size never matches, so it is blocked from either side.
            bool blocked = target.isBlocking && target.Transform.LocalScale.X != Transform.LocalScale.X;
            if (blocked)
            {
                TakeKnockback(target.Transform.Position);
                target.BlockDamage(damage);
            }
            else
            {
                target.TakeDamage(damage, Transform.Position);
                target.PlaySound(Player_Controller.SoundStrike);
            }
            hasHurted = true;
        }
    }

    // --- hits -------------------------------------------------------------------------------------------------------

    bool IDamageable.IsDead => isDead;

    public void TakeDamage(int damage, Vector2 knockbackDirection)
    {
        if (!isKnockbacked && !isInvulnerable)
        {
            currentHealth -= damage;
            SetTrigger("Damaged");
            PlaySound(SoundHurt);
            Spawn(hitEffect, Transform.Position);
            TakeKnockback(knockbackDirection);
        }
        if (currentHealth <= 0 && !isDead) StartCoroutine(Die());
    }

    public void TakeKnockback(Vector2 knockbackDirection)
    {
        float x = Transform.Position.X;
        if (rb is not null)
        {
            if (knockbackDirection.X > x) rb.AddForce(new Vector2(-knockbackForce, knockbackForce * 0.5f), ForceMode2D.Impulse);
            else if (knockbackDirection.X < x) rb.AddForce(new Vector2(knockbackForce, knockbackForce * 0.5f), ForceMode2D.Impulse);
        }
        KnockbackWindow.Open();
        StartCoroutine(Knockback());
    }

    /// <summary>The flight stops short, then the window's time runs; the first safe landing after it closes it.</summary>
    private IEnumerator Knockback()
    {
        yield return new WaitForSeconds(KnockbackStopSeconds);
        SetVelocityX(0);
        KnockbackWindow.StartTime(Time.TimeAsDouble, knockbackDuration - KnockbackDurationOffset);
        yield return KnockbackWindow.Timing();
    }

    private IEnumerator Die()
    {
        if (rb is not null) rb.Velocity = Vector2.Zero;
        isDead = true;
        PlaySound(SoundDeath);
        SetBool("IsDead", true);
        QuestTracker.AddProgressToQuest(QuestData.QuestType.KillEnemies, 1);
        LootTable.Roll(lootTable, Transform.Position);

        yield return new WaitForSeconds(DeathRemoveSeconds);

        Spawn(deathEffect, Transform.Position);
        if (isOmega) DropGems();

        yield return null;
        Destroy(GameObject);
    }

    /// <summary>How many gems an omega of this (already multiplied) health drops.</summary>
    public static int OmegaGemCount(int maxHealth) => Math.Max(1, (int)MathF.Floor(maxHealth * OmegaGemsPerHealth));

    private void DropGems()
    {
        if (gemTemplate is null) return;
        int n = OmegaGemCount(maxHealth);
        Vector2 at = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var offset = new Vector2(GameRandom.Range(-GemScatter, GemScatter), GameRandom.Range(-GemScatter, GemScatter));
            Instantiate(gemTemplate, at + offset, 0f);
        }
    }

    // --- contacts ---------------------------------------------------------------------------------------------------

    public void OnCollisionEnter2D(Collision2D collision) => PassThrough(collision);
    public void OnCollisionStay2D(Collision2D collision) => PassThrough(collision);

    /// <summary>Enemies walk through each other and through dropped coins and gems.</summary>
    private void PassThrough(Collision2D collision)
    {
        var other = collision.Collider;
        if (other.CompareTag(Tag) || other.CompareTag(GameTags.Coin)) Physics2D.IgnoreCollision(other, collision.OtherCollider);
    }

    // --- animation events -------------------------------------------------------------------------------------------

    public void Activate()
    {
        isSpawned = true;
        if (rb is not null) rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
    }

    public void ActivateAttackBool() => IsAttacking = true;

    public void DeactivateAttackBool()
    {
        IsAttacking = false;
        hasHurted = false;
    }

    public void ActivateTriggerAttack() => canHurt = true;
    public void DeactivateTriggerAttack() => canHurt = false;
    public void ActivateTriggerBlock() => IsBlocking = true;
    public void DeactivateTriggerBlock() => IsBlocking = false;
    public void Ignite() => PlaySound(SoundIgnite);

    /// <summary>The creeper's end: a blast in its place and nothing else (no loot, no quest progress).</summary>
    public void Explode()
    {
        Spawn(boomParticle, (Vector2)Transform.Position + new Vector2(0, ExplosionRaise), Transform.Rotation);
        Destroy(GameObject);
    }

    public void PlaySound(int index)
    {
        if (index < 0 || index >= audioClips.Length || audioSource is null) return;
        var clip = audioClips[index];
        if (clip is null) return;
        audioSource.Clip = clip;
        audioSource.Pitch = GameRandom.Range(MinPitch, MaxPitch);
        audioSource.Play();
    }

    // --- helpers ----------------------------------------------------------------------------------------------------

    /// <summary>+1 facing right, −1 facing left.</summary>
    public float FacingSign => Transform.LocalScale.X < 0 ? -1f : 1f;

    private void FacePlayer()
    {
        var player = Player_Controller.Instance;
        if (player is null) return;
        Face(player.Transform.Position.X < Transform.Position.X ? -1 : 1);
    }

    private void Face(int direction)
    {
        var scale = new Vector2(direction < 0 ? -sizeMultiplier : sizeMultiplier, sizeMultiplier);
        // Only a real change touches the transform, so the body's shapes are not rebuilt every frame.
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    private Vector2 PointOf(Transform? point) => point is not null ? point.Position : Transform.Position;

    private void SetVelocityX(float x)
    {
        if (rb is not null) rb.Velocity = new Vector2(x, rb.Velocity.Y);
    }

    private static void Spawn(Template? template, Vector2 at, float rotation = 0f)
    {
        if (template is not null) Instantiate(template, at, rotation);
    }

    private void SetFloat(string name, float value) { if (animator is not null && animator) animator.SetFloat(name, value); }
    private void SetBool(string name, bool value) { if (animator is not null && animator) animator.SetBool(name, value); }
    private void SetInteger(string name, int value) { if (animator is not null && animator) animator.SetInteger(name, value); }
    private void SetTrigger(string name) { if (animator is not null && animator) animator.SetTrigger(name); }
}
