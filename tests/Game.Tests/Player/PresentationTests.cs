/*
 * Tests the small visual components: the swaying cape, the skin cycler, the pulsing scale and the
 * pet that trails the player. These need no Player_Controller, so each test builds a minimal scene
 * on a FreshHost instead of using PlayerRig. Components are configured inside the scene callback,
 * before the first frame, and then judged by their transforms or sprites as frames pass.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Game.Tests.Player;

public class PresentationTests : PlayerTest
{
    [Theory]
    [InlineData(0f, false)]   // standing still: the cape stays where it started
    [InlineData(4f, true)]
    public void The_cape_sways_only_while_the_player_moves(float speed, bool sways)
    {
        var host = FreshHost.Create();
        Cape_Script cape = null!;
        Rigidbody2D body = null!;
        host.LoadScene("cape", _ =>
        {
            var player = new GameObject("Player");
            body = player.AddComponent<Rigidbody2D>();
            body.GravityScale = 0;
            var c = new GameObject("Cape", player.Transform);
            c.Transform.LocalPosition = new Vector2(-0.2f, 0.5f);
            cape = c.AddComponent<Cape_Script>();
            cape.jugadorRB = body;
            cape.amplitud = 0.05f;
            cape.velocidad = 14f;
        });
        body.Velocity = new Vector2(speed, 0);
        float moved = 0;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // The velocity is set again after every frame so that nothing in the physics step can
            // slow the body. The largest distance is kept because a swaying cape keeps passing
            // through its starting point, where a single sample could read zero.
            body.Velocity = new Vector2(speed, 0);
            moved = MathF.Max(moved, MathF.Abs(cape.Transform.LocalPosition.X - cape.posiciónInicial.X));
        }
        Assert.Equal(sways, moved > 0.01f);
        Assert.Equal(-0.2f, cape.posiciónInicial.X, 4);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2f, 4)]   // two a second for two seconds
    public void A_skin_cycler_changes_picture_at_its_velocity(float velocity, int changes)
    {
        var host = FreshHost.Create();
        SkinChangeFast cycler = null!;
        var texture = new Texture(1, 1);
        host.LoadScene("skins", _ =>
        {
            var go = new GameObject("Cycler");
            go.AddComponent<SpriteRenderer>();
            cycler = go.AddComponent<SkinChangeFast>();
            for (int i = 0; i < 5; i++) cycler.allSkins.Add(new Sprite(texture, new Rectangle(0, 0, 1, 1), Vector2.Zero, name: $"s{i}"));
            cycler.velocity = velocity;
        });
        host.Step();
        // The starting index is read, not assumed, and the expected one wraps round the five
        // skins: from 3, four changes lead to (3 + 4) % 5 = 2. The extra 0.02 s puts the check
        // just past the fourth change. A velocity of 0 must leave the picture alone.
        int start = cycler.index;
        host.StepSeconds(2.02f);
        Assert.Equal((start + changes) % 5, cycler.index);
        Assert.Same(cycler.allSkins[cycler.index], cycler.img!.Sprite);
    }

    [Fact]
    public void The_pulse_stays_between_its_two_scales_and_the_follower_leaves_its_parent()
    {
        var host = FreshHost.Create();
        MoveEffect pulse = null!;
        PetFollower pet = null!;
        Transform player = null!;
        host.LoadScene("pulse", _ =>
        {
            pulse = new GameObject("Pulse").AddComponent<MoveEffect>();
            pulse.min = new Vector2(1f, 1f);
            pulse.max = new Vector2(1.5f, 2f);
            pulse.speed = 3f;
            player = new GameObject("Player").Transform;
            var petObject = new GameObject("Pet", player);
            pet = petObject.AddComponent<PetFollower>();
            pet.player = player;
            pet.offset = new Vector2(-1, 1);
            pet.smoothSpeed = 4f;
        });
        // Over three seconds the lowest and highest Y scale must come within 0.05 of 1 and 2
        // without going outside them, so the pulse has to cover its whole range, not just stay
        // inside it.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            lo = MathF.Min(lo, pulse.Transform.LocalScale.Y);
            hi = MathF.Max(hi, pulse.Transform.LocalScale.Y);
        }
        Assert.InRange(lo, 1f, 1.05f);
        Assert.InRange(hi, 1.95f, 2f);
        Assert.True(pet.isDetached);
        Assert.Null(pet.Transform.Parent);
        // With an offset of -1 the pet's goal is x = 9. It closes in smoothly, so after three
        // seconds a range around 9 is accepted instead of the exact spot.
        player.Position = new Vector2(10, 0);
        host.StepSeconds(3f);
        Assert.InRange(pet.Transform.Position.X, 8.5f, 9.05f);
    }
}
