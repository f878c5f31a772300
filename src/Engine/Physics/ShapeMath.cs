/*
 * Answers how far a native circle or polygon reaches along an axis, and whether a query circle or
 * oriented box overlaps it. The caller passes the shape's transform, and nothing is kept between
 * calls. Circles are settled by comparing squared distances, polygons by a signed distance or by
 * looking for a separating axis. Any other kind of shape yields 0 or false.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Engine.Physics;

/// <summary>Exact overlap tests between query shapes and native shapes (the broad phase only compares boxes).</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Slack in world units that makes mere touching count as no overlap: circles of radius 0.5
    /// whose centres are 1 apart compare 1 with 0.99999 squared and miss.
    /// </summary>
    private const float Epsilon = 1e-5f;

    /// <summary>How far the shape reaches along <paramref name="axis"/> (its top when max, its bottom when not).</summary>
    public static float Extent(Shape shape, ref AetherTransform xf, Vector2 axis, bool max)
    {
        // The axis must have unit length, because a circle's radius is added unscaled: centre
        // height 2 and radius 0.5 give 2.5 for max and 1.5 for min along (0, 1).
        float sign = max ? 1f : -1f;
        if (shape is CircleShape c)
        {
            var center = AetherTransform.Multiply(c.Position, ref xf);
            return Vector2.Dot(center, axis) + sign * c.Radius;
        }
        if (shape is PolygonShape p)
        {
            var verts = p.Vertices;
            float best = max ? float.MinValue : float.MaxValue;
            for (int i = 0; i < verts.Count; i++)
            {
                float d = Vector2.Dot(AetherTransform.Multiply(verts[i], ref xf), axis);
                best = max ? MathF.Max(best, d) : MathF.Min(best, d);
            }
            return best;
        }
        return 0f;
    }

    /// <summary>True when a circle (world centre and radius) overlaps the shape.</summary>
    public static bool CircleOverlaps(Shape shape, ref AetherTransform xf, Vector2 center, float radius)
    {
        if (shape is CircleShape c)
        {
            var wc = AetherTransform.Multiply(c.Position, ref xf);
            float r = radius + c.Radius - Epsilon;
            // Without the r > 0 test, squaring would turn a negative reach into a positive one.
            return r > 0 && Vector2.DistanceSquared(wc, center) < r * r;
        }
        if (shape is PolygonShape p)
        {
            // Vertices and normals are stored in the shape's frame, so the centre goes there; the
            // transform only turns and shifts, so the radius still fits.
            var local = AetherTransform.Divide(center, ref xf);
            return DistanceToPolygon(p, local) < radius - Epsilon;
        }
        return false;
    }

    /// <summary>Signed distance from a point (in the polygon's frame) to a convex polygon: negative inside.</summary>
    private static float DistanceToPolygon(PolygonShape p, Vector2 point)
    {
        var v = p.Vertices;
        var n = p.Normals;
        float maxSep = float.MinValue;
        for (int i = 0; i < v.Count; i++) maxSep = MathF.Max(maxSep, Vector2.Dot(n[i], point - v[i]));
        // Inside, the largest edge separation is the signed distance. Outside it falls short near
        // corners: for a square reaching 1 each way, point (2, 2) gives 1 instead of about 1.414,
        // so the edges are measured below.
        if (maxSep <= 0) return maxSep;
        float best = float.MaxValue;
        for (int i = 0; i < v.Count; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Count];
            var ab = b - a;
            // The floor on the divisor avoids dividing by zero on an edge of no length.
            float t = Math.Clamp(Vector2.Dot(point - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(point, a + ab * t));
        }
        return MathF.Sqrt(best);
    }

    /// <summary>True when an oriented box (world centre, half size, rotation as cos/sin) overlaps the shape.</summary>
    public static bool BoxOverlaps(Shape shape, ref AetherTransform xf, Vector2 center, Vector2 half, float cos, float sin)
    {
        var axisX = new Vector2(cos, sin);
        var axisY = new Vector2(-sin, cos);
        if (shape is CircleShape c)
        {
            var d = AetherTransform.Multiply(c.Position, ref xf) - center;
            var local = new Vector2(Vector2.Dot(d, axisX), Vector2.Dot(d, axisY));
            // Nearest point of the box; a circle centre inside the box clamps to itself, giving
            // distance 0 and thus an overlap.
            var clamped = Vector2.Clamp(local, -half, half);
            float r = c.Radius - Epsilon;
            return r > 0 && Vector2.DistanceSquared(local, clamped) < r * r;
        }
        if (shape is not PolygonShape p) return false;

        Span<Vector2> box = stackalloc Vector2[4];
        box[0] = center - axisX * half.X - axisY * half.Y;
        box[1] = center + axisX * half.X - axisY * half.Y;
        box[2] = center + axisX * half.X + axisY * half.Y;
        box[3] = center - axisX * half.X + axisY * half.Y;
        int count = p.Vertices.Count;
        Span<Vector2> poly = stackalloc Vector2[count];
        for (int i = 0; i < count; i++) poly[i] = AetherTransform.Multiply(p.Vertices[i], ref xf);

        if (Separated(axisX, box, poly) || Separated(axisY, box, poly)) return false;
        for (int i = 0; i < count; i++)
        {
            // Normals are directions, so they take only the rotation, never the translation.
            var axis = nkast.Aether.Physics2D.Common.Complex.Multiply(p.Normals[i], ref xf.q);
            if (Separated(axis, box, poly)) return false;
        }
        return true;
    }

    /// <summary>
    /// Projects both point sets onto the axis and compares their intervals; 0..1 against 1..2
    /// counts as separated. One such axis proves that convex shapes are apart.
    /// </summary>
    private static bool Separated(Vector2 axis, ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
        for (int i = 0; i < a.Length; i++) { float d = Vector2.Dot(a[i], axis); minA = MathF.Min(minA, d); maxA = MathF.Max(maxA, d); }
        for (int i = 0; i < b.Length; i++) { float d = Vector2.Dot(b[i], axis); minB = MathF.Min(minB, d); maxB = MathF.Max(maxB, d); }
        return maxA <= minB + Epsilon || maxB <= minA + Epsilon;
    }
}
