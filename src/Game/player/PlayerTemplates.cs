using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>
/// The player's object template ("Player"): body, collider, controller and input on the root; under it the ground
/// and strike points, the dust, and the "Visual" part that the body graph moves (body, armour, cape, weapon arm,
/// shield arm and strike trail, the last three following the body graph with graphs of their own); and the pet.
/// </summary>
public sealed class PlayerTemplates : ITemplateSource
{
    public const string PlayerTemplate = "Player";
    public const string Sheet = "player";
    public const string BodyGraph = "player", WeaponGraph = "player_weapon", ShieldGraph = "player_shield", SlashGraph = "player_slash", PetGraph = "pet";
    public const string DefaultBodySprite = "body_default", StarterWeaponSprite = "weapon_starter", StarterShieldSprite = "shield_starter";

    /// <summary>The player's sounds by index (hurt, equip, block, strike, jump, eat, shield break, roll, landing).</summary>
    public static readonly string[] SoundFiles =
    {
        "sounds/player_hurt.json", "sounds/player_equip.json", "sounds/player_block.json", "sounds/player_strike.json",
        "sounds/player_jump.json", "sounds/player_eat.json", "sounds/player_shieldbreak.json", "sounds/player_roll.json",
        "sounds/player_land.json",
    };

    // --- body and physics tuning (world units, 12 pixels each) -----------------------------------------------------
    public static readonly Vector2 ColliderSize = new(0.5f, 0.85f);
    public const float GravityScale = 1.5f;
    /// <summary>Middle of the body, about which the body graph turns and rolls it.</summary>
    public static readonly Vector2 VisualCentre = new(0, 0.5f);
    /// <summary>The blow's circle: centred on the blade's sweep in front of the knight, reaching 1.35 units ahead (the
    /// swing's trail is drawn out to the same edge).</summary>
    public static readonly Vector2 StrikePoint = new(0.75f, 0.5f);
    public const float StrikeRadius = 0.6f;
    private const float Px = 1f / 12f;
    private static readonly Vector2 FrontHand = new(3.5f * Px, -2.5f * Px), BackHand = new(-3.5f * Px, -2.5f * Px);
    private static readonly Vector2 CapeAnchor = new(-2.5f * Px, 0.5f * Px), SlashAnchor = new(8f * Px, 1f * Px);
    public const int CapeOrder = 9, BodyOrder = 10, ArmorOrder = 11, ShieldOrder = 12, WeaponOrder = 13, SlashOrder = 14, PetOrder = 8;

    public void Register(TemplateRegistry templates) => templates.Register(PlayerTemplate, Build);

    /// <summary>The player's clips, synthesised once per run; a file that cannot be made leaves its slot empty.</summary>
    public static IReadOnlyList<AudioClip?> Sounds() => Array.ConvertAll(SoundFiles, GameClips.At);

    private static void Build(GameObject root)
    {
        var sheet = ContentFolders.Sheet(Sheet);

        root.Tag = GameTags.Player;
        int playerLayer = LayerMask.NameToLayer(GameLayers.Player);
        if (playerLayer >= 0) root.Layer = playerLayer;

        var body = root.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.GravityScale = GravityScale;
        body.SleepMode = RigidbodySleepMode2D.NeverSleep;
        body.CollisionDetection = CollisionDetectionMode2D.Continuous;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = ColliderSize;
        box.Offset = new Vector2(0, ColliderSize.Y / 2);
        box.Friction = 0;

        var pc = root.AddComponent<Player_Controller>();
        pc.groundLayer = LayerMask.GetMask(GameLayers.Ground);
        pc.groundCheck = new GameObject("GroundCheck", root.Transform).Transform;
        var sword = new GameObject("SwordPosition", root.Transform);
        sword.Transform.LocalPosition = StrikePoint;
        pc.SwordPosition = sword.Transform;
        pc.attackRange = StrikeRadius;

        var mixer = AudioSystem.Current.Mixer;
        pc.sfxMixerGroup = mixer.FindGroup(AudioMixer.EffectsGroup);
        pc.audioClips.AddRange(Sounds());

        var dust = new GameObject("Dust", root.Transform).AddComponent<DustEffect>();
        if (sheet is not null) dust.frames = sheet.GetSequence("dust");
        pc.particulaPolvo = dust;

        // The body graph moves everything under "Visual"; its events reach the animation trigger beside it.
        var visual = new GameObject("Visual", root.Transform);
        visual.Transform.LocalPosition = VisualCentre;
        var bodyRenderer = Renderer(visual, "SkinPlayer", new Vector2(0, -VisualCentre.Y), BodyOrder, sheet?.Get(DefaultBodySprite));
        var animator = visual.AddComponent<Animator>();
        animator.SpriteTarget = bodyRenderer;
        animator.ControllerName = BodyGraph;
        visual.AddComponent<PlayerAnimatorTrigger_Script>().player = pc;
        pc.animator = animator;
        visual.AddComponent<Accessibility.FlickerSoftener>().animator = animator;
        pc.SkinPlayer = bodyRenderer;
        pc.SpriteArmor = Renderer(visual, "SpriteArmor", new Vector2(0, -VisualCentre.Y), ArmorOrder, null);

        var cape = Renderer(visual, "Cape", CapeAnchor, CapeOrder, sheet?.Get("cape_0"));
        var sway = cape.GameObject.AddComponent<Cape_Script>();
        sway.jugadorRB = body;
        sway.amplitud = 0.02f;
        sway.velocidad = 14f;

        pc.SpriteEscudo = Part(visual, "SpriteEscudo", BackHand, ShieldOrder, sheet?.Get(StarterShieldSprite), ShieldGraph, animator);
        pc.SpriteArma = Part(visual, "SpriteArma", FrontHand, WeaponOrder, sheet?.Get(StarterWeaponSprite), WeaponGraph, animator);
        Part(visual, "Slash", SlashAnchor, SlashOrder, null, SlashGraph, animator);

        var pet = new GameObject("Pet", root.Transform);
        pet.Transform.LocalPosition = new Vector2(-0.9f, 0.7f);
        var petRenderer = pet.AddComponent<SpriteRenderer>();
        petRenderer.SortingOrder = PetOrder;
        var follower = pet.AddComponent<PetFollower>();
        follower.player = root.Transform;
        follower.offset = new Vector2(-0.9f, 0.7f);
        follower.smoothSpeed = 4f;
        pc.SpritePet = petRenderer;
        // Shows nothing until a pet is equipped; each pet's "Data" picks its own flying or walking cycle.
        var petAnimator = pet.AddComponent<Animator>();
        petAnimator.SpriteTarget = petRenderer;
        petAnimator.ControllerName = PetGraph;
        pc.petAnimator = petAnimator;

        root.AddComponent<Player_Input>().playerController = pc;
    }

    private static SpriteRenderer Renderer(GameObject parent, string name, Vector2 at, int order, Sprite? sprite)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        r.Sprite = sprite;
        return r;
    }

    /// <summary>A piece that moves with the body graph through a graph of its own (weapon arm, shield arm, trail).</summary>
    private static SpriteRenderer Part(GameObject parent, string name, Vector2 at, int order, Sprite? sprite, string graph, Animator leader)
    {
        var r = Renderer(parent, name, at, order, sprite);
        var a = r.GameObject.AddComponent<Animator>();
        a.SpriteTarget = r;
        a.ControllerName = graph;
        r.GameObject.AddComponent<AnimatorFollower>().leader = leader;
        return r;
    }
}
