using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Hazards;
using GloamKnights.Enemies.Waves;
using Engine.Rendering;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud.Audio;
using GloamKnights.Player;
using GloamKnights.Progression;
using Microsoft.Xna.Framework;
using GloamKnights.Foundation;

namespace GloamKnights.Bosses;

/// <summary>
/// What the ten boss classes share. The boss's animation drives the whole fight and calls these operations as events
/// at its marked frames (pick a side, arm contact damage, start the music, release the loot); each frame the class
/// checks for death and feeds the animation "IsDead". Each class adds its own attack operations.
/// </summary>
public abstract class BossBehaviour : Behaviour
{
    // --- throws -----------------------------------------------------------------------------------------------------
    public const float ThrowRaise = 0.5f;
    public const float ProjectileLifeSeconds = 3f;
    public const float SpreadDegrees = 10f;
    public const float BaseTiltDegrees = 0.5f;
    public const float TiltHeight = 0.2f;
    /// <summary>Seconds of the fade to silence once the boss is beaten.</summary>
    public const float SilenceFadeSeconds = 5f;

    public Boss_Script? boss;
    public Animator? anim;
    public Template? DeathParticle;
    public AudioClip? BossMusic;
    /// <summary>The music library's name of <see cref="BossMusic"/>, made ahead on a worker when the boss is placed.</summary>
    public string musicTrack = "";
    public List<LootItem> lootTable = new();
    /// <summary>The blast its ground slam is made of, and how far and hard the slam reaches.</summary>
    public Template? slamBlast;
    public SlamTuning slam = new();
    /// <summary>What height above the feet the slam's blasts sit at, so they cover a knight on the floor.</summary>
    public const float SlamRaise = 0.6f;

    /// <summary>The achievement this boss unlocks when beaten.</summary>
    public abstract string AchievementName { get; }

    public override void Awake()
    {
        // The fight's track renders while the player walks up, so the music starts on its beat.
        if (BossMusic is null && musicTrack.Length > 0)
        {
            string track = musicTrack;
            System.Threading.Tasks.Task.Run(() =>
            {
                try { MusicLibrary.Get(track); }
                catch (Exception e) { Log.Warning($"The music {track} could not be made ahead: {e.Message}"); }
            });
        }
    }

    public override void Start()
    {
        anim = GetComponent<Animator>();
        boss ??= GetComponentInChildren<Boss_Script>(includeInactive: true);
    }

    public override void Update()
    {
        DeathCheck();
    }

    /// <summary>Once the body has no hit points left: dead (counted once), bar away, death animation.</summary>
    protected void DeathCheck()
    {
        if (boss is null || boss.currentHealth > 0 || boss.isDead) return;
        boss.isDead = true;
        BossBar_Manager.Instance?.UnSetBoss();
        if (anim is not null && anim) anim.SetBool("IsDead", true);
    }

    // --- operations the animation calls -----------------------------------------------------------------------------

    /// <summary>Faces right or left at random.</summary>
    public void SelectSide()
    {
        Transform.LocalScale = GameRandom.Range(0, 2) == 1 ? new Vector2(1, 1) : new Vector2(-1, 1);
    }

    public void ActivateDamageOnContact() { if (boss is not null) boss.canHurtOnContact = true; }
    public void DeactivateDamageOnContact() { if (boss is not null) boss.canHurtOnContact = false; }

    /// <summary>The fight music, at once.</summary>
    public void StartMusic()
    {
        if (BossMusic is null && musicTrack.Length > 0) BossMusic = MusicLibrary.Get(musicTrack);
        var source = Audio_Manager.Instance?.backgroundMusicSource;
        if (source is null || !source || BossMusic is null) return;
        source.Clip = BossMusic;
        source.Play();
    }

    /// <summary>The end of the death animation: loot, a burst, the music fades out, the achievement, and the boss goes.</summary>
    public void GiveLoot()
    {
        DropLoot();
        var at = BossPosition;
        if (DeathParticle is not null) Instantiate(DeathParticle, at, 0f);
        var music = Audio_Manager.Instance;
        music?.ChangeBackgroundMusicWithTransition(music.silenceMusic, SilenceFadeSeconds);
        Achievement_Manager.Instance?.UnlockAchievement(AchievementName);
        Destroy(GameObject);
    }

    public void DropLoot() => LootTable.Roll(lootTable, BossPosition);

    /// <summary>
    /// The ground slam that ends a wind-up: the floor bursts under the boss and the bursts run out to both sides, so
    /// nobody stands inside or beside him through it; a knight gets clear, jumps or stands on a plank.
    /// </summary>
    public void Slam()
    {
        if (slamBlast is null || boss is null || boss.isDead) return;
        StartCoroutine(SlamRoutine(BossPosition + new Vector2(0, SlamRaise)));
    }

    private IEnumerator SlamRoutine(Vector2 at)
    {
        var hit = new SlamHit { damage = slam.Damage };
        Burst(at, hit);
        for (float d = slam.Spacing; d <= slam.Reach + 0.001f; d += slam.Spacing)
        {
            if (slam.StepSeconds > 0) yield return new WaitForSeconds(slam.StepSeconds);
            Burst(at + new Vector2(d, 0), hit);
            Burst(at - new Vector2(d, 0), hit);
        }
    }

    private void Burst(Vector2 at, SlamHit hit)
    {
        var burst = Instantiate(slamBlast!, at, 0f);
        if (burst.GetComponent<SlamBurst>() is { } b) b.slam = hit;
    }

    // --- shared attack rules ----------------------------------------------------------------------------------------

    protected Vector2 BossPosition => boss is not null ? boss.Transform.Position : Transform.Position;

    /// <summary>
    /// Throws <paramref name="template"/> at the player: made half a unit above the body, gone after three seconds,
    /// aimed at the player with a random spread of ±10° and a small upward tilt that grows as the player comes
    /// closer, pushed with <paramref name="throwForce"/> and turned to point where it flies.
    /// </summary>
    protected GameObject? Throw(Template? template, float throwForce)
    {
        if (template is null) return null;
        var from = BossPosition;
        var projectile = Made(Instantiate(template, new Vector2(from.X, from.Y + ThrowRaise), 0f));
        Destroy(projectile, ProjectileLifeSeconds);

        var player = Player_Controller.Instance;
        Vector2 target = player is not null ? player.Transform.Position : from;
        var direction = ThrowDirection(from, target, GameRandom.Range(-SpreadDegrees, SpreadDegrees));
        projectile.GetComponent<Rigidbody2D>()?.AddForce(direction * throwForce, ForceMode2D.Impulse);
        projectile.Transform.Rotation = MathHelper.ToDegrees(MathF.Atan2(direction.Y, direction.X));
        return projectile;
    }

    /// <summary>The unit direction from <paramref name="from"/> at <paramref name="target"/>, turned counter-clockwise by
    /// the spread and the tilt (in degrees); zero when the two points coincide.</summary>
    public static Vector2 ThrowDirection(Vector2 from, Vector2 target, float spreadDegrees)
    {
        var toTarget = target - from;
        float distance = toTarget.Length();
        var d = distance > 0.00001f ? toTarget / distance : Vector2.Zero;
        // The arctangent's radians are added as a plain number of degrees: the tilt stays between 0.5° and about 2.07°.
        float tilt = BaseTiltDegrees + MathF.Atan2(TiltHeight, distance);
        float turn = MathHelper.ToRadians(spreadDegrees + tilt);
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    /// <summary>Gives back hit points up to the maximum, and the bar refills with a jolt as on a hit.</summary>
    protected void HealBoss(int healAmount)
    {
        if (boss is null) return;
        boss.currentHealth = Math.Min(boss.maxHealth, boss.currentHealth + healAmount);
        var bar = BossBar_Manager.Instance;
        if (bar is null) return;
        bar.bossCurrentHP = boss.currentHealth;
        bar.bossMaxHP = boss.maxHealth;
        bar.GetDamage();
    }

    /// <summary>Creates <paramref name="template"/> at <paramref name="points"/>[index], unrotated.</summary>
    protected GameObject? SummonAt(Template? template, Transform?[] points, int index)
    {
        if (template is null || index < 0 || index >= points.Length || points[index] is null) return null;
        return Made(Instantiate(template, points[index]!.Position, 0f));
    }

    /// <summary>Creates <paramref name="template"/> at <paramref name="at"/>, unrotated, as this fight's own.</summary>
    protected GameObject? MakeAt(Template? template, Vector2 at) => template is null ? null : Made(Instantiate(template, at, 0f));

    /// <summary>
    /// Ties what the boss made to the fight: it ends when the boss is beaten, when it leaves the arena and, thrown,
    /// when it lands. A minion hunts the knight across the whole arena, as the wave arena's enemies do.
    /// </summary>
    protected GameObject Made(GameObject made)
    {
        var leftover = made.AddComponent<BossLeftover>();
        leftover.boss = boss;
        leftover.arena = ArenaBounds();
        leftover.endsOnLanding = made.CompareTag(GameTags.Projectile) || made.CompareTag(GameTags.Arrow);
        if (made.GetComponent<Enemy_Script>() is { } minion) minion.maxDistanceToFollow = EnemySpawner_Manager.FollowWholeArena;
        return made;
    }

    /// <summary>The room the boss fights in; a wide box around it where it stands in none.</summary>
    private RectangleF ArenaBounds()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Room>() is { } room) return room.Bounds;
        var at = BossPosition;
        return new RectangleF(at.X - 40f, at.Y - 10f, 80f, 40f);
    }

    /// <summary>Two-point summons: index 0 or <paramref name="other"/> with equal chance.</summary>
    protected static int TwoWay(int other) => GameRandom.Range(0, 2) == 1 ? other : 0;
}

/// <summary>A boss class with its own sound source and clips.</summary>
public abstract class SoundingBoss : BossBehaviour
{
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    public AudioSource? audioSource;

    public override void Start()
    {
        base.Start();
        audioSource ??= GetComponent<AudioSource>();
    }

    public void PlaySound(int index) => Boss_Script.PlayOn(audioSource, audioClips, index);
}
