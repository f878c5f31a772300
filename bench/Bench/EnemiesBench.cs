using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using GloamKnights.Foundation;
using GloamKnights.Enemies;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Bench;

/// <summary>
/// The headless frame with 100 goblins chasing the player on a tiled floor (their graphs, shadows, probes and the
/// player's own frame included). The player hops between the two ends of the floor every two seconds so that the
/// crowd keeps running and turning; one benchmark call is 60 frames.
/// </summary>
[MemoryDiagnoser]
public class EnemiesBench
{
    public const int EnemyCount = 100, FramesPerCall = 60, FloorWidth = 120, HopFrames = 120;

    private HeadlessHost host = null!;
    private Player_Controller player = null!;
    private int frame;

    [GlobalSetup]
    public void Setup() => (host, player) = Build(EnemyCount);

    [Benchmark(OperationsPerInvoke = FramesPerCall)]
    public void Frame()
    {
        for (int i = 0; i < FramesPerCall; i++) Step(host, player, ref frame);
    }

    public static (HeadlessHost, Player_Controller) Build(int count)
    {
        Log.ToConsole = false;
        var host = new HeadlessHost(1f / 60f, 42);
        Player_Controller? player = null;
        host.LoadScene("bench", _ =>
        {
            var rt = Runtime.Current;
            GameLayers.Name();
            TemplateCatalog.RegisterAll(rt.Templates);
            var floor = new GameObject("Floor") { Layer = GameLayers.GroundLayer };
            var solid = new bool[FloorWidth, 2];
            for (int x = 0; x < FloorWidth; x++) solid[x, 0] = solid[x, 1] = true;
            floor.AddComponent<TileCollider2D>().SetCells(solid, new Vector2(0, -2));
            player = rt.Templates.Instantiate(PlayerTemplates.PlayerTemplate, new Vector2(5, 0))!.GetComponent<Player_Controller>();
            for (int i = 0; i < count; i++)
            {
                var e = rt.Templates.Instantiate(EnemyTemplates.Unarmed, new Vector2(10 + i, 0))!.GetComponent<Enemy_Script>()!;
                e.maxDistanceToFollow = 200;
                e.cantBeOmega = true;
            }
        });
        // Past the spawn animations and the first settling.
        host.StepSeconds(2f);
        return (host, player!);
    }

    public static void Step(HeadlessHost host, Player_Controller player, ref int frame)
    {
        if (frame++ % HopFrames == 0)
            player.Transform.Position = new Vector2(player.Transform.Position.X < FloorWidth / 2 ? FloorWidth - 5 : 5, 0.1f);
        host.Step();
    }

    /// <summary>A quick hand measurement of time and allocation per frame (bench arguments "quick-enemies [count]
    /// [types]"); "types" also lists the runtime's allocation samples by type.</summary>
    public static void QuickMeasure(int count, bool listTypes)
    {
        var (host, player) = Build(count);
        int frame = 0;
        for (int i = 0; i < 600; i++) Step(host, player, ref frame);

        var enemy = count > 0 ? GameObject.FindObjectOfType<Enemy_Script>() : null;
        if (enemy is not null)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) enemy.Update();
            Console.WriteLine($"Enemy_Script.Update alone: {(GC.GetAllocatedBytesForCurrentThread() - start) / 1000.0:F1} bytes/call");
        }

        const int frames = 1200;
        using var types = listTypes ? new GloamKnights.Boot.AllocationSamples() : null;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Step(host, player, ref frame);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (types is not null)
            foreach (var (t, n) in types.Samples.OrderByDescending(p => p.Value)) Console.WriteLine($"  {n} samples of {t}");
        int running = GameObject.FindObjectsOfType<Enemy_Script>().Count(e => MathF.Abs(e.rb!.Velocity.X) > 0.5f);
        Console.WriteLine($"{count} enemies: {watch.Elapsed.TotalMilliseconds / frames:F3} ms/frame, {bytes / (double)frames:F1} bytes/frame, {running} running at the end");
    }
}
