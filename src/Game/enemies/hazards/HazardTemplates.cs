/*
 * Builds the level's hazards and breakables by code: Register ties names to builder methods, and a
 * builder fits the object it is given with colliders, a picture and behaviour scripts, then sets
 * the fields those scripts read. The builders only configure; damage, fuses, loot and pushing
 * happen later in Rock_Script, TNT_Script, Trap_Script and Hittable_Object_Script. Some templates
 * lead to others by name: a bomb creates the blast, a vase refers to its shards. Offsets are
 * chosen so that an object placed at a point stands on it.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.World.Collectibles;
using Microsoft.Xna.Framework;
using static GloamKnights.Foundation.Content.TemplateParts;

namespace GloamKnights.Enemies.Hazards;

/// <summary>The traps, bombs, damaging bodies and breakables of the levels (and the practice room's crate), as object
/// templates that maps place by name.</summary>
public sealed class HazardTemplates : ITemplateSource
{
    public const string Vase = "Vase", LootVase = "LootVase", VaseShards = "VaseShards";
    public const string Plate = "PressurePlate", FallingRock = "FallingRock", Bomb = "Bomb", Blast = "Explosion";
    public const string TrainingCrate = "TrainingCrate";
    public const string TrainingSheet = "props/training";
    /// <summary>
    /// About 0.83 units a side. The crate's collider takes its size and its upward offset from this
    /// value, so changing it keeps the crate's base at the origin.
    /// </summary>
    public static readonly Vector2 CrateSize = new(10f / 12f, 10f / 12f);
    private const string PropSheet = EnemyTemplates.PropSheet;

    public void Register(TemplateRegistry t)
    {
        t.Register(VaseShards, go => OneShotEffect.Build(go, PropSheet, "vase_shard_", 4, "sounds/block.json"));
        t.Register(Blast, BuildBlast);
        t.Register(Vase, go => BuildVase(go, withLoot: false));
        t.Register(LootVase, go => BuildVase(go, withLoot: true));
        t.Register(Plate, BuildPlate);
        t.Register(FallingRock, BuildRock);
        t.Register(Bomb, BuildBomb);
        t.Register(TrainingCrate, BuildCrate);
    }

    /// <summary>
    /// Can give null, which the callers pass through with ?., so a missing sheet costs the picture
    /// while colliders and scripts are still set up.
    /// </summary>
    private static SpriteSheet? Sheet(string name) => ContentFolders.Sheet(name);
    private static AudioClip? Clip(string file) => GameClips.At(file);
    private static Template T(string name) => Named(name);

    private static void BuildBlast(GameObject go)
    {
        OneShotEffect.Build(go, PropSheet, "boom_", 12, "sounds/explosion.json");
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 1.4f;
        c.IsTrigger = true;
        // Gravity and impulses do not move a kinematic body, so the blast stays where the bomb
        // went off.
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var rock = go.AddComponent<Rock_Script>();
        rock.damage = 2;
        // Rock_Script multiplies for targets not tagged as the player: 2 × 2 = 4 for an enemy,
        // plain 2 for the player.
        rock.damageMultiplier = 2;
        // Caps the blast's life at 0.4 s, even if OneShotEffect asks for longer. At 12 frames a
        // second that leaves time for frames 0 to 4.
        rock.destroyTime = 0.4f;
    }

    // --- breakables and traps ----------------------------------------------------------------------------------------

    private static void BuildVase(GameObject go, bool withLoot)
    {
        go.Tag = GameTags.Vase;
        var body = go.AddComponent<Rigidbody2D>();
        // Keeps the vase upright when a hit pushes it.
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.Mass = 1f;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.65f, 0.8f);
        // Half the box's height, which puts its bottom edge at the object's origin.
        box.Offset = new Vector2(0, 0.4f);
        box.Friction = 0.6f;
        Picture(go, Sheet(PropSheet)?.Get("vase_0"), PropOrder);
        var chest = go.AddComponent<Chest_Script>();
        chest.isBreakable = true;
        chest.LootParticle = T(VaseShards);
        chest.LootPosition = Point(go, "LootPosition", new Vector2(0, 0.5f));
        // The chances are percentages drawn separately by LootTable.Roll, not shares of one total.
        // One break can give all three, and gives nothing in 0.2 × 0.5 × 0.75 = 7.5% of cases.
        chest.lootTable.Add(new LootItem(T(PickupTemplates.Coin), 80));
        chest.lootTable.Add(new LootItem(T(PickupTemplates.XpOrb), 50));
        chest.lootTable.Add(new LootItem(T(PickupTemplates.Apple), 25));
        var hit = go.AddComponent<Hittable_Object_Script>();
        // The only difference between the two vases, as the chest is filled for both. When false,
        // a hit pushes the vase with an impulse of 4 sideways and 4 × 0.6 = 2.4 up, and
        // Rock_Script leaves it alone.
        hit.containsLoot = withLoot;
        hit.knockbackForce = 4f;
        hit.throwforce = 0.6f;
        hit.loot = chest;
    }

    /// <summary>
    /// The hazard to drop, objetoActivable, is not set here. Until a plate is given one, stepping
    /// on it runs the whole press and re-arm cycle but ends in a logged warning instead of a drop.
    /// </summary>
    private static void BuildPlate(GameObject go)
    {
        var sheet = Sheet(PropSheet);
        var renderer = Picture(go, sheet?.Get("plate_up"), PropOrder);
        var area = go.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(1f, 0.4f);
        area.Offset = new Vector2(0, 0.2f);
        // A trigger reports who steps on the plate without blocking their way.
        area.IsTrigger = true;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Clip("sounds/Select.json");
        var trap = go.AddComponent<Trap_Script>();
        trap.sprite = renderer;
        trap.audiotrampa = source;
        // Keeps the raised picture so that re-arming can put it back after the pressed one was
        // shown.
        trap.placanormal = renderer.Sprite;
        trap.placapresionada = sheet?.Get("plate_down");
        trap.isRenovable = true;
        trap.particulaActivable = T(EnemyTemplates.HitSpark);
        trap.particulaRoca = T(EnemyTemplates.DeathPuff);
        // A child object, so Trap_Script can hide the mark while the plate is down without hiding
        // the plate itself.
        var overlay = new GameObject("Overlay", go.Transform);
        overlay.Transform.LocalPosition = new Vector2(0, 0.35f);
        Picture(overlay, sheet?.Get("plate_mark"), PropOrder + 1);
        trap.overlay = overlay;
    }

    /// <summary>
    /// The collider is a trigger, so the rock falls through ground and creatures, hurting what it
    /// enters. Nothing it meets stops it; the 2.5 s timer removes it.
    /// </summary>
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

    /// <summary>
    /// Two circles share a centre 0.35 above the origin. The solid one lands on the ground and so
    /// lights the fuse; the sensor, twice as wide, notices enemies and bosses up to 0.35 beyond the
    /// shell and sets off a lit bomb.
    /// </summary>
    private static void BuildBomb(GameObject go)
    {
        var sheet = Sheet(PropSheet);
        var body = go.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        // Physics would otherwise put a resting body to sleep; the bomb must stay active while it
        // lies there with its fuse burning.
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
        // Only contact with these layers lights the fuse, so with a wrong mask the bomb would lie
        // there unlit.
        bomb.ground = LayerMask.GetMask(GameLayers.Ground);
        bomb.igniteSound = source;
        // The bomb does no damage itself; the blast created here carries the trigger and the
        // damage.
        bomb.boomParticle = T(Blast);
    }

    /// <summary>The practice room's target: a light crate each strike knocks away.</summary>
    private static void BuildCrate(GameObject root)
    {
        // Negative when the layer name is unknown, in which case the crate keeps its default
        // layer. On the ground layer it also counts as ground for a bomb landing on it.
        int ground = LayerMask.NameToLayer(GameLayers.Ground);
        if (ground >= 0) root.Layer = ground;   // the knight can stand on it

        var body = root.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.Mass = 0.6f;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = CrateSize;
        box.Offset = new Vector2(0, CrateSize.Y / 2);

        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sheet(TrainingSheet)?.Get("crate");
        renderer.SortingOrder = 5;

        // containsLoot stays false, so strikes push the crate and do not break it. With the
        // default force the impulse is 4 sideways and 2 up, which at mass 0.6 gives speeds of
        // about 6.7 and 3.3.
        var target = root.AddComponent<Hittable_Object_Script>();
        target.rb = body;
    }
}
