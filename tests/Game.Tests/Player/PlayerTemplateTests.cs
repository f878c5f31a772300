/*
 * Runs the player as the game's content defines it, so the timing comes from animation clips and
 * not from flags set by the test. The constructor points ContentRoot at the repository's content,
 * opens a fresh host, registers the templates and instantiates the player on a floor; xUnit
 * repeats this for every test case. The tests then call the controller, step frames and compare
 * its flags with the animator's state.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using GloamKnights.Player.Equipment;
using Microsoft.Xna.Framework;

namespace Game.Tests.Player;

/// <summary>The real player template with its animation graph: the clips' events drive the strike window, the
/// block pose and the roll's invulnerability.</summary>
public sealed class PlayerTemplateTests : IDisposable
{
    private readonly Engine.Hosting.HeadlessHost host;
    private readonly Player_Controller player;
    private readonly Animator animator;

    public PlayerTemplateTests()
    {
        Log.ToConsole = false;
        // The content override must be in place before the templates are registered and
        // instantiated, because they draw on that content.
        ContentRoot.SetOverride(ContentRoot.FindRepositoryContent());
        host = FreshHost.Create();
        Player_Controller? pc = null;
        host.LoadScene("template", _ =>
        {
            GameLayers.Name();
            TemplateCatalog.RegisterAll(Runtime.Current.Templates);
            var floor = new GameObject("Floor") { Layer = GameLayers.GroundLayer };
            floor.Transform.Position = new Vector2(0, -0.5f);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(40, 1);
            pc = Runtime.Current.Templates.Instantiate(PlayerTemplates.PlayerTemplate, Vector2.Zero)!.GetComponent<Player_Controller>();
        });
        // The scene callback has run by the time LoadScene returns, so pc is set here. The ten
        // frames below let the player settle on the floor and the animator reach its resting
        // state.
        player = pc!;
        animator = player.animator!;
        host.Step(10);
    }

    public void Dispose()
    {
        // The scene is emptied while the content override still holds; only then is the override
        // removed.
        FreshHost.CloseLast();
        ContentRoot.SetOverride(null);
    }

    [Theory]
    [InlineData(0, "AttackEspada")]
    [InlineData(1, "AttackLanza")]
    [InlineData(2, "AttackHacha")]
    public void Each_weapon_kind_strikes_with_its_own_clip_whose_events_open_and_close_the_window(int weaponType, string state)
    {
        player.WeaponType = weaponType;
        host.Step();
        player.Attack();
        bool sawWindow = false, sawState = false;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // The window is open for just part of the 30 frames, so both sightings are latched
            // with |= and checked after the loop. On any frame where the window is open, the
            // strike itself must still be in progress.
            sawWindow |= player.canHurt;
            sawState |= animator.GetCurrentStateInfo().IsName(state);
            if (player.canHurt) Assert.True(player.isAttacking);
        }
        Assert.True(sawState, $"never entered {state}");
        Assert.True(sawWindow, "the strike window never opened");
        // Together with the loop this makes a full second after the attack, by which time the
        // clip's end must have cleared each flag and allowed a new attack.
        host.StepSeconds(0.5f);
        Assert.False(player.canHurt);
        Assert.False(player.isAttacking);
        Assert.False(player.lockAttackDirection);
        Assert.True(player.CanAttack());
    }

    [Fact]
    public void A_roll_makes_the_knight_invulnerable_through_its_clip()
    {
        player.RollAction();
        // Three frames give the roll's clip time to start and raise the invulnerability, which
        // RollAction alone is not expected to have done yet.
        host.Step(3);
        Assert.True(player.IsRolling);
        Assert.True(player.isInvulnerable);
        int health = player.currentHealth;
        player.TakeDamage(1, Vector2.Zero);
        Assert.Equal(health, player.currentHealth);
        host.StepSeconds(1.2f);
        Assert.False(player.IsRolling);
        Assert.False(player.isInvulnerable);
    }

    [Fact]
    public void A_held_shield_sets_the_block_pose_and_letting_go_ends_it()
    {
        player.ActivateShield();
        host.Step(4);
        Assert.True(player.isBlocking);
        Assert.True(animator.GetBool("Block"));
        // Both ends are checked on the controller and on the animator, since a flag cleared
        // without leaving the Block state would freeze the knight in the pose.
        player.DeactivateShield();
        host.Step(2);
        Assert.False(player.isBlocking);
        Assert.False(animator.GetCurrentStateInfo().IsName("Block"));
    }
    [Fact]
    public void No_pet_shows_nothing_and_each_roster_pet_plays_its_own_cycle()
    {
        Assert.Null(player.SpritePet!.Sprite);
        var seen = new HashSet<string>();
        foreach (var pet in EquipmentCatalog.Pets)
        {
            player.EquipPet(pet);
            var frames = new HashSet<string>();
            // Forty frames, about two thirds of a second, must show at least two different
            // pictures, none of them the pet's menu icon. The names join the seen set after the
            // overlap check; adding them earlier would make a pet clash with itself.
            for (int i = 0; i < 40; i++)
            {
                host.Step();
                frames.Add(player.SpritePet.Sprite!.Name);
            }
            Assert.True(frames.Count >= 2, $"{pet.petName} shows {frames.Count} picture(s)");
            Assert.DoesNotContain(pet.petIcon!.Name, frames);
            Assert.True(seen.Overlaps(frames) == false, $"{pet.petName} shares pictures with another pet");
            seen.UnionWith(frames);
        }
    }
}
