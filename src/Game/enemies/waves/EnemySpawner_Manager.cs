using System.Collections;
using Engine;
using Engine.Tweening;
using GloamKnights.Hud;
using GloamKnights.Progression;
using UiText = Engine.UI.Text;
using GloamKnights.Foundation;

namespace GloamKnights.Enemies.Waves;

/// <summary>
/// The wave arena: an endless run of enemy waves. Each wave's enemies appear one by one at random spawn points and
/// chase the player across the whole arena; once none is left a banner announces the wave done and a countdown
/// runs to the next. After the last wave of the list that wave repeats for ever.
/// </summary>
public class EnemySpawner_Manager : Behaviour
{
    /// <summary>One wave: its enemies, spawned in this order.</summary>
    [Serializable]
    public class Wave
    {
        public Template?[] enemyTemplates = Array.Empty<Template?>();
    }

    /// <summary>A place enemies appear at (they take its position and rotation).</summary>
    [Serializable]
    public class SpawnPoint
    {
        public Transform? spawnTransform;
    }

    public const float FollowWholeArena = 100f;
    public const float BannerScale = 0.85f, BannerSeconds = 2f / 3f;
    public const float QuietSeconds = 1f;
    public static readonly (int Wave, string Achievement)[] WaveAchievements =
        { (10, "10 Oleadas"), (15, "15 Oleadas"), (25, "25 Oleadas"), (50, "50 Oleadas"), (100, "100 Oleadas") };

    public Wave[] waves = Array.Empty<Wave>();
    public SpawnPoint[] spawnPoints = Array.Empty<SpawnPoint>();
    public UiText? waveText;
    public UiText? arenaText;
    public float timeBetweenWaves = 10f;
    public float timeBetweenSpawns = 1f;
    public float currentTimeBetweenWaves;
    public int currentWave;
    public int currentWaveText;

    private int wavesRun;
    private int shownSeconds = -1;
    private int shownWave = -1;

    // Where the loop stands, kept in fields so that a room switched off and on again (which stops its routines)
    // picks the wave up where it was rather than ending it.
    private enum Stage { Start, Announcing, Quiet, Spawning, Fighting }
    private Stage stage = Stage.Start;
    private float stageLeft;
    private int spawnedOfWave;

    /// <summary>The number of the wave now being fought (1 for the first), 0 while none is on.</summary>
    public int WaveOnNumber => stage is Stage.Spawning or Stage.Fighting ? wavesRun + 1 : 0;

    /// <summary>The enemies this wave has sent that are still alive.</summary>
    public readonly List<Enemy_Script> waveEnemies = new();

    public override void OnEnable() => StartCoroutine(WaveLoop());

    /// <summary>A knight who leaves during a countdown may pause elsewhere.</summary>
    public override void OnDisable()
    {
        if (stage is Stage.Announcing or Stage.Quiet) SetCantPause(false);
    }

    private IEnumerator WaveLoop()
    {
        if (waves.Length == 0 || spawnPoints.Length == 0)
        {
            Log.Error("The wave arena has no waves or no spawn points; no wave starts");
            yield break;
        }
        while (true)
        {
            yield return StartCoroutine(RunWave());
            currentWave = (currentWave + 1) % waves.Length;
        }
    }

    /// <summary>Runs (or resumes) the wave at <see cref="currentWave"/> from the stage it was left at.</summary>
    private IEnumerator RunWave()
    {
        if (stage == Stage.Start)
        {
            foreach (var (number, name) in WaveAchievements)
                if (currentWave == number) Achievement_Manager.Instance?.UnlockAchievement(name);

            // Announcing: none before the first wave of the run. (Keyed on the run, not on the index, so a list of a
            // single wave, whose index is always 0, still announces every repeat.)
            if (wavesRun > 0)
            {
                currentWaveText += 1;
                ArenaTextAnimation(backwards: false);
                SetCantPause(true);
                currentTimeBetweenWaves = timeBetweenWaves;
            }
            Enter(Stage.Announcing, timeBetweenWaves - QuietSeconds);
        }
        // The pause stays barred from the banner until a second after it shrinks; held every frame, since a door
        // that brings the knight back clears the bar after the room (and this routine) is switched on.
        bool announced = wavesRun > 0;
        if (stage == Stage.Announcing)
        {
            while (stageLeft > 0) { yield return null; stageLeft -= Time.DeltaTime; if (announced) SetCantPause(true); }
            ArenaTextAnimation(backwards: true);
            Enter(Stage.Quiet, QuietSeconds);
        }
        if (stage == Stage.Quiet)
        {
            while (stageLeft > 0) { yield return null; stageLeft -= Time.DeltaTime; if (announced) SetCantPause(true); }
            SetCantPause(false);
            Enter(Stage.Spawning, 0f);
            spawnedOfWave = 0;
        }
        if (stage == Stage.Spawning)
        {
            // One enemy at a time; the wait after each one is kept, so a resumed wave keeps its pace.
            var wave = waves[currentWave];
            while (spawnedOfWave < wave.enemyTemplates.Length || stageLeft > 0)
            {
                if (stageLeft <= 0)
                {
                    Spawn(wave.enemyTemplates[spawnedOfWave]);
                    spawnedOfWave++;
                    stageLeft = timeBetweenSpawns;
                }
                yield return null;
                stageLeft -= Time.DeltaTime;
            }
            Enter(Stage.Fighting, 0f);
        }

        // Fighting: any enemy in the arena holds back the next wave.
        while (GameObject.FindWithTag(GameTags.Enemy) is not null) yield return null;

        if (currentWave == waves.Length - 1) currentWave -= 1;
        wavesRun++;
        stage = Stage.Start;
        waveEnemies.Clear();
        Log.Info("Oleada superada: " + wavesRun);
        QuestTracker.AddProgressToQuest(QuestData.QuestType.SurviveRaids, 1);
    }

    private void Enter(Stage next, float seconds)
    {
        stage = next;
        stageLeft = seconds;
    }

    private void Spawn(Template? template)
    {
        var point = spawnPoints[GameRandom.Range(0, spawnPoints.Length)].spawnTransform;
        if (template is null || point is null) return;
        var enemy = Instantiate(template, point.Position, point.Rotation);
        if (enemy.GetComponent<Enemy_Script>() is { } e)
        {
            e.maxDistanceToFollow = FollowWholeArena;
            waveEnemies.Add(e);
        }
    }

    public override void Update()
    {
        if (currentTimeBetweenWaves <= 0)
        {
            currentTimeBetweenWaves = 0;
            return;
        }
        currentTimeBetweenWaves -= Time.DeltaTime;
        // The texts are rebuilt only when the number shown changes, so the countdown allocates nothing per frame.
        int seconds = (int)MathF.Floor(MathF.Max(currentTimeBetweenWaves, 0f));
        if (arenaText is not null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            arenaText.Value = "Siguiente oleada en " + seconds + "...";
        }
        if (waveText is not null && currentWaveText != shownWave)
        {
            shownWave = currentWaveText;
            waveText.Value = "¡OLEADA " + currentWaveText + " COMPLETADA!";
        }
    }

    /// <summary>Pops the banner in (overshooting to its size) or shrinks it away.</summary>
    public void ArenaTextAnimation(bool backwards)
    {
        var banner = waveText?.Transform.Parent ?? waveText?.Transform;
        if (banner is null) return;
        Tween.Cancel(banner);
        if (!backwards)
        {
            banner.LocalScale = Microsoft.Xna.Framework.Vector2.Zero;
            banner.GameObject.SetActive(true);
            Tween.ScaleUniform(banner, BannerScale, BannerSeconds).SetEase(Ease.OutBack);
        }
        else
        {
            banner.LocalScale = new Microsoft.Xna.Framework.Vector2(BannerScale);
            Tween.ScaleUniform(banner, 0f, BannerSeconds).SetEase(Ease.InBack);
        }
        Tween.DelayedCall(banner, BannerSeconds, () => banner.GameObject.SetActive(!backwards));
    }

    private static void SetCantPause(bool value)
    {
        var menu = Menu_Manager.Instance;
        if (menu is not null) menu.cantPause = value;
    }
}
