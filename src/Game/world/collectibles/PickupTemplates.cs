/*
 * Registers a builder under a name for each pickup, effect and chest, and the builders use those
 * names to refer to one another. Coins, gems, orbs and food go through PickupBody, which sets the
 * layer rules, makes the falling body and returns its trigger child; the calling builder then puts
 * the collecting script on that child. Chests skip that path and split on one flag into a crate
 * broken by hits and a chest the player opens.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Enemies;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using static GloamKnights.Foundation.Content.TemplateParts;

namespace GloamKnights.World.Collectibles;

/// <summary>The pickups (coins, gems, experience orbs, food), their sparkles, and the chests, as object templates that
/// maps and loot tables place by name.</summary>
public sealed class PickupTemplates : ITemplateSource
{
    public const string Coin = "Coin", Gem = "Gem", XpOrb = "XpOrb", Apple = "FoodApple", Meat = "FoodMeat", HeartFruit = "FoodHeart";
    public const string Sparkle = "Sparkle", HealGlow = "HealEffect";
    public const string Chest = "Chest", Crate = "BreakableChest";

    public const string PickupSheet = "pickups/pickups";
    private const string PropSheet = EnemyTemplates.PropSheet;
    public const int PickupLayer = 11, PickupAreaLayer = 12;
    public const string PickupLayerName = "Pickup", PickupAreaLayerName = "PickupArea";

    public void Register(TemplateRegistry t)
    {
        t.Register(Sparkle, go => OneShotEffect.Build(go, PickupSheet, "sparkle_", 14, null));
        t.Register(HealGlow, go => OneShotEffect.Build(go, PickupSheet, "heal_", 8, null));

        t.Register(Coin, go => BuildMoney(go, "coin_", isGem: false, value: 1));
        t.Register(Gem, go => BuildMoney(go, "gem_", isGem: true, value: 1));
        t.Register(XpOrb, BuildOrb);
        t.Register(Apple, go => BuildFood(go, "food_apple_0", healing: 1, extra: 0));
        t.Register(Meat, go => BuildFood(go, "food_meat_0", healing: 2, extra: 0));
        t.Register(HeartFruit, go => BuildFood(go, "food_heart_0", healing: 0, extra: 2));

        t.Register(Chest, go => BuildChest(go, breakable: false));
        t.Register(Crate, go => BuildChest(go, breakable: true));
    }

    private static SpriteSheet? Sheet(string name) => ContentFolders.Sheet(name);
    private static AudioClip? Clip(string file) => GameClips.At(file);
    private static Template T(string name) => Named(name);

    /// <summary>
    /// Runs again for each pickup built and sets the same rules each time. A layer name is written
    /// only when its slot has none, so an existing name stays.
    /// </summary>
    private static void NamePickupLayer()
    {
        if (LayerMask.LayerToName(PickupLayer).Length == 0) LayerMask.SetLayerName(PickupLayer, PickupLayerName);
        // Pickups lie on the floor; the player walks through them and touches their triggers, and enemies walk
        // through every pickup, not only the coins their own rule lets pass.
        Physics2D.IgnoreLayerCollision(PickupLayer, GameLayers.PlayerLayer);
        Physics2D.IgnoreLayerCollision(PickupLayer, GameLayers.EnemyLayer);
        Physics2D.IgnoreLayerCollision(PickupLayer, PickupLayer);
        // The areas that take a pickup meet the player only: hundreds of orbs left lying about after a long wave
        // run then keep no contacts with the floor, each other or the crowd, and their bodies sleep undisturbed.
        if (LayerMask.LayerToName(PickupAreaLayer).Length == 0) LayerMask.SetLayerName(PickupAreaLayer, PickupAreaLayerName);
        // The last argument is true for all layers but the player's and false there, so the loop
        // also turns player contact back on if it had been ignored.
        for (int layer = 0; layer < LayerMask.LayerCount; layer++)
            Physics2D.IgnoreLayerCollision(PickupAreaLayer, layer, layer != GameLayers.PlayerLayer);
    }

    /// <summary>The shared shape of a pickup: a small body that lands and pops, with the trigger and rule on a child.</summary>
    private static GameObject PickupBody(GameObject go, Sprite? sprite, string tag, float radius)
    {
        NamePickupLayer();
        go.Tag = tag;
        go.Layer = PickupLayer;
        var body = go.AddComponent<Rigidbody2D>();
        // Without this a landing circle could roll, turning the child's picture and swinging the
        // offset pickup area around with it.
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.Mass = 1f;
        var solid = go.AddComponent<CircleCollider2D>();
        solid.Radius = radius;
        // Raising the circle by its radius puts its lowest point at the object's origin: a coin of
        // radius 0.25 spans heights 0 to 0.5.
        solid.Offset = new Vector2(0, radius);
        solid.Bounciness = 0.3f;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Clip("sounds/pickup.json");
        source.Volume = SoundMix.Pickups;
        var pop = go.AddComponent<Trow_Script>();
        pop.trowForce = 4f;
        pop.makeSound = true;
        // The collecting script must go on this child, not on the root: Pickup.TakeWhole destroys
        // the parent of the object it is given, and Pickup.ExpireAfter removes the root as well
        // only while this is its sole child.
        var trigger = new GameObject("Pickup", go.Transform) { Tag = tag, Layer = PickupAreaLayer };
        var area = trigger.AddComponent<CircleCollider2D>();
        // Reaches 0.2 past the solid circle on every side, 0.45 for a coin, so a touch counts
        // slightly before the shapes would meet.
        area.Radius = radius + 0.2f;
        area.Offset = new Vector2(0, radius);
        area.IsTrigger = true;
        Picture(trigger, sprite, PickupOrder);
        return trigger;
    }

    private static void BuildMoney(GameObject go, string prefix, bool isGem, int value)
    {
        // The sequence is looked up without the trailing underscore, "coin_" as "coin". A missing
        // sheet gives an empty list, and the pickup is then built with no sprite and no animation
        // but can still be collected.
        var frames = Sheet(PickupSheet)?.GetSequence(prefix.TrimEnd('_')) ?? new List<Sprite>();
        var trigger = PickupBody(go, frames.Count > 0 ? frames[0] : null, GameTags.Coin, 0.25f);
        var coin = trigger.AddComponent<Coin_Script>();
        // Gems share the coin tag and script, so this flag alone decides whether the wallet adds
        // gems or coins.
        coin.isGem = isGem;
        coin.CoinValue = value;
        coin.CoinParticle = T(Sparkle);
        Spin(trigger, frames, isGem ? 3f : 8f);
    }

    private static void Spin(GameObject picture, List<Sprite> frames, float fps)
    {
        // Fewer than two frames leave nothing to cycle, so the picture stays still.
        if (frames.Count < 2) return;
        var flip = picture.AddComponent<FrameLoop>();
        flip.frames = frames;
        flip.fps = fps;
    }

    private static void BuildOrb(GameObject go)
    {
        var frames = Sheet(PickupSheet)?.GetSequence("xporb") ?? new List<Sprite>();
        var trigger = PickupBody(go, frames.Count > 0 ? frames[0] : null, GameTags.Untagged, 0.22f);
        var orb = trigger.AddComponent<XpOrb_Script>();
        orb.xpValue = 1;
        orb.CoinParticle = T(Sparkle);
        Spin(trigger, frames, 4f);
    }

    private static void BuildFood(GameObject go, string frame, int healing, int extra)
    {
        var trigger = PickupBody(go, Sheet(PickupSheet)?.Get(frame), GameTags.Untagged, 0.3f);
        var food = trigger.AddComponent<Healing_Object_Script>();
        food.healingAmount = healing;
        // Any extra above zero makes the script raise maximum health and ignore healing: the heart
        // fruit (0, 2) adds 2 to both maximum and current health. With extra 0, meat heals 2,
        // capped at the maximum, or gives 2 * 4 = 8 experience when health is already full.
        food.canGiveExtraHealth = extra > 0;
        food.bonusHealth = extra;
        food.HealParticle = T(HealGlow);
    }

    // --- chests -------------------------------------------------------------------------------------------------------

    private static void BuildChest(GameObject go, bool breakable)
    {
        var sheet = Sheet(PropSheet);
        var renderer = Picture(go, sheet?.Get(breakable ? "chest_crate" : "chest_closed"), PropOrder);
        var chest = go.AddComponent<Chest_Script>();
        chest.isBreakable = breakable;
        chest.LootParticle = T(Sparkle);
        // Only the particle appears here, 0.9 above the origin; DropLoot rolls the table at the
        // chest's own position.
        chest.LootPosition = Point(go, "LootPosition", new Vector2(0, 0.9f));
        chest.lootTable.Add(new LootItem(T(Coin), 100));
        chest.lootTable.Add(new LootItem(T(Coin), 100));
        chest.lootTable.Add(new LootItem(T(Coin), 60));
        chest.lootTable.Add(new LootItem(T(Gem), breakable ? 20 : 50));
        chest.lootTable.Add(new LootItem(T(Meat), 40));
        if (breakable)
        {
            go.Tag = GameTags.Vase;
            var body = go.AddComponent<Rigidbody2D>();
            body.Constraints = RigidbodyConstraints2D.FreezeRotation;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.9f, 0.8f);
            box.Offset = new Vector2(0, 0.4f);
            var hit = go.AddComponent<Hittable_Object_Script>();
            hit.containsLoot = true;
            hit.loot = chest;
            // The crate gets no opening trigger, animator or arrow: Chest_Script ignores the
            // player when isBreakable is set and skips parts that are null.
            return;
        }
        var area = go.AddComponent<BoxCollider2D>();
        area.Size = new Vector2(1.6f, 1.2f);
        area.Offset = new Vector2(0, 0.6f);
        area.IsTrigger = true;
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Clip("sounds/chest.json");
        source.Volume = SoundMix.Pickups;
        var animator = go.AddComponent<Animator>();
        animator.SpriteTarget = renderer;
        // Interact sets the "Open" trigger on this controller, and the loot waits for the
        // animation to call OpenChest, so a replacement controller needs both.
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
}
