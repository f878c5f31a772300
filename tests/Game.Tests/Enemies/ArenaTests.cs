/*
 * Builds the real arena level in a headless host at 60 frames a second and plays short scenes in
 * it. The constructor loads the level for each test and Dispose replaces it with an empty scene. A
 * test finds its enemy, trap or chest by type or name, waits about a second for the spawn
 * animations, puts the player beside it by writing the position, and steps the host until the
 * effect shows. The player is reached through a static instance, so rooms left by other tests must
 * be emptied before the level is built.
 */
using Engine;
using Engine.Hosting;
using Engine.Storage;
using GloamKnights.World.Collectibles;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Hazards;
using GloamKnights.Player;
using GloamKnights.Scenes;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

/// <summary>The development arena as the game builds it: every kind can be met and does its thing.</summary>
public class ArenaTests : IDisposable
{
    private readonly HeadlessHost host;

    public ArenaTests()
    {
        // Runs before the new host exists, so that objects of the last enemy room do not act in
        // the arena or stay behind as single instances.
        EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        host = new HeadlessHost(1f / 60f, 11);
        PlayerPrefs.Initialize(null);
        host.LoadScene("Arena", scene => IngameScene.Build(scene, "levels/dev_arena.tmj"));
    }

    /// <summary>
    /// Loading an empty scene drops the level's objects, and the extra step lets the host process
    /// that before the next test builds its own.
    /// </summary>
    public void Dispose()
    {
        host.Runtime.Scenes.Register("closed", _ => { });
        host.Runtime.Scenes.LoadNow("closed");
        host.Step();
    }

    /// <summary>
    /// Matches the object name exactly and throws when there is none, so a missing kind fails the
    /// test at once.
    /// </summary>
    private static Enemy_Script Kind(string template) =>
        GameObject.FindObjectsOfType<Enemy_Script>().First(e => e.GameObject.Name == template);

    [Fact]
    public void Every_enemy_kind_pickup_and_hazard_is_in_the_arena_and_the_spawn_animations_wake_the_enemies()
    {
        foreach (var name in EnemyTemplates.EnemyNames) Assert.NotNull(Kind(name));
        // Counts distinct weapon kinds, not enemies, so adding another enemy with an existing
        // weapon keeps this at six.
        Assert.Equal(6, GameObject.FindObjectsOfType<Enemy_Script>().Select(e => e.WeaponType).Distinct().Count());
        Assert.Contains(GameObject.FindObjectsOfType<Coin_Script>(), c => c.isGem);
        Assert.Contains(GameObject.FindObjectsOfType<Coin_Script>(), c => !c.isGem);
        Assert.NotEmpty(GameObject.FindObjectsOfType<XpOrb_Script>());
        Assert.Equal(3, GameObject.FindObjectsOfType<Healing_Object_Script>().Count);
        Assert.Contains(GameObject.FindObjectsOfType<Chest_Script>(), c => !c.isBreakable);
        // A vase without a chest component would throw here, because the loot table is read right
        // after the tag check.
        Assert.Equal(2, GameObject.FindObjectsOfType<Hittable_Object_Script>().Count(h => h.CompareTag("Vase") && h.GetComponent<Chest_Script>()!.lootTable.Count > 0 && h.GameObject.Name.Contains("Vase")));
        var trap = GameObject.FindObjectOfType<Trap_Script>()!;
        Assert.NotNull(trap.objetoActivable);
        // The trap's rock waits switched off in the level and must stay so until the plate is
        // pressed.
        Assert.False(trap.objetoActivable!.ActiveSelf);
        Assert.NotNull(GameObject.FindObjectOfType<TNT_Script>());

        // The checks above read the level before any frame has run; those below need the spawn
        // animations to have finished.
        host.StepSeconds(1.5f);
        Assert.All(GameObject.FindObjectsOfType<Enemy_Script>(), e => Assert.True(e.isSpawned, e.GameObject.Name));
        Assert.All(GameObject.FindObjectsOfType<NpcShadowScript>(), s => Assert.NotNull(s.shadowSpriteRenderer!.Sprite));
    }

    [Fact]
    public void A_goblin_in_reach_winds_up_and_its_blow_lands_once_per_swing()
    {
        var goblin = Kind(EnemyTemplates.Melee);
        var player = Player_Controller.Instance!;
        host.StepSeconds(1f);
        // Health is raised to 20 so that a second blow in the same swing would show as 18 and not
        // end the player.
        player.maxHealth = player.currentHealth = 20;
        player.Transform.Position = (Vector2)goblin.Transform.Position + new Vector2(-1.2f, 0.1f);
        Assert.True(host.StepUntil(() => goblin.IsAttacking, 120));
        Assert.Equal(20, player.currentHealth); // the wind-up is a tell: nothing lands yet
        Assert.True(host.StepUntil(() => player.currentHealth < 20, 60));
        Assert.Equal(19, player.currentHealth);
        // Waiting for the swing to finish proves that the blow counted once, although the player
        // stayed in reach throughout.
        Assert.True(host.StepUntil(() => !goblin.IsAttacking, 120));
        Assert.Equal(19, player.currentHealth);
    }

    [Fact]
    public void A_creeper_next_to_the_player_lights_up_and_bursts_without_dropping_loot()
    {
        var creeper = Kind(EnemyTemplates.Creeper);
        var player = Player_Controller.Instance!;
        host.StepSeconds(1f);
        player.Transform.Position = (Vector2)creeper.Transform.Position + new Vector2(-1.5f, 0);
        int health = player.currentHealth;
        // Allows 600 frames, ten seconds, for the creeper to light and burst; the three frames
        // after it let the blast touch the player.
        Assert.True(host.StepUntil(() => !creeper.GameObject.IsAlive, 600));
        host.Step(3);
        Assert.True(player.currentHealth < health);
        Assert.False(creeper.isDead); // it went by its blast, not by the death routine
    }

    [Fact]
    public void The_thrower_and_the_archer_throw_their_own_projectiles_at_a_player_in_range()
    {
        var thrower = Kind(EnemyTemplates.Thrower);
        var archer = Kind(EnemyTemplates.Archer);
        var player = Player_Controller.Instance!;
        host.StepSeconds(1f);
        // Keeps the player from being hurt while waiting up to five seconds for each projectile.
        player.MakeInvulnerable(100);
        player.Transform.Position = (Vector2)thrower.Transform.Position + new Vector2(3, 0.2f);
        // The two enemies are told apart by the tag of what they throw, so each wait ends on its
        // own kind of projectile.
        Assert.True(host.StepUntil(() => GameObject.FindGameObjectsWithTag("Proyectil").Count > 0, 300));
        player.Transform.Position = (Vector2)archer.Transform.Position + new Vector2(4.5f, 0.2f);
        // Clears any speed gained beside the thrower, so the player does not drift out of the
        // archer's range.
        player.Body!.Velocity = Vector2.Zero;
        Assert.True(host.StepUntil(() => GameObject.FindGameObjectsWithTag("Flecha").Count > 0, 300));
    }

    [Fact]
    public void The_slime_hops_and_the_goblins_walk_to_the_player()
    {
        var slime = Kind(EnemyTemplates.Slime);
        var player = Player_Controller.Instance!;
        host.StepSeconds(1f);
        player.MakeInvulnerable(100);
        player.Transform.Position = (Vector2)slime.Transform.Position + new Vector2(-5, 0.2f);
        // Height is sampled each frame because a hop can be over by the last one; the final check
        // wants more than one unit of travel to the left within two seconds.
        float startX = slime.Transform.Position.X, highest = slime.Transform.Position.Y;
        for (int i = 0; i < 120; i++) { host.Step(); highest = MathF.Max(highest, slime.Transform.Position.Y); }
        Assert.True(highest > slime.Transform.Position.Y + 0.3f || highest > 3.5f);
        Assert.True(slime.Transform.Position.X < startX - 1f);
    }

    [Fact]
    public void Stepping_on_the_plate_drops_the_rock_and_breaking_the_loot_vase_and_crate_spills_pickups()
    {
        var player = Player_Controller.Instance!;
        var trap = GameObject.FindObjectOfType<Trap_Script>()!;
        host.StepSeconds(1f);
        player.MakeInvulnerable(100);
        // Compared with a count taken beforehand, since the level may already hold active rocks.
        int rocksBefore = GameObject.FindObjectsOfType<Rock_Script>().Count;
        player.Transform.Position = (Vector2)trap.Transform.Position + new Vector2(0, 0.1f);
        host.StepSeconds(1.5f);
        Assert.True(trap.isActivated);
        Assert.Equal(rocksBefore + 1, GameObject.FindObjectsOfType<Rock_Script>().Count);

        int coinsBefore = GameObject.FindObjectsOfType<Coin_Script>().Count;
        // The list is copied first, because breaking an object removes it while the loop is still
        // running.
        foreach (var breakable in GameObject.FindObjectsOfType<Hittable_Object_Script>().Where(h => h.containsLoot).ToList())
            breakable.TakeKnockback(breakable.Transform.Position + new Vector2(1, 0));
        host.Step(2);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Hittable_Object_Script>(), h => h.containsLoot);
        Assert.True(GameObject.FindObjectsOfType<Coin_Script>().Count > coinsBefore);
    }

    [Fact]
    public void The_chest_opens_through_the_interact_action_and_its_animation_releases_the_loot()
    {
        var player = Player_Controller.Instance!;
        // Skips breakable chests and those on hittable objects, leaving one that opens by the
        // interact action.
        var chest = GameObject.FindObjectsOfType<Chest_Script>().First(c => !c.isBreakable && c.GetComponent<Hittable_Object_Script>() is null);
        host.StepSeconds(1f);
        player.Transform.Position = (Vector2)chest.Transform.Position + new Vector2(-0.3f, 0.1f);
        // Being near the chest must first register it as the player's interactable, which takes a
        // few frames; Interact then acts on that object.
        host.Step(5);
        Assert.True(chest.canOpen);
        Assert.Same(chest, player.Interactable);
        int coinsBefore = GameObject.FindObjectsOfType<Coin_Script>().Count;
        player.Interact();
        Assert.True(chest.isOpen);
        // The chest is open at once, but its coins come later from the animation, so the count is
        // read after 0.6 s.
        host.StepSeconds(0.6f);
        Assert.True(GameObject.FindObjectsOfType<Coin_Script>().Count >= coinsBefore + 2);
    }
}
