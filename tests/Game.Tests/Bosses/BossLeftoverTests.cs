/*
 * Checks what bosses leave in the arena: thrown things, bombs and summoned enemies. The tests call
 * the summon operations directly instead of waiting for the animation to reach them, then step the
 * arena and look at which objects remain. The boss goes on with its own pattern meanwhile, so new
 * objects are told apart by a search before the call, or the counts are only given as limits. A
 * destroyed object tests false, and that is how its end is seen.
 */
using Engine;
using GloamKnights.Bosses;
using GloamKnights.Enemies;
using Microsoft.Xna.Framework;

namespace Game.Tests.Bosses;

/// <summary>What a boss makes lasts no longer than its fight, and its minions come for the knight.</summary>
[Collection("Bosses")]
public class BossLeftoverTests
{
    private static List<GameObject> Leftovers() => GameObject.FindObjectsOfType<BossLeftover>().Select(l => l.GameObject).ToList();

    [Fact]
    public void Brulwicks_water_balls_end_on_the_floor_and_none_falls_for_ever()
    {
        using var arena = new BossArena("boss_brulwick");
        arena.Enter();
        var brulwick = (Boss_Brulwick_Script)arena.Boss;
        // The boss's height at the start stands for the floor in the check below.
        float floor = arena.Body.Transform.Position.Y;
        for (int i = 0; i < 12; i++) brulwick.SummonWaterBall();
        // Holds on to the balls thrown up to now. The later search also finds those from the
        // boss's own attacks, so the two lists get different checks.
        var balls = GameObject.FindObjectsOfType<Engine.Physics.Rigidbody2D>().Where(b => b.GameObject.CompareTag("Proyectil")).ToList();
        Assert.NotEmpty(balls);
        for (int s = 0; s < 90; s++)
        {
            arena.Heal();
            arena.Host.StepSeconds(1f);
        }
        var alive = GameObject.FindObjectsOfType<Engine.Physics.Rigidbody2D>().Where(b => b.GameObject.CompareTag("Proyectil")).ToList();
        // After 90 seconds the early balls must be gone, while later ones may still fly as long as
        // they are no more than 2 units below the floor.
        Assert.All(balls, b => Assert.False(b, "a water ball is still there"));
        Assert.All(alive, b => Assert.True(b.Transform.Position.Y > floor - 2f, $"a ball fell to {b.Transform.Position.Y}"));
        // At most the few of the last seconds are in the air.
        Assert.True(alive.Count <= 6, $"{alive.Count} thrown things alive after 90 s");
    }

    [Fact]
    public void The_bombers_planted_bombs_light_and_go_off()
    {
        using var arena = new BossArena("boss_bomber");
        arena.Enter();
        arena.Host.StepSeconds(2f);
        var bomber = (Boss_Dynamite_Script)arena.Boss;
        var before = GameObject.FindObjectsOfType<GloamKnights.Enemies.Hazards.TNT_Script>().ToHashSet();
        bomber.SummonTNT();
        // The set taken before the call leaves out bombs that were already there, and Single
        // demands that one call plants just one.
        var bomb = Assert.Single(GameObject.FindObjectsOfType<GloamKnights.Enemies.Hazards.TNT_Script>(), b => !before.Contains(b));
        // A bomb that has already gone is accepted too, since it may have been lit and gone off
        // between two looks.
        Assert.True(arena.Host.StepUntil(() => !bomb || bomb.isInCountdown, 60), "the planted bomb never lit");
        arena.Heal();
        Assert.True(arena.Host.StepUntil(() => !bomb, 240), "the planted bomb never went off");
    }

    [Fact]
    public void What_a_boss_made_goes_when_it_is_beaten()
    {
        using var arena = new BossArena("boss_orvek");
        arena.Enter();
        var orvek = (Boss_Orvek_Script)arena.Boss;
        arena.Host.StepSeconds(2f);
        orvek.SummonOcultist();
        orvek.SummonOcultist();
        orvek.LanzarProyectil();
        // Two summons and one throw make three; the boss may have added more by its own pattern.
        Assert.True(Leftovers().Count >= 3);
        // Health is set directly and no hit is dealt, so the boss itself has to notice the zero
        // within the next two steps.
        arena.Body.currentHealth = 0;
        arena.Host.Step(2);
        Assert.Empty(Leftovers());
        // The summoned enemies are searched for by their own type as well, so one without the
        // leftover mark would not slip through.
        Assert.Empty(GameObject.FindObjectsOfType<Enemy_Script>());
    }

    [Fact]
    public void Merrowins_guard_comes_for_the_knight_across_the_arena()
    {
        using var arena = new BossArena("boss_merrowin");
        arena.Enter();
        arena.Host.StepSeconds(2f);
        var merrowin = (Boss_Merrowin_Script)arena.Boss;
        // Far from the knight at the entrance: the summon point on her right.
        var made = SummonAt(merrowin, 1);
        Assert.NotNull(made);
        var enemy = made!.GetComponent<Enemy_Script>()!;
        float start = MathF.Abs(enemy.Transform.Position.X - arena.Player.Transform.Position.X);
        // The guard has to start more than 10 units away, or the 6 units it must gain would prove
        // little.
        Assert.True(start > 10f, $"the guard starts {start} units away");
        for (int s = 0; s < 6; s++)
        {
            arena.Heal();
            arena.Host.StepSeconds(1f);
        }
        float now = MathF.Abs(enemy.Transform.Position.X - arena.Player.Transform.Position.X);
        // From 14 units away it has to be closer than 8 after six seconds, so it must gain over a
        // unit per second on average.
        Assert.True(now < start - 6f, $"the guard stood idle: {start} → {now} units from the knight");
    }

    /// <summary>The guard summon at the point of that index, as the boss's own operation makes it.</summary>
    private static GameObject? SummonAt(Boss_Merrowin_Script merrowin, int index)
    {
        // SummonGuard takes no point, so this calls it up to 40 times until a new enemy stands
        // within half a unit of the wanted one. A guard at another point is destroyed and also
        // added to the known set, so that the next search cannot return it even if it is still
        // listed. The result is null when no try hits the point.
        var before = GameObject.FindObjectsOfType<Enemy_Script>().ToHashSet();
        for (int tries = 0; tries < 40; tries++)
        {
            merrowin.SummonGuard();
            var made = GameObject.FindObjectsOfType<Enemy_Script>().FirstOrDefault(e => !before.Contains(e));
            if (made is null) continue;
            if (Vector2.Distance(made.Transform.Position, merrowin.guardSpawn[index]!.Position) < 0.5f) return made.GameObject;
            before.Add(made);
            GameObject.Destroy(made.GameObject);
        }
        return null;
    }
}
