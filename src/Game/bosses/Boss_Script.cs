using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Foundation;
using GloamKnights.Player;
using GloamKnights.Progression;
using Microsoft.Xna.Framework;

namespace GloamKnights.Bosses;

/// <summary>
/// The body every boss shares: its hit points, hits with a short window of invulnerability after each, contact
/// damage while its animation arms it, and the boss bar it feeds. Death is decided by the boss class next to it.
/// </summary>
public class Boss_Script : Behaviour, IDamageable, ITriggerListener2D
{
    public const float MinPitch = 0.85f, MaxPitch = 1f;
    public const int SoundHurt = 0;
    /// <summary>How long the body glows after a hit, so a hit that counted reads at a glance.</summary>
    public const float HitFlashSeconds = 0.12f;
    public static readonly Color HitFlashColor = new(255, 150, 150);

    // --- editor values ----------------------------------------------------------------------------------------------
    public int maxHealth = 100;
    public int damage = 1;
    public float knockbackDuration = 1f;
    public Template? hitEffect;
    public string bossText = "";

    // --- state ------------------------------------------------------------------------------------------------------
    public bool canHurtOnContact;
    public int currentHealth;
    /// <summary>Hits are ignored for <see cref="knockbackDuration"/> after one lands.</summary>
    public HitWindow HitWindow { get; } = new(HitWindowEnd.AfterTime);
    public bool isKnockbacked { get => HitWindow.IsOpen; set => HitWindow.IsOpen = value; }
    private bool dead;
    public Animator? anim;
    public Rigidbody2D? rb;
    public AudioSource? audioSource;
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    /// <summary>The picture that flashes on a hit (the boss's own sprite).</summary>
    public SpriteRenderer? picture;

    private float flashLeft;

    /// <summary>Dead for good; the first time it turns true the beaten boss counts for the daily quest.</summary>
    public bool isDead
    {
        get => dead;
        set
        {
            if (value && !dead) QuestTracker.AddProgressToQuest(QuestData.QuestType.KillBosses, 1);
            dead = value;
        }
    }

    bool IDamageable.IsDead => isDead;

    public override void Start()
    {
        currentHealth = maxHealth;
        audioSource ??= GetComponent<AudioSource>();
        rb ??= GetComponent<Rigidbody2D>();
        BossBar_Manager.Instance?.SetBoss(this);
    }

    public override void Update()
    {
        if (flashLeft <= 0) return;
        flashLeft -= Time.DeltaTime;
        if (flashLeft <= 0 && picture is not null && picture) picture.Color = Color.White;
    }

    /// <summary>A hit. Ignored inside the window after the last one; a boss is never pushed, so the direction is unused.</summary>
    public void TakeDamage(int damage, Vector2 knockbackDirection)
    {
        _ = knockbackDirection;
        // A blast that only hurts the player (a boss's own) reaches the body with nothing to deal: no hit at all.
        if (isKnockbacked || damage <= 0) return;
        currentHealth -= damage;
        if (anim is not null && anim) anim.SetTrigger("Damaged");
        var bar = BossBar_Manager.Instance;
        if (bar is not null)
        {
            bar.bossCurrentHP = currentHealth;
            bar.bossMaxHP = maxHealth;
            bar.GetDamage();
        }
        PlaySound(SoundHurt);
        if (hitEffect is not null) Instantiate(hitEffect, Transform.Position, 0f);
        Flash();
        HitWindow.Open(Time.TimeAsDouble, knockbackDuration);
        StartCoroutine(HitWindow.Timing());
    }

    private void Flash()
    {
        if (picture is null || !picture) return;
        picture.Color = Accessibility.AccessibilityOptions.Tint(HitFlashColor);
        flashLeft = HitFlashSeconds;
    }

    public void PlaySound(int index) => PlayOn(audioSource, audioClips, index);

    /// <summary>Plays clip <paramref name="index"/> of <paramref name="clips"/> at a slightly varied pitch; other
    /// indices are ignored.</summary>
    public static void PlayOn(AudioSource? source, AudioClip?[] clips, int index)
    {
        if (source is null || !source || index < 0 || index >= clips.Length || clips[index] is null) return;
        source.Clip = clips[index];
        source.Pitch = GameRandom.Range(MinPitch, MaxPitch);
        source.Play();
    }

    // --- contact damage ---------------------------------------------------------------------------------------------

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!canHurtOnContact || !other.CompareTag(GameTags.Player)) return;
        var player = other.GameObject.GetComponent<Player_Controller>() ?? Player_Controller.Instance;
        if (player is null || player.isDead) return;
        player.TakeDamage(damage, Transform.Position);
        // One armed stretch of the animation hurts at most once.
        canHurtOnContact = false;
    }
}
