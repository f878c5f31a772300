/*
 * Checks how physical objects behave when their GameObject is switched off, switched on again or
 * copied. Both tests run a headless host for a number of steps, then compare body positions, point
 * queries and the contact lines a ContactJournal has gathered. The steps between the stages
 * matter, because bodies need them to fall, land and report contacts.
 */
using Engine.Physics;
using Microsoft.Xna.Framework;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

/// <summary>What the levels do with whole groups of physical objects: rooms switched off and on by doors, and traps
/// that drop an active copy of an inactive object placed in the level.</summary>
public class RoomAndCopyTests
{
    [Fact]
    public void A_room_switched_off_leaves_physics_and_comes_back_where_it_was()
    {
        var host = Host();
        var room = new GameObject("sala");
        var floor = new GameObject("suelo", room.Transform).AddComponent<TileCollider2D>();
        var cells = new bool[10, 1];
        for (int x = 0; x < 10; x++) cells[x, 0] = true;
        // One row of ten cells from (-5, -1) puts the floor's top at y = 0, where a 0.8 box rests
        // with its centre at 0.4.
        floor.SetCells(cells, new Vector2(-5, -1));
        var enemy = DynamicBox("enemigo", new Vector2(0, 0.5f), new Vector2(0.8f, 0.8f));
        // The enemy goes off with the room; the player stays outside it and keeps being simulated,
        // so it can lose its floor.
        enemy.Transform.SetParent(room.Transform);
        var player = DynamicBox("player", new Vector2(3, 0.5f), new Vector2(0.8f, 0.8f));
        var journal = player.GameObject.AddComponent<ContactJournal>();
        host.Step(30);
        var rested = enemy.Position;
        Assert.Equal(1, journal.Count("CollisionEnter"));

        room.SetActive(false);
        host.Step(20);
        Assert.Null(Physics2D.OverlapPoint(rested));
        // Switching the floor off ends the contact, and the player is told although neither object
        // moved away first.
        Assert.Equal(1, journal.Count("CollisionExit"));
        Assert.True(player.Position.Y < 0f, "the player falls once the floor has gone");

        player.Transform.Position = new Vector2(3, 0.5f);
        player.Velocity = Vector2.Zero;
        room.SetActive(true);
        host.Step(30);

        Assert.True(Vector2.Distance(rested, enemy.Position) < 0.02f, $"the enemy stays where it was (at {enemy.Position})");
        Assert.Same(enemy.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(rested));
        Assert.True(MathF.Abs(player.Position.Y - 0.4f) < 0.05f, $"the player stands on the floor again (at {player.Position.Y})");
        Assert.Equal(2, journal.Count("CollisionEnter"));
    }

    [Fact]
    public void An_active_copy_of_an_inactive_trap_object_falls_and_reports_its_contacts()
    {
        var host = Host();
        StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var rock = DynamicBox("roca", new Vector2(0, 5), Vector2.One);
        rock.GameObject.Tag = "Proyectil";
        var journal = rock.GameObject.AddComponent<ContactJournal>();
        rock.GameObject.SetActive(false);
        host.Step(20);
        Assert.Equal(5f, rock.Transform.Position.Y);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 5)));

        var copy = EngineObject.Instantiate(rock.GameObject, new Vector2(2, 3));
        copy.SetActive(true);
        host.Step(80);

        var copyBody = copy.GetComponent<Rigidbody2D>()!;
        // The floor's top is at -0.5 + 0.5 = 0, so a unit box rests with its centre at 0.5.
        Assert.Equal(0.5f, copyBody.Position.Y, 1);
        Assert.Equal(2f, copyBody.Position.X, 2);
        Assert.Equal(1, copy.GetComponent<ContactJournal>()!.Count("CollisionEnter"));
        // The copy's landing would show up here if both objects shared one list of lines.
        Assert.Empty(journal.Lines);
        Assert.False(rock.GameObject.ActiveSelf);
        Assert.Equal(5f, rock.Transform.Position.Y);
        Assert.Equal("Proyectil", copy.Tag);
    }
}
