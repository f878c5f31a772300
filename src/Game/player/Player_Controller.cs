using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Dialogue;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Player.Equipment;
using GloamKnights.Progression;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>The player character: movement, jump, roll, strike, block, health, shield, experience and equipment.</summary>
public class Player_Controller : Behaviour, IDamageable, ICollisionListener2D, ITriggerListener2D
{
    private static Player_Controller? instance;
    public static Player_Controller? Instance => Singleton.Live(instance);

    /// <summary>One interactable has claimed the player's attention; the others keep quiet while it is set.</summary>
    public static bool isSelecting;
    static Player_Controller() => Singleton.ClearWhenRunEnds(() =>
    {
        instance = null;
        isSelecting = false;
    });

    // --- timings of the rules (seconds unless named otherwise) ----------------------------------------------------
    public const float CoyoteSeconds = 0.2f;
    public const float JumpCooldownSeconds = 0.5f;
    public const float ShieldRegenDelaySeconds = 3f;
    public const float ShieldRegenStepSeconds = 1f;
    /// <summary>After a break the regeneration clock starts this far below zero: 5 s instead of 3.</summary>
    public const float ShieldBrokenClockStart = -2f;
    public const float HitStunSeconds = 1f;
    /// <summary>After a hazard (spikes) hurts, the player is untouchable this long, so standing in it costs one hit per
    /// window rather than one per physics step.</summary>
    public const float HazardInvulnerableSeconds = 1f;
    public const float DeathSequenceSeconds = 2f;
    public const float ReviveSeconds = 1f;
    public const float BlockSpeedDivisor = 2.5f;
    public const float StairClimbSpeed = 6f;
    /// <summary>Height difference from which touching an enemy from above or below stops blocking the player.</summary>
    public const float EnemyStackHeight = 0.2f;
    public static readonly Vector2 GroundCheckSize = new(0.65f, 0.2f);
    /// <summary>Effects and dropped items appear this far above the player's feet.</summary>
    public const float EffectRaise = 0.5f;
    // Gamepad turning: the left stick turns only when pushed nearly all the way.
    public const float PadTurnThreshold = 0.9f;

    // Indexes of the player's sounds in audioClips.
    public const int SoundHurt = 0, SoundEquip = 1, SoundBlock = 2, SoundStrike = 3, SoundJump = 4, SoundEat = 5, SoundShieldBreak = 6;

    // --- scene references -----------------------------------------------------------------------------------------
    public Dialogue_UI_Script? dialogueUI;
    /// <summary>The dialogue box whose <c>IsOpen</c> freezes the player.</summary>
    public Dialogue_UI_Script? DialogueUI => dialogueUI;
    public Interactable_Script? Interactable;

    // --- stats ------------------------------------------------------------------------------------------------------
    public int maxHealth = 3;
    public int extraHearts;
    public int xp;
    public int xpLevel;
    public int attackDamage = 10;
    public int maxShield = 1;
    public float speed = 5f;
    public float jumpForce = 10f;
    public float rollSpeed = 3f;
    public float rollDuration = 1f;
    public int WeaponType;

    public WeaponBase? actualWeapon;
    public ShieldBase? actualShield;
    public ArmorBase? actualArmor;
    public PetBase? actualPet;
    /// <summary>Stand templates that take a replaced weapon or shield.</summary>
    public Template? weaponItem, shieldItem;

    public SpriteRenderer? SpritePet;
    public Animator? petAnimator;

    public Transform? groundCheck;
    public LayerMask groundLayer;
    public float attackRange = 0.5f;
    public Animator? animator;
    public Transform? SwordPosition;
    public SpriteRenderer? SkinPlayer, SpriteArma, SpriteEscudo, SpriteArmor;
    public DustEffect? particulaPolvo;

    // --- sound pool --------------------------------------------------------------------------------------------------
    public List<AudioClip?> audioClips = new();
    public AudioMixerGroup? sfxMixerGroup;
    public int maxConcurrentSounds = 5;
    public List<AudioSource> audioSources = new();
    public int currentSourceIndex;
    public float defaultVolume = SoundMix.Player;

    // --- state -------------------------------------------------------------------------------------------------------
    public int currentShield;
    public int currentHealth;
    public int regenPerLevel;
    public float lastTimeBlocked;
    public bool isRegeneratingShield, isGrounded, canHurt, canBlock, isAttacking, lockAttackDirection, isBlocking;
    public float initialSpeed;
    public float bonusSpeed;
    public bool isKnockbacked, isDead, IsRolling;
    public float CoyoteTime;
    public bool HasJumped;
    public float JumpCooldown;
    public bool hasRevived, isReviving;
    public bool isInvulnerable;
    public float invulnerabilityTime;
    public InputDevice? inputDevice;
    public Template? arrowEffect, blockEffect;
    public Heart_Manager? heartManager;
    public float shieldThreshold = 0.1f;
    public float shieldTimer;

    private Rigidbody2D? body;
    private Collider2D? ownCollider;
    private Coroutine? regenRoutine;
    private InputModule? listenedModule;
    private readonly List<Collider2D> strikeHits = new();
    private readonly List<Collider2D> groundHits = new();
    private float lastHorizontalInput;

    /// <summary>The player's 2D body.</summary>
    public Rigidbody2D? Body => body;

    /// <summary>The horizontal input of the latest update (keys, pad and touch stick together).</summary>
    public float HorizontalInput => lastHorizontalInput;

    /// <summary>+1 facing right, -1 facing left: the sign of the horizontal scale.</summary>
    public float Facing => Transform.LocalScale.X < 0 ? -1f : 1f;

    // --- creation ----------------------------------------------------------------------------------------------------

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins)) return;
        body = GetComponent<Rigidbody2D>();
        ownCollider = GetComponent<Collider2D>();
        audioSources.Clear();
        for (int i = 0; i < maxConcurrentSounds; i++)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.OutputAudioMixerGroup = sfxMixerGroup;
            source.Volume = defaultVolume;
            audioSources.Add(source);
        }
        shieldTimer = 0;
        currentHealth = maxHealth;
        currentShield = maxShield;
        initialSpeed = speed + bonusSpeed;
    }

    public override void Start()
    {
        // Scenes built in code may leave these unset; the scene's own instances are the ones meant.
        if (dialogueUI is null || !dialogueUI) dialogueUI = Dialogue_UI_Script.DialogueInstance;
        if (heartManager is null || !heartManager) heartManager = GameObject.FindObjectOfType<Heart_Manager>();
    }

    public override void OnEnable()
    {
        listenedModule = InputSystem.Module;
        if (listenedModule is not null) listenedModule.EventProcessed += OnInputEvent;
    }

    public override void OnDisable()
    {
        if (listenedModule is not null) listenedModule.EventProcessed -= OnInputEvent;
        listenedModule = null;
    }

    private void OnInputEvent(in InputEvent e)
    {
        if (e.Type is InputEventType.Control or InputEventType.Touch) inputDevice = e.Device;
    }

    private bool DialogueOpen => dialogueUI is not null && dialogueUI && dialogueUI.IsOpen;

    private static bool SelectorOpen =>
        (Skin_Manager.Instance?.isChangingSkin ?? false) || (PetManager.Instance?.isChangingSkin ?? false);

    // --- the frame ---------------------------------------------------------------------------------------------------

    public override void Update()
    {
        float dt = Time.DeltaTime;

        // Dead: no running, gravity still pulls.
        if (isDead) SetVelocityX(0);

        // Frozen while a dialogue or a selector is open.
        if (DialogueOpen || SelectorOpen)
        {
            SetVelocityX(0);
            IsRolling = false;
            isBlocking = false;
            SetBool("Block", false);
            SetFloat("Speed", 0);
            return;
        }

        // Invulnerability clock.
        if (invulnerabilityTime > 0) invulnerabilityTime -= dt;
        else
        {
            invulnerabilityTime = 0;
            isInvulnerable = false;
            SetBool("Invulnerable", false);
        }

        // Ground test.
        isGrounded = CheckGround();

        // Input: keys or pad plus the touch stick.
        float input = Math.Clamp(MoveInput.X + TouchStick.X, -1f, 1f);
        lastHorizontalInput = input;

        if (!isDead)
        {
            // Run.
            if (!IsRolling) SetVelocityX(input * speed);

            // Jump windows.
            JumpCooldown -= dt;
            if (isGrounded)
            {
                HasJumped = false;
                CoyoteTime = CoyoteSeconds;
                // Landing ends the hit-stun, so it only shields the player from a second hit in the air.
                isKnockbacked = false;
            }
            else CoyoteTime -= dt;

            // Turning.
            if (!isBlocking && !isAttacking && !IsRolling) Turn();

            // Shield regeneration clock.
            canBlock = currentShield > 0;
            if (lastTimeBlocked >= ShieldRegenDelaySeconds && !isRegeneratingShield && currentShield < maxShield)
            {
                isRegeneratingShield = true;
                regenRoutine = StartCoroutine(RegenerateShield());
            }
            else if (lastTimeBlocked < ShieldRegenDelaySeconds) lastTimeBlocked += dt;

            // Strike window: every frame it is open, everything in reach is hit.
            if (canHurt) Strike();

            // Buffered block press.
            shieldTimer -= dt;
            if (shieldTimer > 0 && !IsRolling && !isAttacking && canBlock)
            {
                shieldTimer = 0;
                SetBool("Block", true);
                speed = initialSpeed / BlockSpeedDivisor;
            }
        }

        // Animation parameters.
        SetFloat("Speed", MathF.Abs(input));
        SetFloat("VSpeed", body?.Velocity.Y ?? 0f);
        SetBool("IsGrounded", isGrounded);
        SetBool("IsAttacking", isAttacking);
        SetBool("IsBlocking", isBlocking);
        SetBool("IsKnockbacked", isKnockbacked);
        SetBool("IsDead", isDead);
        SetBool("IsReviving", isReviving);
        SetInteger("WeaponType", WeaponType);
        SetInteger("CurrentShield", currentShield);
    }

    private static Vector2 MoveInput => Player_Input.Instance?.moveInput ?? Vector2.Zero;
    private static Vector2 PointerInput => Player_Input.Instance?.pointerInput ?? Vector2.Zero;
    private static Vector2 TouchStick => MobileInput.Instance?.JoystickInput() ?? Vector2.Zero;

    private bool CheckGround()
    {
        var centre = groundCheck is not null ? groundCheck.Position : Transform.Position;
        groundHits.Clear();
        Physics2D.OverlapBoxAll(centre, GroundCheckSize, 0f, groundHits, groundLayer);
        for (int i = 0; i < groundHits.Count; i++)
            if (!groundHits[i].IsTrigger && groundHits[i] != ownCollider) return true;
        return false;
    }

    private void Turn()
    {
        var kind = inputDevice?.Kind;
        if (kind is InputDeviceKind.Keyboard or InputDeviceKind.Mouse)
        {
            var cam = Camera.Main;
            var mouse = Engine.Input.Mouse.Current;
            if (cam is null || mouse is null) return;
            float pointerX = cam.ScreenToWorld(mouse.Position).X;
            Face(pointerX < Transform.Position.X ? -1 : 1);
        }
        else if (kind == InputDeviceKind.Gamepad)
        {
            var move = MoveInput;
            if (move.X > PadTurnThreshold) Face(1);
            else if (move.X < -PadTurnThreshold) Face(-1);
            // The right stick aims, and wins over the left.
            var aim = PointerInput;
            if (aim.X > 0) Face(1);
            else if (aim.X < 0) Face(-1);
        }
        else if (GamePlatform.IsMobile() && !lockAttackDirection)
        {
            float x = TouchStick.X;
            if (x > 0) Face(1);
            else if (x < 0) Face(-1);
        }
    }

    /// <summary>Faces right (+1) or left (-1).</summary>
    public void Face(int direction) => Transform.LocalScale = new Vector2(direction < 0 ? -1f : 1f, 1f);

    private void Strike()
    {
        var centre = SwordPosition is not null ? SwordPosition.Position : Transform.Position;
        var from = (Vector2)Transform.Position;
        strikeHits.Clear();
        Physics2D.OverlapCircleAll(centre, attackRange, strikeHits);
        for (int i = 0; i < strikeHits.Count; i++)
        {
            var target = strikeHits[i].GameObject.GetComponent<IDamageable>();
            if (target is null || ReferenceEquals(target, this) || target.IsDead) continue;
            target.TakeDamage(attackDamage, from);
        }
    }

    // --- actions -----------------------------------------------------------------------------------------------------

    public bool CanAttack() => !DialogueOpen && !isDead && !isAttacking && !isBlocking && !IsRolling;

    public void Attack()
    {
        if (!CanAttack()) return;
        lockAttackDirection = true;
        SetTrigger("Attack");
    }

    /// <summary>Buffers a block press for <see cref="shieldThreshold"/> seconds.</summary>
    public void ActivateShield() => shieldTimer = shieldThreshold;

    /// <summary>Ends a block (the shield press was let go).</summary>
    public void DeactivateShield()
    {
        shieldTimer = 0;
        if (DialogueOpen || !canBlock) return;
        SetBool("Block", false);
        isBlocking = false;
        speed = initialSpeed;
    }

    public void Jump()
    {
        if (DialogueOpen || isDead || CoyoteTime <= 0 || HasJumped || JumpCooldown > 0) return;
        particulaPolvo?.Play();
        HasJumped = true;
        JumpCooldown = JumpCooldownSeconds;
        CoyoteTime = 0;
        if (body is not null)
        {
            body.Velocity = new Vector2(body.Velocity.X, 0);
            body.AddForce(new Vector2(0, jumpForce), ForceMode2D.Impulse);
        }
        PlaySound(SoundJump);
    }

    public void RollAction()
    {
        if (DialogueOpen || isDead || IsRolling || !isGrounded || isAttacking) return;
        StartCoroutine(Roll());
    }

    private IEnumerator Roll()
    {
        IsRolling = true;
        SetTrigger("Roll");
        PlaySound(SoundJump);
        isBlocking = false;
        SetBool("Block", false);
        // Only the keys or pad choose the direction; the touch stick does not.
        float x = MoveInput.X;
        if (x != 0)
        {
            int dir = x > 0 ? 1 : -1;
            SetVelocityX(rollSpeed * dir);
            Face(dir);
        }
        else SetVelocityX(rollSpeed * Transform.LocalScale.X);
        yield return new WaitForSeconds(rollDuration);
        IsRolling = false;
        DeactivateShield();
    }

    public void Interact()
    {
        if (DialogueOpen || !HasInteractable) return;
        Interactable!.Interact(this);
    }

    public void InteractTwo()
    {
        if (DialogueOpen || !HasInteractable) return;
        Interactable!.InteractTwo(this);
    }

    /// <summary>An interactable is set and still alive (a taken stand destroys itself while it is still set).</summary>
    private bool HasInteractable
    {
        get
        {
            if (Interactable is EngineObject gone && !gone) Interactable = null;
            return Interactable is not null;
        }
    }

    // --- hits --------------------------------------------------------------------------------------------------------

    bool IDamageable.IsDead => isDead;

    public void TakeDamage(int damage, Vector2 knockbackDirection)
    {
        // The invincibility assist (accessibility options) turns every hit away, like the roll's invulnerability.
        if (isInvulnerable || Accessibility.AccessibilityOptions.Invincible) return;
        if (!isKnockbacked)
        {
            currentHealth -= damage;
            PlaySound(SoundHurt);
            VignetteEffect.Instance?.HurtEffect();
            // The hurt animation needs a trigger of its own: the "IsKnockbacked" flag is cleared again on the ground
            // before the animation ever reads it.
            SetTrigger("Hurt");
            Canvas_Manager.Instance?.SacudirCamara(2.5f, 0.2f);
            isKnockbacked = true;
            StartCoroutine(HitStun());
            DrawHearts();
        }
        if (currentHealth <= 0 && !isDead) StartCoroutine(Die());
    }

    private IEnumerator HitStun()
    {
        yield return new WaitForSeconds(HitStunSeconds);
        isKnockbacked = false;
    }

    public void BlockDamage(int EnemyDamage)
    {
        if (isInvulnerable) return;
        PlaySound(SoundBlock);
        lastTimeBlocked = 0;
        Spawn(blockEffect);
        StopRegeneration();
        int before = currentShield;
        currentShield -= EnemyDamage;
        if (before > 1) Canvas_Manager.Instance?.SacudirCamara(0.5f, 0.2f);
        else BreakShield();
    }

    public void BreakShield()
    {
        PlaySound(SoundShieldBreak);
        Canvas_Manager.Instance?.SacudirCamara(1f, 0.2f);
        currentShield = 0;
        StopRegeneration();
        canBlock = false;
        isBlocking = false;
        lastTimeBlocked = ShieldBrokenClockStart;
        SetBool("Block", false);
        speed = initialSpeed;
    }

    private void StopRegeneration()
    {
        if (regenRoutine is not null) StopCoroutine(regenRoutine);
        regenRoutine = null;
        isRegeneratingShield = false;
    }

    /// <summary>Gives back one shield point now and one more each second until the shield is full.</summary>
    private IEnumerator RegenerateShield()
    {
        if (currentShield < maxShield)
        {
            currentShield++;
            yield return new WaitForSeconds(ShieldRegenStepSeconds);
            regenRoutine = StartCoroutine(RegenerateShield());
            yield break;
        }
        isRegeneratingShield = false;
        regenRoutine = null;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isDead) return;
        if (other.CompareTag(LevelLoader.HazardTag))
        {
            TouchHazard(other);
            return;
        }
        bool arrow = other.CompareTag("Flecha");
        if (!arrow && !other.CompareTag("Proyectil")) return;
        float scale = Transform.LocalScale.X;
        float px = Transform.Position.X, ox = other.Transform.Position.X;
        bool blocked = isBlocking && ((scale == 1f && ox > px) || (scale == -1f && ox < px));
        if (blocked)
        {
            Spawn(arrow ? arrowEffect : blockEffect);
            BlockDamage(1);
            PlaySound(SoundBlock);
        }
        else TakeDamage(1, other.Transform.Position);
        Destroy(other.GameObject);
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (isDead) return;
        if (other.CompareTag(LevelLoader.HazardTag))
        {
            TouchHazard(other);
            return;
        }
        if (body is null || !other.CompareTag("Stair")) return;
        body.Velocity = new Vector2(body.Velocity.X, StairClimbSpeed);
    }

    /// <summary>A level hazard hurts by the damaging-hit rules (nothing while invulnerable or hit-stunned in the air);
    /// a hit that cost health opens the invulnerability window.</summary>
    private void TouchHazard(Collider2D region)
    {
        if (isInvulnerable || region.GetComponent<HazardZone>() is not { } hazard) return;
        int before = currentHealth;
        TakeDamage(hazard.Damage, region.Transform.Position);
        if (currentHealth < before && !isDead) MakeInvulnerable(HazardInvulnerableSeconds);
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        if (!collision.Collider.CompareTag("Enemigo") || isGrounded) return;
        if (MathF.Abs(collision.Transform.Position.Y - Transform.Position.Y) < EnemyStackHeight) return;
        // Standing on (or under) an enemy would carry the player; the enemy turns contact back on by its own rule.
        Physics2D.IgnoreCollision(collision.Collider, collision.OtherCollider);
    }

    public void MakeInvulnerable(float time)
    {
        isInvulnerable = true;
        invulnerabilityTime = time;
        SetBool("Invulnerable", true);
    }

    // --- death -------------------------------------------------------------------------------------------------------

    private IEnumerator Die()
    {
        if (body is not null) body.Velocity = Vector2.Zero;
        isDead = true;
        canBlock = false;
        isBlocking = false;
        speed = initialSpeed;
        SetBool("Block", false);
        yield return new WaitForSeconds(DeathSequenceSeconds);
        if (hasRevived || !GamePlatform.IsMobile()) Death();
        else ReviveMenu();
    }

    /// <summary>Brings the dead player back with full health (the revive offer calls this); the one revive of the
    /// run counts as used a second later, so a later death restarts.</summary>
    public void Revive()
    {
        isReviving = true;
        currentHealth = maxHealth;
        isDead = false;
        IsRolling = false;
        canBlock = true;
        isBlocking = false;
        isAttacking = false;
        lockAttackDirection = false;
        DrawHearts();
        StartCoroutine(FinishRevive());
    }

    private IEnumerator FinishRevive()
    {
        yield return new WaitForSeconds(ReviveSeconds);
        hasRevived = true;
        isReviving = false;
    }

    public void ReviveMenu()
    {
        var menu = DeathMenu_Manager.Instance;
        if (menu is null)
        {
            Log.Warning("No death menu in the scene to offer a revive; restarting");
            Death();
            return;
        }
        menu.ShowMenu();
    }

    public void Death()
    {
        var menu = Menu_Manager.Instance;
        if (menu is null)
        {
            Log.Warning("No pause menu in the scene to restart through; reloading the scene");
            SceneManager.LoadScene(SceneManager.ActiveScene.Name);
            return;
        }
        menu.Reiniciar();
    }

    // --- experience --------------------------------------------------------------------------------------------------

    public void AddXP(int XP)
    {
        xp += XP;
        // At most one level per gain: the rest waits for the next gain.
        if (xp >= 10)
        {
            xp -= 10;
            xpLevel++;
        }
        XPHud_Script.Instance?.UpdateXP();
    }

    // --- equipment ---------------------------------------------------------------------------------------------------

    public void EquipWeapon(WeaponBase weapon)
    {
        attackDamage = weapon.damage;
        WeaponType = weapon.weaponType;
        if (SpriteArma is not null) SpriteArma.Sprite = weapon.weaponImage;
        if (actualWeapon is not null) Drop(weaponItem, actualWeapon);
        actualWeapon = weapon;
    }

    public void EquipShield(ShieldBase shield)
    {
        maxShield = currentShield = shield.durability;
        if (SpriteEscudo is not null) SpriteEscudo.Sprite = shield.shieldImage;
        if (actualShield is not null) Drop(shieldItem, actualShield);
        actualShield = shield;
    }

    public void EquipArmor(ArmorBase armor)
    {
        if (actualArmor is not null)
        {
            maxHealth -= actualArmor.extraHearts;
            extraHearts -= actualArmor.extraHearts;
        }
        if (SpriteArmor is not null) SpriteArmor.Sprite = armor.armorImage;
        actualArmor = armor;
        regenPerLevel = armor.regenPerLevel;
        maxHealth += armor.extraHearts;
        extraHearts += armor.extraHearts;
        currentHealth = Math.Clamp(currentHealth + armor.extraHearts, 0, maxHealth);
        DrawHearts();
    }

    public void EquipPet(PetBase pet)
    {
        if (actualPet is not null)
        {
            attackDamage -= actualPet.extraDamage;
            initialSpeed -= actualPet.speedBoost;
            maxHealth -= actualPet.extraHealth;
            speed = initialSpeed;
            currentHealth -= actualPet.extraHealth;
        }
        actualPet = pet;
        attackDamage += pet.extraDamage;
        initialSpeed += pet.speedBoost;
        speed = initialSpeed;
        maxHealth += pet.extraHealth;
        currentHealth += pet.extraHealth;
        petAnimator?.SetInteger("Data", pet.petData);
        // A pet without its own animation (no graph wired) still shows itself by its icon.
        if (petAnimator is null && SpritePet is not null && SpritePet && pet.petIcon is not null) SpritePet.Sprite = pet.petIcon;
        DrawHearts();
    }

    // --- sounds ------------------------------------------------------------------------------------------------------

    public void PlaySound(int index)
    {
        if (index < 0 || index >= audioClips.Count || audioSources.Count == 0) return;
        if (currentSourceIndex >= audioSources.Count) currentSourceIndex = 0;
        var source = audioSources[currentSourceIndex];
        source.Clip = audioClips[index];
        source.Play();
        currentSourceIndex = (currentSourceIndex + 1) % maxConcurrentSounds;
    }

    // --- helpers -----------------------------------------------------------------------------------------------------

    private void DrawHearts()
    {
        if (heartManager is not null && heartManager) heartManager.DrawHearts();
    }

    private GameObject? Spawn(Template? template)
    {
        if (template is null) return null;
        var at = (Vector2)Transform.Position + new Vector2(0, EffectRaise);
        return Runtime.Current.Templates.Instantiate(template, at, 0f, null);
    }

    /// <summary>Puts a replaced item down on a fresh stand that offers exactly it.</summary>
    private void Drop<T>(Template? standTemplate, T oldItem) where T : class
    {
        var stand = Spawn(standTemplate);
        if (stand is null) return;
        var offer = stand.GetComponentInChildren<IDropStand<T>>();
        if (offer is null)
        {
            Log.Warning($"The drop stand {stand.Name} cannot take a {typeof(T).Name}; the old item is lost");
            return;
        }
        offer.SetFirstCandidate(oldItem);
        offer.UpdateInfo();
    }

    private void SetVelocityX(float x)
    {
        if (body is not null) body.Velocity = new Vector2(x, body.Velocity.Y);
    }

    private void SetFloat(string name, float value) { if (animator is not null && animator) animator.SetFloat(name, value); }
    private void SetBool(string name, bool value) { if (animator is not null && animator) animator.SetBool(name, value); }
    private void SetInteger(string name, int value) { if (animator is not null && animator) animator.SetInteger(name, value); }
    private void SetTrigger(string name) { if (animator is not null && animator) animator.SetTrigger(name); }
}
