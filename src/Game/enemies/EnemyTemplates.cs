/*
 * Assembles enemies, projectiles and effects from components, each under a template name. Register
 * ties every name to a builder; the enemy builders all go through Character, which adds the shared
 * body, animation, sound, probes and default loot, and then override what differs for their kind.
 * Those that strike by hand finish with Reach, which needs the weapon type already set. The
 * numbers are starting values: Enemy_Script.Start may still multiply them for an omega, and it
 * varies the speed of each enemy.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Foundation;
using GloamKnights.World.Collectibles;
using GloamKnights.Foundation.Content;
using GloamKnights.Enemies.Hazards;
using Microsoft.Xna.Framework;
using static GloamKnights.Foundation.Content.TemplateParts;

namespace GloamKnights.Enemies;

/// <summary>The enemy kinds, their projectiles and their hit and death effects, as object templates that maps and the
/// wave spawner place by name. Pickups and chests are built by <see cref="PickupTemplates"/>, traps, bombs and
/// breakables by <see cref="HazardTemplates"/>.</summary>
public sealed class EnemyTemplates : ITemplateSource
{
    // --- template names ---------------------------------------------------------------------------------------------
    public const string Unarmed = "EnemyUnarmed", Melee = "EnemyMelee", Espada = "EnemyEspada", Lanza = "EnemyLanza",
        Slime = "EnemySlime", Creeper = "EnemyCreeper", Thrower = "EnemyThrower", Archer = "EnemyArcher";
    public const string Stone = "Proyectil", Arrow = "Flecha";
    public const string HitSpark = "HitEffect", DeathPuff = "DeathPuff";

    /// <summary>
    /// The eight enemy kinds without projectiles or effects. A new kind needs a name constant, an
    /// entry here and a registration in Register.
    /// </summary>
    public static readonly string[] EnemyNames = { Unarmed, Melee, Espada, Lanza, Slime, Creeper, Thrower, Archer };

    // --- sheets and sounds --------------------------------------------------------------------------------------------
    public const string GoblinSheet = "enemies/goblins", RangedSheet = "enemies/ranged", SlimeSheet = "enemies/slime",
        CreeperSheet = "enemies/creeper", PropSheet = "props/hazards";
    /// <summary>The enemy's sounds by index: hurt, death, ignite, attack.</summary>
    public static readonly string[] EnemySoundFiles =
        { "sounds/hit.json", "sounds/enemyDeath.json", "sounds/ignite.json", "sounds/enemy_swing.json" };

    private const string Coin = PickupTemplates.Coin, Gem = PickupTemplates.Gem, XpOrb = PickupTemplates.XpOrb, Apple = PickupTemplates.Apple;
    private const string Blast = HazardTemplates.Blast;

    public void Register(TemplateRegistry t)
    {
        // The last two numbers are health and damage before the omega roll. A lanza with 5 and 2
        // becomes an omega with 25 and 6, and drops one gem, since 25 × 0.03 rounds down to 0 and
        // the minimum is one.
        t.Register(Unarmed, go => BuildGoblin(go, "unarmed", GoblinSheet, Enemy_Script.weaponType.Unarmed, 4, 1));
        t.Register(Melee, go => BuildGoblin(go, "melee", GoblinSheet, Enemy_Script.weaponType.Melee, 4, 1));
        t.Register(Espada, go => BuildGoblin(go, "espada", GoblinSheet, Enemy_Script.weaponType.Espada, 5, 1));
        t.Register(Lanza, go => BuildGoblin(go, "lanza", GoblinSheet, Enemy_Script.weaponType.Lanza, 5, 2));
        t.Register(Slime, BuildSlime);
        t.Register(Creeper, BuildCreeper);
        t.Register(Thrower, go => BuildRanged(go, "thrower", Stone, 5f));
        t.Register(Archer, go => BuildRanged(go, "archer", Arrow, 6f));
        t.Register(Stone, go => BuildProjectile(go, GameTags.Projectile, "stone_0", 0.4f, turns: false));
        t.Register(Arrow, go => BuildProjectile(go, GameTags.Arrow, "arrow_0", 0.1f, turns: true));

        // The spark gets no sound file; Enemy_Script.TakeDamage plays the hurt sound when it
        // spawns the spark. The puff appears half a second after death, once Die has waited.
        t.Register(HitSpark, go => OneShotEffect.Build(go, PropSheet, "hit_", 18, null));
        t.Register(DeathPuff, go => OneShotEffect.Build(go, PropSheet, "puff_", 10, "sounds/enemyDeath.json"));
    }

    // --- helpers ------------------------------------------------------------------------------------------------------

    private static SpriteSheet? Sheet(string name) => ContentFolders.Sheet(name);

    /// <summary>A clip of the run (<see cref="GameClips"/>); one that cannot be made is logged and left silent.</summary>
    public static AudioClip? Clip(string file) => GameClips.At(file);

    private static Template T(string name) => Named(name);

    /// <summary>
    /// A child object, so the shadow moves with its character and shares its scale, including an
    /// omega's larger size.
    /// </summary>
    private static void Shadow(GameObject character)
    {
        var shadow = new GameObject("Shadow", character.Transform);
        shadow.AddComponent<SpriteRenderer>();
        shadow.AddComponent<NpcShadowScript>();
    }

    // --- enemies ------------------------------------------------------------------------------------------------------

    private static Enemy_Script Character(GameObject go, string graph, string sheet, string idleFrame, Vector2 size)
    {
        // Enemy_Script.PassThrough compares this tag to let enemies walk through one another, so
        // all kinds must share it.
        go.Tag = GameTags.Enemy;
        go.Layer = GameLayers.EnemyLayer;
        var body = go.AddComponent<Rigidbody2D>();
        // Held still until the spawn animation activates it.
        body.Constraints = RigidbodyConstraints2D.FreezeAll;
        body.SleepMode = RigidbodySleepMode2D.NeverSleep;
        body.GravityScale = 1.5f;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        // Lifts the box by half its height so its bottom edge lies at the object's origin. The
        // origin is therefore the feet, which is where GroundCheck sits.
        box.Offset = new Vector2(0, size.Y / 2);
        // Without friction, ground contact does not slow the horizontal speed that Enemy_Script
        // sets.
        box.Friction = 0;

        var renderer = Picture(go, Sheet(sheet)?.Get(idleFrame), CharacterOrder);
        var animator = go.AddComponent<Animator>();
        animator.SpriteTarget = renderer;
        animator.ControllerName = "enemies/" + graph;
        // Enemy_Script.Start adds a source of its own only when it finds none; this one is also
        // routed to the effects group and set to the enemies' volume.
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        source.Volume = SoundMix.Enemies;

        var e = go.AddComponent<Enemy_Script>();
        e.rb = body;
        e.animator = animator;
        e.audioSource = source;
        e.groundLayer = LayerMask.GetMask(GameLayers.Ground);
        e.groundCheck = Point(go, "GroundCheck", Vector2.Zero);
        e.groundCheckRadius = 0.12f;
        // Just ahead of the front edge: a box 0.6 wide puts it at x = 0.4. Enemy_Script casts down
        // from here to find a ledge and, raised by 0.5, forward to find a wall. As a child point
        // it changes sides when the enemy's scale flips.
        e.borderCheck = Point(go, "BorderCheck", new Vector2(size.X / 2 + 0.1f, 0.1f));
        // The enemy chases only while the distance lies strictly between the two limits. Ranged
        // kinds raise the lower one.
        e.maxDistanceToFollow = 9f;
        e.minDistanceToFollow = 0.5f;
        e.hitEffect = T(HitSpark);
        e.deathEffect = T(DeathPuff);
        e.gemTemplate = T(Gem);
        // Slots follow EnemySoundFiles, whose order must match the Sound constants of
        // Enemy_Script. A clip that fails to load stays as a null slot, so the others keep their
        // index and PlaySound skips it.
        e.audioClips = new AudioClip?[EnemySoundFiles.Length];
        for (int i = 0; i < EnemySoundFiles.Length; i++) e.audioClips[i] = Clip(EnemySoundFiles[i]);
        // Default loot, rolled once in Enemy_Script.Die. Coin is listed twice as two separate
        // entries. A kind with other loot has to clear the list first, as the creeper does.
        e.lootTable.Add(new LootItem(T(Coin), 70));
        e.lootTable.Add(new LootItem(T(Coin), 30));
        e.lootTable.Add(new LootItem(T(XpOrb), 60));
        e.lootTable.Add(new LootItem(T(Apple), 10));
        Shadow(go);
        return e;
    }

    /// <summary>The blow reaches as far as the enemy starts swinging from, so a swing at that distance lands.</summary>
    private static void Reach(Enemy_Script e, GameObject go)
    {
        // Distance plus radius adds up to the reach: melee has 2.0, giving a radius of 0.8 centred
        // 1.2 ahead. Unarmed has a reach of 0, so the minimums apply: radius 0.4 centred 0.5
        // ahead. Call this after WeaponType is set, or the unarmed values are used.
        float reach = Enemy_Script.ReachFactor(e.WeaponType);
        e.attackRange = MathF.Max(0.4f, reach * 0.4f);
        e.attackPosition = Point(go, "AttackPosition", new Vector2(MathF.Max(0.5f, reach - e.attackRange), 0.5f));
    }

    private static void BuildGoblin(GameObject go, string kind, string sheet, Enemy_Script.weaponType weapon, int health, int damage)
    {
        // The kind names both the animation graph and the idle frame: "melee" gives
        // "enemies/melee" and "melee_idle_0".
        var e = Character(go, kind, sheet, kind + "_idle_0", new Vector2(0.6f, 0.95f));
        e.WeaponType = weapon;
        e.maxHealth = health;
        e.damage = damage;
        // Start then shifts this by up to 0.5 either way, so an ordinary lanza moves at 2 to 3 and
        // the other goblins at 2.5 to 3.5.
        e.speed = weapon == Enemy_Script.weaponType.Lanza ? 2.5f : 3f;
        Reach(e, go);
    }

    private static void BuildSlime(GameObject go)
    {
        var e = Character(go, "slime", SlimeSheet, "slime_idle_0", new Vector2(0.8f, 0.55f));
        e.WeaponType = Enemy_Script.weaponType.Slime;
        // Makes it hop whenever it is grounded and not attacking while it is after the player,
        // instead of only at walls. The jump force below is half the default to suit.
        e.alwaysJump = true;
        e.jumpForce = 5f;
        e.speed = 2f;
        e.maxHealth = 2;
        Reach(e, go);
    }

    private static void BuildCreeper(GameObject go)
    {
        var e = Character(go, "creeper", CreeperSheet, "creeper_idle_0", new Vector2(0.7f, 0.8f));
        e.WeaponType = Enemy_Script.weaponType.Creeper;
        e.speed = 2.5f;
        e.maxHealth = 3;
        // Explode spawns this slightly above the feet. The other kinds leave it null, and then
        // nothing is spawned.
        e.boomParticle = T(Blast);
        e.lootTable.Clear(); // it leaves nothing when it bursts; only a creeper cut down in time drops its loot
        e.lootTable.Add(new LootItem(T(Coin), 100));
        e.lootTable.Add(new LootItem(T(Gem), 15));
        Reach(e, go);
    }

    private static void BuildRanged(GameObject go, string kind, string projectile, float range)
    {
        var e = Character(go, kind, RangedSheet, kind + "_idle_0", new Vector2(0.6f, 0.95f));
        // Unarmed has a reach of 0, so the melee attack in Enemy_Script practically never triggers
        // and the throwing is left to RangedEnemyController.
        e.WeaponType = Enemy_Script.weaponType.Unarmed; // it keeps its distance and throws instead
        // Stops the approach 1.5 inside throwing range. The thrower, with range 5, walks in to 3.5
        // and detects at 8; the archer, with range 6, walks in to 4.5 and detects at 9.
        e.minDistanceToFollow = range - 1.5f;
        e.maxHealth = 3;
        var ranged = go.AddComponent<RangedEnemyController>();
        ranged.ParentScript = e;
        ranged.detectionRange = range + 3f;
        ranged.throwRange = range;
        // Chosen by template name: arrows fly at 9, anything else at 7. Arrows also fall less,
        // with a gravity of 0.1 against the stone's 0.4.
        ranged.throwForce = projectile == Arrow ? 9f : 7f;
        ranged.projectileTemplate = T(projectile);
        ranged.projectileSpawnPoint = Point(go, "Hand", new Vector2(0.4f, 0.6f));
    }

    private static void BuildProjectile(GameObject go, string tag, string frame, float gravity, bool turns)
    {
        ProjectileBody(go, tag, 0.15f, gravity);
        // Drawn one step below the effects, so a hit spark shows over the projectile.
        Picture(go, Sheet(PropSheet)?.Get(frame), EffectOrder - 1);
        // Only the arrow gets the turning script; the stone is built without it.
        if (turns) go.AddComponent<ProyectileLook_Script>().velocidadRotacion = 12f;
    }
}
