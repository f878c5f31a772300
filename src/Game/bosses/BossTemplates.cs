using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Hazards;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud.Audio;
using GloamKnights.Foundation;
using GloamKnights.Player;
using GloamKnights.World.Collectibles;
using Microsoft.Xna.Framework;

namespace GloamKnights.Bosses;

/// <summary>
/// The ten bosses, what they throw and leave behind, and the arena's entry area, as templates that maps place by
/// name. The level's boss arenas make their boss from here by name (<see cref="TemplateOf"/>) and wake it.
/// </summary>
public sealed class BossTemplates : ITemplateSource
{
    public const string Orvek = "BossOrvek", Dynamite = "BossBomber", Grimsel = "BossGrimsel", Tavro = "BossTavro",
        Brulwick = "BossBrulwick", Halden = "BossHalden", Merrowin = "BossMerrowin", Pelko = "BossPelko",
        Dorrin = "BossDorrin", Fennick = "BossFennick";
    /// <summary>
    /// Paired with ArenaNames by position, so a boss added, removed or moved here needs the same
    /// change there. The two spellings need not match: "Dynamite" is at index 1 in ArenaNames, and
    /// index 1 here gives "BossBomber".
    /// </summary>
    public static readonly string[] BossNames = { Orvek, Dynamite, Grimsel, Tavro, Brulwick, Halden, Merrowin, Pelko, Dorrin, Fennick };
    /// <summary>The names the level's arenas call the bosses by, in the order of <see cref="BossNames"/>.</summary>
    public static readonly string[] ArenaNames = { "Orvek", "Dynamite", "Grimsel", "Tavro", "Brulwick", "Halden", "Merrowin", "Pelko", "Dorrin", "Fennick" };

    /// <summary>The template of the boss an arena names, or null.</summary>
    public static string? TemplateOf(string arenaName)
    {
        // The match is exact and case-sensitive. IndexOf gives -1 for an unknown name, which
        // becomes null below instead of an index error.
        int i = Array.IndexOf(ArenaNames, arenaName);
        return i >= 0 ? BossNames[i] : null;
    }

    public const string Magic = "BossMagic", Shard = "BossShard", Crystal = "BossCrystal", Brew = "BossBrew",
        WaterBall = "BossWaterBall", Note = "BossNote", Blast = "BossBlast", Smoke = "BossSmoke", SlamBurst = "BossSlamBurst",
        PlantedBomb = "BossBomb", PlantedBombBlast = "BossBombBlast";

    public const string EffectsSheet = "bosses/effects";
    public const int BossOrder = 12;

    /// <summary>The sounds of a boss that has its own voice, by the index its animation passes to PlaySound.</summary>
    public const int SoundWindup = 0, SoundThrow = 1, SoundRoar = 2, SoundHeal = 3, SoundSpecial = 4, SoundDeath = 5;

    public void Register(TemplateRegistry t)
    {
        // The numbers come from the data file; what each boss is made of (its class and what it throws) is here.
        var roster = Roster();
        Boss<Boss_Orvek_Script>(t, roster, "Orvek", (go, b, data) =>
        {
            b.magic = T(Magic);
            b.ocultist = T(data.Minion ?? EnemyTemplates.Thrower);
            b.throwForce = data.ThrowForce;
            b.ocultistSpawn = Points(go, "OcultistSpawn", data, 2);
        });
        Boss<Boss_Dynamite_Script>(t, roster, "Dynamite", (_, b, _) => b.TNT = T(PlantedBomb));
        // His bomb is the level's, tossed up a little as it is planted: it lands after its first moment and lights.
        var bomber = roster.GetValueOrDefault("Dynamite");
        t.Register(PlantedBomb, go =>
        {
            T(HazardTemplates.Bomb).Build(go);
            if (bomber is null) return;
            if (bomber.BombToss > 0) go.AddComponent<Trow_Script>().trowForce = bomber.BombToss;
            if (go.GetComponent<TNT_Script>() is { } bomb) bomb.boomParticle = T(PlantedBombBlast);
        });
        // Its blast is the level's bomb's, as hard on the boss and his minions, and as hard on the knight as his tuning says.
        t.Register(PlantedBombBlast, go =>
        {
            T(HazardTemplates.Blast).Build(go);
            if (bomber is not null && go.GetComponent<Rock_Script>() is { } blast)
            {
                int onOthers = blast.damage * blast.damageMultiplier;
                blast.damage = bomber.BombDamage;
                blast.damageMultiplier = Math.Max(1, onOthers / Math.Max(1, bomber.BombDamage));
            }
        });
        Boss<Boss_Grimsel_Script>(t, roster, "Grimsel", (go, b, data) =>
        {
            b.projectileTemplate = T(Shard);
            b.explotionTemplate = T(Blast);
            b.cristalTemplate = T(Crystal);
            b.throwForce = data.ThrowForce;
            b.weaponPoint = WeaponPoint(go, data);
        });
        Boss<Boss_Tavro_Script>(t, roster, "Tavro", (go, b, data) =>
        {
            b.monkey = T(data.Minion ?? EnemyTemplates.Slime);
            b.rock = T(HazardTemplates.FallingRock);
            b.monkeySpawn = Points(go, "MonkeySpawn", data, 3);
        });
        Boss<Boss_Brulwick_Script>(t, roster, "Brulwick", (go, b, data) =>
        {
            b.wickling = T(data.Minion ?? EnemyTemplates.Creeper);
            b.waterBall = T(WaterBall);
            b.wicklingSpawn = Points(go, "WicklingSpawn", data, 3);
        });
        Boss<Boss_Halden_Script>(t, roster, "Halden", (go, b, data) =>
        {
            b.explotionTemplate = T(Blast);
            b.weaponPoint = WeaponPoint(go, data);
        });
        Boss<Boss_Merrowin_Script>(t, roster, "Merrowin", (go, b, data) =>
        {
            b.guard = T(data.Minion ?? EnemyTemplates.Lanza);
            b.guardSpawn = Points(go, "GuardSpawn", data, 2);
        });
        Boss<Boss_Pelko_Script>(t, roster, "Pelko", (_, _, _) => { });
        Boss<Boss_Dorrin_Script>(t, roster, "Dorrin", (_, b, data) =>
        {
            b.projectileTemplate = T(Brew);
            b.throwForce = data.ThrowForce;
        });
        Boss<Boss_Fennick_Script>(t, roster, "Fennick", (_, b, data) =>
        {
            b.music = T(Note);
            b.throwForce = data.ThrowForce;
        });

        t.Register(Magic, go => Projectile(go, "magic", 0f, turns: false));
        t.Register(Shard, go => Projectile(go, "shard", 0.15f, turns: true));
        t.Register(Brew, go => Projectile(go, "brew", 0.6f, turns: false));
        t.Register(Note, go => Projectile(go, "note", 0f, turns: false));
        t.Register(WaterBall, go => Projectile(go, "water", 1.2f, turns: false));
        t.Register(Crystal, BuildCrystal);
        t.Register(Blast, BuildBlast);
        t.Register(SlamBurst, BuildSlamBurst);
        t.Register(Smoke, go => Effect(go, "smoke", 8f, "bossDeath"));
    }

    // --- a boss -------------------------------------------------------------------------------------------------------

    /// <summary>The bosses' tuning, read once per run; a file that cannot be used leaves the bosses out (logged).</summary>
    private static Dictionary<string, BossTuning> Roster()
    {
        var file = BossRosterFile.Load();
        var byName = new Dictionary<string, BossTuning>(StringComparer.Ordinal);
        if (file is null) return byName;
        foreach (var b in file.Bosses) byName.TryAdd(b.Name, b);
        return byName;
    }

    /// <summary>Registers the template of the boss the arenas call <paramref name="arenaName"/>, built from its tuning.</summary>
    private static void Boss<TBoss>(TemplateRegistry t, Dictionary<string, BossTuning> roster, string arenaName,
        Action<GameObject, TBoss, BossTuning> setUp) where TBoss : BossBehaviour, new()
    {
        string template = TemplateOf(arenaName)!;
        if (!roster.TryGetValue(arenaName, out var data))
        {
            Log.Error($"{BossRosterFile.FilePath} has no boss \"{arenaName}\"; its arena stays open");
            return;
        }
        t.Register(template, go => Boss(go, data, setUp));
    }

    /// <summary>
    /// The boss's object: its picture, animation and class on the root (which it removes when beaten), with its
    /// body (the <see cref="Boss_Script"/> and the trigger the player's strike and contact damage use) on a child.
    /// </summary>
    private static void Boss<TBoss>(GameObject go, BossTuning data, Action<GameObject, TBoss, BossTuning> setUp)
        where TBoss : BossBehaviour, new()
    {
        string name = data.Art;
        go.Layer = GameLayers.EnemyLayer;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var sheet = Sheet("bosses/" + name);
        var picture = go.AddComponent<SpriteRenderer>();
        picture.Sprite = sheet?.Get(name + "_idle_0");
        picture.SortingOrder = BossOrder;
        var animator = go.AddComponent<Animator>();
        animator.SpriteTarget = picture;
        animator.ControllerName = "bosses/" + name;
        go.AddComponent<Accessibility.FlickerSoftener>().animator = animator;

        var bodyObject = new GameObject("Body", go.Transform) { Tag = GameTags.Boss };
        bodyObject.Layer = GameLayers.EnemyLayer;
        var box = bodyObject.AddComponent<BoxCollider2D>();
        var size = data.BodySize;
        box.Size = size;
        box.Offset = new Vector2(0, size.Y / 2);
        box.IsTrigger = true;
        var hurtSource = Source(bodyObject, 0.5f);
        var body = bodyObject.AddComponent<Boss_Script>();
        body.maxHealth = data.Health;
        body.damage = data.ContactDamage;
        body.knockbackDuration = data.HitWindow;
        body.bossText = data.BossText;
        body.hitEffect = T(EnemyTemplates.HitSpark);
        body.audioSource = hurtSource;
        body.audioClips = new[] { Sound("bossHurt") };
        body.anim = animator;
        body.picture = picture;

        var boss = go.AddComponent<TBoss>();
        boss.boss = body;
        boss.DeathParticle = T(Smoke);
        // Each boss has its own take on the boss theme (key, tempo and lead), music/boss_<name>.json.
        boss.musicTrack = "boss_" + name;
        foreach (var loot in data.Loot) boss.lootTable.Add(new LootItem(T(loot.Item), loot.DropChance));
        boss.slamBlast = T(SlamBurst);
        boss.slam = data.Slam;

        var voice = Source(go, 0.55f);
        var clips = new[] { Sound("bossWindup"), Sound("bossThrow"), Sound("bossRoar"), Sound("bossHeal"), data.SpecialSound is null ? null : Sound(data.SpecialSound), Sound("bossDeath") };
        if (boss is SoundingBoss sounding)
        {
            sounding.audioSource = voice;
            sounding.audioClips = clips;
        }
        else
        {
            // The bosses whose class has no voice of its own still roar and warn through a small helper.
            var v = go.AddComponent<BossVoice>();
            v.audioSource = voice;
            v.audioClips = clips;
        }
        if (data.Moves) Mover(go);
        setUp(go, boss, data);
    }

    private static void Mover(GameObject go) => go.AddComponent<BossMover>();

    /// <summary>
    /// Adds a silent source routed to the effects group, so that the group's mixer settings apply
    /// to it. AudioSystem.Current must already exist when a builder runs.
    /// </summary>
    private static AudioSource Source(GameObject go, float volume)
    {
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        source.Volume = volume;
        return source;
    }

    /// <summary>The boss's first <paramref name="count"/> summon points from its tuning (missing ones stay empty).</summary>
    private static Transform?[] Points(GameObject parent, string name, BossTuning data, int count)
    {
        var points = new Transform?[count];
        for (int i = 0; i < count && i < data.SummonPoints.Count; i++)
            points[i] = Point(parent, name + i, BossTuning.Point(data.SummonPoints[i]));
        return points;
    }

    private static Transform? WeaponPoint(GameObject parent, BossTuning data) =>
        data.WeaponPoint is null ? null : Point(parent, "WeaponPoint", BossTuning.Point(data.WeaponPoint));

    private static Transform Point(GameObject parent, string name, Vector2 local)
    {
        var p = new GameObject(name, parent.Transform);
        p.Transform.LocalPosition = local;
        return p.Transform;
    }

    // --- what bosses throw and leave --------------------------------------------------------------------------------

    private static void Projectile(GameObject go, string frames, float gravity, bool turns)
    {
        TemplateParts.ProjectileBody(go, GameTags.Projectile, 0.22f, gravity);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = TemplateParts.EffectOrder - 1;
        var sequence = Sheet(EffectsSheet)?.GetSequence(frames) ?? new List<Sprite>();
        r.Sprite = sequence.Count > 0 ? sequence[0] : null;
        if (sequence.Count > 1)
        {
            var loop = go.AddComponent<FrameLoop>();
            loop.frames = sequence;
            loop.fps = 8f;
        }
        if (turns) go.AddComponent<ProyectileLook_Script>().velocidadRotacion = 12f;
        else go.AddComponent<KeepUpright>();
    }

    private static void BuildBlast(GameObject go)
    {
        // The only effect here taken from the enemies' prop sheet rather than the default boss
        // effects sheet. The trigger circle added next is what gives the picture an area to hit
        // with.
        Effect(go, PropSheetBoom, 12f, "explosion", EnemyTemplates.PropSheet);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 1.2f;
        c.IsTrigger = true;
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var rock = go.AddComponent<Rock_Script>();
        rock.damage = 1;
        // A boss's own blast never hurts him or his minions.
        rock.damageMultiplier = 0;
        rock.destroyTime = 0.4f;
    }

    private const string PropSheetBoom = "boom";

    /// <summary>One burst of a ground slam: the blast's look and reach; the slam it belongs to hurts at most once.</summary>
    private static void BuildSlamBurst(GameObject go)
    {
        Effect(go, PropSheetBoom, 12f, "explosion", EnemyTemplates.PropSheet);
        var c = go.AddComponent<CircleCollider2D>();
        // As wide as the burst is drawn: what the knight sees is what hurts.
        c.Radius = GloamKnights.Bosses.SlamBurst.Radius;
        c.IsTrigger = true;
        go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<SlamBurst>();
    }

    private static void BuildCrystal(GameObject go)
    {
        go.Tag = GameTags.Vase;
        go.Layer = GameLayers.EnemyLayer;
        var body = go.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.Mass = 3f;
        body.GravityScale = 2f;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.7f, 0.85f);
        box.Offset = new Vector2(0, 0.42f);
        box.Friction = 1f;
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = TemplateParts.PropOrder + 3;
        var frames = Sheet(EffectsSheet)?.GetSequence("crystal") ?? new List<Sprite>();
        r.Sprite = frames.Count > 0 ? frames[0] : null;
        var loop = go.AddComponent<FrameLoop>();
        loop.frames = frames;
        loop.fps = 3f;
        var chest = go.AddComponent<Chest_Script>();
        chest.isBreakable = true;
        chest.LootParticle = T(EnemyTemplates.HitSpark);
        var hit = go.AddComponent<Hittable_Object_Script>();
        hit.containsLoot = true;
        hit.loot = chest;
        var hazard = new GameObject("Spikes", go.Transform);
        var area = hazard.AddComponent<BoxCollider2D>();
        area.IsTrigger = true;
        area.Size = new Vector2(0.8f, 0.9f);
        area.Offset = new Vector2(0, 0.45f);
        hazard.AddComponent<CrystalHazard>();
    }

    private static void Effect(GameObject go, string prefix, float fps, string? sound, string sheet = EffectsSheet)
    {
        // Built without a sound file; the clip is looked up by name and set afterwards, and a null
        // name leaves the effect silent.
        var fx = OneShotEffect.Build(go, sheet, prefix, fps, soundFile: null);
        if (sound is not null) fx.sound = Sound(sound);
    }

    // --- helpers ------------------------------------------------------------------------------------------------------

    private static SpriteSheet? Sheet(string name) => ContentFolders.Sheet(name);

    private static AudioClip? Sound(string name) => GameClips.Sound(name);

    /// <summary>
    /// Never returns null. An unknown name yields a template whose builder only logs an error, so
    /// one missing entry does not stop the rest of a boss from being built.
    /// </summary>
    private static Template T(string name) => Runtime.Current.Templates.Get(name) ?? new Template(name, _ => Log.Error($"Template '{name}' is missing"));
}

/// <summary>Plays a boss's own sounds for the classes that have no voice of their own (warnings, roars).</summary>
public class BossVoice : Behaviour
{
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();
    public AudioSource? audioSource;
    /// <summary>
    /// A missing source, an index out of range or a null clip is ignored by PlayOn, so animations
    /// may ask for a sound the boss lacks.
    /// </summary>
    public void Voice(int index) => Boss_Script.PlayOn(audioSource, audioClips, index);
}

/// <summary>A thrown thing that is drawn upright (a note, a brew) rather than turned along its flight.</summary>
public class KeepUpright : Behaviour
{
    /// <summary>
    /// Done in LateUpdate so that it comes after any turning applied during the frame's Update.
    /// </summary>
    public override void LateUpdate()
    {
        if (Transform.Rotation != 0f) Transform.Rotation = 0f;
    }
}

/// <summary>The points of a crystal left standing: touching them hurts, at most once a second.</summary>
public class CrystalHazard : Behaviour, ITriggerListener2D
{
    public const float RepeatSeconds = 1f;
    public int damage = 1;
    /// <summary>
    /// Seconds until the crystal can hurt again. It starts at 0, so the first touch counts at once.
    /// </summary>
    private float cooldown;

    public override void Update()
    {
        if (cooldown > 0) cooldown -= Time.DeltaTime;
    }

    public void OnTriggerStay2D(Collider2D other)
    {
        if (cooldown > 0 || !other.CompareTag(GameTags.Player)) return;
        var player = Player_Controller.Instance;
        if (player is null || player.isDead || player.IsRolling) return;
        player.TakeDamage(damage, Transform.Position);
        cooldown = RepeatSeconds;
    }
}
