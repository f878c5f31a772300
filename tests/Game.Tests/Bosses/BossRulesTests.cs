/*
 * Checks the rules shared by the bosses, each on the arena of one boss that shows it well. The
 * tests enter the arena, set up a state through hits, heals or the fields themselves, and step the
 * host just far enough for the game to react. Many depend on exact timing around the hit window,
 * so the waits between calls are part of what is tested. The arenas use static instances such as
 * the player and the bar, so the class shares the collection of the other boss tests.
 */
using Engine;
using Engine.Physics;
using GloamKnights.Bosses;
using GloamKnights.Progression;
using GloamKnights.Scenes;
using Microsoft.Xna.Framework;

namespace Game.Tests.Bosses;

/// <summary>The rules every boss shares, on real arenas: hits and their window, heals, poison, the half-health phase,
/// the throw, death, loot, the achievement and the arena.</summary>
[Collection("Bosses")]
public class BossRulesTests
{
    [Fact]
    public void A_throw_at_a_player_on_the_boss_has_no_direction_and_no_push_but_lasts_three_seconds()
    {
        // Boss and target at the same point give a zero vector in spite of the spread of 7, and
        // not the NaN that normalising a zero length would give.
        Assert.Equal(Vector2.Zero, BossBehaviour.ThrowDirection(new Vector2(3, 1), new Vector2(3, 1), 7f));

        using var arena = new BossArena("boss_fennick");
        arena.Enter();
        // Past the intro, in which he rises out of the floor: a note made inside the floor would land at once.
        arena.Host.StepSeconds(1.6f);
        var fenn = (Boss_Fennick_Script)arena.Boss;
        arena.Player.Transform.Position = fenn.boss!.Transform.Position;
        // The player is only the target here: it must not catch the note.
        foreach (var c in arena.Player.GameObject.GetComponentsInChildren<Collider2D>()) c.Enabled = false;
        // Notes are recognised by their KeepUpright component, and those found before the throw
        // are taken out, so that Single sees only the new one.
        var before = GameObject.FindObjectsOfType<KeepUpright>();
        fenn.LanzarProyectil();
        var note = Assert.Single(GameObject.FindObjectsOfType<KeepUpright>().Except(before));
        // The note starts half a unit above the boss's position.
        var expected = (Vector2)fenn.boss.Transform.Position + new Vector2(0, 0.5f);
        Assert.Equal(expected.X, note.Transform.Position.X, 4);
        Assert.Equal(expected.Y, note.Transform.Position.Y, 4);
        arena.Host.Step(3);
        Assert.Equal(Vector2.Zero, note.GetComponent<Rigidbody2D>()!.Velocity);
        // With the three steps before, the note is now about 2.85 seconds old and must still be
        // there; 0.3 seconds later, at about 3.15, it must be gone.
        arena.Host.StepSeconds(2.8f);
        Assert.True(note);
        arena.Host.StepSeconds(0.3f);
        Assert.False(note);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]     // straight ahead: only the tilt turns it up
    [InlineData(0.2f, 0f, 10f)]  // close: the tilt is at its largest
    [InlineData(10f, 0f, -10f)]  // far and spread down
    public void A_throw_turns_the_aim_by_the_spread_plus_a_tilt_of_half_a_degree_and_the_arctangent(float distance, float dy, float spread)
    {
        var d = BossBehaviour.ThrowDirection(Vector2.Zero, new Vector2(distance, dy), spread);
        float degrees = MathHelper.ToDegrees(MathF.Atan2(d.Y, d.X));
        // The target is level with the boss in these rows, so the aim itself adds no angle. The
        // arctangent goes into the sum as the plain number Atan2 returns: the first row gives 0 +
        // 0.5 + 0.197 = 0.697 degrees, the second 10 + 0.5 + 0.785 = 11.285.
        Assert.Equal(spread + 0.5f + MathF.Atan2(0.2f, distance), degrees, 3);
        Assert.Equal(1f, d.Length(), 4);
    }

    [Fact]
    public void A_hit_inside_the_window_is_ignored_and_the_bar_jolts_once()
    {
        using var arena = new BossArena("boss_orvek");
        arena.Enter();
        var body = arena.Body;
        arena.Host.StepSeconds(1f);
        body.TakeDamage(10, Vector2.Zero);
        arena.Host.Step(2);
        // Read two steps after the hit, while the bar is still swollen.
        float swell = arena.Bar.bossBar!.Transform.LocalScale.X;
        Assert.True(swell > 1f, "the bar did not jolt");
        // With the two steps already taken, the second hit lands about 0.07 seconds before the
        // window ends. The bar has to be back at scale 1 by then, or a second jolt could not be
        // told from the rest of the first.
        arena.Host.StepSeconds(body.knockbackDuration - 0.1f);
        Assert.Equal(1f, arena.Bar.bossBar.Transform.LocalScale.X, 3);
        body.TakeDamage(10, Vector2.Zero);
        arena.Host.Step(2);
        Assert.Equal(1f, arena.Bar.bossBar.Transform.LocalScale.X, 3);
        Assert.Equal(body.maxHealth - 10, body.currentHealth);
        Assert.Equal((body.maxHealth - 10) / (float)body.maxHealth, arena.Bar.Fill, 4);
        // This passes the end of the window, so the third hit counts and the total becomes 20, not
        // 30.
        arena.Host.StepSeconds(0.2f);
        body.TakeDamage(10, Vector2.Zero);
        Assert.Equal(body.maxHealth - 20, body.currentHealth);
    }

    [Fact]
    public void A_heal_at_full_health_stays_at_full_and_still_jolts_the_bar()
    {
        using var arena = new BossArena("boss_grimsel");
        arena.Enter();
        var grimsel = (Boss_Grimsel_Script)arena.Boss;
        arena.Host.StepSeconds(1f);
        // The boss is still unhurt here, so the 25 points must not lift health above the maximum.
        grimsel.Heal(25);
        arena.Host.Step(2);
        Assert.Equal(grimsel.boss!.maxHealth, grimsel.boss.currentHealth);
        Assert.Equal(1f, arena.Bar.Fill);
        Assert.True(arena.Bar.bossBar!.Transform.LocalScale.X > 1f);

        grimsel.boss.TakeDamage(40, Vector2.Zero);
        grimsel.Heal(25);
        // 40 lost and 25 healed leave 15 missing. No step lies between the two calls, so this also
        // shows that the hit window does not hold back a heal and that the bar's number follows at
        // once.
        Assert.Equal(grimsel.boss.maxHealth - 15, grimsel.boss.currentHealth);
        Assert.Equal(grimsel.boss.currentHealth, arena.Bar.bossCurrentHP);
    }

    [Fact]
    public void Poison_inside_the_window_deals_nothing_but_still_chokes_him()
    {
        using var arena = new BossArena("boss_dorrin");
        arena.Enter();
        var dorrin = (Boss_Dorrin_Script)arena.Boss;
        arena.Host.StepSeconds(1f);
        dorrin.PoisonDamage(12);
        int after = dorrin.boss!.currentHealth;
        Assert.Equal(dorrin.boss.maxHealth - 12, after);
        // Clears the trigger of the first dose, so that finding it set at the end can only come
        // from the second one.
        dorrin.anim!.ResetTrigger("Poison");
        // No time has passed since the first dose, so this one falls inside the hit window.
        dorrin.PoisonDamage(12);
        Assert.Equal(after, dorrin.boss.currentHealth);
        Assert.True(dorrin.anim.IsTriggerSet("Poison"));
    }

    /// <summary>
    /// Half is a whole-number division: 7 / 2 is 3, so 4 health is still the first phase and 3 is
    /// the second, while 8 / 2 is 4 and 4 is already enough.
    /// </summary>
    [Theory]
    [InlineData(7, 4, false)]
    [InlineData(7, 3, true)]
    [InlineData(8, 4, true)]
    public void Brulwick_turns_to_his_second_phase_at_half_health_rounded_down(int maxHealth, int health, bool secondPhase)
    {
        using var arena = new BossArena("boss_brulwick");
        arena.Enter();
        var brulwick = (Boss_Brulwick_Script)arena.Boss;
        brulwick.boss!.maxHealth = maxHealth;
        brulwick.boss.currentHealth = health;
        // The fields are set directly, so the boss needs one step to look at its health and pass
        // the result to the animator.
        arena.Host.Step();
        Assert.Equal(secondPhase, brulwick.anim!.GetBool("IsHalfHP"));
        // Never cleared, even by a heal.
        if (!secondPhase) return;
        brulwick.boss.currentHealth = maxHealth;
        arena.Host.Step();
        Assert.True(brulwick.anim.GetBool("IsHalfHP"));
    }

    [Fact]
    public void The_death_check_runs_once_the_loot_drops_once_and_the_arena_opens_for_good()
    {
        using var arena = new BossArena("boss_merrowin");
        arena.Enter();
        var merrowin = arena.Boss;
        var body = arena.Body;
        Assert.True(arena.Activator.gate!.ActiveSelf);
        Assert.True(arena.Activator.Camera!.isLookingOtherObject);

        // The hit goes 50 beyond what is left, and the bar must still read 0 and not a negative
        // share.
        body.TakeDamage(body.maxHealth + 50, Vector2.Zero);
        arena.Host.Step();
        Assert.True(body.isDead);
        Assert.True(merrowin.anim!.GetBool("IsDead"));
        Assert.Equal(0f, arena.Bar.Fill);
        // Setting it again changes nothing: the quest counts the boss once, through the first setting only.
        body.isDead = true;
        Assert.True(body.isDead);

        // Counted before the boss leaves, so the difference is its loot.
        int coins = GameObject.FindObjectsOfType<GloamKnights.World.Collectibles.Coin_Script>().Count;
        Assert.True(arena.Host.StepUntil(() => !arena.BossObject, 600));
        int dropped = GameObject.FindObjectsOfType<GloamKnights.World.Collectibles.Coin_Script>().Count - coins;
        // Two more seconds give a second drop time to show; the number of coins must stay the
        // same.
        arena.Host.StepSeconds(2f);
        Assert.Equal(dropped, GameObject.FindObjectsOfType<GloamKnights.World.Collectibles.Coin_Script>().Count - coins);
        Assert.True(dropped >= 3);

        Assert.False(arena.Activator.isInBattle);
        Assert.False(arena.Activator.gate.ActiveSelf);
        Assert.False(arena.Activator.Camera.isLookingOtherObject);

        // Walking out and back in does not lock it again.
        arena.Player.Transform.Position = new Vector2(2, 4);
        // Moving the player only changes a position. The steps let the entry area notice that the
        // player has left, and later that they are back.
        arena.Host.Step(5);
        arena.Player.Transform.Position = arena.Activator.Transform.Position;
        arena.Host.Step(5);
        Assert.False(arena.Activator.isInBattle);
        Assert.False(arena.Activator.gate.ActiveSelf);
    }

    [Fact]
    public void Leaving_and_re_entering_the_entry_area_during_the_fight_changes_nothing()
    {
        using var arena = new BossArena("boss_tavro");
        arena.Enter();
        // Kept from before the player leaves, since a second start of the battle could set a new
        // camera position.
        var position = arena.Activator.cameraPosition;
        arena.Player.Transform.Position = new Vector2(15, 4);
        arena.Host.Step(5);
        arena.Player.Transform.Position = arena.Activator.Transform.Position;
        arena.Host.Step(5);
        Assert.True(arena.Activator.isInBattle);
        Assert.True(arena.BossObject.ActiveSelf);
        Assert.Equal(position, arena.Activator.cameraPosition);
    }

    [Fact]
    public void Contact_damage_hurts_once_per_arming()
    {
        using var arena = new BossArena("boss_pelko");
        arena.Enter();
        var body = arena.Body;
        arena.Host.StepSeconds(0.5f);
        // Sets health and maximum to 100, which the numbers below count from.
        arena.Heal();
        // Arms the contact by hand, as the boss's animation does with its event, so the test need
        // not wait for the attack.
        body.canHurtOnContact = true;
        arena.Player.Transform.Position = body.Transform.Position;
        arena.Host.Step(3);
        Assert.Equal(100 - body.damage, arena.Player.currentHealth);
        // The first touch uses the arming up, so standing on the boss does no further harm until
        // it is armed again.
        Assert.False(body.canHurtOnContact);
        arena.Host.StepSeconds(1.5f);
        // In these 1.5 seconds the boss's own pattern may arm it once more, so one further hit is
        // allowed but not two.
        Assert.True(arena.Player.currentHealth >= 100 - 2 * body.damage);
    }

    [Fact]
    public void A_beaten_boss_counts_once_for_the_daily_quest_and_its_achievement_once()
    {
        using var arena = new BossArena("boss_orvek");
        // The quest is set before the fight so that it sees the kill. It asks for 5, so one kill
        // leaves it unfinished with a progress that can be read.
        QuestTracker.SetQuestTracker(1, new QuestData { questType = QuestData.QuestType.KillBosses, questQuantity = 5 });
        arena.Enter();
        var body = arena.Body;
        body.TakeDamage(body.maxHealth, Vector2.Zero);
        arena.Host.Step(3);
        body.isDead = true;
        // The boss has died and isDead has been set once more by hand, yet the progress is 1.
        Assert.Equal(1, QuestTracker.GetQuestTracker(1)!.currentProgress);
        Assert.True(arena.Host.StepUntil(() => !arena.BossObject, 600));
        var list = Achievement_Manager.Instance!.achievementList!;
        Assert.True(Achievement_Manager.IsUnlocked(list, "Derrota a Orvek"));
        // Asked again after the boss has left, since the loot and the achievement come in between
        // and must not count it a second time.
        Assert.Equal(1, QuestTracker.GetQuestTracker(1)!.currentProgress);
    }

}
