/*
 * Plays the arena rooms of the real Ingame scene on a headless host at 60 steps a second. Each
 * test first calls Open, which puts the wanted room into the static LevelStart.RequestedRoom and
 * loads the scene, and then finds the room's objects by type. Dispose resets that static and
 * replaces the level with an empty scene, so nothing leaks into the next test. Sharing the
 * "Bosses" collection with the other boss tests keeps xUnit from running them in parallel over the
 * same static state.
 */
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Enemies;
using GloamKnights.Bosses;
using GloamKnights.Enemies.Waves;
using GloamKnights.Player;
using GloamKnights.Progression;
using GloamKnights.Scenes;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace Game.Tests.Bosses;

/// <summary>The bosses and the wave spawner in the real level's arena rooms, reached as a run reaches them.</summary>
[Collection("Bosses")]
public class LevelArenaTests : IDisposable
{
    private readonly HeadlessHost host;

    public LevelArenaTests()
    {
        EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        host = new HeadlessHost(1f / 60f, 9);
        PlayerPrefs.Initialize(null);
    }

    public void Dispose()
    {
        LevelStart.RequestedRoom = null;
        host.Runtime.Scenes.Register("closed", _ => { });
        host.Runtime.Scenes.LoadNow("closed");
        host.Step();
    }

    private void Open(string room)
    {
        // Set before the load, so that the room is known by the time the level is built.
        LevelStart.RequestedRoom = room;
        host.LoadScene(IngameScene.Name, IngameScene.Build);
        host.Step(2);
    }

    [Theory]
    [InlineData("w1_arena_orvek", typeof(Boss_Orvek_Script), "Derrota a Orvek")]
    [InlineData("w2_arena_brulwick", typeof(Boss_Brulwick_Script), "Derrota a Brulwick")]
    [InlineData("w3_arena_fennick", typeof(Boss_Fennick_Script), "Derrota a Fenn")]
    public void A_level_arena_makes_its_boss_wakes_it_on_entry_and_opens_once_it_is_beaten(string room, Type kind, string achievement)
    {
        Open(room);
        // Other rooms hold activators too. Only the one in the open room is active, and Single
        // fails if there is none or more than one.
        var activator = GameObject.FindObjectsOfType<BossActivator_Script>().Single(a => a.GameObject.ActiveInHierarchy);
        var boss = activator.boss!;
        Assert.IsType(kind, boss.GetComponent<BossBehaviour>());
        Assert.False(boss.ActiveSelf);

        var player = Player_Controller.Instance!;
        player.Transform.Position = activator.Transform.Position;
        Assert.True(host.StepUntil(() => activator.isInBattle, 120));
        Assert.True(activator.gate!.ActiveSelf && activator.gate2!.ActiveSelf);
        Assert.True(activator.Camera!.isLookingOtherObject);
        Assert.True(BossBar_Manager.Instance!.bossBar!.GameObject.ActiveSelf);

        var body = boss.GetComponent<BossBehaviour>()!.boss!;
        host.StepSeconds(3f);
        while (!body.isDead)
        {
            // Refilled on each round, so that the boss cannot kill the player during a long fight.
            player.currentHealth = player.maxHealth;
            body.TakeDamage(25, player.Transform.Position);
            // Waits just past the hit window. A sooner hit would be ignored, and the loop would
            // need more rounds to end.
            host.StepSeconds(body.knockbackDuration + 0.05f);
        }
        Assert.True(host.StepUntil(() => !boss, 600));
        host.Step(2);
        Assert.False(activator.isInBattle);
        Assert.False(activator.gate.ActiveSelf);
        Assert.False(activator.Camera.isLookingOtherObject);
        Assert.True(Achievement_Manager.IsUnlocked(Achievement_Manager.Instance!.achievementList!, achievement));
    }

    [Fact]
    public void Every_boss_of_the_roster_has_its_arena_in_the_level()
    {
        Open("w1_arena_orvek");
        // Arenas outside the requested room are inactive, so they must be included. Comparing
        // sorted lists also catches a boss that has two arenas, which a set would hide.
        var slots = GameObject.FindObjectsOfType<BossArenaSlot>(includeInactive: true);
        Assert.Equal(BossTemplates.ArenaNames.OrderBy(n => n), slots.Select(s => s.boss).OrderBy(n => n));
        Assert.All(slots, s => Assert.NotNull(s.GetComponent<BossActivator_Script>()));
    }

    [Fact]
    public void The_level_wave_arena_sends_its_first_wave_from_its_markers()
    {
        Open("w2_arena_oleadas");
        var spawner = GameObject.FindObjectsOfType<EnemySpawner_Manager>().Single(s => s.GameObject.ActiveInHierarchy);
        Assert.Equal(4, spawner.spawnPoints.Length);
        Assert.True(spawner.waves.Length > 1);
        host.StepSeconds(10.5f);
        Assert.NotEmpty(GameObject.FindObjectsOfType<GloamKnights.Enemies.Enemy_Script>());
    }
}
