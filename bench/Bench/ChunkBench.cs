using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Boot;
using GloamKnights.Foundation.Content;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace Bench;

/// <summary>
/// Chunk streaming: a crossing into the next chunk (three 22 × 22 chunks removed, three created with their tile
/// layers, the block's merged ground rebuilt), and a frame without a crossing. `quick-chunks` also compares the
/// start-up of the game's level with the development room's.
/// </summary>
[MemoryDiagnoser]
public class ChunkBench
{
    private HeadlessHost host = null!;
    private ChunkManager manager = null!;
    private GameObject player = null!;
    private bool right;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        (host, manager, player) = Build();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A streamed ground 440 × 88 cells like the big wood's: a floor with pits, hills and planks.</summary>
    internal static (HeadlessHost, ChunkManager, GameObject) Build()
    {
        var host = new HeadlessHost(1f / 60f, 1);
        ChunkManager manager = null!;
        GameObject player = null!;
        host.LoadScene("chunks", _ =>
        {
            host.Runtime.Templates.Register(ChunkManager.ChunkTemplateName, go => go.AddComponent<Chunk>());
            var go = new GameObject("Main");
            var main = go.AddComponent<TileLayer>();
            main.TileSet = new List<Sprite?> { null, null, null };
            for (int x = 0; x < 440; x++)
            {
                if (x % 37 is 20 or 21 or 22) continue;              // pits
                int top = 10 + (int)(4 * MathF.Sin(x * 0.11f));      // rolling ground
                for (int y = 0; y <= top; y++) main.SetTile(x, y, 1);
                if (x % 13 < 5) main.SetTile(x, top + 4, 2);         // planks
            }
            go.SetActive(false);
            player = new GameObject("Player") { Tag = "Player" };
            player.Transform.Position = new Vector2(5 * 22 + 11, 33);
            manager = new GameObject("Chunks").AddComponent<ChunkManager>();
            manager.mainTilemap = main;
            manager.tileKinds = new[] { TileKind.None, TileKind.Solid, TileKind.OneWay };
        });
        host.Step(2);
        return (host, manager, player);
    }

    /// <summary>One crossing (alternately right and back), the work of the frame in which it happens.</summary>
    [Benchmark]
    public void Crossing()
    {
        right = !right;
        player.Transform.Position = new Vector2((right ? 6 : 5) * 22 + 11, 33);
        manager.Update();
    }

    /// <summary>A frame in which the player stays in the same chunk.</summary>
    [Benchmark]
    public void FrameWithoutCrossing() => manager.Update();

    /// <summary>Milliseconds and bytes per crossing, and the start-up of the level against the development room's.</summary>
    public static void QuickMeasure()
    {
        Log.ToConsole = false;
        var (host, manager, player) = Build();
        const int Crossings = 400;
        bool r = false;
        for (int i = 0; i < 40; i++) { r = !r; player.Transform.Position = new Vector2((r ? 6 : 5) * 22 + 11, 33); manager.Update(); host.Step(); }
        var watch = Stopwatch.StartNew();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double worst = 0;
        for (int i = 0; i < Crossings; i++)
        {
            r = !r;
            player.Transform.Position = new Vector2((r ? 6 : 5) * 22 + 11, 33);
            long t0 = Stopwatch.GetTimestamp();
            manager.Update();
            worst = Math.Max(worst, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            host.Step(); // the removed chunks go at the end of the frame, as in play
        }
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        long steady = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) manager.Update();
        steady = GC.GetAllocatedBytesForCurrentThread() - steady;
        Console.WriteLine($"crossing: {watch.Elapsed.TotalMilliseconds / Crossings:0.000} ms a crossing with its frame, worst crossing {worst:0.000} ms, {bytes / Crossings} B a crossing; {steady} B over 1000 frames without one");
        host.Dispose();

        foreach (var map in new[] { "levels/dev_room.tmj", "levels/ingame.tmj" })
        {
            var times = new List<double>();
            for (int i = 0; i < 5; i++)
            {
                using var h = new HeadlessHost(1f / 60f, 1);
                TemplateCatalog.RegisterAll(h.Runtime.Templates);
                var w = Stopwatch.StartNew();
                var t0 = Stopwatch.GetTimestamp();
                var tiled = new Engine.Tiled.TiledReader().ReadMap(ContentRoot.Resolve(map));
                double read = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                h.LoadScene("m", _ => LevelLoader.Load(map, new ContentProblems(), h.Runtime.Templates));
                times.Add(w.Elapsed.TotalMilliseconds);
                if (i == 4) Console.WriteLine($"  {map}: read {read:0.0} ms");
            }
            times.Sort();
            Console.WriteLine($"  build of {map}: median {times[2]:0.0} ms");

        }
        foreach (var scene in new[] { "DevRoom", "Ingame" })
        {
            var times = new List<double>();
            for (int i = 0; i < 5; i++) times.Add(StartUp(scene));
            times.Sort();
            Console.WriteLine($"start-up of {scene}: median {times[2]:0.0} ms to its first frame (of 5)");
        }
    }

    private static double StartUp(string scene)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gk-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Configure("GloamKnightsBench", folder);
        PlayerPrefs.Initialize(null);
        using var host = new HeadlessHost(1f / 60f, 1);
        var build = SceneCatalog.Scenes.First(s => s.Name == scene).Build;
        var watch = Stopwatch.StartNew();
        host.LoadScene(scene, build);
        host.Step();
        watch.Stop();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return watch.Elapsed.TotalMilliseconds;
    }
}
