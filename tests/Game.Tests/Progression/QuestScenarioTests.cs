/*
 * Plays the real game scenes without a display and checks that kills, meals, bosses and waves
 * reach the stored daily quests. Each test fixes the date with a TestClock before the scene loads,
 * because the date decides which quest types exist that day. It then acts on the live objects,
 * steps the host so the game can respond, and reads the count through Progress. The first class
 * uses a development arena and the second opens rooms of the real level. Both end by loading an
 * empty scene, so the game scene's objects do not stay behind.
 */
using Engine;
using Engine.Hosting;
using Engine.Storage;
using GloamKnights.Enemies;
using GloamKnights.Player;
using GloamKnights.Progression;
using GloamKnights.Scenes;
using GloamKnights.World.Collectibles;
using Microsoft.Xna.Framework;
using static GloamKnights.Progression.QuestData;

namespace Game.Tests.Progression;

/// <summary>The day's quests count what happens in the game scene: enemies struck down and food eaten.</summary>
public class QuestScenarioTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// A field initialiser runs before the constructor body, so the date is already fixed when the
    /// scene loads and the slots are filled.
    /// </summary>
    private readonly TestClock clock = new(new DateTime(2025, 3, 7, 12, 0, 0));

    public QuestScenarioTests()
    {
        Game.Tests.Enemies.EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        host = new HeadlessHost(1f / 60f, 21);
        PlayerPrefs.Initialize(null);
        host.LoadScene("Arena", scene => IngameScene.Build(scene, "levels/dev_arena.tmj"));
    }

    public void Dispose()
    {
        // The game scene is replaced by an empty one and stepped while the clock is still fixed;
        // the clock is given back last.
        host.Runtime.Scenes.Register("closed", _ => { });
        host.Runtime.Scenes.LoadNow("closed");
        host.Step();
        clock.Dispose();
    }

    /// <summary>
    /// Works only for a type the current day asks for: First throws when no slot has it. 7 March
    /// 2025 has bosses, enemies and food, but no waves.
    /// </summary>
    private static int Progress(QuestType type) =>
        QuestTracker.GetQuestTrackers().First(t => t!.questData.questType == type)!.currentProgress;

    [Fact]
    public void Enemies_killed_and_food_eaten_in_the_game_scene_move_the_days_quest_slots()
    {
        host.StepSeconds(1.5f);
        Assert.NotNull(DailyQuestsManager.Instance);
        Assert.Equal(0, Progress(QuestType.KillEnemies));
        Assert.Equal(0, Progress(QuestType.EatFood));

        var enemies = GameObject.FindObjectsOfType<Enemy_Script>().Take(3).ToList();
        // The count of 3 expected below relies on the arena holding at least three enemies; it
        // stays well under the day's target of 50.
        foreach (var enemy in enemies) enemy.TakeDamage(10_000, Vector2.UnitX);
        host.StepSeconds(0.5f);
        Assert.All(enemies, e => Assert.True(e.isDead));
        Assert.Equal(3, Progress(QuestType.KillEnemies));

        var player = Player_Controller.Instance!;
        var food = GameObject.FindObjectsOfType<Healing_Object_Script>()[0];
        // Standing on the food is enough to eat it. The object is gone after the half second, and
        // the meal counts once.
        player.Transform.Position = food.Transform.Position;
        host.StepSeconds(0.5f);
        Assert.False(food.GameObject.IsAlive);
        Assert.Equal(1, Progress(QuestType.EatFood));

        // The panel shows the same counts.
        DailyQuestsManager.Instance!.OpenDailyQuests();
        var row = DailyQuestsManager.Instance.questUis.First(r => r!.questData!.questType == QuestType.KillEnemies)!;
        Assert.Equal("3/50", row.sliderProgress!.Value);
    }
}

/// <summary>A boss beaten and a wave survived in the real level's arenas count for the day's quests.</summary>
[Collection("Bosses")]
public class ArenaQuestScenarioTests : IDisposable
{
    private readonly HeadlessHost host;

    public ArenaQuestScenarioTests()
    {
        Game.Tests.Enemies.EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        host = new HeadlessHost(1f / 60f, 9);
        PlayerPrefs.Initialize(null);
        Player_Controller.isSelecting = false;
    }

    public void Dispose()
    {
        // RequestedRoom is static, so it is cleared here; otherwise a later scene load could start
        // in this test's room.
        GloamKnights.World.LevelStart.RequestedRoom = null;
        host.Runtime.Scenes.Register("closed", _ => { });
        host.Runtime.Scenes.LoadNow("closed");
        host.Step();
    }

    /// <summary>
    /// The room has to be requested before the load, which reads it. The clock must be set before
    /// this call as well.
    /// </summary>
    private void Open(string room)
    {
        GloamKnights.World.LevelStart.RequestedRoom = room;
        host.LoadScene(IngameScene.Name, IngameScene.Build);
        host.Step(2);
    }

    private static int Progress(QuestType type) =>
        QuestTracker.GetQuestTrackers().First(t => t!.questData.questType == type)!.currentProgress;

    [Fact]
    public void Beating_orvek_in_his_arena_counts_one_boss()
    {
        // 7 March 2025 asks for 15 bosses.
        using var clock = new TestClock(new DateTime(2025, 3, 7, 12, 0, 0));
        Open("w1_arena_orvek");
        var activator = GameObject.FindObjectsOfType<GloamKnights.Bosses.BossActivator_Script>().Single(a => a.GameObject.ActiveInHierarchy);
        var player = Player_Controller.Instance!;
        player.Transform.Position = activator.Transform.Position;
        Assert.True(host.StepUntil(() => activator.isInBattle, 120));
        var body = activator.boss!.GetComponent<GloamKnights.Bosses.BossBehaviour>()!.boss!;
        host.StepSeconds(3f);
        // Starting the fight must not count; the slot stays at 0 until the boss is dead.
        Assert.Equal(0, Progress(QuestType.KillBosses));
        while (!body.isDead)
        {
            // Health is refilled before each hit so that the boss cannot end the test by killing
            // the player. The wait covers the knockback and a little more before the next hit.
            player.currentHealth = player.maxHealth;
            body.TakeDamage(25, player.Transform.Position);
            host.StepSeconds(body.knockbackDuration + 0.05f);
        }
        Assert.Equal(1, Progress(QuestType.KillBosses));
    }

    [Fact]
    public void Clearing_the_first_wave_of_the_wave_arena_counts_one_wave()
    {
        // 24 December 2026 asks for 20 waves.
        using var clock = new TestClock(new DateTime(2026, 12, 24, 12, 0, 0));
        Open("w2_arena_oleadas");
        var player = Player_Controller.Instance!;
        Assert.Equal(0, Progress(QuestType.SurviveRaids));
        // Up to 90 rounds of one second, ending at the first counted wave. Enemies are searched
        // for again in each round because a wave can bring new ones, and those inactive or already
        // dead are passed over.
        for (int second = 0; second < 90 && Progress(QuestType.SurviveRaids) == 0; second++)
        {
            player.currentHealth = player.maxHealth;
            foreach (var enemy in GameObject.FindObjectsOfType<Enemy_Script>())
                if (enemy.GameObject.ActiveInHierarchy && !enemy.isDead) enemy.TakeDamage(10_000, Vector2.UnitX);
            host.StepSeconds(1f);
        }
        Assert.Equal(1, Progress(QuestType.SurviveRaids));
    }
}
