using Engine.Physics;
using Microsoft.Xna.Framework;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

/// <summary>A body's collider turning round with its object (x scale −1, as walkers do) is mirrored in place: the same
/// shape a fresh build would give, without new fixtures.</summary>
public class TurnRoundTests
{
    private static (Rigidbody2D rb, BoxCollider2D box, CircleCollider2D circle) Walker(string name, Vector2 position, float scaleX)
    {
        var rb = DynamicBox(name, position, new Vector2(1, 2), gravityScale: 0);
        rb.Transform.LocalScale = new Vector2(scaleX, 1);
        var box = rb.GetComponent<BoxCollider2D>()!;
        box.Offset = new Vector2(0.6f, 0.3f); // off-centre, so a wrong mirror shows
        var circle = rb.GameObject.AddComponent<CircleCollider2D>();
        circle.Radius = 0.25f;
        circle.Offset = new Vector2(-0.8f, 1f);
        return (rb, box, circle);
    }

    [Fact]
    public void A_turned_collider_matches_a_fresh_one_and_keeps_its_fixtures()
    {
        var host = Host();
        var (turned, box, circle) = Walker("turned", new Vector2(0, 0), 1f);
        var (fresh, freshBox, freshCircle) = Walker("fresh", new Vector2(10, 0), -1f);
        host.Step(2);
        var fixturesBefore = box.fixtures[0];

        turned.Transform.LocalScale = new Vector2(-1, 1);
        host.Step(2);

        Assert.Same(fixturesBefore, box.fixtures[0]);
        var shift = new Vector2(10, 0);
        Near(freshBox.Bounds.Min - shift, box.Bounds.Min);
        Near(freshBox.Bounds.Max - shift, box.Bounds.Max);
        Near(freshCircle.Bounds.Min - shift, circle.Bounds.Min);
        Near(fresh.WorldCenterOfMass - shift, turned.WorldCenterOfMass);
        Assert.True(box.OverlapPoint(new Vector2(-0.6f, 0.3f)));
        Assert.False(box.OverlapPoint(new Vector2(0.6f, 0.3f)));
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    [Fact]
    public void Turning_round_allocates_nothing_beyond_the_step_itself()
    {
        var host = Host();
        var (rb, _, _) = Walker("walker", Vector2.Zero, 1f);
        rb.SleepMode = RigidbodySleepMode2D.NeverSleep; // the same solver work in both runs below
        host.Step(3);
        for (int i = 0; i < 4; i++) { rb.Transform.LocalScale = new Vector2(i % 2 == 0 ? -1 : 1, 1); host.Step(); }

        // The physics library's own solver allocates a little per step whatever we do; turning must add nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) host.Step();
        long still = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { rb.Transform.LocalScale = new Vector2(i % 2 == 0 ? -1 : 1, 1); host.Step(); }
        Assert.Equal(still, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
