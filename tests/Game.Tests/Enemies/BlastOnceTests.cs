/*
 * Places a trigger circle over the player, moves the player out and back by setting its position,
 * and compares health after each visit.
 */
using Engine;
using Engine.Physics;
using GloamKnights.Enemies.Hazards;
using Microsoft.Xna.Framework;

namespace Game.Tests.Enemies;

/// <summary>A blast hurts each body once: a knight at its edge that slips out and back in is not hurt again.</summary>
public class BlastOnceTests : RoomTest
{
    [Fact]
    public void A_knight_slipping_out_of_a_blast_and_back_in_is_hurt_once()
    {
        var room = new EnemyRoom(playerAt: new Vector2(-0.5f, 0));
        room.Host.StepSeconds(0.1f);
        int before = room.Player.currentHealth;
        var go = new GameObject("Blast");
        // With a radius of 1 around (0, 0.5), the player's position at (-0.5, 0) is about 0.71
        // away and inside; at x = -4 it is far outside. The steps after each move let physics
        // notice the change.
        go.Transform.Position = new Vector2(0, 0.5f);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 1f;
        c.IsTrigger = true;
        var blast = go.AddComponent<Rock_Script>();
        blast.damage = 1;
        blast.destroyTime = 5f;
        room.Host.Step(3);
        Assert.Equal(before - 1, room.Player.currentHealth);
        room.Player.Transform.Position = new Vector2(-4f, 0);
        room.Host.Step(3);
        room.Player.Transform.Position = new Vector2(-0.5f, 0);
        room.Host.Step(3);
        Assert.Equal(before - 1, room.Player.currentHealth);
    }
}
