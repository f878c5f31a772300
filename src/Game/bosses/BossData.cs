using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace GloamKnights.Bosses;

/// <summary>
/// The ten bosses' tuning (<c>data/bosses.json</c>): name on the bar, hit points, body, contact damage, throws, the
/// points they summon at, the ground slam and the loot. Which attacks a boss has is its class; when and how often it
/// uses them is its animation graph; how hard they hit is here.
/// </summary>
[DataFile(FilePath)]
public sealed class BossRosterFile : IValidatable
{
    public const string FilePath = "data/bosses.json";

    public required List<BossTuning> Bosses { get; init; }

    public void Validate(DataCheck check)
    {
        check.ValidateEach(Bosses, "bosses");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Bosses.Count; i++)
        {
            var b = Bosses[i];
            if (!names.Add(b.Name)) check.Problem($"bosses[{i}].name", $"\"{b.Name}\" is already the name of another boss");
        }
        foreach (var name in BossTemplates.ArenaNames)
            check.Require(names.Contains(name), "bosses", $"has no entry for the boss \"{name}\"");
    }

    public static BossRosterFile? Load(ContentProblems? problems = null) => DataFile.Load<BossRosterFile>(FilePath, problems);
}

/// <summary>One boss's numbers.</summary>
public sealed class BossTuning : IValidatable
{
    /// <summary>The name the level's arenas call it by (Orvek … Fennick).</summary>
    public required string Name;
    /// <summary>Its name on the health bar.</summary>
    public required string BossText;
    /// <summary>Its pictures (<c>bosses/&lt;art&gt;</c>), animation graph and music (<c>boss_&lt;art&gt;</c>).</summary>
    public required string Art;
    public required int Health;
    /// <summary>Points of health the body takes from a knight who walks into it while armed.</summary>
    public int ContactDamage = 1;
    /// <summary>Width and height of the body the sword and contact damage use.</summary>
    public required float[] Size;
    /// <summary>Seconds after a hit in which further hits are ignored.</summary>
    public float HitWindow = 0.45f;
    /// <summary>The sound of its special move (index 4 of its voice), or none.</summary>
    public string? SpecialSound;
    /// <summary>Whether it runs and charges (its graph calls FacePlayer, Charge and StopMoving).</summary>
    public bool Moves;
    /// <summary>Push of its thrown projectiles.</summary>
    public float ThrowForce = 4f;
    /// <summary>The template of the minions it calls, for a boss that calls them.</summary>
    public string? Minion;
    /// <summary>Where it summons, as offsets from its spot (x, y), in the order its class uses them.</summary>
    public List<float[]> SummonPoints = new();
    /// <summary>Upward push of a bomb it plants at its feet (so it lands, and lights, after its first moment).</summary>
    public float BombToss;
    /// <summary>Points a knight loses in the blast of one of its bombs.</summary>
    public int BombDamage = 2;
    /// <summary>Where its blasts go off, as an offset ahead of it; none for a boss without blasts.</summary>
    public float[]? WeaponPoint;
    /// <summary>Its ground slam: the blasts that run along the floor from its feet.</summary>
    public required SlamTuning Slam;
    public required List<BossLoot> Loot;

    public Vector2 BodySize => Size.Length == 2 ? new Vector2(Size[0], Size[1]) : Vector2.One;
    public static Vector2 Point(float[] xy) => xy.Length == 2 ? new Vector2(xy[0], xy[1]) : Vector2.Zero;

    public void Validate(DataCheck check)
    {
        check.RequireText(Name, "name");
        check.Require(Array.IndexOf(BossTemplates.ArenaNames, Name) >= 0, "name",
            $"\"{Name}\" is none of the game's bosses ({string.Join(", ", BossTemplates.ArenaNames)})");
        check.Text("bossText", BossText);
        check.RequireText(Art, "art");
        check.Require(Health > 0, "health", $"is {Health}; a boss needs hit points");
        check.Require(ContactDamage > 0, "contactDamage", $"is {ContactDamage}; touching an armed boss must hurt");
        if (check.Require(Size.Length == 2, "size", "must be [width, height]"))
        {
            check.RequireRange(Size[0], 0.5f, 4f, "size[0]");
            check.RequireRange(Size[1], 0.5f, 4f, "size[1]");
        }
        check.RequireRange(HitWindow, 0.1f, 2f, "hitWindow");
        check.RequireRange(ThrowForce, 0.5f, 20f, "throwForce");
        check.RequireRange(BombToss, 0f, 20f, "bombToss");
        if (Minion is not null) check.Template("minion", Minion);
        check.Require(BombDamage > 0, "bombDamage", $"is {BombDamage}; a bomb must hurt");
        if (SpecialSound is not null) check.ContentFile("specialSound", "sounds/" + SpecialSound + ".json");
        for (int i = 0; i < SummonPoints.Count; i++)
            check.Require(SummonPoints[i].Length == 2, $"summonPoints[{i}]", "must be [x, y]");
        if (WeaponPoint is not null) check.Require(WeaponPoint.Length == 2, "weaponPoint", "must be [x, y]");
        check.Validate(Slam, "slam");
        check.Require(Loot.Count > 0, "loot", "is empty; a beaten boss drops something");
        check.ValidateEach(Loot, "loot");
    }
}

/// <summary>
/// A boss's ground slam: after its wind-up the floor bursts under it and the bursts run out to both sides, one ring
/// of blasts every <see cref="StepSeconds"/>, <see cref="Spacing"/> apart, as far as <see cref="Reach"/>. It covers
/// the boss's own body and the ground beside it, so a knight must leave (or jump onto a plank) when he winds up.
/// </summary>
public sealed class SlamTuning : IValidatable
{
    public float Reach = 3f;
    public float Spacing = 1f;
    public float StepSeconds = 0.06f;
    public int Damage = 1;

    public void Validate(DataCheck check)
    {
        check.RequireRange(Reach, 0f, 10f, "reach");
        check.RequireRange(Spacing, 0.5f, 5f, "spacing");
        check.RequireRange(StepSeconds, 0f, 1f, "stepSeconds");
        check.Require(Damage > 0, "damage", $"is {Damage}; a slam must hurt");
    }
}

/// <summary>One entry of a boss's loot table: a pickup template and its chance in percent.</summary>
public sealed class BossLoot : IValidatable
{
    public required string Item;
    public required int DropChance;

    public void Validate(DataCheck check)
    {
        check.Template("item", Item);
        check.RequireRange(DropChance, 1, 100, "dropChance");
    }
}
