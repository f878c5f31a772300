using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.Enemies;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

/// <summary>A small headless room for the enemy tests: a long floor from x = −20 to 20 at y = 0 and a bare player.</summary>
internal sealed class EnemyRoom
{
    public HeadlessHost Host { get; }
    public Player_Controller Player { get; private set; } = null!;
    /// <summary>Names of the objects the counting templates have built, in order.</summary>
    public List<GameObject> Made { get; } = new();

    private static EnemyRoom? last;

    public EnemyRoom(int seed = 1234, bool withPlayer = true, Vector2? playerAt = null)
    {
        ForgetEarlierRooms();
        last = this;
        Host = new HeadlessHost(1f / 60f, seed);
        PlayerPrefs.Initialize(null);
        Host.LoadScene("room", _ =>
        {
            GameLayers.Name();
            Floor(new Vector2(0, -0.5f), new Vector2(40, 1));
            if (withPlayer) Player = MakePlayer(playerAt ?? new Vector2(-10, 0));
        });
    }

    /// <summary>Empties the previous room, so none of its objects act in this test.</summary>
    internal static void ForgetEarlierRooms() => CloseLast();

    /// <summary>Empties the latest room's scene so that none of its single instances stay live for later tests.</summary>
    public static void CloseLast()
    {
        if (last is not null)
        {
            last.Host.Runtime.Scenes.Register("closed", _ => { });
            last.Host.Runtime.Scenes.LoadNow("closed");
            last.Host.Step();
            last = null;
        }
    }


    public static int GroundMask => 1 << GameLayers.GroundLayer;

    public static GameObject Floor(Vector2 centre, Vector2 size)
    {
        var go = new GameObject("floor") { Layer = GameLayers.GroundLayer };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    public static Player_Controller MakePlayer(Vector2 at)
    {
        var go = new GameObject("Player") { Tag = "Player", Layer = GameLayers.PlayerLayer };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.SleepMode = RigidbodySleepMode2D.NeverSleep;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.85f);
        box.Offset = new Vector2(0, 0.425f);
        var pc = go.AddComponent<Player_Controller>();
        pc.groundLayer = GroundMask;
        return pc;
    }

    /// <summary>A plain melee enemy standing on the floor, already spawned, with its probes at feet and front.</summary>
    public static Enemy_Script MakeEnemy(Vector2 at, Action<Enemy_Script>? configure = null)
    {
        var go = new GameObject("Enemy") { Tag = "Enemigo", Layer = GameLayers.EnemyLayer };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        body.SleepMode = RigidbodySleepMode2D.NeverSleep;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.6f, 0.9f);
        box.Offset = new Vector2(0, 0.45f);
        box.Friction = 0;
        var e = go.AddComponent<Enemy_Script>();
        e.groundLayer = GroundMask;
        e.groundCheck = Point(go, "GroundCheck", new Vector2(0, 0));
        e.borderCheck = Point(go, "BorderCheck", new Vector2(0.35f, 0.1f));
        e.attackPosition = Point(go, "AttackPosition", new Vector2(0.6f, 0.45f));
        e.groundCheckRadius = 0.1f;
        e.minDistanceToFollow = 0f;
        e.maxDistanceToFollow = 30f;
        e.WeaponType = Enemy_Script.weaponType.Melee;
        e.isSpawned = true;
        e.cantBeOmega = true;
        configure?.Invoke(e);
        return e;
    }

    private static Transform Point(GameObject parent, string name, Vector2 local)
    {
        var p = new GameObject(name, parent.Transform);
        p.Transform.LocalPosition = local;
        return p.Transform;
    }

    /// <summary>A template that builds a plain named object and remembers it.</summary>
    public Template Counting(string name, Action<GameObject>? build = null) => new(name, go =>
    {
        Made.Add(go);
        build?.Invoke(go);
    });

    public int CountMade(string name) => Made.Count(g => g.Name == name);

    /// <summary>A seed whose first integer draw from 0..9 is 0, so the next enemy to start is rolled omega.</summary>
    public static int OmegaSeed()
    {
        for (int seed = 0; ; seed++)
        {
            GameRandom.Seed(seed);
            if (GameRandom.Range(0, Enemy_Script.OmegaOneIn) == 0) return seed;
        }
    }

    /// <summary>A seed whose first integer draw from 0..9 is not 0.</summary>
    public static int PlainSeed()
    {
        for (int seed = 0; ; seed++)
        {
            GameRandom.Seed(seed);
            if (GameRandom.Range(0, Enemy_Script.OmegaOneIn) != 0) return seed;
        }
    }
}

/// <summary>Base of the room tests: each test's room is emptied when the test ends.</summary>
public abstract class RoomTest : IDisposable
{
    public void Dispose() => EnemyRoom.CloseLast();
}
