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
        host.Runtime.Scenes.Register("closed", _ => { });
        host.Runtime.Scenes.LoadNow("closed");
        host.Step();
        clock.Dispose();
    }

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
        foreach (var enemy in enemies) enemy.TakeDamage(10_000, Vector2.UnitX);
        host.StepSeconds(0.5f);
        Assert.All(enemies, e => Assert.True(e.isDead));
        Assert.Equal(3, Progress(QuestType.KillEnemies));

        var player = Player_Controller.Instance!;
        var food = GameObject.FindObjectsOfType<Healing_Object_Script>()[0];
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
