/*
 * Checks how rigid bodies and colliders move, rest, sleep, teleport and get copied. Each test
 * first calls Host(), builds boxes with the shared kit, sets body properties, steps the host and
 * compares positions or velocities. One step is 0.02 s, so 50 steps make a second, and the
 * expected numbers follow from that. Changes made through a transform reach the physics side at
 * the next step or through Physics2D.SyncTransforms.
 */
using Engine.Physics;
using Microsoft.Xna.Framework;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(4f, 0.5f)]
    public void Impulse_changes_velocity_by_impulse_over_mass_whatever_the_collider_area(float mass, float expectedSpeed)
    {
        Host();
        // The box has an area of 6, so a mass derived from its size would give a speed other than
        // the expected 2 / 1 = 2 or 2 / 4 = 0.5.
        var rb = DynamicBox("box", Vector2.Zero, new Vector2(3, 2), gravityScale: 0);
        rb.Mass = mass;
        // No step follows, so the sync brings the physics side up to date before the impulse; the
        // velocity is then read at once.
        Physics2D.SyncTransforms();
        rb.AddForce(new Vector2(2, 0), ForceMode2D.Impulse);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void Gravity_scale_multiplies_the_fall(float scale, float ratio)
    {
        var host = Host();
        // Both boxes start at height 0, so each Y is the distance fallen and can be scaled
        // directly. They stand 20 units apart and cannot touch.
        var reference = DynamicBox("reference", new Vector2(-10, 0), new Vector2(1, 1));
        var body = DynamicBox("body", new Vector2(10, 0), new Vector2(1, 1), gravityScale: scale);
        host.Step(20);
        Assert.Equal(reference.Position.Y * ratio, body.Position.Y, 2);
    }

    [Fact]
    public void Gravity_is_settable()
    {
        var host = Host();
        // The default must be in place after Host(), although Gravity is static.
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.Gravity);
        Physics2D.Gravity = new Vector2(5, 0);
        var rb = DynamicBox("box", Vector2.Zero, Vector2.One);
        host.Step(50); // 1 s
        // 5 units/s² for 1 s gives 5 units/s sideways; Y stays 0 because the new vector replaces
        // the old pull instead of adding to it.
        Assert.Equal(5f, rb.Velocity.X, 1);
        Assert.Equal(0f, rb.Velocity.Y, 3);
    }

    [Fact]
    public void Frozen_axes_ignore_velocity_and_forces_until_the_constraints_are_cleared()
    {
        var host = Host();
        var rb = DynamicBox("box", new Vector2(0, 5), Vector2.One);
        rb.Constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        // Only X is free: 2 units/s for 0.5 s gives X = 1, while the upward 3, gravity and the
        // spin must have no effect.
        rb.Velocity = new Vector2(2, 3);
        rb.AngularVelocity = 90;
        host.Step(25);
        Assert.Equal(5f, rb.Position.Y, 4);
        Assert.Equal(1f, rb.Position.X, 2);
        Assert.Equal(0f, rb.Rotation);

        rb.Constraints = RigidbodyConstraints2D.None;
        host.Step(25);
        // Free fall for 0.5 s covers about 1.3 units, to roughly 3.7. Had the blocked upward speed
        // of 3 been stored and released, the box would be near 5.2 and fail.
        Assert.True(rb.Position.Y < 4.5f, "falls once free");
    }

    [Theory]
    [InlineData(0.5f, 1f)] // swept by velocity within one step
    [InlineData(1f, 2f)]   // longer than the solver moves in a step: placed directly
    public void Kinematic_move_position_arrives_in_one_step_and_leaves_velocity_alone(float x, float y)
    {
        var host = Host();
        var rb = DynamicBox("lift", Vector2.Zero, Vector2.One);
        rb.BodyType = RigidbodyType2D.Kinematic;
        // The moves are about 1.1 and 2.2 units long, which within one step means about 56 and 112
        // units/s.
        rb.MovePosition(new Vector2(x, y));
        host.Step(1);
        Assert.Equal(x, rb.Position.X, 3);
        Assert.Equal(y, rb.Position.Y, 3);
        Assert.Equal(x, rb.Transform.Position.X, 3);
        // However the body got there, the speed used for the move must not show up as its
        // velocity.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        // More steps prove that the move is spent after one step and does not carry on.
        host.Step(5);
        Assert.Equal(y, rb.Position.Y, 3);
    }

    [Fact]
    public void Teleporting_the_transform_moves_the_body_and_written_poses_follow_the_body()
    {
        var host = Host();
        var rb = DynamicBox("box", Vector2.Zero, Vector2.One, gravityScale: 0);
        rb.Velocity = new Vector2(1, 0);
        host.Step(50);
        Assert.Equal(1f, rb.Transform.Position.X, 2);

        rb.Transform.Position = new Vector2(20, 20);
        host.Step(1);
        // The step runs after the teleport is taken over: 20 + 1 unit/s × 0.02 s = 20.02. The
        // velocity survives the jump.
        Assert.Equal(20.02f, rb.Position.X, 3);
        Assert.Equal(20f, rb.Transform.Position.Y, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void Colliders_follow_their_object_scale_and_offset()
    {
        Host();
        var go = new GameObject("scaled");
        go.Transform.Position = new Vector2(10, 0);
        go.Transform.LocalScale = new Vector2(-2, 3); // flipped
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        box.Offset = new Vector2(1, 0);
        // Read without a step, so the bounds must reflect the changes just made. The centre is 10
        // + 1 × -2 = 8, and half the size is 1 by 1.5 despite the negative scale, giving 7 to 9
        // and -1.5 to 1.5.
        var b = box.Bounds;
        Assert.Equal(new Vector2(7, -1.5f), b.Min);
        Assert.Equal(new Vector2(9, 1.5f), b.Max);
        Assert.True(box.OverlapPoint(new Vector2(8, 1)));

        go.Transform.LocalScale = Vector2.One;
        Physics2D.SyncTransforms();
        // At scale 1 the offset is no longer mirrored: 10 + 1 = 11.
        Assert.Equal(new Vector2(11, 0), box.Bounds.Center);
    }

    [Fact]
    public void Collider_without_body_is_static_and_joins_a_body_added_later()
    {
        var host = Host();
        var go = new GameObject("late");
        go.Transform.Position = new Vector2(0, 5);
        var box = go.AddComponent<BoxCollider2D>();
        host.Step(10);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(5f, go.Transform.Position.Y);

        var rb = go.AddComponent<Rigidbody2D>();
        host.Step(10);
        Assert.Same(rb, box.AttachedRigidbody);
        Assert.True(go.Transform.Position.Y < 5f);

        // Losing the body turns the collider back into a static one where it stands.
        EngineObject.Destroy(rb);
        host.Step(1);
        Assert.Null(box.AttachedRigidbody);
        // Read after the step that handles the destruction, so any later change would mean that it
        // still falls.
        float y = go.Transform.Position.Y;
        host.Step(10);
        Assert.Equal(y, go.Transform.Position.Y);
    }

    [Fact]
    public void A_trigger_appearing_under_a_sleeping_body_wakes_it_and_reports()
    {
        var host = Host();
        StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var rb = DynamicBox("sleeper", new Vector2(0, 0.5f), Vector2.One);
        var journal = rb.GameObject.AddComponent<ContactJournal>();
        // Sleep has to be reached first, or the trigger would be noticed by an awake body and
        // prove nothing; 300 steps allow 6 s.
        Assert.True(host.StepUntil(() => rb.IsSleeping, 300), "rests and falls asleep");

        // Covers the sleeper completely, so the overlap exists without the body moving.
        StaticBox("zone", new Vector2(0, 0.5f), new Vector2(3, 3), trigger: true);
        host.Step(2);
        Assert.Equal(1, journal.Count("TriggerEnter"));
    }

    [Fact]
    public void Never_sleeping_bodies_stay_awake_at_rest()
    {
        var host = Host();
        StaticBox("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var rb = DynamicBox("player", new Vector2(0, 0.5f), Vector2.One);
        rb.SleepMode = RigidbodySleepMode2D.NeverSleep;
        host.Step(200);
        Assert.True(rb.IsAwake);
    }

    [Fact]
    public void Copies_of_a_body_make_their_own_native_state()
    {
        var host = Host();
        var rb = DynamicBox("original", new Vector2(0, 0), Vector2.One, gravityScale: 0);
        rb.Velocity = new Vector2(1, 0);
        // Copied after the velocity is set: the copy has to take over that value and yet move by
        // itself, 10 units above.
        var copy = EngineObject.Instantiate(rb.GameObject, new Vector2(0, 10));
        var copyBody = copy.GetComponent<Rigidbody2D>()!;
        host.Step(50);

        Assert.Equal(1f, rb.Position.X, 2);
        Assert.Equal(1f, copyBody.Position.X, 2);
        Assert.Equal(10f, copyBody.Position.Y, 3);
        // The copied collider must belong to the copied body; a link kept to the first one would
        // pass the position checks of the first.
        Assert.Same(copyBody, copy.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
        Assert.Equal(2, Physics2D.World.BodyCount);
    }

    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, true)]
    [InlineData(CollisionDetectionMode2D.Continuous, false)]
    public void Only_continuous_bodies_are_swept_against_thin_walls(CollisionDetectionMode2D mode, bool passesThrough)
    {
        var host = Host();
        StaticBox("wall", new Vector2(5, 0), new Vector2(0.1f, 4));
        var go = new GameObject("bullet");
        go.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.CollisionDetection = mode;
        rb.Velocity = new Vector2(90, 0); // 1.8 units per step
        // The bullet goes 1.8, 3.6, 5.4, and the wall spans only 4.95 to 5.05. With a radius of
        // 0.1 it touches the wall at none of these stops, so only a sweep between them can catch
        // it.
        host.Step(5);
        Assert.Equal(passesThrough, rb.Position.X > 5);
    }
}
