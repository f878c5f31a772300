using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

// Continuous detection, done here rather than by the physics library: the library sweeps a continuous body against
// every other body it meets (a crowd touching the knight would cost the square of its size, and every sweep
// allocates), while what a fast body must never pass through is the level itself. So before each step a continuous
// body's move is swept against the static boxes of the level only; when it would reach one within the step, the
// body's velocity on that axis is cut so it arrives touching it, and the step's own contact takes over from there.
public sealed partial class PhysicsWorld2D
{
    private readonly QueryReportFixtureDelegate sweepCallback;

    // State of the sweep being run (sweeps never nest: the callback runs no game code).
    private Fixture? sFixture;
    private Vector2 sMin, sMax, sMove;
    private float sRadius, sBest;
    private int sAxis;

    private void SweepAgainstLevel(Rigidbody2D rb, float dt)
    {
        var b = rb.body!;
        if (!b.Enabled || !b.Awake || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic || rb.hasMove) return;
        if (!SolidBounds(b, out var min, out var max, out var own, out float radius)) return;
        // What the step will add to the velocity before it moves the body: gravity (the library's or the scaled
        // gravity pushed in before the step), then damping.
        var accel = world.Gravity * rb.GravityScale;
        float damp = 1f / (1f + dt * b.LinearDamping);
        var half = (max - min) * 0.5f;
        // One pass per axis: a cut on one axis may bring a shape on the other within reach.
        for (int pass = 0; pass < 2; pass++)
        {
            var v = b.LinearVelocity;
            var move = (v + accel * dt) * damp * dt;
            // A move shorter than half the body cannot carry its middle past a shape's face: the step finds it.
            if (MathF.Abs(move.X) <= half.X * 0.5f && MathF.Abs(move.Y) <= half.Y * 0.5f) return;

            sFixture = own;
            sMin = min;
            sMax = max;
            sMove = move;
            sRadius = radius;
            sBest = 1f;
            sAxis = -1;
            var swept = new AABB(Vector2.Min(min, min + move) - new Vector2(0.1f), Vector2.Max(max, max + move) + new Vector2(0.1f));
            world.QueryAABB(sweepCallback, ref swept);
            sFixture = null;
            if (sAxis < 0) return;

            if (sAxis == 0) v.X = sBest * move.X / (damp * dt) - accel.X * dt;
            else v.Y = sBest * move.Y / (damp * dt) - accel.Y * dt;
            b.LinearVelocity = v;
        }
    }

    private bool SweepFixture(Fixture f)
    {
        var b = f.Body;
        if (b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static || f.IsSensor || IsTriggerFixture(f)) return true;
        if (!ShouldCollide(sFixture!, f)) return true;
        if (!AxisAlignedBox(f, out var min, out var max)) return true;
        var reach = new Vector2(sRadius + f.Shape.Radius);
        min -= reach;
        max += reach;
        float enter = EntryTime(sMin, sMax, sMove, min, max, out int axis);
        if (enter < 0f || enter >= sBest) return true;
        if (f.Tag is Collider2D c && c.HasOneWay && c.IsOneWayFixture(f))
        {
            // A one-way surface stops only a body coming down onto its top from above it.
            if (axis != 1 || sMove.Y >= 0f || sMin.Y < max.Y - 0.05f) return true;
        }
        sBest = enter;
        sAxis = axis;
        return true;
    }

    /// <summary>When the moving box (min, max) travelling by <paramref name="move"/> first touches the box (smin,
    /// smax), as a fraction of the move in [0, 1), and on which axis; -1 when it does not, or already overlaps it.</summary>
    internal static float EntryTime(Vector2 min, Vector2 max, Vector2 move, Vector2 smin, Vector2 smax, out int axis)
    {
        axis = -1;
        if (!Slab(min.X, max.X, move.X, smin.X, smax.X, out float enterX, out float exitX)) return -1f;
        if (!Slab(min.Y, max.Y, move.Y, smin.Y, smax.Y, out float enterY, out float exitY)) return -1f;
        float enter = MathF.Max(enterX, enterY), exit = MathF.Min(exitX, exitY);
        if (enter >= exit || enter < 0f || enter >= 1f) return -1f;
        axis = enterX > enterY ? 0 : 1;
        return enter;
    }

    private static bool Slab(float lo, float hi, float move, float slo, float shi, out float enter, out float exit)
    {
        if (move == 0f)
        {
            enter = float.NegativeInfinity;
            exit = float.PositiveInfinity;
            return hi > slo && lo < shi;
        }
        float a = (slo - hi) / move, b = (shi - lo) / move;
        enter = MathF.Min(a, b);
        exit = MathF.Max(a, b);
        return true;
    }

    /// <summary>The box around a body's solid shapes (its triggers left out), with one of them for the layer test and
    /// the skin its boxes keep; false when the body has only triggers or a shape that is neither an upright box nor a
    /// ball.</summary>
    private static bool SolidBounds(Body b, out Vector2 min, out Vector2 max, out Fixture? own, out float radius)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        own = null;
        radius = 0f;
        var list = b.FixtureList;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.IsSensor || IsTriggerFixture(f)) continue;
            Vector2 fmin, fmax;
            if (f.Shape is CircleShape circle)
            {
                // A ball is swept as the box around it: exact against faces, a little early at corners.
                b.GetTransform(out AetherTransform xf);
                var centre = AetherTransform.Multiply(circle.Position, ref xf);
                fmin = centre - new Vector2(circle.Radius);
                fmax = centre + new Vector2(circle.Radius);
            }
            else if (AxisAlignedBox(f, out fmin, out fmax)) radius = MathF.Max(radius, f.Shape.Radius);
            else return false;
            min = Vector2.Min(min, fmin);
            max = Vector2.Max(max, fmax);
            own ??= f;
        }
        return own is not null;
    }

    /// <summary>The world corners of a fixture that is an upright box (the level's merged tiles, the knight's body).</summary>
    private static bool AxisAlignedBox(Fixture f, out Vector2 min, out Vector2 max)
    {
        min = max = Vector2.Zero;
        if (f.Shape is not PolygonShape p || p.Vertices.Count != 4) return false;
        f.Body.GetTransform(out AetherTransform xf);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var w = AetherTransform.Multiply(p.Vertices[i], ref xf);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        for (int i = 0; i < 4; i++)
        {
            var w = AetherTransform.Multiply(p.Vertices[i], ref xf);
            bool onX = MathF.Abs(w.X - min.X) < 1e-4f || MathF.Abs(w.X - max.X) < 1e-4f;
            bool onY = MathF.Abs(w.Y - min.Y) < 1e-4f || MathF.Abs(w.Y - max.Y) < 1e-4f;
            if (!onX || !onY) return false;
        }
        return true;
    }
}
