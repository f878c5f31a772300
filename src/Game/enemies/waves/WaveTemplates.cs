using Engine;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies.Waves;

/// <summary>The wave list of the arena (<c>data/waves.json</c>): each wave names its enemy templates in order.</summary>
[DataFile(FilePath)]
public sealed class WaveList : IValidatable
{
    public const string FilePath = "data/waves.json";
    public required List<WaveEntry> Waves { get; init; }

    public void Validate(DataCheck check)
    {
        check.Require(Waves.Count > 0, "waves", "has no wave; the arena needs at least one");
        check.ValidateEach(Waves, "waves");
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
        var waves = new EnemySpawner_Manager.Wave[list.Waves.Count];
        for (int i = 0; i < waves.Length; i++)
        {
            var names = list.Waves[i].Enemies;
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

    /// <summary>The banner: a gold line over a dark band, with the countdown under it, hidden until a wave is done.</summary>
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
    }
}
