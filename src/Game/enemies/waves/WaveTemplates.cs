using Engine;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies.Waves;

/// <summary>
/// The wave list of the arena (<c>data/waves.json</c>): the first waves written out, each naming its enemy templates
/// in order, and the rule (<see cref="WaveRule"/>) that writes the ones after them, so the list runs long enough for
/// every wave achievement.
/// </summary>
[DataFile(FilePath)]
public sealed class WaveList : IValidatable
{
    public const string FilePath = "data/waves.json";
    public required List<WaveEntry> Waves { get; init; }
    public WaveRule? More { get; init; }

    public void Validate(DataCheck check)
    {
        check.Require(Waves.Count > 0, "waves", "has no wave; the arena needs at least one");
        check.ValidateEach(Waves, "waves");
        if (More is not null)
        {
            check.Validate(More, "more");
            check.Require(More.Until >= Waves.Count, "more.until", $"is {More.Until}, fewer than the {Waves.Count} waves written out");
        }
    }

    /// <summary>Every wave's enemies, in order: the written ones, then the rule's.</summary>
    public List<IReadOnlyList<string>> AllWaves()
    {
        var all = new List<IReadOnlyList<string>>(Waves.Count);
        foreach (var w in Waves) all.Add(w.Enemies);
        if (More is not null)
            for (int number = Waves.Count + 1; number <= More.Until; number++) all.Add(More.Wave(number, number - Waves.Count - 1));
        return all;
    }

    public static WaveList? Load(ContentProblems? problems = null) => DataFile.Load<WaveList>(FilePath, problems);
}

public sealed class WaveEntry : IValidatable
{
    public required List<string> Enemies;

    public void Validate(DataCheck check)
    {
        check.Require(Enemies.Count > 0, "enemies", "is empty; a wave sends at least one enemy");
        for (int i = 0; i < Enemies.Count; i++) check.Template($"enemies[{i}]", Enemies[i]);
    }
}

/// <summary>
/// How the waves after the written ones are made: each sends <see cref="FirstCount"/> enemies, one more every
/// <see cref="MoreEvery"/> waves, up to <see cref="MaxCount"/>; the tiers of enemy kinds join as their wave comes,
/// and the enemies of a wave take the tiers in turn, so each harder tier's share grows with the waves.
/// </summary>
public sealed class WaveRule : IValidatable
{
    /// <summary>The number of waves in all, written and made (the last repeats for ever).</summary>
    public required int Until;
    public required int FirstCount;
    public required int MoreEvery;
    public required int MaxCount;
    public required List<WaveTier> Tiers;

    public void Validate(DataCheck check)
    {
        check.Require(FirstCount >= 1, "firstCount", "must be at least 1");
        check.Require(MoreEvery >= 1, "moreEvery", "must be at least 1");
        check.Require(MaxCount >= FirstCount, "maxCount", "must be at least firstCount");
        check.Require(Tiers.Count > 0, "tiers", "has no tier of enemies");
        check.ValidateEach(Tiers, "tiers");
    }

    /// <summary>The enemies of wave <paramref name="number"/> (1 for the arena's first), the <paramref name="made"/>-th
    /// the rule makes (from 0).</summary>
    public IReadOnlyList<string> Wave(int number, int made)
    {
        int count = Math.Min(MaxCount, FirstCount + made / MoreEvery);
        var open = new List<WaveTier>();
        foreach (var tier in Tiers) if (tier.FromWave <= number) open.Add(tier);
        if (open.Count == 0) open.Add(Tiers[0]);
        var enemies = new List<string>(count);
        for (int slot = 0; slot < count; slot++)
        {
            var tier = open[(slot + number) % open.Count];
            enemies.Add(tier.Enemies[(number + slot / open.Count) % tier.Enemies.Count]);
        }
        return enemies;
    }
}

/// <summary>Enemy kinds that join the made waves from a wave on.</summary>
public sealed class WaveTier : IValidatable
{
    public required int FromWave;
    public required List<string> Enemies;

    public void Validate(DataCheck check)
    {
        check.Require(Enemies.Count > 0, "enemies", "is empty; a tier holds at least one kind");
        for (int i = 0; i < Enemies.Count; i++) check.Template($"enemies[{i}]", Enemies[i]);
    }
}

/// <summary>A point of the wave arena where enemies appear (placed on the map).</summary>
public sealed class WaveSpawnPoint : Behaviour { }

/// <summary>
/// The wave arena's spawner ("WaveSpawner" on the map), with its banner, and the spawn points ("WaveSpawnPoint") it
/// picks from: every one in the same room.
/// </summary>
public sealed class WaveTemplates : ITemplateSource
{
    public const string Spawner = "WaveSpawner", SpawnPointName = "WaveSpawnPoint";

    public void Register(TemplateRegistry t)
    {
        t.Register(SpawnPointName, go => go.AddComponent<WaveSpawnPoint>());
        t.Register(Spawner, go =>
        {
            go.AddComponent<WaveArenaData>();
            go.AddComponent<EnemySpawner_Manager>();
        });
    }
}

/// <summary>Hands the spawner its waves (from the data file), its spawn points (those of its room) and its banner.</summary>
public sealed class WaveArenaData : Behaviour
{
    public override void Awake()
    {
        var spawner = GetComponent<EnemySpawner_Manager>();
        if (spawner is null) return;
        if (spawner.waves.Length == 0) spawner.waves = LoadWaves();
        if (spawner.spawnPoints.Length == 0) spawner.spawnPoints = FindPoints();
        if (spawner.waveText is null) BuildBanner(spawner);
    }

    private static EnemySpawner_Manager.Wave[] LoadWaves()
    {
        var list = WaveList.Load();
        if (list is null) return Array.Empty<EnemySpawner_Manager.Wave>();
        var templates = Runtime.Current.Templates;
        var all = list.AllWaves();
        var waves = new EnemySpawner_Manager.Wave[all.Count];
        for (int i = 0; i < waves.Length; i++)
        {
            var names = all[i];
            waves[i] = new EnemySpawner_Manager.Wave { enemyTemplates = new Template?[names.Count] };
            for (int j = 0; j < names.Count; j++) waves[i].enemyTemplates[j] = templates.Get(names[j]);
        }
        return waves;
    }

    private EnemySpawner_Manager.SpawnPoint[] FindPoints()
    {
        // In the level, the arena's slot knows its spawn markers.
        if (GetComponent<GloamKnights.World.WaveArenaSlot>() is { } slot)
        {
            var marks = slot.SpawnPoints();
            var fromSlot = new EnemySpawner_Manager.SpawnPoint[marks.Count];
            for (int i = 0; i < marks.Count; i++) fromSlot[i] = new EnemySpawner_Manager.SpawnPoint { spawnTransform = marks[i] };
            return fromSlot;
        }
        var room = Transform.Parent is not null ? Transform.Parent.GameObject : null;
        var found = room is not null ? room.GetComponentsInChildren<WaveSpawnPoint>(includeInactive: true) : GameObject.FindObjectsOfType<WaveSpawnPoint>();
        var points = new EnemySpawner_Manager.SpawnPoint[found.Count];
        for (int i = 0; i < points.Length; i++) points[i] = new EnemySpawner_Manager.SpawnPoint { spawnTransform = found[i].Transform };
        return points;
    }

    /// <summary>The banner (a gold line over a dark band, with the countdown under it, hidden until a wave is done), and
    /// the wave counter and arrows to its enemies shown while a wave is on.</summary>
    private void BuildBanner(EnemySpawner_Manager spawner)
    {
        var canvas = UiKit.Canvas("WaveBanner", HudBuilder.HudOrder + 1, Transform);
        var banner = UiKit.Element("Banner", canvas.Transform, new Vector2(0.5f, 0.72f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 150));
        var back = UiKit.Picture(banner, "panel_dark", sliced: true);
        back.RaycastTarget = false;
        var title = UiKit.Element("WaveText", banner.Transform, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 60));
        spawner.waveText = UiKit.Label(title, "", TextSize.Heading, UiKit.Gold);
        var line = UiKit.Element("ArenaText", banner.Transform, new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 40));
        spawner.arenaText = UiKit.Label(line, "", TextSize.Small, UiKit.White);
        banner.GameObject.SetActive(false);
        WaveArenaHud.Build(spawner, canvas);
    }
}
