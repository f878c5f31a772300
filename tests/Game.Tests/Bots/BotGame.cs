using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Enemies;
using Game.Tests.SkinEditor;
using GloamKnights.Boot;
using GloamKnights.Bosses;
using GloamKnights.Enemies;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using GloamKnights.Scenes;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace Game.Tests.Bots;

/// <summary>
/// The real game, headless, for a bot to play: the game scene at one of its rooms (or on another map), stepped at
/// the game's fixed 60 frames a second over a settings folder of its own. The bot reads what a player would see
/// (<see cref="Knight"/>, <see cref="Enemies"/>, <see cref="Bosses"/>, <see cref="Room"/>) and acts only through
/// <see cref="Keys"/>.
/// </summary>
public sealed class BotGame : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gk-bots-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }
    public BotKeys Keys { get; }
    /// <summary>The bot's own dice (its choices), from the same seed as the game's.</summary>
    public Random Random { get; }
    public int Seed { get; }

    private BotGame(int seed)
    {
        EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        DataFolder.Configure("GloamKnightsTests", folder);
        PlayerPrefs.Initialize(null);
        Player_Controller.isSelecting = false;
        Seed = seed;
        Random = new Random(seed);
        Host = new HeadlessHost(FrameSeconds, seed);
        SceneCatalog.RegisterAll(Host.Runtime.Scenes);
        Keys = new BotKeys(Host.Runtime);
    }

    /// <summary>The game's level ("Ingame") started in the named room, as <c>--room NAME</c> does.</summary>
    public static BotGame InRoom(string room, int seed)
    {
        var game = new BotGame(seed);
        LevelStart.RequestedRoom = room;
        try { game.Host.Runtime.Scenes.LoadNow(IngameScene.Name); }
        finally { LevelStart.RequestedRoom = null; }
        game.Host.Step(2);
        return game;
    }

    /// <summary>The game scene built on another map of <c>content/levels</c> ("boss_orvek", "wave_arena"…).</summary>
    public static BotGame OnMap(string map, int seed)
    {
        var game = new BotGame(seed);
        game.Host.LoadScene("Bot_" + map, scene => IngameScene.Build(scene, "levels/" + map + ".tmj"));
        game.Host.Step(2);
        return game;
    }

    // --- what the bot sees ----------------------------------------------------------------------------------------
    public Player_Controller Knight => Player_Controller.Instance ?? throw new InvalidOperationException("no knight in the scene");
    public Vector2 KnightAt => Knight.Transform.Position;

    /// <summary>Living enemies in the switched-on rooms.</summary>
    public List<Enemy_Script> Enemies => GameObject.FindObjectsOfType<Enemy_Script>().Where(e => !e.isDead).ToList();

    /// <summary>Living bosses in the switched-on rooms.</summary>
    public List<Boss_Script> Bosses => GameObject.FindObjectsOfType<Boss_Script>().Where(b => b.currentHealth > 0).ToList();

    /// <summary>The switched-on room the knight stands in (null between rooms).</summary>
    public Room? Room => GameObject.FindObjectsOfType<Room>().FirstOrDefault(r => r.Contains(KnightAt));

    public List<DoorTeleporter_Script> Doors => GameObject.FindObjectsOfType<DoorTeleporter_Script>().ToList();

    /// <summary>The nearest living enemy, or null.</summary>
    public Enemy_Script? NearestEnemy()
    {
        var at = KnightAt;
        return Enemies.OrderBy(e => Vector2.DistanceSquared(e.Transform.Position, at)).FirstOrDefault();
    }

    /// <summary>Whether ground (tiles, planks, gates) fills this point of the world, as the player sees it drawn.</summary>
    public static bool GroundAt(Vector2 point) =>
        Engine.Physics.Physics2D.OverlapPointAll(point, 1 << GloamKnights.Foundation.GameLayers.GroundLayer).Any(c => !c.IsTrigger);

    // --- playing --------------------------------------------------------------------------------------------------
    /// <summary>Frames played so far (60 a second, real time: door cards and pauses count).</summary>
    public int Frames { get; private set; }
    public float Seconds => Frames * FrameSeconds;

    /// <summary>One frame: the bot thinks on what it sees, its keys go to the devices, the game steps.</summary>
    public void Step(IBot? bot = null)
    {
        bot?.Think(this);
        Keys.Flush();
        Host.Step();
        Frames++;
    }

    /// <summary>
    /// Lets the bot play until <paramref name="until"/> holds, the knight dies (when <paramref name="stopOnDeath"/>)
    /// or <paramref name="maxSeconds"/> of play pass, and says how it went.
    /// </summary>
    public BotRun Play(IBot bot, float maxSeconds, Func<BotGame, bool>? until = null, bool stopOnDeath = true)
    {
        var clock = Stopwatch.StartNew();
        int startFrame = Frames, maxFrames = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        int startHealth = Knight.currentHealth, lowest = startHealth, lost = 0, last = startHealth;
        bool died = false, reached = false;
        for (int i = 0; i < maxFrames; i++)
        {
            if (until is not null && until(this)) { reached = true; break; }
            Step(bot);
            int health = Knight.currentHealth;
            if (health < last) lost += last - health;
            last = health;
            lowest = Math.Min(lowest, health);
            if (Knight.isDead) { died = true; if (stopOnDeath) break; }
        }
        if (!reached && until is not null && until(this)) reached = true;
        Keys.ReleaseAll();
        return new BotRun(bot.GetType().Name, Seed, (Frames - startFrame) * FrameSeconds, clock.Elapsed.TotalSeconds,
            startHealth, Knight.currentHealth, lowest, lost, died, reached);
    }

    /// <summary>Steps with no bot (hands off the keys) for a while.</summary>
    public void Idle(float seconds)
    {
        Keys.ReleaseAll();
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds);
        for (int i = 0; i < frames; i++) Step();
    }

    public void Dispose()
    {
        Keys.ReleaseAll();
        EditorSceneCleanup.Close(Host);
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }
}

/// <summary>A player made of code: each frame it looks at the game and presses or lets go of keys.</summary>
public interface IBot
{
    void Think(BotGame game);
}

/// <summary>How one bot's play went. <see cref="PlayedSeconds"/> is time in the game, <see cref="WallSeconds"/>
/// the machine's time it took.</summary>
public sealed record BotRun(string Bot, int Seed, float PlayedSeconds, double WallSeconds, int StartHealth,
    int EndHealth, int LowestHealth, int HealthLost, bool Died, bool Reached)
{
    public override string ToString() =>
        $"{Bot} seed {Seed}: {(Reached ? "reached" : "not reached")}{(Died ? ", died" : "")} after {PlayedSeconds:0.0} s of play " +
        $"({WallSeconds:0.00} s wall), health {StartHealth} → {EndHealth} (lowest {LowestHealth}, lost {HealthLost})";
}
