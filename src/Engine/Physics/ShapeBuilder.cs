using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>Turns a collider's shapes, given in its object's local units, into fixtures on a body: points go
/// through the object's full transform (so scale and flips apply) and then into the body's frame.</summary>
internal sealed class ShapeBuilder
{
    private const float MinExtent = 1e-3f;

    private Collider2D collider = null!;
    private Body body = null!;
    private Engine.Transform transform = null!;
    private Vector2 framePosition;
    private float cos = 1, sin;
    private float radiusScale = 1;
    private bool flipped;

    /// <summary>The fixture added last (tile colliders mark one-way fixtures with it).</summary>
    public Fixture? Last { get; private set; }

    public void Begin(Collider2D c, Body b, Vector2 bodyPosition, float bodyRadians)
    {
        collider = c;
        body = b;
        transform = c.Transform;
        framePosition = bodyPosition;
        cos = MathF.Cos(-bodyRadians);
        sin = MathF.Sin(-bodyRadians);
        var s = transform.LossyScale;
        radiusScale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        flipped = s.X * s.Y < 0;
        Last = null;
    }

    private Vector2 ToBody(Vector2 local)
    {
        var d = transform.TransformPoint(local) - framePosition;
        return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    /// <summary>A box centred at <paramref name="center"/>, turned by <paramref name="degrees"/>, with optional rounded edges.</summary>
    public void AddBox(Vector2 center, Vector2 size, float degrees = 0f, float edgeRadius = 0f)
    {
        float hx = MathF.Max(MathF.Abs(size.X), MinExtent) * 0.5f, hy = MathF.Max(MathF.Abs(size.Y), MinExtent) * 0.5f;
        float r = MathHelper.ToRadians(degrees), c = MathF.Cos(r), s = MathF.Sin(r);
        Vector2 Corner(float x, float y) => center + new Vector2(x * c - y * s, x * s + y * c);
        var v = new Vertices(4)
        {
            ToBody(Corner(-hx, -hy)), ToBody(Corner(hx, -hy)), ToBody(Corner(hx, hy)), ToBody(Corner(-hx, hy)),
        };
        if (flipped) v.Reverse();
        if (Area(v) < MinExtent * MinExtent) return;
        var shape = new PolygonShape(v, 1f);
        if (edgeRadius > 0) shape.Radius = edgeRadius * radiusScale;
        Add(shape);
    }

    /// <summary>A circle centred at <paramref name="center"/>; the radius grows with the larger scale axis.</summary>
    public void AddCircle(Vector2 center, float radius)
    {
        float r = MathF.Max(MathF.Abs(radius) * radiusScale, MinExtent);
        var shape = new CircleShape(r, 1f) { Position = ToBody(center) };
        Add(shape);
    }

    private static float Area(Vertices v)
    {
        float a = 0;
        for (int i = 0; i < v.Count; i++)
        {
            var p = v[i];
            var q = v[(i + 1) % v.Count];
            a += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(a) * 0.5f;
    }

    private void Add(Shape shape)
    {
        var f = body.CreateFixture(shape);
        f.Tag = collider;
        // Triggers are not the library's sensors: its sensor test builds new distance proxies (allocating) for every
        // overlapping pair at every step. A trigger is a solid fixture whose contacts the world disables before they
        // are solved, so the library's own allocation-free manifold tells whether it overlaps (same reach as the
        // sensor test: both count the shapes' skins).
        f.IsSensor = false;
        f.Friction = collider.Friction;
        f.Restitution = collider.Bounciness;
        collider.fixtures.Add(f);
        Last = f;
    }
}
