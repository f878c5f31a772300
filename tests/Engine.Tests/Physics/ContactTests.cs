/*
 * Checks when enter, stay and exit callbacks arrive for collisions and triggers, and what the
 * touching queries report. ContactJournal components record the callbacks; Folded() shows a run of
 * stays as one entry ending in "*", so tests can compare the order without counting steps. A
 * journal is attached before the steps in which the contact begins, otherwise the enter would be
 * missed. Several tests then end the contact by teleporting, removing, disabling or ignoring a
 * collider and expect exactly one exit.
 */
using Engine.Physics;
using Microsoft.Xna.Framework;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Body_crossing_a_trigger_gets_enter_once_then_stays_then_exit_once_on_both_sides()
    {
        var host = Host();
        var zone = StaticBox("zone", new Vector2(5, 0), new Vector2(2, 2), trigger: true);
        var zoneJournal = zone.AddComponent<ContactJournal>();
        var mover = DynamicBox("mover", new Vector2(0, 0), new Vector2(0.5f, 0.5f), gravityScale: 0);
        var moverJournal = mover.GameObject.AddComponent<ContactJournal>();
        mover.Velocity = new Vector2(5, 0);

        host.Step(150); // 3 s: the mover crosses the zone (x 3.75 .. 6.25) and leaves it

        // Each side names the other object, so the two journals mirror each other.
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone*", "TriggerExit:zone" }, moverJournal.Folded());
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerStay:mover*", "TriggerExit:mover" }, zoneJournal.Folded());
        // Inside for 2.5 units at 5 units/s = 0.5 s = 25 steps: one enter and about 24 stays.
        Assert.InRange(moverJournal.Count("TriggerStay"), 22, 26);
        // A trigger only reports: passing through it must not slow the mover.
        Assert.Equal(5f, mover.Velocity.X, 3);
    }

    [Fact]
    public void Box_landing_on_floor_enters_once_stays_while_resting_and_exits_once_when_lifted()
    {
        var host = Host();
        // The top of the floor is at Y = 0, so a box of height 1 rests with its centre at 0.5.
        StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = DynamicBox("box", new Vector2(0, 2), new Vector2(1, 1));
        var journal = box.GameObject.AddComponent<ContactJournal>();

        host.Step(150); // falls, lands, comes to rest (and may fall asleep)
        Assert.Equal(new[] { "CollisionEnter:floor", "CollisionStay:floor*" }, journal.Folded());
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        // The normal points up, from the floor towards the box that owns the journal.
        Assert.Equal(Vector2.UnitY, journal.LastNormal);
        // A flat side resting on the floor touches at two points.
        Assert.Equal(2, journal.LastContactCount);

        box.Transform.Position = new Vector2(0, 10); // teleport away
        // In three steps the box falls only a few hundredths from height 10, so it cannot land
        // again and add a second enter.
        host.Step(3);
        Assert.Equal(new[] { "CollisionEnter:floor", "CollisionStay:floor*", "CollisionExit:floor" }, journal.Folded());
    }

    [Fact]
    public void Callbacks_reach_the_body_object_when_the_collider_sits_on_a_child()
    {
        var host = Host();
        StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var root = new GameObject("root");
        root.Transform.Position = new Vector2(0, 1);
        var rb = root.AddComponent<Rigidbody2D>();
        var rootJournal = root.AddComponent<ContactJournal>();
        var child = new GameObject("feet", root.Transform);
        // The child's box reaches from 0 down to -0.5 relative to the root, so the root comes to
        // rest at 0.5 although it has no collider itself.
        child.Transform.LocalPosition = new Vector2(0, -0.25f);
        child.AddComponent<BoxCollider2D>().Size = new Vector2(1, 0.5f);
        var childJournal = child.AddComponent<ContactJournal>();

        host.Step(60);

        Assert.Same(rb, child.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        // Both objects hear of the same contact, once each: the root as owner of the body and the
        // child as owner of the collider.
        Assert.Equal(1, rootJournal.Count("CollisionEnter"));
        Assert.Equal(1, childJournal.Count("CollisionEnter"));
        Assert.Equal(0.5f, root.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData("destroy collider")]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void Removing_a_touching_collider_sends_exit_to_the_other_side(string how)
    {
        var host = Host();
        var floor = StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        // Starts 0.1 above the floor and lands after about 7 steps, well within the 20 below.
        var box = DynamicBox("box", new Vector2(0, 0.6f), new Vector2(1, 1));
        var floorJournal = floor.AddComponent<ContactJournal>();
        host.Step(20);
        // Makes sure that the contact exists; without it the missing exit would be blamed on the
        // removal.
        Assert.Equal(1, floorJournal.Count("CollisionEnter"));

        var collider = box.GetComponent<BoxCollider2D>()!;
        switch (how)
        {
            case "destroy collider": EngineObject.Destroy(collider); break;
            case "disable collider": collider.Enabled = false; break;
            case "deactivate object": box.GameObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(box.GameObject); break;
        }
        // Some steps are needed for the removal to take effect and the exit to be sent.
        host.Step(3);

        // The exit still names the box, even where the box itself has been destroyed.
        Assert.Equal(new[] { "CollisionEnter:box", "CollisionStay:box*", "CollisionExit:box" }, floorJournal.Folded());
    }

    [Fact]
    public void Contacts_switched_off_between_two_colliders_end_and_come_back_when_switched_on()
    {
        var host = Host();
        var floor = StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = DynamicBox("box", new Vector2(0, 0.6f), new Vector2(1, 1));
        // Keeps the box simulated, so switching the pair off and on is not hidden by sleep.
        box.SleepMode = RigidbodySleepMode2D.NeverSleep;
        var journal = box.GameObject.AddComponent<ContactJournal>();
        host.Step(10);
        var floorCollider = floor.GetComponent<BoxCollider2D>()!;
        var boxCollider = box.GetComponent<BoxCollider2D>()!;

        Physics2D.IgnoreCollision(boxCollider, floorCollider);
        // Asked with the colliders swapped: the setting belongs to the pair, whatever the order.
        Assert.True(Physics2D.GetIgnoreCollision(floorCollider, boxCollider));
        // Half a second of fall takes the centre from 0.5 to about -0.8. The floor spans -1 to 0,
        // so the box is still inside it when contacts return; many more steps would take it out
        // below.
        host.Step(25); // falls through the floor
        Assert.True(box.Position.Y < -0.5f, $"box at {box.Position.Y} should have fallen through");
        Assert.Equal(new[] { "CollisionEnter:floor", "CollisionStay:floor*", "CollisionExit:floor" }, journal.Folded());

        // Back on while overlapping the floor: the contact comes back and pushes the box out.
        Physics2D.IgnoreCollision(boxCollider, floorCollider, false);
        Assert.False(Physics2D.GetIgnoreCollision(floorCollider, boxCollider));
        host.Step(2);
        // Index 3 follows enter, folded stays and exit, so this has to be a new enter.
        Assert.Equal("CollisionEnter:floor", journal.Folded()[3]);
    }

    /// <summary>Enemies pass through each other: on touching another of their own tag they switch the pair off.</summary>
    private sealed class PassesThroughKin : Behaviour, ICollisionListener2D
    {
        /// <summary>
        /// Zero, the default, leaves the velocity to the physics.
        /// </summary>
        public Vector2 Walk;
        /// <summary>
        /// Set again before each step, so the stop caused by the first touch does not last.
        /// </summary>
        public override void FixedUpdate() { if (Walk != Vector2.Zero) GetComponent<Rigidbody2D>()!.Velocity = Walk; }
        public void OnCollisionEnter2D(Collision2D collision)
        {
            // Collider is the touched one and OtherCollider the listener's own. The pair is
            // switched off during the callback itself, while contacts are being reported.
            if (collision.Collider.CompareTag(Tag)) Physics2D.IgnoreCollision(collision.OtherCollider, collision.Collider);
        }
    }

    [Fact]
    public void Contact_switched_off_from_inside_an_enter_callback_lets_the_bodies_pass_and_reports_the_exit()
    {
        var host = Host();
        var walker = DynamicBox("walker", new Vector2(0, 0), new Vector2(1, 1), gravityScale: 0);
        var standing = DynamicBox("standing", new Vector2(3, 0), new Vector2(1, 1), gravityScale: 0);
        // Only the walker carries the component: one side is enough to switch off the pair.
        walker.GameObject.Tag = standing.GameObject.Tag = "Enemigo";
        // Enemies drive their own velocity every step, as the chase does.
        walker.GameObject.AddComponent<PassesThroughKin>().Walk = new Vector2(4, 0);
        var journal = standing.GameObject.AddComponent<ContactJournal>();

        host.Step(90);

        // The first touch is solved before anyone hears of it (the standing one gets a nudge); after that they overlap
        // and the walker comes out ahead.
        Assert.True(walker.Position.X > standing.Position.X + 1, $"the walker went through ({walker.Position.X} vs {standing.Position.X})");
        // No stay appears between the two, so the contact ends before it is reported a second
        // time.
        Assert.Equal(new[] { "CollisionEnter:walker", "CollisionExit:walker" }, journal.Folded());
    }

    [Fact]
    public void Time_scale_zero_freezes_bodies_and_contacts()
    {
        var host = Host();
        StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var box = DynamicBox("box", new Vector2(0, 5), new Vector2(1, 1));
        box.Velocity = new Vector2(3, 0);
        host.Step(5);
        // Taken while the box is moving, so a frozen state differs from one that was at rest
        // anyway.
        var before = box.Transform.Position;
        var velocity = box.Velocity;

        Time.TimeScale = 0;
        host.Step(50);

        Assert.Equal(before, box.Transform.Position);
        // The velocity must be kept and not zeroed, or the box would not continue as before.
        Assert.Equal(velocity, box.Velocity);
        // TimeScale is static: this restores it for later tests as well as for the next step.
        Time.TimeScale = 1;
        host.Step(1);
        Assert.NotEqual(before, box.Transform.Position);
    }

    [Fact]
    public void Touching_queries_report_the_last_step_by_layer()
    {
        var host = Host();
        var floor = StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        // Set after the collider was made, so the layer query must use the current layer.
        floor.Layer = 8;
        var box = DynamicBox("box", new Vector2(0, 0.6f), Vector2.One);
        var collider = box.GetComponent<BoxCollider2D>()!;
        host.Step(20);

        Assert.True(collider.IsTouching(floor.GetComponent<BoxCollider2D>()!));
        // The argument is a bit mask, not a layer number: layer 8 is 1 << 8.
        Assert.True(box.IsTouchingLayers(1 << 8));
        Assert.False(collider.IsTouchingLayers(1 << 9));
        var touching = new List<Collider2D>();
        Assert.Equal(1, collider.GetContacts(touching));
        Assert.Equal("floor", touching[0].Name);

        box.Position = new Vector2(0, 5);
        // The queries answer from the last step, so the new position needs one before the contact
        // is gone.
        host.Step(1);
        Assert.False(collider.IsTouchingLayers());
    }

    [Fact]
    public void Changing_friction_while_touching_takes_effect_at_once()
    {
        var host = Host();
        StaticBox("floor", new Vector2(0, -0.5f), new Vector2(40, 1));
        var box = DynamicBox("box", new Vector2(0, 0.5f), Vector2.One);
        // Stops the box from tipping, which would change its speed for reasons other than
        // friction.
        box.Constraints = RigidbodyConstraints2D.FreezeRotation;
        host.Step(10);
        // Set on the box alone while the contact already exists: the pair must drop to zero
        // friction although the floor keeps its own.
        box.GetComponent<BoxCollider2D>()!.Friction = 0;
        box.Velocity = new Vector2(5, 0);
        host.Step(25);
        // A leftover friction of just 0.1 would take about 0.1 × 9.81 × 0.5 s ≈ 0.5 off the speed.
        Assert.Equal(5f, box.Velocity.X, 2);
    }
}
