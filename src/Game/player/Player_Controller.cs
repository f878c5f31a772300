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
    /// <summary>
    /// A static constructor runs once, so the reset is registered a single time. Both values belong
    /// to the type rather than to a scene object, and would otherwise keep what the last run left
    /// in them.
    /// </summary>
    static Player_Controller() => Singleton.ClearWhenRunEnds(() =>
    {
        instance = null;
        isSelecting = false;
    });

    // --- timings of the rules (seconds unless named otherwise; the rules themselves are in PlayerState) ------------
    public const float CoyoteSeconds = PlayerState.CoyoteSeconds;
    public const float JumpCooldownSeconds = PlayerState.JumpCooldownSeconds;
    public const float ShieldRegenDelaySeconds = PlayerState.ShieldRegenDelaySeconds;
    public const float ShieldRegenStepSeconds = PlayerState.ShieldRegenStepSeconds;
    public const float ShieldBrokenClockStart = PlayerState.ShieldBrokenClockStart;
    public const float HitStunSeconds = PlayerState.HitStunSeconds;
    /// <summary>After a hazard (spikes) hurts, the player is untouchable this long, so standing in it costs one hit per
    /// window rather than one per physics step.</summary>
    public const float HazardInvulnerableSeconds = 1f;
    public const float DeathSequenceSeconds = PlayerState.DeathSequenceSeconds;
    public const float ReviveSeconds = PlayerState.ReviveSeconds;
    public const float BlockSpeedDivisor = PlayerState.BlockSpeedDivisor;
    public const float StairClimbSpeed = 6f;
    /// <summary>Height difference from which touching an enemy from above or below stops blocking the player.</summary>
    public const float EnemyStackHeight = 0.2f;
    /// <summary>The feet probe, narrower than the body: a wall beside the knight is never ground to jump from.</summary>
    public static readonly Vector2 GroundCheckSize = new(0.45f, 0.2f);
    /// <summary>Effects and dropped items appear this far above the player's feet.</summary>
    public const float EffectRaise = 0.5f;
    // Gamepad turning: the left stick turns only when pushed nearly all the way.
    public const float PadTurnThreshold = 0.9f;

    // Indexes of the player's sounds in audioClips.
    public const int SoundHurt = 0, SoundEquip = 1, SoundBlock = 2, SoundStrike = 3, SoundJump = 4, SoundEat = 5, SoundShieldBreak = 6,
        SoundRoll = 7, SoundLand = 8;

    // --- scene references -----------------------------------------------------------------------------------------
    public Dialogue_UI_Script? dialogueUI;
    /// <summary>The dialogue box whose <c>IsOpen</c> freezes the player.</summary>
    public Dialogue_UI_Script? DialogueUI => dialogueUI;
    public Interactable_Script? Interactable;

    /// <summary>The player's rules and phases; the fields below that name a rule read and write it.</summary>
    public PlayerState State { get; } = new();

    // --- stats ------------------------------------------------------------------------------------------------------
    public int maxHealth { get => State.MaxHealth; set => State.MaxHealth = value; }
    public int extraHearts { get => State.ExtraHearts; set => State.ExtraHearts = value; }
    public int xp { get => State.Xp; set => State.Xp = value; }
    public int xpLevel { get => State.XpLevel; set => State.XpLevel = value; }
    public int attackDamage { get => State.AttackDamage; set => State.AttackDamage = value; }
    public int maxShield { get => State.MaxShield; set => State.MaxShield = value; }
    public float speed { get => State.Speed; set => State.Speed = value; }
    public float jumpForce = 10f;
    public float rollSpeed = 3f;
    public float rollDuration = 1f;
    public int WeaponType;

    /// <summary>
    /// The four worn items. Armour and pet bonuses are taken off again by reading these same
    /// objects, so their numbers must not change while worn or the stats will drift.
    /// </summary>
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

    // --- state (read-outs of PlayerState under the names the rest of the game uses) -------------------------------
    public int currentShield { get => State.CurrentShield; set => State.CurrentShield = value; }
    public int currentHealth { get => State.CurrentHealth; set => State.CurrentHealth = value; }
    public int regenPerLevel { get => State.RegenPerLevel; set => State.RegenPerLevel = value; }
    public float lastTimeBlocked { get => State.LastTimeBlocked; set => State.LastTimeBlocked = value; }
    public bool isRegeneratingShield { get => State.IsRegeneratingShield; set => State.IsRegeneratingShield = value; }
    public bool isGrounded { get => State.IsGrounded; set => State.IsGrounded = value; }
    public bool canHurt { get => State.CanHurt; set => State.CanHurt = value; }
    public bool canBlock { get => State.CanBlock; set => State.CanBlock = value; }
    public bool isAttacking { get => State.IsAttacking; set => State.IsAttacking = value; }
    public bool lockAttackDirection { get => State.LockAttackDirection; set => State.LockAttackDirection = value; }
    public bool isBlocking { get => State.IsBlocking; set => State.IsBlocking = value; }
    public float initialSpeed { get => State.InitialSpeed; set => State.InitialSpeed = value; }
    public float bonusSpeed;
    public bool isKnockbacked { get => State.IsKnockbacked; set => State.IsKnockbacked = value; }
    public bool isDead { get => State.IsDead; set => State.IsDead = value; }
    public bool IsRolling { get => State.IsRolling; set => State.IsRolling = value; }
    public float CoyoteTime { get => State.CoyoteTime; set => State.CoyoteTime = value; }
    public bool HasJumped { get => State.HasJumped; set => State.HasJumped = value; }
    public float JumpCooldown { get => State.JumpCooldown; set => State.JumpCooldown = value; }
    public bool hasRevived { get => State.HasRevived; set => State.HasRevived = value; }
    public bool isReviving { get => State.IsReviving; set => State.IsReviving = value; }
    public bool isInvulnerable { get => State.IsInvulnerable; set => State.IsInvulnerable = value; }
    public float invulnerabilityTime { get => State.InvulnerabilityTime; set => State.InvulnerabilityTime = value; }
    public InputDevice? inputDevice;
    public Template? arrowEffect, blockEffect;
    public Heart_Manager? heartManager;
    public float shieldThreshold { get => State.ShieldThreshold; set => State.ShieldThreshold = value; }
    public float shieldTimer { get => State.ShieldTimer; set => State.ShieldTimer = value; }

    private Rigidbody2D? body;
    private Collider2D? ownCollider;
    /// <summary>
    /// The module that was subscribed to, kept so that OnDisable leaves that same one even if
    /// InputSystem.Module has changed since.
    /// </summary>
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
        State.Reset(bonusSpeed);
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
        if (IsActiveAndEnabled) StartCoroutine(PhaseClock());
    }

    /// <summary>Ends the player's timed phases on the game clock, among the other routines of the frame, so a
    /// dialogue that freezes the player does not stop them and a pause does.</summary>
    private IEnumerator PhaseClock()
    {
        while (true)
        {
            yield return null;
            var ended = State.Advance(Time.TimeAsDouble);
            if ((ended & PlayerClockEvents.RollEnded) != 0) DeactivateShield();
            if ((ended & PlayerClockEvents.DeathSequenceEnded) != 0)
            {
                if (State.RestartsAfterDeath(GamePlatform.IsMobile())) Death();
                else ReviveMenu();
            }
        }
    }

    public override void OnDisable()
    {
        if (listenedModule is not null) listenedModule.EventProcessed -= OnInputEvent;
        listenedModule = null;
    }

    private void OnInputEvent(in InputEvent e)
    {
        // Turn picks its way of facing from the last device used. Other event types are ignored so
        // that they cannot change that choice.
        if (e.Type is InputEventType.Control or InputEventType.Touch) inputDevice = e.Device;
    }

    /// <summary>
    /// The second test is for an object that has been destroyed while the reference to it is still
    /// set, which a null check alone would let through.
    /// </summary>
    private bool DialogueOpen => dialogueUI is not null && dialogueUI && dialogueUI.IsOpen;

    /// <summary>
    /// A missing manager counts as a closed selector.
    /// </summary>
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
            State.Freeze();
            SetBool("Block", false);
            SetFloat("Speed", 0);
            return;
        }

        // Invulnerability clock.
        if (!State.TickInvulnerability(dt)) SetBool("Invulnerable", false);

        // Ground test.
        isGrounded = CheckGround();

        // Input: keys or pad plus the touch stick.
        float input = Math.Clamp(MoveInput.X + TouchStick.X, -1f, 1f);
        lastHorizontalInput = input;

        if (!isDead)
        {
            // Run.
            if (!IsRolling) SetVelocityX(input * speed);

            State.TickJumpWindows(dt);
            if (State.CanTurn) Turn();
            State.TickShield(dt, Time.TimeAsDouble);

            // Strike window: every frame it is open, everything in reach is hit.
            if (canHurt) Strike();

            // Buffered block press.
            if (State.TryStartBufferedBlock(dt))
            {
                SetBool("Block", true);
                State.SlowForBlock();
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

    /// <summary>
    /// Triggers and the player's own collider are skipped, since neither is something to stand on.
    /// The box is centred on groundCheck, or on the player's origin if that is not set.
    /// </summary>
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
        // Mouse and keyboard face the pointer, a gamepad faces its sticks, and anything else,
        // including no device yet, falls to the touch stick on mobile. A centred stick leaves the
        // facing as it is.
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
            // A stick at 0.5 runs without turning and one at 0.95 also turns, which lets the
            // player back away while facing an enemy.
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
            // lockAttackDirection is set by Attack and cleared by the clip's closing event, so it
            // also holds the facing between the press and the moment isAttacking turns true.
            float x = TouchStick.X;
            if (x > 0) Face(1);
            else if (x < 0) Face(-1);
        }
    }

    /// <summary>Faces right (+1) or left (-1).</summary>
    public void Face(int direction) => Transform.LocalScale = new Vector2(direction < 0 ? -1f : 1f, 1f);

    /// <summary>
    /// Called in each Update that reaches it while canHurt is set. No record is kept of who was
    /// already hit, so a target that stays in reach is hit again and must limit repeats in its own
    /// TakeDamage.
    /// </summary>
    private void Strike()
    {
        var centre = SwordPosition is not null ? SwordPosition.Position : Transform.Position;
        var from = (Vector2)Transform.Position;
        strikeHits.Clear();
        // No layer is given, so the circle can also find the player; the reference check below
        // keeps the strike from hurting its owner.
        Physics2D.OverlapCircleAll(centre, attackRange, strikeHits);
        for (int i = 0; i < strikeHits.Count; i++)
        {
            var target = strikeHits[i].GameObject.GetComponent<IDamageable>();
            if (target is null || ReferenceEquals(target, this) || target.IsDead) continue;
            target.TakeDamage(attackDamage, from);
        }
    }

    // --- actions -----------------------------------------------------------------------------------------------------

    public bool CanAttack() => State.CanAttack(DialogueOpen);

    public void Attack()
    {
        if (State.TryAttack(DialogueOpen)) SetTrigger("Attack");
    }

    /// <summary>Buffers a block press for <see cref="shieldThreshold"/> seconds.</summary>
    public void ActivateShield() => State.BufferBlock();

    /// <summary>Ends a block (the shield press was let go).</summary>
    public void DeactivateShield()
    {
        if (!State.ReleaseBlock(DialogueOpen)) return;
        SetBool("Block", false);
        State.FullSpeed();
    }

    public void Jump()
    {
        if (!State.TryJump(DialogueOpen)) return;
        particulaPolvo?.Play();
        if (body is not null)
        {
            body.Velocity = new Vector2(body.Velocity.X, 0);
            body.AddForce(new Vector2(0, jumpForce), ForceMode2D.Impulse);
        }
        PlaySound(SoundJump);
    }

    /// <summary>Starts a roll when allowed; the phase clock ends it <see cref="rollDuration"/> seconds later.</summary>
    public void RollAction()
    {
        if (!State.TryRoll(DialogueOpen, rollDuration, Time.TimeAsDouble)) return;
        SetTrigger("Roll");
        PlaySound(SoundRoll);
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
    }

    public void Interact()
    {
        // HasInteractable must be read before the call below: it clears a destroyed target, and
        // that is what makes the null-forgiving access hold.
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
        if (Accessibility.AccessibilityOptions.Invincible) return;
        var hit = State.TakeHit(damage, Time.TimeAsDouble);
        if ((hit & PlayerHitResult.Hurt) != 0)
        {
            PlaySound(SoundHurt);
            VignetteEffect.Instance?.HurtEffect();
            // The hurt animation needs a trigger of its own: the "IsKnockbacked" flag is cleared again on the ground
            // before the animation ever reads it.
            SetTrigger("Hurt");
            Canvas_Manager.Instance?.SacudirCamara(2.5f, 0.2f);
            DrawHearts();
        }
        if ((hit & PlayerHitResult.DeathStarted) != 0) Die();
    }

    public void BlockDamage(int EnemyDamage)
    {
        var hit = State.BlockHit(EnemyDamage);
        if (hit == PlayerBlockResult.Ignored) return;
        PlaySound(SoundBlock);
        Spawn(blockEffect);
        if (hit == PlayerBlockResult.Held) Canvas_Manager.Instance?.SacudirCamara(0.5f, 0.2f);
        else ShowShieldBreak();
    }

    public void BreakShield()
    {
        State.BreakShield();
        ShowShieldBreak();
    }

    private void ShowShieldBreak()
    {
        PlaySound(SoundShieldBreak);
        Canvas_Manager.Instance?.SacudirCamara(1f, 0.2f);
        SetBool("Block", false);
        State.FullSpeed();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (isDead) return;
        if (other.CompareTag(GameTags.Hazard))
        {
            TouchHazard(other);
            return;
        }
        bool arrow = other.CompareTag(GameTags.Arrow);
        if (!arrow && !other.CompareTag(GameTags.Projectile)) return;
        if (State.BlocksShotFrom(Transform.LocalScale.X, Transform.Position.X, other.Transform.Position.X))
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
        if (other.CompareTag(GameTags.Hazard))
        {
            TouchHazard(other);
            return;
        }
        if (body is null || !other.CompareTag(GameTags.Stair)) return;
        body.Velocity = new Vector2(body.Velocity.X, StairClimbSpeed);
    }

    /// <summary>A level hazard hurts by the damaging-hit rules (nothing while invulnerable or hit-stunned in the air);
    /// a hit that cost health opens the invulnerability window.</summary>
    private void TouchHazard(Collider2D region)
    {
        if (isInvulnerable || region.GetComponent<HazardZone>() is not { } hazard) return;
        int before = currentHealth;
        TakeDamage(hazard.Damage, region.Transform.Position);
        // Comparing the health shows whether the hit counted. Without that, touching spikes while
        // hit-stunned would cost nothing and still give a second of protection.
        if (currentHealth < before && !isDead) MakeInvulnerable(HazardInvulnerableSeconds);
    }

    public void OnCollisionStay2D(Collision2D collision)
    {
        if (!collision.Collider.CompareTag(GameTags.Enemy) || isGrounded) return;
        if (MathF.Abs(collision.Transform.Position.Y - Transform.Position.Y) < EnemyStackHeight) return;
        // Standing on (or under) an enemy would carry the player; the enemy turns contact back on by its own rule.
        Physics2D.IgnoreCollision(collision.Collider, collision.OtherCollider);
    }

    public void MakeInvulnerable(float time)
    {
        State.MakeInvulnerable(time);
        SetBool("Invulnerable", true);
    }

    // --- death -------------------------------------------------------------------------------------------------------

    /// <summary>The death sequence starts: the body stops and the shield drops; the phase clock ends it
    /// <see cref="DeathSequenceSeconds"/> later with a restart or the revive offer.</summary>
    private void Die()
    {
        if (body is not null) body.Velocity = Vector2.Zero;
        State.FullSpeed();
        SetBool("Block", false);
    }

    /// <summary>Brings the dead player back with full health (the revive offer calls this); the one revive of the
    /// run counts as used a second later, so a later death restarts.</summary>
    public void Revive()
    {
        State.Revive(Time.TimeAsDouble);
        DrawHearts();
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

    /// <summary>
    /// Restarts through the pause menu if the scene has one, and otherwise reloads the active
    /// scene, so death does not leave the player stuck.
    /// </summary>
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
        State.AddXp(XP);
        XPHud_Script.Instance?.UpdateXP();
    }

    // --- equipment ---------------------------------------------------------------------------------------------------

    public void EquipWeapon(WeaponBase weapon)
    {
        State.EquipWeapon(weapon);
        WeaponType = weapon.weaponType;
        if (SpriteArma is not null) SpriteArma.Sprite = weapon.weaponImage;
        if (actualWeapon is not null) Drop(weaponItem, actualWeapon);
        actualWeapon = weapon;
    }

    public void EquipShield(ShieldBase shield)
    {
        State.EquipShield(shield);
        if (SpriteEscudo is not null) SpriteEscudo.Sprite = shield.shieldImage;
        if (actualShield is not null) Drop(shieldItem, actualShield);
        actualShield = shield;
    }

    /// <summary>Replaced armour is not dropped.</summary>
    public void EquipArmor(ArmorBase armor)
    {
        State.EquipArmor(actualArmor, armor);
        if (SpriteArmor is not null) SpriteArmor.Sprite = armor.armorImage;
        actualArmor = armor;
        DrawHearts();
    }

    public void EquipPet(PetBase pet)
    {
        State.EquipPet(actualPet, pet);
        actualPet = pet;
        petAnimator?.SetInteger("Data", pet.petData);
        // A pet without its own animation (no graph wired) still shows itself by its icon.
        if (petAnimator is null && SpritePet is not null && SpritePet && pet.petIcon is not null) SpritePet.Sprite = pet.petIcon;
        DrawHearts();
    }

    // --- sounds ------------------------------------------------------------------------------------------------------

    public void PlaySound(int index)
    {
        // An unknown index is silent, and so is an empty pool, which also keeps a pool size of 0
        // from reaching the remainder below.
        if (index < 0 || index >= audioClips.Count || audioSources.Count == 0) return;
        if (currentSourceIndex >= audioSources.Count) currentSourceIndex = 0;
        var source = audioSources[currentSourceIndex];
        source.Clip = audioClips[index];
        source.Play();
        // The sources take turns, so with five of them a sixth sound reuses the first and replaces
        // its clip even if that is still playing.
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
        // T comes from the declared type of the field passed in, so a weapon stand has to offer
        // IDropStand of WeaponBase itself and not of a derived weapon.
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
        // Keeps the vertical speed, so running and rolling do not disturb a jump or a fall.
        if (body is not null) body.Velocity = new Vector2(x, body.Velocity.Y);
    }

    /// <summary>
    /// These four helpers do nothing when the animator is missing or destroyed, so callers need no
    /// check of their own.
    /// </summary>
    private void SetFloat(string name, float value) { if (animator is not null && animator) animator.SetFloat(name, value); }
    private void SetBool(string name, bool value) { if (animator is not null && animator) animator.SetBool(name, value); }
    private void SetInteger(string name, int value) { if (animator is not null && animator) animator.SetInteger(name, value); }
    private void SetTrigger(string name) { if (animator is not null && animator) animator.SetTrigger(name); }
}
