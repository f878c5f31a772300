/*
 * Builds two game scenes in headless hosts, brings each into a steady state of combat, and times
 * their frames. BossFight and WaveArena prepare the hosts, while StepFight and StepWaves advance
 * them and restore health so that the load doesn't fade away. Both BenchmarkDotNet and the hand
 * measurement go through these same four methods, so a change to one alters both kinds of result.
 * The step methods find the player through a static instance, so a scene must have been built
 * before they are called.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Storage;
using GloamKnights.Bosses;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Waves;
using GloamKnights.Player;
using GloamKnights.Scenes;
using Microsoft.Xna.Framework;

namespace Bench;

/// <summary>
/// Headless frames of the boss arena during a fight (Grimsel, who throws, blasts, leaves crystals and heals) and of
/// the wave arena with 100 living enemies chasing the player (the spawner's loop and countdown included). One call is
/// 60 frames. "quick-bosses" measures both by hand.
/// </summary>
[MemoryDiagnoser]
public class BossBench
{
    public const int FramesPerCall = 60, WaveEnemies = 100;

    private HeadlessHost fight = null!, waves = null!;

    [GlobalSetup]
    public void Setup()
    {
        fight = BossFight();
        waves = WaveArena(WaveEnemies);
    }

    /// <summary>
    /// OperationsPerInvoke divides the measured call by 60, so the reported time and bytes are per
    /// frame. It has to equal the number of frames the body steps.
    /// </summary>
    [Benchmark(OperationsPerInvoke = FramesPerCall)]
    public void BossFightFrame() => StepFight(fight, FramesPerCall);

    [Benchmark(OperationsPerInvoke = FramesPerCall)]
    public void WaveArenaFrame()
    {
        for (int i = 0; i < FramesPerCall; i++) StepWaves(waves, ref waveFrame);
    }

    /// <summary>
    /// Kept across benchmark calls, so the 120-frame crossing rhythm carries on from one 60-frame
    /// call to the next.
    /// </summary>
    private int waveFrame;

    /// <summary>The player crosses the arena every two seconds, so the crowd keeps chasing (as in a real wave).</summary>
    public static void StepWaves(HeadlessHost host, ref int frame)
    {
        var player = Player_Controller.Instance;
        // The counter advances only while a player exists, because the null test short-circuits.
        // At 1/60 s a frame, 120 frames are two seconds: frames 0, 120 and 240 refill health and
        // move a player at X = 6 to 34, and the next time back to 6.
        if (player is not null && frame++ % 120 == 0)
        {
            player.currentHealth = player.maxHealth;
            player.Transform.Position = new Vector2(player.Transform.Position.X < 20 ? 34 : 6, 2.1f);
        }
        host.Step();
    }

    public static HeadlessHost BossFight()
    {
        Log.ToConsole = false;
        PlayerPrefs.Initialize(null);
        var host = new HeadlessHost(1f / 60f, 5);
        host.LoadScene("boss", scene => IngameScene.Build(scene, "levels/boss_grimsel.tmj"));
        host.Step();
        var activator = GameObject.FindObjectOfType<BossActivator_Script>()!;
        // Placing the player on the activator is what starts the fight. The activator is searched
        // for after the first step, and the four seconds that follow (240 frames) keep the opening
        // out of the measurement.
        Player_Controller.Instance!.Transform.Position = activator.Transform.Position;
        host.StepSeconds(4f);
        return host;
    }

    /// <summary>Keeps the player alive and the boss fighting (so the frames measured are fight frames).</summary>
    public static void StepFight(HeadlessHost host, int frames)
    {
        // Health is restored once per call, before stepping: every 60 frames in the benchmark, but
        // every frame in the hand measurement, which passes 1.
        var player = Player_Controller.Instance;
        if (player is not null) player.currentHealth = player.maxHealth = 1000;
        var boss = GameObject.FindObjectOfType<Boss_Script>();
        if (boss is not null) boss.currentHealth = boss.maxHealth;
        host.Step(frames);
    }

    public static HeadlessHost WaveArena(int count)
    {
        Log.ToConsole = false;
        PlayerPrefs.Initialize(null);
        var host = new HeadlessHost(1f / 60f, 5);
        host.LoadScene("waves", scene => IngameScene.Build(scene, "levels/wave_arena.tmj"));
        host.Step();
        var spawner = GameObject.FindObjectOfType<EnemySpawner_Manager>()!;
        var template = Runtime.Current.Templates.Get(EnemyTemplates.Unarmed)!;
        for (int i = 0; i < count; i++)
        {
            var point = spawner.spawnPoints[i % spawner.spawnPoints.Length].spawnTransform!;
            // Enemies are dealt to the spawn points in turn, and each full round shifts 0.1 to the
            // right so that they don't start on the same spot. With 4 points, i = 9 goes to point
            // 1 with an offset of 2 × 0.1, as the division is an integer one.
            var e = EngineObject.Instantiate(template, (Vector2)point.Position + new Vector2(0.1f * (i / spawner.spawnPoints.Length), 0), 0f).GetComponent<Enemy_Script>()!;
            e.cantBeOmega = true;
            e.maxDistanceToFollow = EnemySpawner_Manager.FollowWholeArena;
        }
        host.StepSeconds(3f);
        var player = Player_Controller.Instance!;
        // Far more health than the crowd should use up between two crossings, where StepWaves
        // refills it.
        player.maxHealth = player.currentHealth = 1_000_000;
        return host;
    }

    public static void QuickMeasure(bool listTypes = false)
    {
        types = listTypes;
        // The host is built as an argument and disposed at the end of Measure, so the boss scene
        // is gone before the wave arena is built.
        Measure("boss fight (Grimsel)", BossFight(), h => StepFight(h, 1));
        int frame = 0;
        Measure($"wave arena, {WaveEnemies} enemies", WaveArena(WaveEnemies), h => StepWaves(h, ref frame));
    }

    /// <summary>
    /// Read by Measure, so QuickMeasure sets it before the first call.
    /// </summary>
    private static bool types;

    private static void Measure(string what, HeadlessHost host, Action<HeadlessHost> step)
    {
        // 300 unmeasured frames (5 s of game time) let first-use costs such as JIT compilation
        // pass before counting starts.
        for (int i = 0; i < 300; i++) step(host);
        const int frames = 1200;
        using var samples = types ? new GloamKnights.Boot.AllocationSamples() : null;
        // Read after the sampler is created, so its construction isn't counted. Only allocations
        // made on this thread are included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) step(host);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (samples is not null)
            foreach (var (t, n) in samples.Samples.OrderByDescending(p => p.Value).Take(12)) Console.WriteLine($"  {n} samples of {t}");
        // Counted before the host is disposed and after the clock has stopped. It shows whether
        // the crowd survived, without which the time per frame would say little.
        int enemies = GameObject.FindObjectsOfType<Enemy_Script>().Count;
        Console.WriteLine($"{what}: {watch.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {bytes / (double)frames:F1} bytes/frame, {enemies} enemies at the end");
        host.Dispose();
    }
}
