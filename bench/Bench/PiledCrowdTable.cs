using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Storage;
using GloamKnights.Boot;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Waves;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Bench;

/// <summary>
/// "quick-piled [frames]": the worst real crowd, the one that piles on a knight who stands and fights. Two worlds:
/// goblins dropped onto a knight standing on a tiled floor (50 … 800), and the wave arena itself with 100, 200 and
/// 400 goblins piled on the knight (its spawner stopped so the crowd stays that size). Each row has the frame (median,
/// p99), bytes a frame in all and of our own code, collections, and the bare physics step of the same world beside
/// it. The knight's health is topped up every frame so he keeps standing.
/// </summary>
public static class PiledCrowdTable
{
    public static readonly int[] FloorCrowds = { 50, 100, 200, 400, 800 };
    public static readonly int[] ArenaCrowds = { 100, 200, 400 };
    private const int FloorWidth = 60;

    public static void Run(int measured, int only = 0)
    {
        Log.ToConsole = false;
        PlayerPrefs.Initialize(null);
        if (only > 0)
        {
            Measure("floor", OnFloor(only), only, measured, 0);
            return;
        }
        Console.WriteLine("world | piled | median ms | p99 ms | B/frame all | B/frame ours | GCs | bare physics step ms (p99) | frame ÷ step | ÷ half the crowd");
        double previous = 0;
        foreach (int count in FloorCrowds)
        {
            var host = OnFloor(count);
            previous = Measure("floor", host, count, measured, previous);
        }
        previous = 0;
        foreach (int count in ArenaCrowds)
        {
            var host = InArena(count);
            previous = Measure("wave arena", host, count, measured, previous);
        }
    }

    /// <summary>"quick-orbs": experience orbs never expire, so a long wave run leaves hundreds lying about. The same
    /// floor with the knight standing, with 0 and with 400 orbs come to rest on it; the difference is what resting
    /// orbs cost a frame.</summary>
    public static void RestingOrbs(int measured)
    {
        Log.ToConsole = false;
        PlayerPrefs.Initialize(null);
        Console.WriteLine("orbs at rest | median ms | p99 ms | B/frame | bare physics step ms | awake orbs");
        double bare = 0;
        foreach (int count in new[] { 0, 400 })
        {
            var host = OnFloor(0);
            var rt = Runtime.Current;
            var random = new Random(5);
            for (int i = 0; i < count; i++)
                rt.Templates.Instantiate(GloamKnights.World.Collectibles.PickupTemplates.XpOrb, new Vector2(2 + (float)random.NextDouble() * (FloorWidth - 4), 0.5f));
            Settle(host);
            Runtime.Current.SettleMemory();
            var times = new double[measured];
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = new Stopwatch();
            for (int i = 0; i < measured; i++)
            {
                watch.Restart();
                Frame(host);
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            double median = times[measured / 2];
            int awake = GameObject.FindObjectsOfType<GloamKnights.World.Collectibles.XpOrb_Script>()
                .Count(o => o.GetComponentInParent<Rigidbody2D>() is { IsAwake: true });
            double step = BareStep(PhysicsWorld2D.For(host.Runtime)!, host.FrameSeconds).Median;
            if (count == 0) bare = median;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{count} | {median:0.000} | {times[(int)(measured * 0.99)]:0.000} | {bytes / (double)measured:0} | {step:0.000} | {awake}"));
            if (count > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{count} resting orbs cost {median - bare:0.000} ms a frame"));
            host.Dispose();
        }
    }

    /// <summary>A knight standing mid-floor; the crowd comes in from both ends of the floor, a goblin a frame at
    /// each, and piles on him.</summary>
    public static HeadlessHost OnFloor(int count)
    {
        var host = new HeadlessHost(1f / 60f, 42);
        var gates = new List<Vector2>();
        host.LoadScene("piled", _ =>
        {
            var rt = Runtime.Current;
            GameLayers.Name();
            TemplateCatalog.RegisterAll(rt.Templates);
            var floor = new GameObject("Floor") { Layer = GameLayers.GroundLayer };
            var solid = new bool[FloorWidth, 2];
            for (int x = 0; x < FloorWidth; x++) solid[x, 0] = solid[x, 1] = true;
            floor.AddComponent<TileCollider2D>().SetCells(solid, new Vector2(0, -2));
            rt.Templates.Instantiate(PlayerTemplates.PlayerTemplate, new Vector2(FloorWidth / 2f, 0));
            gates.Add(new Vector2(2, 0.5f));
            gates.Add(new Vector2(FloorWidth - 2, 0.5f));
        });
        Gather(host, count, gates);
        return host;
    }

    /// <summary>The wave arena scene with its spawner stopped; the crowd comes out of the arena's own spawn points, a
    /// goblin a frame at each, as the waves bring it, and piles on the knight.</summary>
    public static HeadlessHost InArena(int count)
    {
        var host = new HeadlessHost(1f / 60f, 7);
        var scene = SceneCatalog.Scenes.First(s => s.Name == "Waves");
        host.LoadScene(scene.Name, scene.Build);
        host.Step(30);
        var gates = new List<Vector2>();
        foreach (var spawner in GameObject.FindObjectsOfType<EnemySpawner_Manager>())
        {
            spawner.Enabled = false;
            spawner.StopAllCoroutines();
            foreach (var point in spawner.spawnPoints)
                if (point.spawnTransform is { } t) gates.Add(t.Position);
        }
        foreach (var e in GameObject.FindObjectsOfType<Enemy_Script>()) GameObject.Destroy(e.GameObject);
        Gather(host, count, gates);
        return host;
    }

    private static void Gather(HeadlessHost host, int count, List<Vector2> gates)
    {
        var rt = Runtime.Current;
        for (int made = 0; made < count;)
        {
            for (int g = 0; g < gates.Count && made < count; g++, made++)
            {
                var e = rt.Templates.Instantiate(EnemyTemplates.Unarmed, gates[g])!.GetComponent<Enemy_Script>()!;
                e.maxDistanceToFollow = 200;
                e.cantBeOmega = true;
            }
            // Far enough apart that the next one does not appear inside the last.
            for (int i = 0; i < 12; i++) Frame(host);
        }
        Settle(host);
    }

    // Until the last goblins out have reached the pile.
    private static void Settle(HeadlessHost host)
    {
        for (int i = 0; i < 900; i++) Frame(host);
    }

    private static void Frame(HeadlessHost host)
    {
        if (Player_Controller.Instance is { } knight) knight.currentHealth = knight.maxHealth;
        host.Step();
    }

    private static double Measure(string world, HeadlessHost host, int count, int measured, double previous)
    {
        Runtime.Current.SettleMemory();
        var physics = PhysicsWorld2D.For(host.Runtime)!;
        var times = new double[measured];
        long library = physics.LibraryAllocatedBytes, before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        var watch = new Stopwatch();
        for (int i = 0; i < measured; i++)
        {
            watch.Restart();
            Frame(host);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        long all = GC.GetAllocatedBytesForCurrentThread() - before;
        long ours = all - (physics.LibraryAllocatedBytes - library);
        int collections = GC.CollectionCount(0) - gcs;
        Array.Sort(times);
        double median = times[measured / 2];
        var (step, stepP99) = BareStep(physics, host.FrameSeconds);
        int alive = GameObject.FindObjectsOfType<Enemy_Script>().Count;
        string growth = previous > 0 ? (median / previous).ToString("0.00", CultureInfo.InvariantCulture) : "-";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{world} | {count} ({alive} alive) | {median:0.000} | {times[(int)(measured * 0.99)]:0.000} | {all / (double)measured:0} | {ours / (double)measured:0} | {collections} | {step:0.000} ({stepP99:0.000}) | {median / step:0.00} | {growth}"));
        host.Dispose();
        return median;
    }

    /// <summary>Median (and 99th percentile) of the physics world's own step over the same bodies without the game's logic.</summary>
    public static (double Median, double P99) BareStep(PhysicsWorld2D physics, float seconds, int steps = 300)
    {
        var times = new double[steps];
        var watch = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            watch.Restart();
            physics.Step(seconds);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return (times[steps / 2], times[(int)(steps * 0.99)]);
    }
}
