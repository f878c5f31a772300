using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Microsoft.Xna.Framework;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Bench;

/// <summary>Reads its body every frame, as game actors do.</summary>
public sealed class BodyReader : Behaviour
{
    private Rigidbody2D body = null!;
    public float Sum;

    public override void Awake() => body = GetComponent<Rigidbody2D>()!;

    public override void Update()
    {
        var v = body.Velocity;
        var p = body.Position;
        Sum += v.X + v.Y + p.X;
    }
}

/// <summary>
/// 300 dynamic boxes (each with a collider and a component that reads its body every update) resting on a tiled
/// floor, stepped one fixed step per frame. The same world built on bare Aether is the baseline.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBenchmarks
{
    public const int Bodies = 300;
    public const int Columns = 150;
    public const float Step = 0.02f;
    private const int WarmFrames = 300;

    private HeadlessHost host = null!;
    private PhysicsWorld2D engineWorld = null!;
    private AetherWorld bare = null!;
    private AetherWorld bareSwept = null!;

    /// <summary>Lets sleeping happen (true) or keeps every body awake (false, the worst case).</summary>
    [Params(false, true)]
    public bool SleepAllowed;

    [GlobalSetup]
    public void Setup()
    {
        host = BuildEngineWorld(SleepAllowed);
        engineWorld = PhysicsWorld2D.For(host.Runtime)!;
        bare = BuildBareWorld(SleepAllowed);
        bareSwept = BuildBareWorld(SleepAllowed, swept: true);
        host.Step(WarmFrames);
        for (int i = 0; i < WarmFrames; i++) { bare.Step(Step); bareSwept.Step(Step); }
    }

    public static HeadlessHost BuildEngineWorld(bool sleepAllowed)
    {
        var host = new HeadlessHost(frameSeconds: Step);
        host.LoadScene("bench", _ =>
        {
            var floor = new GameObject("floor").AddComponent<TileCollider2D>();
            var cells = new bool[Columns + 10, 2];
            for (int c = 0; c < cells.GetLength(0); c++) { cells[c, 0] = true; cells[c, 1] = true; }
            floor.SetCells(cells, new Vector2(-5, -2));
            for (int i = 0; i < Bodies; i++)
            {
                var go = new GameObject("box" + i);
                go.Transform.Position = new Vector2(i % Columns, 0.5f + (i / Columns) * 1.0f);
                go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
                var rb = go.AddComponent<Rigidbody2D>();
                rb.SleepMode = sleepAllowed ? RigidbodySleepMode2D.StartAwake : RigidbodySleepMode2D.NeverSleep;
                go.AddComponent<BodyReader>();
            }
        });
        return host;
    }

    /// <summary>The same world on bare Aether. Like the engine's default (discrete) bodies it skips the swept
    /// test against static shapes unless <paramref name="swept"/> asks for Aether's own default.</summary>
    public static AetherWorld BuildBareWorld(bool sleepAllowed, bool swept = false)
    {
        var world = new AetherWorld(new Vector2(0, -9.81f));
        var ground = world.CreateBody(Vector2.Zero, 0, AetherBodyType.Static);
        ground.IgnoreCCD = !swept;
        var f = ground.CreateRectangle(Columns + 10, 2, 1, new Vector2(-5 + (Columns + 10) / 2f, -1));
        f.Friction = 0.4f;
        for (int i = 0; i < Bodies; i++)
        {
            var b = world.CreateBody(new Vector2(i % Columns, 0.5f + (i / Columns) * 1.0f), 0, AetherBodyType.Dynamic);
            var bf = b.CreateRectangle(0.8f, 0.8f, 1, Vector2.Zero);
            bf.Friction = 0.4f;
            b.Mass = 1;
            b.AngularDamping = 0.05f;
            b.SleepingAllowed = sleepAllowed;
        }
        return world;
    }

    [Benchmark(Baseline = true, Description = "bare Aether step")]
    public void BareAether() => bare.Step(Step);

    [Benchmark(Description = "bare Aether step, swept (Aether default)")]
    public void BareAetherSwept() => bareSwept.Step(Step);

    [Benchmark(Description = "engine physics step")]
    public void EnginePhysicsStep() => engineWorld.Step(Step);

    [Benchmark(Description = "engine headless frame")]
    public void EngineFrame() => host.Step(1);
}
