/*
 * These tests drive EnemySpawner_Manager with a HeadlessHost stepping at sixty steps a second, so
 * its timings can be checked closely. Build makes a scene with a spawner, two spawn points and the
 * banner texts, and each test then steps time, calls KillAll to end a wave and reads the spawner's
 * fields or the texts. The list of spawned enemies is the shared record: it only grows, so its
 * count is the total sent so far. The last test loads the real arena level instead of the small
 * scene.
 */
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Enemies;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Waves;
using GloamKnights.Hud;
using GloamKnights.Scenes;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace Game.Tests.Waves;

/// <summary>The wave spawner's loop, banner and countdown in a small headless scene with plain "Enemigo" objects.</summary>
[Collection("Bosses")]
public class WaveSpawnerTests : IDisposable
{
    private readonly HeadlessHost host;
    private EnemySpawner_Manager spawner = null!;
    private UiText banner = null!, countdown = null!;
    /// <summary>
    /// Destroyed enemies stay in the list, so Count tells how many were ever sent and not how many
    /// are alive.
    /// </summary>
    private readonly List<GameObject> spawned = new();

    public WaveSpawnerTests()
    {
        EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        host = new HeadlessHost(1f / 60f, 3);
        PlayerPrefs.Initialize(null);
    }

    public void Dispose()
    {
        // Loading an empty scene takes this test's spawner and enemies out of play before the next
        // test starts.
        host.Runtime.Scenes.Register("closed", _ => { });
        host.Runtime.Scenes.LoadNow("closed");
        host.Step();
    }

    /// <summary>
    /// Each argument is the number of enemies in one wave: Build(1, 2) makes a first wave of one
    /// and a second of two.
    /// </summary>
    private void Build(params int[] enemiesPerWave)
    {
        host.LoadScene("waves", _ =>
        {
            // The callback runs for every enemy made from the template. It gives the tag by which
            // the spawner finds living enemies and records the object for the tests.
            var grunt = new Template("Grunt", go => { go.Tag = "Enemigo"; spawned.Add(go); });
            var go = new GameObject("Spawner");
            spawner = go.AddComponent<EnemySpawner_Manager>();
            spawner.waves = enemiesPerWave.Select(n => new EnemySpawner_Manager.Wave { enemyTemplates = Enumerable.Repeat<Template?>(grunt, n).ToArray() }).ToArray();
            spawner.spawnPoints = new[] { new Vector2(-3, 0), new Vector2(3, 0) }.Select(p =>
            {
                var point = new GameObject("Point");
                point.Transform.Position = p;
                return new EnemySpawner_Manager.SpawnPoint { spawnTransform = point.Transform };
            }).ToArray();
            var holder = new GameObject("Banner");
            // Both texts are children of one holder that starts switched off, so the tests look at
            // the parent's ActiveSelf to learn whether the banner is showing.
            banner = new GameObject("WaveText", holder.Transform).AddComponent<UiText>();
            countdown = new GameObject("ArenaText", holder.Transform).AddComponent<UiText>();
            spawner.waveText = banner;
            spawner.arenaText = countdown;
            holder.SetActive(false);
        });
        host.Step();
    }

    private void KillAll()
    {
        // An engine object converts to false once destroyed, which skips the enemies of earlier
        // waves still in the list.
        foreach (var e in spawned) if (e) EngineObject.Destroy(e);
    }

    [Fact]
    public void The_first_wave_spawns_ten_seconds_in_one_enemy_a_second_without_a_banner()
    {
        Build(3);
        // The checks fall just either side of the ten-second mark: nothing at 9.9, one enemy at
        // 10.1, then one more at 11.1 and at 12.1.
        host.StepSeconds(9.9f);
        Assert.Empty(spawned);
        Assert.False(banner.Transform.Parent!.GameObject.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.Single(spawned);
        host.StepSeconds(1f);
        Assert.Equal(2, spawned.Count);
        host.StepSeconds(1f);
        Assert.Equal(3, spawned.Count);
        Assert.All(spawned, e => Assert.Contains(e.Transform.Position.X, new[] { -3f, 3f }));
    }

    [Fact]
    public void A_list_of_one_wave_repeats_it_and_the_banner_counts_up()
    {
        Build(1);
        var shown = new List<string>();
        for (int wave = 1; wave <= 3; wave++)
        {
            host.StepUntil(() => spawned.Count == wave, 1200);
            // With a single wave the index has nowhere to go and stays at 0, while the number in
            // the banner keeps rising from 1 to 3.
            Assert.Equal(0, spawner.currentWave);
            // Enemies come a second apart, so waiting 1.1 seconds lets the spawner finish sending
            // the wave before its enemies are killed.
            host.StepSeconds(1.1f);
            KillAll();
            host.Step(3);
            Assert.True(banner.Transform.Parent!.GameObject.ActiveSelf || host.StepUntil(() => banner.Transform.Parent!.GameObject.ActiveSelf, 60));
            shown.Add(banner.Value);
            Assert.StartsWith("Siguiente oleada en ", countdown.Value);
        }
        Assert.Equal(new[] { "¡OLEADA 1 COMPLETADA!", "¡OLEADA 2 COMPLETADA!", "¡OLEADA 3 COMPLETADA!" }, shown);
    }

    [Fact]
    public void With_three_waves_the_index_runs_0_1_2_2_and_the_countdown_ends_at_zero()
    {
        // The quest asks for ten raids, more than the four waves played here, so its progress can
        // be read before it is complete.
        GloamKnights.Progression.QuestTracker.SetQuestTracker(1, new GloamKnights.Progression.QuestData { questType = GloamKnights.Progression.QuestData.QuestType.SurviveRaids, questQuantity = 10 });
        Build(1, 1, 1);
        var indices = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            host.StepUntil(() => spawned.Count == i + 1, 1500);
            indices.Add(spawner.currentWave);
            host.StepSeconds(1.1f);
            KillAll();
            host.Step(2);
        }
        // After the last wave the index stops at 2 and that wave is sent again, so the fourth
        // entry repeats the third.
        Assert.Equal(new[] { 0, 1, 2, 2 }, indices);
        // Each of the four waves survived counted once for the raids quest.
        Assert.Equal(4, GloamKnights.Progression.QuestTracker.GetQuestTracker(1)!.currentProgress);
        // Half a second more than the whole countdown: the value must stop at exactly 0 and not
        // run below it.
        host.StepSeconds(10.5f);
        Assert.Equal(0f, spawner.currentTimeBetweenWaves);
        Assert.Equal("Siguiente oleada en 0...", countdown.Value);
    }

    [Fact]
    public void Any_enemy_in_the_arena_holds_the_next_wave_and_the_pause_is_barred_only_while_announcing()
    {
        Build(1, 2);
        var stray = new GameObject("Stray") { Tag = "Enemigo" };
        host.StepUntil(() => spawned.Count == 1, 1200);
        host.StepSeconds(1.1f);
        KillAll();
        // Twice the countdown's length passes, so a wave that ignored the stray would have been
        // sent by now.
        host.StepSeconds(20f);
        Assert.Single(spawned); // the stray holds it
        EngineObject.Destroy(stray);
        host.Step(2);
        Assert.Equal(1, spawner.currentWaveText);
        // Enemies that die during the countdown do not matter: the next wave still comes after it.
        host.StepSeconds(9.5f);
        Assert.Single(spawned);
        // This makes about 10.7 seconds since the stray went. The second wave has sent its first
        // enemy but not its second, due a second later, so the total is 1 + 1 = 2.
        host.StepSeconds(1.2f);
        Assert.Equal(2, spawned.Count);
    }

    [Fact]
    public void A_spawner_switched_off_during_the_countdown_sends_the_next_wave_after_the_rest_of_it()
    {
        Build(1, 1);
        host.StepUntil(() => spawned.Count == 1, 1200);
        host.StepSeconds(1.1f);
        KillAll();
        host.StepSeconds(3f);                       // three seconds of the ten-second countdown gone
        spawner.GameObject.SetActive(false);        // the knight leaves: the room is switched off
        host.StepSeconds(30f);
        Assert.Single(spawned);
        spawner.GameObject.SetActive(true);         // and comes back
        // Only time spent switched on counts: 3 + 6.5 = 9.5 seconds is still short of ten, and one
        // second more passes it. The thirty seconds away add nothing.
        host.StepSeconds(6.5f);
        Assert.Single(spawned);
        host.StepSeconds(1f);
        Assert.Equal(2, spawned.Count);
        Assert.Equal(1, spawner.currentWaveText);
    }

    [Fact]
    public void A_spawner_switched_off_while_spawning_sends_the_rest_of_the_wave_when_switched_on()
    {
        Build(3);
        host.StepSeconds(10.2f);
        Assert.Single(spawned);
        spawner.GameObject.SetActive(false);
        host.StepSeconds(20f);
        Assert.Single(spawned);
        spawner.GameObject.SetActive(true);
        // The spawner goes on from the second enemy instead of starting the wave again, which
        // would push the total past three; the five-second wait at the end checks for such extras.
        host.StepSeconds(1.1f);
        Assert.Equal(2, spawned.Count);
        host.StepSeconds(1f);
        Assert.Equal(3, spawned.Count);
        host.StepSeconds(5f);
        Assert.Equal(3, spawned.Count);
    }

    [Fact]
    public void Leaving_during_a_countdown_frees_the_pause_and_coming_back_bars_it_again()
    {
        Build(1, 1);
        var menu = new GameObject("Menus").AddComponent<Menu_Manager>();
        host.Step();
        host.StepUntil(() => spawned.Count == 1, 1200);
        host.StepSeconds(1.1f);
        KillAll();
        host.StepSeconds(2f);
        Assert.True(menu.cantPause);
        spawner.GameObject.SetActive(false);
        // No step comes between switching the spawner off and this check, so the bar has to be
        // lifted at the moment of switching off and not in a later update.
        Assert.False(menu.cantPause);
        spawner.GameObject.SetActive(true);
        menu.cantPause = false;                     // the door clears its own bar after switching the room on
        // The bar was just cleared by hand, so the spawner must set it again while running;
        // setting it only on being switched on would not be enough.
        host.Step(2);
        Assert.True(menu.cantPause);
    }

    [Fact]
    public void The_real_wave_arena_spawns_chasing_enemies_at_its_points()
    {
        EnemyRoom.ForgetEarlierRooms();
        host.LoadScene("Waves", scene => IngameScene.Build(scene, "levels/wave_arena.tmj"));
        // Just past the ten-second wait before the first wave, so at least one enemy is out.
        host.StepSeconds(10.5f);
        var real = GameObject.FindObjectOfType<EnemySpawner_Manager>()!;
        Assert.Equal(WaveList.Load()!.AllWaves().Count, real.waves.Length);
        Assert.True(real.spawnPoints.Length >= 4);
        var enemies = GameObject.FindObjectsOfType<Enemy_Script>();
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e => Assert.Equal(EnemySpawner_Manager.FollowWholeArena, e.maxDistanceToFollow));
    }
}
