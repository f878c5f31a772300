using Engine;
using Engine.Animation;
using Engine.Physics;
using GloamKnights.Bosses;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Hazards;
using Microsoft.Xna.Framework;

namespace Game.Tests.Bots;

/// <summary>The ten bosses and the level rooms they fight in.</summary>
public static class BossRooms
{
    public static readonly (string Boss, string Room)[] All =
    {
        ("Orvek", "w1_arena_orvek"), ("Dynamite", "w1_arena_bombardero"), ("Grimsel", "w1_arena_grimsel"),
        ("Tavro", "w2_arena_tavro"), ("Brulwick", "w2_arena_brulwick"), ("Halden", "w2_arena_halden"),
        ("Merrowin", "w3_arena_merrowin"), ("Pelko", "w3_arena_pelko"), ("Dorrin", "w3_arena_dorrin"),
        ("Fennick", "w3_arena_fennick"),
    };

    public static string RoomOf(string boss) => All.Single(b => b.Boss == boss).Room;
}

/// <summary>
/// A boss fight in its level arena, as a player starts it: the knight walks from the arena's entrance through the
/// gate until the boss wakes. What a bot sees of the boss is here too: where its body is, whether touching it hurts,
/// and its tell, the move its animation is in and what that move does when.
/// </summary>
public sealed class BossFight : IDisposable
{
    public BotGame Game { get; }
    public Boss_Script Body { get; }
    public BossBehaviour Boss { get; }

    private BossFight(BotGame game, Boss_Script body)
    {
        Game = game;
        Body = body;
        Boss = body.GameObject.GetComponentInParent<BossBehaviour>()!;
    }

    /// <summary>Walks the knight in from the room's entrance; fails when no boss wakes within 10 s.</summary>
    public static BossFight Enter(string boss, int seed)
    {
        var game = BotGame.InRoom(BossRooms.RoomOf(boss), seed);
        var walkIn = new WalkIn();
        for (int i = 0; i < 600 && game.Bosses.Count == 0; i++) game.Step(walkIn);
        var body = game.Bosses.FirstOrDefault() ?? throw new InvalidOperationException($"{boss} never woke");
        game.Keys.ReleaseAll();
        return new BossFight(game, body);
    }

    private sealed class WalkIn : IBot
    {
        public void Think(BotGame game)
        {
            game.Keys.Move(1);
            game.Keys.Aim(game.KnightAt + new Vector2(3, 0.5f));
        }
    }

    public bool Beaten => !Body || Body.isDead;

    /// <summary>The boss's body, as the sword and the knight meet it.</summary>
    public Vector2 At => Body.Transform.Position;
    public float HalfWidth => (Body.GetComponent<BoxCollider2D>()?.Size.X ?? 1.5f) / 2f;
    public float Height => Body.GetComponent<BoxCollider2D>()?.Size.Y ?? 2f;

    /// <summary>The move the boss is in (its animation state) and how far in, in seconds.</summary>
    public (AnimatorState? State, float Seconds) Move
    {
        get
        {
            var anim = Boss.GetComponent<Animator>();
            var controller = anim?.Controller;
            if (anim is null || controller is null) return (null, 0);
            var info = anim.GetCurrentStateInfo();
            int i = controller.StateIndex(info.Name);
            if (i < 0) return (null, 0);
            var state = controller.States[i];
            return (state, info.NormalizedTime * state.Length);
        }
    }

    /// <summary>Seconds until the current move's next <paramref name="function"/> event, or null when none is left;
    /// <paramref name="since"/> gives how long ago the last one went off instead, when one did.</summary>
    public float? Until(string function) => NextEvent(function, out _);

    public float? NextEvent(string function, out float? sinceLast)
    {
        sinceLast = null;
        var (state, t) = Move;
        if (state?.Clip is null) return null;
        float speed = state.Speed <= 0 ? 1 : state.Speed;
        float? next = null;
        foreach (var e in state.Clip.Events)
        {
            if (e.Function != function) continue;
            if (e.Time >= t) { float d = (e.Time - t) / speed; if (next is null || d < next) next = d; }
            else { float d = (t - e.Time) / speed; if (sinceLast is null || d < sinceLast) sinceLast = d; }
        }
        return next;
    }

    /// <summary>Whether the current move is a rest: nothing happens in it, touching the boss is safe.</summary>
    public bool Resting => Move.State?.Clip is { } clip && clip.Events.All(e => e.Function is "DeactivateDamageOnContact" or "SelectSide");

    /// <summary>How fast the current move's charge runs (its wind-up shows it), or 0 for a move without one.</summary>
    public float ChargeSpeed
    {
        get
        {
            var clip = Move.State?.Clip;
            if (clip is null) return 0;
            foreach (var e in clip.Events)
                if (e.Function == "Charge") return MathF.Max(e.FloatParameter, e.IntParameter);
            return 0;
        }
    }

    public bool Charging => Boss.GetComponent<BossMover>() is { } mover && mover.IsMoving;

    /// <summary>Thrown things of the fight in the air (notes, shards, brews, water, magic, stones).</summary>
    public IEnumerable<Rigidbody2D> Missiles =>
        GameObject.FindObjectsOfType<Rigidbody2D>().Where(b => b.GameObject.CompareTag("Proyectil") || b.GameObject.CompareTag("Flecha"));

    public IEnumerable<TNT_Script> Bombs => GameObject.FindObjectsOfType<TNT_Script>();

    public IEnumerable<Enemy_Script> Minions => Game.Enemies;

    public void Dispose() => Game.Dispose();
}
