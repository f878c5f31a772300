/*
 * Plays one complete fight per boss, from the entry area to the loot. The arena first runs for 45
 * seconds with the player healed, while an EventCounter on the boss records which operations its
 * animations call. Then repeated hits empty the bar, and the rest follows the death: loot,
 * achievement, the end of the battle and the bar's exit. The order matters, since the attacks can
 * only be counted while the boss lives.
 */
using Engine;
using Engine.Storage;
using GloamKnights.Bosses;
using GloamKnights.Enemies;
using GloamKnights.Foundation;
using GloamKnights.Progression;
using GloamKnights.World.Collectibles;
using Microsoft.Xna.Framework;

namespace Game.Tests.Bosses;

/// <summary>Every boss fought to the end in its own arena: the player walks in, the boss runs its whole pattern, the
/// player's hits empty its bar, and it leaves its loot and its achievement.</summary>
[Collection("Bosses")]
public class BossFightTests
{
    /// <summary>
    /// Each row holds the map, the achievement and the operations that this boss has to call
    /// besides the shared ones. The achievement text is the key for the lookup at the end, so it
    /// must match the list's spelling, not the map's.
    /// </summary>
    public static TheoryData<string, string, string[]> Bosses => new()
    {
        { "boss_orvek", "Derrota a Orvek", new[] { "LanzarProyectil", "SummonOcultist", "PlaySound" } },
        { "boss_bomber", "Derrota al Jefe Bombardero", new[] { "SummonTNT" } },
        { "boss_grimsel", "Derrota a Grimsel", new[] { "LanzarProyectil", "CrearExplosion", "CrearCristal", "Heal", "PlaySound" } },
        { "boss_tavro", "Derrota a Tavro", new[] { "SummonMonkey", "SummonRocks" } },
        { "boss_brulwick", "Derrota a Brulwick", new[] { "SummonWickling", "SummonWaterBall" } },
        { "boss_halden", "Derrota a Halden", new[] { "CrearExplosion", "Heal", "PlaySound" } },
        { "boss_merrowin", "Derrota a Merrowin", new[] { "SummonGuard", "PlaySound" } },
        { "boss_pelko", "Derrota a Pelvo", new[] { "Heal", "PlaySound" } },
        { "boss_dorrin", "Derrota a Dorrin", new[] { "LanzarProyectil", "Heal", "PoisonDamage", "PlaySound" } },
        { "boss_fennick", "Derrota a Fenn", new[] { "LanzarProyectil", "PlaySound" } },
    };

    private static readonly string[] Shared =
        { "SelectSide", "ActivateDamageOnContact", "DeactivateDamageOnContact", "StartMusic", "Slam", "GiveLoot" };

    [Theory]
    [MemberData(nameof(Bosses))]
    public void The_boss_runs_every_attack_of_its_class_and_is_beaten(string map, string achievement, string[] attacks)
    {
        using var arena = new BossArena(map);
        // Added before the player enters, so that the events of the intro are counted as well.
        var counter = arena.BossObject.AddComponent<EventCounter>();
        arena.Enter();
        var body = arena.Body;
        Assert.True(arena.Bar.bossBar!.GameObject.ActiveSelf);
        Assert.Equal(1f, arena.Bar.Fill);
        Assert.Equal(body.bossText, arena.Bar.bossName!.Value);

        // The pattern first: long enough for both cycles of the graph, with the player kept alive.
        for (int s = 0; s < 45; s++)
        {
            arena.Heal();
            arena.Host.StepSeconds(1f);
        }
        // GiveLoot belongs to the death, so it is left out while the boss is alive and is checked
        // further down to have run exactly once.
        foreach (var op in attacks.Concat(Shared).Where(o => o != "GiveLoot"))
            Assert.True(counter.Calls.GetValueOrDefault(op) > 0, $"{map} never called {op}");
        // Its own fight music is playing.
        var track = GloamKnights.Foundation.Content.MusicLibrary.Get(arena.Boss.musicTrack);
        Assert.NotNull(track);
        Assert.Same(track, GloamKnights.Hud.Audio.Audio_Manager.Instance!.backgroundMusicSource!.Clip);

        // Then the player's sword, one hit each time the window after the last one has closed.
        int hits = 0;
        // The body tests false once it is destroyed, so that is asked before isDead. The cap of
        // 400 hits, 7200 damage in all, ends the loop for a boss that does not die.
        while (body && !body.isDead && hits < 400)
        {
            arena.Heal();
            body.TakeDamage(18, arena.Player.Transform.Position);
            hits++;
            // Waits a little longer than the hit window, because a hit inside it would be ignored
            // and only use up the count.
            arena.Host.StepSeconds(body.knockbackDuration + 0.05f);
        }
        Assert.True(body.isDead, $"{map} survived {hits} hits");
        Assert.Equal(0f, arena.Bar.Fill);
        // Counted after the death but before the boss leaves, so the rise of at least 3 is the
        // loot and not coins that were there before.
        int coinsBefore = GameObject.FindObjectsOfType<Coin_Script>().Count;
        Assert.True(arena.Host.StepUntil(() => !arena.BossObject, 600), "the boss never left");
        Assert.Equal(1, counter.Calls.GetValueOrDefault("GiveLoot"));
        Assert.True(GameObject.FindObjectsOfType<Coin_Script>().Count >= coinsBefore + 3, "no loot dropped");
        Assert.True(Achievement_Manager.IsUnlocked(Achievement_Manager.Instance!.achievementList!, achievement));
        arena.Host.Step(2);
        Assert.False(arena.Activator.isInBattle);
        // The bar counts as put away when it is inactive or when it is active but no longer sits
        // below 0 on its anchor.
        Assert.False(arena.Bar.bossBar!.GameObject.ActiveSelf && arena.Bar.bossBar.AnchoredPosition.Y < 0, "the bar is still shown");
    }
}
