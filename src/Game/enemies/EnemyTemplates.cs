using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.World.Collectibles;
using GloamKnights.Foundation.Content;
using GloamKnights.Enemies.Hazards;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies;

/// <summary>
/// The enemy kinds, their projectiles and effects, the pickups they drop, and the hazards and breakables of the
/// levels, as object templates that maps place by name.
/// </summary>
public sealed class EnemyTemplates : ITemplateSource
{
    // --- template names ---------------------------------------------------------------------------------------------
    public const string Unarmed = "EnemyUnarmed", Melee = "EnemyMelee", Espada = "EnemyEspada", Lanza = "EnemyLanza",
        Slime = "EnemySlime", Creeper = "EnemyCreeper", Thrower = "EnemyThrower", Archer = "EnemyArcher";
    public const string Stone = "Proyectil", Arrow = "Flecha";
    public const string HitSpark = "HitEffect", DeathPuff = "DeathPuff", Blast = "Explosion", Sparkle = "Sparkle", HealGlow = "HealEffect";
    public const string Coin = "Coin", Gem = "Gem", XpOrb = "XpOrb", Apple = "FoodApple", Meat = "FoodMeat", HeartFruit = "FoodHeart";
    public const string Chest = "Chest", Crate = "BreakableChest", Vase = "Vase", LootVase = "LootVase";
    public const string Plate = "PressurePlate", FallingRock = "FallingRock", Bomb = "Bomb", VaseShards = "VaseShards";

    public static readonly string[] EnemyNames = { Unarmed, Melee, Espada, Lanza, Slime, Creeper, Thrower, Archer };

    // --- sheets and sounds --------------------------------------------------------------------------------------------
    public const string GoblinSheet = "enemies/goblins", RangedSheet = "enemies/ranged", SlimeSheet = "enemies/slime",
        CreeperSheet = "enemies/creeper", PickupSheet = "pickups/pickups", PropSheet = "props/hazards";
    /// <summary>The enemy's sounds by index: hurt, death, ignite, attack.</summary>
    public static readonly string[] EnemySoundFiles =
        { "sounds/hit.json", "sounds/enemyDeath.json", "sounds/ignite.json", "sounds/enemy_swing.json" };

    public const int PickupLayer = 11;
    public const string PickupLayerName = "Pickup";
    public const int CharacterOrder = 10, PickupOrder = 6, PropOrder = 4, EffectOrder = 30;
    private const float Px = 1f / 12f;

    private static readonly Dictionary<string, AudioClip?> clips = new();

    public void Register(TemplateRegistry t)
    {
        t.Register(Unarmed, go => BuildGoblin(go, "unarmed", GoblinSheet, Enemy_Script.weaponType.Unarmed, 4, 1));
        t.Register(Melee, go => BuildGoblin(go, "melee", GoblinSheet, Enemy_Script.weaponType.Melee, 4, 1));
        t.Register(Espada, go => BuildGoblin(go, "espada", GoblinSheet, Enemy_Script.weaponType.Espada, 5, 1));
        t.Register(Lanza, go => BuildGoblin(go, "lanza", GoblinSheet, Enemy_Script.weaponType.Lanza, 5, 2));
        t.Register(Slime, BuildSlime);
        t.Register(Creeper, BuildCreeper);
        t.Register(Thrower, go => BuildRanged(go, "thrower", Stone, 5f));
        t.Register(Archer, go => BuildRanged(go, "archer", Arrow, 6f));
        t.Register(Stone, go => BuildProjectile(go, "Proyectil", "stone_0", 0.4f, turns: false));
        t.Register(Arrow, go => BuildProjectile(go, "Flecha", "arrow_0", 0.1f, turns: true));

        t.Register(HitSpark, go => Effect(go, PropSheet, "hit_", 18, null));
        t.Register(DeathPuff, go => Effect(go, PropSheet, "puff_", 10, "sounds/enemyDeath.json"));
        t.Register(Sparkle, go => Effect(go, PickupSheet, "sparkle_", 14, null));
        t.Register(HealGlow, go => Effect(go, PickupSheet, "heal_", 8, null));
        t.Register(VaseShards, go => Effect(go, PropSheet, "vase_shard_", 4, "sounds/block.json"));
        t.Register(Blast, BuildBlast);

        t.Register(Coin, go => BuildMoney(go, "coin_", isGem: false, value: 1));
        t.Register(Gem, go => BuildMoney(go, "gem_", isGem: true, value: 1));
        t.Register(XpOrb, BuildOrb);
        t.Register(Apple, go => BuildFood(go, "food_apple_0", healing: 1, extra: 0));
        t.Register(Meat, go => BuildFood(go, "food_meat_0", healing: 2, extra: 0));
        t.Register(HeartFruit, go => BuildFood(go, "food_heart_0", healing: 0, extra: 2));

        t.Register(Chest, go => BuildChest(go, breakable: false));
        t.Register(Crate, go => BuildChest(go, breakable: true));
        t.Register(Vase, go => BuildVase(go, withLoot: false));
        t.Register(LootVase, go => BuildVase(go, withLoot: true));
        t.Register(Plate, BuildPlate);
        t.Register(FallingRock, BuildRock);
        t.Register(Bomb, BuildBomb);
    }

    // --- helpers ------------------------------------------------------------------------------------------------------

    private static SpriteSheet? Sheet(string name)
    {
        var rt = Runtime.Current;
        PlayerTemplates.UseContentFolders(rt);
        return SpriteSheetCache.Of(rt).Get(name);
    }

    /// <summary>A clip synthesised once per run; one that cannot be made is logged and left silent.</summary>
    public static AudioClip? Clip(string file)
    {
        if (clips.TryGetValue(file, out var clip)) return clip;
        var problems = new List<string>();
        try { clip = AudioLibrary.LoadFile(ContentRoot.Resolve(file), problems); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AudioFormatException)
        {
            Log.Error($"Sound {file} cannot be made: {e.Message}");
        }
        foreach (var p in problems) Log.Warning($"Sound {file}: {p}");
        clips[file] = clip;
        return clip;
    }

    private static Template T(string name) => Runtime.Current.Templates.Get(name) ?? new Template(name, _ => Log.Error($"Template '{name}' is missing"));

    private static SpriteRenderer Picture(GameObject go, Sprite? sprite, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    private static Transform Point(GameObject parent, string name, Vector2 local)
    {
        var p = new GameObject(name, parent.Transform);
        p.Transform.LocalPosition = local;
        return p.Transform;
    }

    private static void Shadow(GameObject character)
    {
        var shadow = new GameObject("Shadow", character.Transform);
        shadow.AddComponent<SpriteRenderer>();
        shadow.AddComponent<NpcShadowScript>();
    }

    private static void NamePickupLayer()
    {
        if (LayerMask.LayerToName(PickupLayer).Length == 0) LayerMask.SetLayerName(PickupLayer, PickupLayerName);
        // Pickups lie on the floor; the player walks through them and touches their triggers, and enemies walk
        // through every pickup, not only the coins their own rule lets pass.
        Physics2D.IgnoreLayerCollision(PickupLayer, GameLayers.PlayerLayer);
        Physics2D.IgnoreLayerCollision(PickupLayer, GameLayers.EnemyLayer);
        Physics2D.IgnoreLayerCollision(PickupLayer, PickupLayer);
    }

    // --- enemies ------------------------------------------------------------------------------------------------------

    private static Enemy_Script Character(GameObject go, string graph, string sheet, string idleFrame, Vector2 size)
    {
        go.Tag = "Enemigo";
        go.Layer = GameLayers.EnemyLayer;
        var body = go.AddComponent<Rigidbody2D>();
        // Held still until the spawn animation activates it.
        body.Constraints = RigidbodyConstraints2D.FreezeAll;
        body.SleepMode = RigidbodySleepMode2D.NeverSleep;
        body.GravityScale = 1.5f;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = new Vector2(0, size.Y / 2);
        box.Friction = 0;

        var renderer = Picture(go, Sheet(sheet)?.Get(idleFrame), CharacterOrder);
        var animator = go.AddComponent<Animator>();
        animator.SpriteTarget = renderer;
        animator.ControllerName = "enemies/" + graph;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        source.Volume = 0.35f;

        var e = go.AddComponent<Enemy_Script>();
        e.rb = body;
        e.animator = animator;
        e.audioSource = source;
        e.groundLayer = LayerMask.GetMask(GameLayers.Ground);
        e.groundCheck = Point(go, "GroundCheck", Vector2.Zero);
        e.groundCheckRadius = 0.12f;
        e.borderCheck = Point(go, "BorderCheck", new Vector2(size.X / 2 + 0.1f, 0.1f));
        e.maxDistanceToFollow = 9f;
        e.minDistanceToFollow = 0.5f;
        e.hitEffect = T(HitSpark);
        e.deathEffect = T(DeathPuff);
        e.gemTemplate = T(Gem);
        e.audioClips = new AudioClip?[EnemySoundFiles.Length];
        for (int i = 0; i < EnemySoundFiles.Length; i++) e.audioClips[i] = Clip(EnemySoundFiles[i]);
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
        float reach = Enemy_Script.ReachFactor(e.WeaponType);
        e.attackRange = MathF.Max(0.4f, reach * 0.4f);
        e.attackPosition = Point(go, "AttackPosition", new Vector2(MathF.Max(0.5f, reach - e.attackRange), 0.5f));
    }

    private static void BuildGoblin(GameObject go, string kind, string sheet, Enemy_Script.weaponType weapon, int health, int damage)
    {
        var e = Character(go, kind, sheet, kind + "_idle_0", new Vector2(0.6f, 0.95f));
        e.WeaponType = weapon;
        e.maxHealth = health;
        e.damage = damage;
        e.speed = weapon == Enemy_Script.weaponType.Lanza ? 2.5f : 3f;
        Reach(e, go);
    }

    private static void BuildSlime(GameObject go)
    {
        var e = Character(go, "slime", SlimeSheet, "slime_idle_0", new Vector2(0.8f, 0.55f));
        e.WeaponType = Enemy_Script.weaponType.Slime;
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
        e.boomParticle = T(Blast);
        e.lootTable.Clear(); // it leaves nothing when it bursts; only a creeper cut down in time drops its loot
        e.lootTable.Add(new LootItem(T(Coin), 100));
        e.lootTable.Add(new LootItem(T(Gem), 15));
        Reach(e, go);
    }

    private static void BuildRanged(GameObject go, string kind, string projectile, float range)
    {
        var e = Character(go, kind, RangedSheet, kind + "_idle_0", new Vector2(0.6f, 0.95f));
        e.WeaponType = Enemy_Script.weaponType.Unarmed; // it keeps its distance and throws instead
        e.minDistanceToFollow = range - 1.5f;
        e.maxHealth = 3;
        var ranged = go.AddComponent<RangedEnemyController>();
        ranged.ParentScript = e;
        ranged.detectionRange = range + 3f;
        ranged.throwRange = range;
        ranged.throwForce = projectile == Arrow ? 9f : 7f;
        ranged.projectileTemplate = T(projectile);
        ranged.projectileSpawnPoint = Point(go, "Hand", new Vector2(0.4f, 0.6f));
    }

    private static void BuildProjectile(GameObject go, string tag, string frame, float gravity, bool turns)
    {
        go.Tag = tag;
        go.Layer = GameLayers.EnemyLayer;
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = gravity;
        body.Mass = 1f;
        body.CollisionDetection = CollisionDetectionMode2D.Continuous;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.15f;
        c.IsTrigger = true;
        Picture(go, Sheet(PropSheet)?.Get(frame), EffectOrder - 1);
        if (turns) go.AddComponent<ProyectileLook_Script>().velocidadRotacion = 12f;
    }

    // --- effects ------------------------------------------------------------------------------------------------------

    private static void Effect(GameObject go, string sheet, string prefix, float fps, string? sound)
    {
        Picture(go, null, EffectOrder);
        var fx = go.AddComponent<OneShotEffect>();
        fx.frames = Sheet(sheet)?.GetSequence(prefix.TrimEnd('_')) ?? new List<Sprite>();
        fx.fps = fps;
        if (sound is not null) fx.sound = Clip(sound);
    }

    private static void BuildBlast(GameObject go)
    {
        Effect(go, PropSheet, "boom_", 12, "sounds/explosion.json");
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 1.4f;
        c.IsTrigger = true;
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var rock = go.AddComponent<Rock_Script>();
        rock.damage = 2;
        rock.damageMultiplier = 2;
        rock.destroyTime = 0.4f;
    }

    // --- pickups ------------------------------------------------------------------------------------------------------

    /// <summary>The shared shape of a pickup: a small body that lands and pops, with the trigger and rule on a child.</summary>
    private static GameObject PickupBody(GameObject go, Sprite? sprite, string tag, float radius)
    {
        NamePickupLayer();
        go.Tag = tag;
        go.Layer = PickupLayer;
        var body = go.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.Mass = 1f;
        var solid = go.AddComponent<CircleCollider2D>();
        solid.Radius = radius;
        solid.Offset = new Vector2(0, radius);
        solid.Bounciness = 0.3f;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Clip("sounds/pickup.json");
        source.Volume = 0.3f;
        var pop = go.AddComponent<Trow_Script>();
        pop.trowForce = 4f;
        pop.makeSound = true;
        // The trigger stays on the default layer: the pickup layer ignores the player, triggers included.
        var trigger = new GameObject("Pickup", go.Transform) { Tag = tag };
        var area = trigger.AddComponent<CircleCollider2D>();
        area.Radius = radius + 0.2f;
        area.Offset = new Vector2(0, radius);
        area.IsTrigger = true;
        Picture(trigger, sprite, PickupOrder);
        return trigger;
    }

    private static void BuildMoney(GameObject go, string prefix, bool isGem, int value)
    {
        var frames = Sheet(PickupSheet)?.GetSequence(prefix.TrimEnd('_')) ?? new List<Sprite>();
        var trigger = PickupBody(go, frames.Count > 0 ? frames[0] : null, "Coin", 0.25f);
        var coin = trigger.AddComponent<Coin_Script>();
        coin.isGem = isGem;
        coin.CoinValue = value;
        coin.CoinParticle = T(Sparkle);
        Spin(trigger, frames, isGem ? 3f : 8f);
    }

    private static void Spin(GameObject picture, List<Sprite> frames, float fps)
    {
        if (frames.Count < 2) return;
        var flip = picture.AddComponent<FrameLoop>();
        flip.frames = frames;
        flip.fps = fps;
    }

    private static void BuildOrb(GameObject go)
    {
        var frames = Sheet(PickupSheet)?.GetSequence("xporb") ?? new List<Sprite>();
        var trigger = PickupBody(go, frames.Count > 0 ? frames[0] : null, "Untagged", 0.22f);
        var orb = trigger.AddComponent<XpOrb_Script>();
        orb.xpValue = 1;
        orb.CoinParticle = T(Sparkle);
        Spin(trigger, frames, 4f);
    }

    private static void BuildFood(GameObject go, string frame, int healing, int extra)
    {
        var trigger = PickupBody(go, Sheet(PickupSheet)?.Get(frame), "Untagged", 0.3f);
        var food = trigger.AddComponent<Healing_Object_Script>();
        food.healingAmount = healing;
        food.canGiveExtraHealth = extra > 0;
        food.bonusHealth = extra;
        food.HealParticle = T(HealGlow);
    }

    // --- chests, vases, hazards ---------------------------------------------------------------------------------------

    private static void BuildChest(GameObject go, bool breakable)
    {
        var sheet = Sheet(PropSheet);
        var renderer = Picture(go, sheet?.Get(breakable ? "chest_crate" : "chest_closed"), PropOrder);
        var chest = go.AddComponent<Chest_Script>();
        chest.isBreakable = breakable;
        chest.LootParticle = T(Sparkle);
        chest.LootPosition = Point(go, "LootPosition", new Vector2(0, 0.9f));
        chest.lootTable.Add(new LootItem(T(Coin), 100));
        chest.lootTable.Add(new LootItem(T(Coin), 100));
        chest.lootTable.Add(new LootItem(T(Coin), 60));
        chest.lootTable.Add(new LootItem(T(Gem), breakable ? 20 : 50));
        chest.lootTable.Add(new LootItem(T(Meat), 40));
        if (breakable)
        {
            go.Tag = "Vase";
            var body = go.AddComponent<Rigidbody2D>();
            body.Constraints = RigidbodyConstraints2D.FreezeRotation;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.9f, 0.8f);
            box.Offset = new Vector2(0, 0.4f);
            var hit = go.AddComponent<Hittable_Object_Script>();
            hit.containsLoot = true;
            hit.loot = chest;
            return;
        }
        var area = go.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(1.6f, 1.2f);
        area.Offset = new Vector2(0, 0.6f);
        area.IsTrigger = true;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Clip("sounds/chest.json");
        var animator = go.AddComponent<Animator>();
        animator.SpriteTarget = renderer;
        animator.ControllerName = "enemies/chest";
        chest.animator = animator;
        chest.audioSource = source;
        var arrow = new GameObject("Arrow", go.Transform);
        arrow.Transform.LocalPosition = new Vector2(0, 1.3f);
        Picture(arrow, sheet?.Get("arrow_mark"), EffectOrder);
        chest.Arrow = arrow;
        // Hands the chest to the player's interact action while the player stands at it.
        go.AddComponent<InteractableObject>();
    }

    private static void BuildVase(GameObject go, bool withLoot)
    {
        go.Tag = "Vase";
        var body = go.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.Mass = 1f;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.65f, 0.8f);
        box.Offset = new Vector2(0, 0.4f);
        box.Friction = 0.6f;
        Picture(go, Sheet(PropSheet)?.Get("vase_0"), PropOrder);
        var chest = go.AddComponent<Chest_Script>();
        chest.isBreakable = true;
        chest.LootParticle = T(VaseShards);
        chest.LootPosition = Point(go, "LootPosition", new Vector2(0, 0.5f));
        chest.lootTable.Add(new LootItem(T(Coin), 80));
        chest.lootTable.Add(new LootItem(T(XpOrb), 50));
        chest.lootTable.Add(new LootItem(T(Apple), 25));
        var hit = go.AddComponent<Hittable_Object_Script>();
        hit.containsLoot = withLoot;
        hit.knockbackForce = 4f;
        hit.throwforce = 0.6f;
        hit.loot = chest;
    }

    private static void BuildPlate(GameObject go)
    {
        var sheet = Sheet(PropSheet);
        var renderer = Picture(go, sheet?.Get("plate_up"), PropOrder);
        var area = go.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(1f, 0.4f);
        area.Offset = new Vector2(0, 0.2f);
        area.IsTrigger = true;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Clip("sounds/Select.json");
        var trap = go.AddComponent<Trap_Script>();
        trap.sprite = renderer;
        trap.audiotrampa = source;
        trap.placanormal = renderer.Sprite;
        trap.placapresionada = sheet?.Get("plate_down");
        trap.isRenovable = true;
        trap.particulaActivable = T(HitSpark);
        trap.particulaRoca = T(DeathPuff);
        var overlay = new GameObject("Overlay", go.Transform);
        overlay.Transform.LocalPosition = new Vector2(0, 0.35f);
        Picture(overlay, sheet?.Get("plate_mark"), PropOrder + 1);
        trap.overlay = overlay;
    }

    private static void BuildRock(GameObject go)
    {
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 2f;
        body.Mass = 2f;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.35f;
        c.IsTrigger = true;
        Picture(go, Sheet(PropSheet)?.Get("rock_0"), EffectOrder - 2);
        var rock = go.AddComponent<Rock_Script>();
        rock.damage = 2;
        rock.damageMultiplier = 2;
        rock.destroyTime = 2.5f;
    }

    private static void BuildBomb(GameObject go)
    {
        var sheet = Sheet(PropSheet);
        var body = go.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.SleepMode = RigidbodySleepMode2D.NeverSleep;
        var solid = go.AddComponent<CircleCollider2D>();
        solid.Radius = 0.35f;
        solid.Offset = new Vector2(0, 0.35f);
        solid.Bounciness = 0.2f;
        var sensor = go.AddComponent<CircleCollider2D>();
        sensor.Radius = 0.7f;
        sensor.Offset = new Vector2(0, 0.35f);
        sensor.IsTrigger = true;
        var renderer = Picture(go, sheet?.Get("bomb_0"), PropOrder + 2);
        var animator = go.AddComponent<Animator>();
        animator.SpriteTarget = renderer;
        animator.ControllerName = "enemies/bomb";
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Clip("sounds/ignite.json");
        var bomb = go.AddComponent<TNT_Script>();
        bomb.anim = animator;
        bomb.ground = LayerMask.GetMask(GameLayers.Ground);
        bomb.igniteSound = source;
        bomb.boomParticle = T(Blast);
    }
}

/// <summary>Loops a few frames on the object's picture (a spinning coin, a pulsing orb).</summary>
public class FrameLoop : Behaviour
{
    public List<Sprite> frames = new();
    public float fps = 8f;
    private SpriteRenderer? picture;
    private float age;
    private int shown = -1;

    public override void Start() => picture = GetComponent<SpriteRenderer>();

    public override void Update()
    {
        if (picture is null || frames.Count == 0) return;
        age += Time.DeltaTime;
        int frame = (int)(age * fps) % frames.Count;
        if (frame == shown) return;
        shown = frame;
        picture.Sprite = frames[frame];
    }
}
